using System.Numerics;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Work for the GPU after the frame's picture is complete (3D views and UI drawn), run by the host in the order it
/// was queued: copies of the window into a render texture, copies between render textures, and read-backs of a
/// render texture's pixels. A read-back completes on the main thread, in that frame or (when the host can read
/// without waiting for the GPU) a later one. Without a graphics device (headless)
/// nothing runs the queue: read-backs still waiting at the next frame fail.
/// </summary>
public sealed class GpuCommands
{
    private readonly List<GpuCommand> _commands = new();
    private readonly Action<string> _logError;

    internal GpuCommands(Action<string> logError)
    {
        _logError = logError;
    }

    /// <summary>Set by a host that runs the queue after each drawn frame.</summary>
    public bool HasDevice { get; set; }

    public int Count => _commands.Count;

    public GpuCommand this[int index] => _commands[index];

    /// <summary>The window's picture of this frame into <paramref name="target"/> (scaled to its size).</summary>
    public void CaptureScreen(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _commands.Add(new GpuCommand(GpuCommandKind.CaptureScreen, null, target, Vector2.One, Vector2.Zero, null));
    }

    /// <summary>
    /// <paramref name="source"/> over the whole of <paramref name="destination"/>, sampled at uv × scale + offset
    /// (scale (1, −1) and offset (0, 1) turn the picture upside down).
    /// </summary>
    public void Blit(RenderTexture source, RenderTexture destination, Vector2 scale, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        _commands.Add(new GpuCommand(GpuCommandKind.Blit, source, destination, scale, offset, null));
    }

    /// <summary><paramref name="target"/>'s colour and depth cleared to <paramref name="color"/>; the window stays the
    /// render target afterwards.</summary>
    public void Clear(RenderTexture target, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        _commands.Add(new GpuCommand(GpuCommandKind.Clear, null, target, Vector2.One, Vector2.Zero, null, color));
    }

    /// <summary>
    /// The pixels of <paramref name="source"/> into <paramref name="buffer"/> as RGBA bytes, rows in the texture's
    /// memory order (the bottom row of the picture first); <paramref name="completed"/> runs on the main thread.
    /// </summary>
    public ReadbackRequest RequestReadback(RenderTexture source, byte[] buffer, Action<ReadbackRequest> completed)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(buffer);
        var request = new ReadbackRequest(source, buffer, completed, _logError);
        _commands.Add(new GpuCommand(GpuCommandKind.Readback, source, null, Vector2.One, Vector2.Zero, request));
        return request;
    }

    /// <summary>The host drops the commands it ran (the first <paramref name="count"/>); any queued meanwhile stay.</summary>
    public void RemoveServed(int count) => _commands.RemoveRange(0, Math.Clamp(count, 0, _commands.Count));

    // Without a device a queued read-back can never be served; it fails rather than waiting for ever.
    internal void FailUnserved()
    {
        if (HasDevice || _commands.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _commands.Count; i++)
        {
            _commands[i].Request?.Complete(false);
        }
        _commands.Clear();
    }
}

public enum GpuCommandKind
{
    CaptureScreen,
    Blit,
    Readback,
    Clear,
}

public readonly record struct GpuCommand(GpuCommandKind Kind, RenderTexture? Source, RenderTexture? Destination,
    Vector2 Scale, Vector2 Offset, ReadbackRequest? Request, Color Color = default);

/// <summary>A read-back of a render texture's pixels, done once <see cref="IsDone"/>; <see cref="HasError"/> on failure.</summary>
public sealed class ReadbackRequest
{
    private readonly Action<ReadbackRequest> _completed;
    private readonly Action<string> _logError;

    internal ReadbackRequest(RenderTexture source, byte[] buffer, Action<ReadbackRequest> completed, Action<string> logError)
    {
        Source = source;
        Buffer = buffer;
        _completed = completed;
        _logError = logError;
    }

    public RenderTexture Source { get; }
    public byte[] Buffer { get; }
    public int Width => Source.Width;
    public int Height => Source.Height;
    public bool IsDone { get; private set; }
    public bool HasError { get; private set; }

    /// <summary>Called by whoever served it (the host, or a test standing in for the GPU).</summary>
    public void Complete(bool success)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        HasError = !success || Buffer.Length < Width * Height * 4;
        try
        {
            _completed(this);
        }
        catch (Exception e)
        {
            _logError($"Renderer: a read-back's completion failed: {e.Message}");
        }
    }
}
