using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Runs the engine's GPU queue once the frame's picture is complete, before it is shown. A read-back of a render
/// texture copies its pixels at once and completes at once; a capture of the window read back upright goes through
/// a pixel buffer and completes in a later frame. Encoding and writing are the caller's to move off the main thread.
/// </summary>
internal sealed unsafe class GpuCommandRunner : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private readonly RenderTargetCache _targets;
    private readonly GpuGraphics _graphics;
    private readonly WindowReadback _windowReads;

    public GpuCommandRunner(RenderTargetCache targets, GpuGraphics graphics)
    {
        _targets = targets;
        _graphics = graphics;
        _windowReads = new WindowReadback(targets);
    }

    /// <summary>Runs what is queued and goes on with the window reads in progress; false when there was neither.</summary>
    public bool Run(GpuCommands commands, int screenWidth, int screenHeight)
    {
        var reading = _windowReads.Poll() > 0;
        var count = commands.Count;
        if (count == 0)
        {
            return reading;
        }
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < count; i++)
        {
            var command = commands[i];
            if (i + 2 < count && IsUprightWindowRead(command, commands[i + 1], commands[i + 2], screenWidth, screenHeight))
            {
                ReadWindowUpright(commands[i + 2].Request!, command.Destination!);
                i += 2;
                continue;
            }
            if (command.Destination is { } destination)
            {
                _windowReads.FinishReadsOf(destination);
            }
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
        return true;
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

    // Capture the window, turn it upside down into a second texture and read that back: the capture read back with
    // its rows turned over gives the same bytes, without a second full-window pass, and it is read in strips over
    // the next frames rather than all at once. The turned texture is left as it was.
    private static bool IsUprightWindowRead(in GpuCommand capture, in GpuCommand flip, in GpuCommand read, int width, int height)
    {
        return capture.Kind == GpuCommandKind.CaptureScreen && flip.Kind == GpuCommandKind.Blit
            && read.Kind == GpuCommandKind.Readback && ReferenceEquals(flip.Source, capture.Destination)
            && ReferenceEquals(read.Source, flip.Destination) && flip.Scale == new Vector2(1, -1)
            && flip.Offset == new Vector2(0, 1) && capture.Destination!.Width == width
            && capture.Destination.Height == height && read.Source!.Width == width && read.Source.Height == height;
    }

    private void ReadWindowUpright(ReadbackRequest request, ScrapHook.Platform.Rendering.RenderTexture copy)
    {
        var size = request.Width * request.Height * 4;
        if (request.Source.IsReleased || request.Buffer.Length < size)
        {
            request.Complete(false);
            return;
        }
        if (_windowReads.IsAvailable)
        {
            _windowReads.Start(request, copy);
            return;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        // Raylib's read of the window turns the rows over itself.
        var pixels = Rlgl.ReadScreenPixels(request.Width, request.Height);
        if (pixels is null)
        {
            request.Complete(false);
            return;
        }
        new ReadOnlySpan<byte>(pixels, size).CopyTo(request.Buffer);
        Raylib_cs.Raylib.MemFree(pixels);
        request.Complete(true);
    }

    public void Dispose() => _windowReads.Dispose();

    // Raylib-cs binds this rlgl call without its parameters, so it is declared here as raylib exports it.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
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
