using System.Runtime.ExceptionServices;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Raylib.Audio;
using ScrapHook.Platform.Raylib.Rendering;
using ScrapHook.Platform.Raylib.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>What the window's start made: the window, the renderers, which need its context, and the sound device.
/// <see cref="Opened"/> is false when no window could be opened; then nothing else was made, and
/// <see cref="Failure"/> says why when that is known.</summary>
internal sealed record WindowParts(
    bool Opened, float Dpi, TextureCache? Textures, FontLibrary? Fonts, SceneRenderer? Scene, UIRenderer? UI, RaylibAudio? Audio,
    string? Failure = null)
{
    public static readonly WindowParts None = new(false, 0, null, null, null, null, null);
}

/// <summary>
/// Opens the window and makes the renderers on a thread of their own, while the caller builds the world: making
/// the context (a software rasteriser loads and sets up its compiler then) and the renderers' programs and font
/// textures takes about as long as building the start scene, and neither needs the other. When both are done the
/// context moves over to the caller's thread, which runs the frames. Only where the window library lets a context
/// move between threads and answers its monitor before a window exists (X11 with the library's symbols listed);
/// elsewhere <see cref="TryStart"/> answers null and the window opens on the caller's thread as before.
/// </summary>
internal sealed unsafe class WindowThread
{
    private readonly Thread _thread;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _makeContextCurrent;
    private WindowParts _parts = WindowParts.None;
    private nint _window;
    private ExceptionDispatchInfo? _failure;

    private WindowThread(Func<float, WindowParts> open, float dpi, delegate* unmanaged[Cdecl]<nint, void> makeContextCurrent)
    {
        Dpi = dpi;
        _makeContextCurrent = makeContextCurrent;
        _thread = new Thread(() => Open(open)) { Name = "Window start", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Pixels per inch of the monitor the window opens on, known before the window is (0 when unknown).</summary>
    public float Dpi { get; }

    /// <summary>Starts <paramref name="open"/> (given the monitor's pixels per inch) on its own thread, or answers
    /// null where the window has to open on the calling thread.</summary>
    public static WindowThread? TryStart(Func<float, WindowParts> open)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var init = WindowLibrary.FindOrZero("glfwInit");
        var makeCurrent = WindowLibrary.FindOrZero("glfwMakeContextCurrent");
        if (init == 0 || makeCurrent == 0)
        {
            return null;
        }
        // The window library's start (which raylib's window call makes again, as a no-op) lets the monitors be
        // asked now, so the world is built knowing them, as when the window was opened first.
        if (((delegate* unmanaged[Cdecl]<int>)init)() == 0)
        {
            return null;
        }
        return new WindowThread(open, MonitorDpi(0), (delegate* unmanaged[Cdecl]<nint, void>)makeCurrent);
    }

    /// <summary>Waits for the window's start and makes its context current on the calling thread; a failure on the
    /// window's thread is thrown here.</summary>
    public WindowParts Join()
    {
        _thread.Join();
        _failure?.Throw();
        if (_parts.Opened)
        {
            _makeContextCurrent(_window);
        }
        return _parts;
    }

    /// <summary>Pixels per inch of a monitor from its reported physical width; 0 (unknown) when it reports none.</summary>
    public static float MonitorDpi(int monitor)
    {
        var millimetres = RaylibApi.GetMonitorPhysicalWidth(monitor);
        var pixels = RaylibApi.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
    }

    private void Open(Func<float, WindowParts> open)
    {
        try
        {
            _parts = open(Dpi);
            if (_parts.Opened)
            {
                _window = (nint)RaylibApi.GetWindowHandle();
                // A context is current on one thread at a time: let go of it here so the frames' thread can take it.
                _makeContextCurrent(0);
            }
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}

/// <summary>
/// A log for work done off the engine's thread (by more than one thread at once): lines are held until
/// <see cref="Release"/> writes them, in order, to the engine's log on its own thread; after that every line goes
/// straight there.
/// </summary>
internal sealed class DeferredLog(Log target)
{
    private readonly Lock _gate = new();
    private List<LogLine>? _held = [];

    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));

    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    /// <summary>Writes the held lines to the engine's log; called on the engine's thread once the work is done.</summary>
    public void Release()
    {
        List<LogLine>? held;
        lock (_gate)
        {
            held = _held;
            _held = null;
        }
        if (held is null)
        {
            return;
        }
        foreach (var line in held)
        {
            Write(line);
        }
    }

    private void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_held is { } held)
            {
                held.Add(line);
                return;
            }
        }
        if (line.Level == LogLevel.Error)
        {
            target.Error(line.Text);
        }
        else
        {
            target.Info(line.Text);
        }
    }
}
