using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Rendering;
using StbImageWriteSharp;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Pictures of the window as PNG files: at the end of a frame the window's picture is copied into a render texture,
/// turned upside down into a second one (the GPU stores rows bottom first, PNG top first) and read back into a
/// buffer; encoding and writing then run on a worker thread, and what became of a file is reported on the main
/// thread by <see cref="Poll"/>. While a file is still being written the buffer is in use, so no new picture is
/// taken.
/// </summary>
public sealed class PngScreenCapture : IDisposable
{
    private readonly RenderWorld _world;
    private Task<string?>? _writing;
    private string _writingPath = "";

    public PngScreenCapture(Engine engine, int width, int height)
    {
        _world = RenderWorld.Of(engine);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Captured = new RenderTexture(Width, Height, 0, "Capture");
        Flipped = new RenderTexture(Width, Height, 0, "CaptureFlipped");
        Buffer = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public RenderTexture Captured { get; }
    public RenderTexture Flipped { get; }
    public byte[] Buffer { get; }

    public bool IsBusy => _writing is not null;

    /// <summary>
    /// Copies this frame's picture into the capture texture without reading it, so that the GPU side is made and
    /// the copy has run once before the first picture that counts: a renderer may build that work on first use,
    /// which would otherwise land in the frame of the first capture.
    /// </summary>
    public void Prepare() => _world.Gpu.CaptureScreen(Captured);

    /// <summary>Queues the capture of this frame's picture; false (nothing queued) while a file is being written.</summary>
    public bool Capture(Action<ReadbackRequest> completed)
    {
        if (IsBusy)
        {
            return false;
        }
        var gpu = _world.Gpu;
        gpu.CaptureScreen(Captured);
        gpu.Blit(Captured, Flipped, new Vector2(1, -1), new Vector2(0, 1));
        gpu.RequestReadback(Flipped, Buffer, completed);
        return true;
    }

    /// <summary>Encodes the buffer as PNG and writes it to <paramref name="path"/> on a worker thread.</summary>
    public void WriteAsync(string path)
    {
        if (IsBusy)
        {
            return;
        }
        _writingPath = path;
        var buffer = Buffer;
        int width = Width, height = Height;
        _writing = Task.Run(() => Write(buffer, width, height, path));
    }

    /// <summary>
    /// When the last write has finished: true, with the file's path and null, or the reason it failed.
    /// </summary>
    public bool Poll(out string path, out string? error)
    {
        path = _writingPath;
        error = null;
        if (_writing is not { IsCompleted: true } done)
        {
            return false;
        }
        error = done.IsFaulted ? done.Exception?.GetBaseException().Message : done.Result;
        _writing = null;
        return true;
    }

    /// <summary>Waits (a few seconds at most) for a file still being written, then frees the render textures.</summary>
    public void Dispose()
    {
        try
        {
            _writing?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The write's failure was the file's business; the textures are freed all the same.
        }
        Captured.Release();
        Flipped.Release();
    }

    private static string? Write(byte[] rgba, int width, int height, string path)
    {
        try
        {
            // The window's alpha channel is whatever blending left there; a screenshot is opaque.
            for (var i = 3; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var temporary = path + ".part";
            using (var file = File.Create(temporary))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
