using System.Runtime.InteropServices;
using Raylib_cs;
using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Runs the engine's GPU queue once the frame's picture is complete, before it is shown. GL has no read-back that
/// leaves the frame alone on every driver, so a read-back copies the pixels at once and completes at once; the
/// slow part, encoding and writing, is the caller's to move off the main thread.
/// </summary>
internal sealed unsafe class GpuCommandRunner
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private readonly RenderTargetCache _targets;
    private readonly GpuGraphics _graphics;

    public GpuCommandRunner(RenderTargetCache targets, GpuGraphics graphics)
    {
        _targets = targets;
        _graphics = graphics;
    }

    public void Run(GpuCommands commands, int screenWidth, int screenHeight)
    {
        var count = commands.Count;
        if (count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case GpuCommandKind.CaptureScreen:
                    CaptureScreen(command.Destination!, screenWidth, screenHeight);
                    break;
                case GpuCommandKind.Blit:
                    _graphics.Blit(command.Source!, command.Destination!, command.Scale, command.Offset);
                    break;
                case GpuCommandKind.Readback:
                    Read(command.Request!);
                    break;
                case GpuCommandKind.Clear:
                    Clear(command.Destination!, command.Color);
                    break;
            }
        }
        commands.RemoveServed(count);
    }

    private void CaptureScreen(ScrapHook.Platform.Rendering.RenderTexture target, int width, int height)
    {
        var gpu = _targets.Get(target);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, gpu.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, target.Width, target.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private void Clear(ScrapHook.Platform.Rendering.RenderTexture target, ScrapHook.Platform.Mathematics.Color color)
    {
        Raylib_cs.Raylib.BeginTextureMode(_targets.Get(target));
        Raylib_cs.Raylib.ClearBackground(RaylibConvert.ToRaylib(color));
        Raylib_cs.Raylib.EndTextureMode();
    }

    // Raylib-cs binds this rlgl call without its parameters, so it is declared here as raylib exports it.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);

    private void Read(ReadbackRequest request)
    {
        if (request.Source.IsReleased || request.Buffer.Length < request.Width * request.Height * 4)
        {
            request.Complete(false);
            return;
        }
        var texture = _targets.Get(request.Source).Texture;
        var pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null)
        {
            request.Complete(false);
            return;
        }
        new ReadOnlySpan<byte>(pixels, request.Width * request.Height * 4).CopyTo(request.Buffer);
        Raylib_cs.Raylib.MemFree(pixels);
        request.Complete(true);
    }
}
