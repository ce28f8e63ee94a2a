using System.Runtime.InteropServices;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineRenderTexture = ScrapHook.Platform.Rendering.RenderTexture;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Reads the window's picture without stopping a frame for it: at the capture the window is copied on the GPU into
/// the capture's own render texture, and each of the following frames reads one strip of that copy, so the picture
/// is one whole frame however many frames the strips take. Reading the window itself made the capture frame
/// convert all its pixels on the main thread, and the frame after copy them out again; a strip of the finished
/// copy is a small plain copy. Where glReadPixels cannot be found, <see cref="IsAvailable"/> is false and the
/// caller reads at once.
/// </summary>
internal sealed unsafe class WindowReadback : IDisposable
{
    // A capture completes this many frames after it was taken.
    public const int Strips = 8;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private readonly RenderTargetCache _targets;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly List<Pending> _pending = new();
    private byte[] _strip = [];

    public WindowReadback(RenderTargetCache targets)
    {
        _targets = targets;
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
        if (library is not null && NativeLibrary.TryLoad(library, out var gl)
            && NativeLibrary.TryGetExport(gl, "glReadPixels", out var readPixels))
        {
            _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels;
            IsAvailable = true;
        }
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Copies the window's picture into <paramref name="copy"/> (its size) for <paramref name="request"/>, whose
    /// buffer is then filled top row first over the next <see cref="Strips"/> frames.
    /// </summary>
    public void Start(ReadbackRequest request, EngineRenderTexture copy)
    {
        FinishReadsOf(copy);
        var target = _targets.Get(copy);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        GpuCommandRunner.BlitFramebuffer(0, 0, copy.Width, copy.Height, 0, 0, copy.Width, copy.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _pending.Add(new Pending(request, copy, 0, true));
    }

    /// <summary>Reads the rest of any read in progress from <paramref name="copy"/> at once and completes it: done
    /// before anything is drawn into that texture, so the picture never mixes two frames.</summary>
    public void FinishReadsOf(EngineRenderTexture copy)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pending[i].Copy, copy))
            {
                var pending = _pending[i];
                _pending.RemoveAt(i);
                ReadRows(ref pending, pending.Request.Height);
                Complete(pending);
            }
        }
    }

    /// <summary>Reads the next strip of every read in progress and completes those now whole (answers how many
    /// strips it read); once a frame, on the main thread, before anything is drawn into the copies.</summary>
    public int Poll()
    {
        var read = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            var height = pending.Request.Height;
            ReadRows(ref pending, (height + Strips - 1) / Strips);
            read++;
            if (pending.NextRow < height && pending.Ok)
            {
                _pending[i] = pending;
                continue;
            }
            _pending.RemoveAt(i--);
            Complete(pending);
        }
        return read;
    }

    // Reads up to `rows` more picture rows, top first. GL numbers rows from the bottom, so a strip arrives bottom
    // row first and is turned over into the request's buffer.
    private void ReadRows(ref Pending pending, int rows)
    {
        var request = pending.Request;
        var width = request.Width;
        var height = request.Height;
        rows = Math.Min(rows, height - pending.NextRow);
        if (!pending.Ok || rows <= 0)
        {
            return;
        }
        if (request.Source.IsReleased || pending.Copy.IsReleased || request.Buffer.Length < width * height * 4)
        {
            pending = pending with { Ok = false };
            return;
        }
        var rowBytes = width * 4;
        if (_strip.Length < rows * rowBytes)
        {
            _strip = new byte[rows * rowBytes];
        }
        var top = pending.NextRow;
        Rlgl.BindFramebuffer(ReadFramebuffer, _targets.Get(pending.Copy).Id);
        fixed (byte* strip = _strip)
        {
            _readPixels(0, height - top - rows, width, rows, Rgba, UnsignedByte, strip);
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        for (var j = 0; j < rows; j++)
        {
            _strip.AsSpan(j * rowBytes, rowBytes).CopyTo(request.Buffer.AsSpan((top + rows - 1 - j) * rowBytes, rowBytes));
        }
        pending = pending with { NextRow = top + rows };
    }

    private static void Complete(in Pending pending) =>
        pending.Request.Complete(pending.Ok && pending.NextRow >= pending.Request.Height);

    // The engine has shut down by now: reads still on their way are dropped, not reported.
    public void Dispose() => _pending.Clear();

    private readonly record struct Pending(ReadbackRequest Request, EngineRenderTexture Copy, int NextRow, bool Ok);
}
