using Raylib_cs;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Raylib.Audio;
using ScrapHook.Platform.Raylib.Input;
using ScrapHook.Platform.Raylib.Rendering;
using ScrapHook.Platform.Raylib.UI;
using ScrapHook.Platform.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>What a finished run did, for the caller's report; <paramref name="AllocatedBytesPerFrame"/> is measured
/// on the loop's thread after the first second of frames, <paramref name="FirstFrameSeconds"/> from the start of the
/// process to the end of the first drawn frame (0 when none was drawn), <paramref name="CpuMsPerFrame"/> the
/// processor time of all the process's threads (the software rasteriser's included) over the same frames.</summary>
/// <summary>Where one drawn frame's time went, in milliseconds: the engine's frame (game, physics, UI layout), the 3D
/// scene drawn, the canvases drawn, and the buffer swap.</summary>
public readonly record struct FrameSplit(double EngineMs, double SceneMs, double UiMs, double PresentMs);

public readonly record struct DesktopRunResult(
    int FramesDrawn, int ErrorLines, string? ScreenshotPath, double AllocatedBytesPerFrame, double FirstFrameSeconds = 0,
    double CpuMsPerFrame = 0);

/// <summary>
/// The desktop program's loop: a resizable window (F11 toggles fullscreen), the engine's frame driven once per
/// drawn frame with the window's input, the 3D view and the UI drawn, the sound requests played. While the window
/// is minimised no frame runs; focus changes go to the engine's pause state. Closing the window shuts the engine
/// down, which flushes the preference store.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    // Frames asked for and not yet saved, one saved per drawn frame in the order asked; a second request made
    // before the next frame is drawn used to replace the first.
    private readonly Queue<string> _captureRequests = new();
    private readonly string _assetsRoot;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        _assetsRoot = _options.AssetsRoot ?? FindAssets(AppContext.BaseDirectory);
        var engineOptions = _options.EngineOptions;
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = engineOptions.PersistentDataPath,
            ResourcesRoot = engineOptions.ResourcesRoot ?? Path.Combine(_assetsRoot, "Resources"),
            RandomSeed = engineOptions.RandomSeed,
            PreferencesFileName = engineOptions.PreferencesFileName,
            LogSink = engineOptions.LogSink ?? WriteToConsole,
        });
        Engine.Screen.Width = _options.Width;
        Engine.Screen.Height = _options.Height;
    }

    public Engine Engine { get; }

    /// <summary>Opens the window and runs until it closes, the game asks to quit or the run time is up.</summary>
    public DesktopRunResult Run(Action<Engine>? buildWorld = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        // The native window code crashes on a display that is missing or does not answer, so both are turned away
        // here with one line; the connection made to ask is held until the window is closed.
        var fonts = FontLibrary.Prepare(Path.Combine(_assetsRoot, "fonts"));
        if (!ReachDisplay(out var display))
        {
            fonts.Discard();
            Engine.Shutdown();
            return new DesktopRunResult(0, Engine.Log.ErrorCount, null, 0);
        }
        try
        {
            return RunInWindow(buildWorld, fonts);
        }
        finally
        {
            display?.Dispose();
        }
    }

    private DesktopRunResult RunInWindow(Action<Engine>? buildWorld, FontPreparation preparedFonts)
    {
        var world = RenderWorld.Of(Engine);
        world.Gpu.HasDevice = true;
        var sounds = AudioWorld.Of(Engine);
        var deferred = new DeferredLog(Engine.Log);
        WindowParts parts;
        var built = false;
        // Where it can, the window opens on a thread of its own while the world is built here; either way the world
        // is built knowing the monitor's pixels per inch (a replay then sets its recorded ones over them).
        if (WindowThread.TryStart(dpi => OpenParts(preparedFonts, deferred, dpi)) is { } starting)
        {
            Engine.Screen.Dpi = starting.Dpi;
            try
            {
                buildWorld?.Invoke(Engine);
            }
            catch
            {
                parts = starting.Join();
                deferred.Release();
                Engine.Shutdown();
                Dispose(parts);
                throw;
            }
            parts = starting.Join();
            built = true;
        }
        else
        {
            parts = OpenParts(preparedFonts, deferred, dpi: null);
            Engine.Screen.Dpi = parts.Dpi;
        }
        deferred.Release();
        if (!parts.Opened)
        {
            // No display or no OpenGL: nothing can be drawn, so the run ends here rather than on a missing context.
            Engine.Log.Error(parts.Failure ?? "Desktop: the window could not be opened (no display or no OpenGL context); nothing is drawn");
            preparedFonts.Discard();
            Engine.Shutdown();
            return new DesktopRunResult(0, Engine.Log.ErrorCount, null, 0);
        }
        var scene = parts.Scene!;
        var ui = parts.UI!;
        var audio = parts.Audio!;
        var input = new RaylibInput();
        var framesDrawn = 0;
        const int WarmUpFrames = 60;
        long allocatedAtWarmUp = 0;
        var cpuAtWarmUp = TimeSpan.Zero;
        var cpuAtEnd = TimeSpan.Zero;
        var firstFrameSeconds = 0.0;
        string? screenshot = null;
        try
        {
            if (!built)
            {
                buildWorld?.Invoke(Engine);
            }
            // The run clock starts once the first frame is up, so start-up work never eats a script's early steps.
            double? started = null;
            var resumed = false;
            while (!RaylibApi.WindowShouldClose() && !Engine.IsQuitRequested)
            {
                if (RaylibApi.IsKeyPressed(KeyboardKey.F11))
                {
                    Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
                }
                ApplyFullScreen();
                if (RaylibApi.IsKeyPressed(KeyboardKey.F3))
                {
                    world.Gizmos.Enabled = !world.Gizmos.Enabled;
                }
                var width = RaylibApi.GetScreenWidth();
                var height = RaylibApi.GetScreenHeight();
                var minimised = RaylibApi.IsWindowMinimized() || width <= 0 || height <= 0;
                // A replay plays the recorded focus; the window's own would pause the fight it shows.
                if (Engine.FrameTap is not { ReplacesInput: true })
                {
                    Engine.Pause.SetFocus(!minimised && RaylibApi.IsWindowFocused());
                }
                if (minimised)
                {
                    // A minimised window runs no frames: the game stands where it was (a fight pauses on the focus
                    // loss above) and the window is polled at a gentle pace until it comes back.
                    audio.Update(sounds, Engine.Pause.IsPaused);
                    RaylibApi.PollInputEvents();
                    RaylibApi.WaitTime(0.05);
                    resumed = true;
                    continue;
                }
                Engine.Screen.Width = width;
                Engine.Screen.Height = height;
                var elapsed = started is { } t0 ? (float)(RaylibApi.GetTime() - t0) : 0f;
                var splitStart = System.Diagnostics.Stopwatch.GetTimestamp();
                input.Sample(Engine.Input, Engine.Screen.Height);
                _options.InputScript?.Invoke(Engine, elapsed);
                // The time spent minimised is not played as one long frame.
                Engine.RunFrame(resumed ? 0f : RaylibApi.GetFrameTime());
                resumed = false;
                // The run's last frame is drawn (and captured) in full, whether time ran out or the game or a script
                // asked to quit.
                var last = (_options.RunSeconds > 0 && elapsed >= _options.RunSeconds) || Engine.IsQuitRequested;
                audio.Update(sounds, Engine.Pause.IsPaused);
                input.PlayRumble(Engine.Input);
                var splits = _options.FrameSplits;
                var engineEnd = System.Diagnostics.Stopwatch.GetTimestamp();
                RaylibApi.BeginDrawing();
                if (!scene.Render(world, width, height))
                {
                    RaylibApi.ClearBackground(new Color(24, 26, 32, 255));
                }
                var sceneEnd = splits is null ? 0 : FinishDrawing();
                ui.Render(world, height);
                var captured = scene.Commands.Run(world.Gpu, width, height);
                var uiEnd = splits is null ? 0 : FinishDrawing();
                if (_captureRequests.TryDequeue(out var requested))
                {
                    Capture(requested);
                }
                if (last && _options.ScreenshotPath is { } path)
                {
                    screenshot = Capture(path) ? path : null;
                }
                RaylibApi.EndDrawing();
                splits?.Add(new FrameSplit(
                    Ms(engineEnd - splitStart), Ms(sceneEnd - engineEnd), Ms(uiEnd - sceneEnd),
                    Ms(System.Diagnostics.Stopwatch.GetTimestamp() - uiEnd)));
                framesDrawn++;
                if (framesDrawn == 1)
                {
                    firstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
                }
                started ??= RaylibApi.GetTime();
                if (framesDrawn == WarmUpFrames)
                {
                    allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                    cpuAtWarmUp = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                }
                if (captured && _options.FrameTimes is { } times)
                {
                    _options.CaptureFrames?.Add(times.Count);
                }
                _options.FrameTimes?.Add(RaylibApi.GetFrameTime());
                if (last)
                {
                    break;
                }
            }
            cpuAtEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        }
        finally
        {
            Engine.Shutdown();
            Dispose(parts);
        }
        var measured = framesDrawn - WarmUpFrames;
        var perFrame = measured > 0 ? (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / measured : 0;
        var cpu = measured > 0 ? (cpuAtEnd - cpuAtWarmUp).TotalMilliseconds / measured : 0;
        return new DesktopRunResult(framesDrawn, Engine.Log.ErrorCount, screenshot, perFrame, firstFrameSeconds, cpu);
    }

    // The window, its context and what needs them or takes a while to start. Runs on the window's own thread when
    // there is one, so it touches nothing of the engine and logs through the deferred log; the monitor's pixels per
    // inch are then known before (dpi), and otherwise read once the window is up.
    private WindowParts OpenParts(FontPreparation preparedFonts, DeferredLog log, float? dpi)
    {
        // The window opens without multisampling: four samples a pixel cost a software rasteriser (Mesa's llvmpipe,
        // for one) about half its frame rate, and the renderer is known only once a window is up. A graphics card
        // gets its smooth edges by opening the window once more, since a window's sample count is fixed when it is
        // made; a software renderer keeps the first window. The sound device, which needs no window, starts meanwhile.
        var audioStart = Task.Run(() => new RaylibAudio(log.Info, path => Engine.Resources.Exists(path) ? Engine.Resources.LoadBytes(path) ?? [] : null));
        var canDraw = ContextProbe.CanMakeContext();
        var opened = canDraw && OpenWindow(multisample: false);
        var renderer = opened ? GraphicsDriver.RendererName() : "";
        if (GraphicsDriver.IsSoftware(renderer))
        {
            log.Info($"Desktop: software renderer \"{renderer}\", drawing without multisampling");
        }
        else if (renderer.Length > 0)
        {
            RaylibApi.CloseWindow();
            opened = OpenWindow(multisample: true);
        }
        if (!opened)
        {
            audioStart.GetAwaiter().GetResult().Dispose();
            return canDraw
                ? WindowParts.None
                : WindowParts.None with
                {
                    Failure = "Desktop: the display cannot make the OpenGL 3.3 context drawing needs (update the graphics driver, or use Mesa's software renderer); nothing is drawn",
                };
        }
        RaylibApi.SetExitKey(KeyboardKey.Null);
        if (_options.VSync)
        {
            // Some displays (a virtual X server, for one) ignore the vsync request; pacing to the refresh rate keeps
            // the frame rate steady there and costs nothing where vsync works.
            var refresh = RaylibApi.GetMonitorRefreshRate(RaylibApi.GetCurrentMonitor());
            RaylibApi.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);
        }
        else
        {
            RaylibApi.SetTargetFPS(0);
        }
        var textures = new TextureCache(_assetsRoot, log.Error);
        var fonts = new FontLibrary(Path.Combine(_assetsRoot, "fonts"), log.Error, preparedFonts);
        var scene = new SceneRenderer(textures, log.Error);
        var ui = new UIRenderer(fonts, textures, log.Error);
        MousePressHook.Install(log.Info);
        var audio = audioStart.GetAwaiter().GetResult();
        return new WindowParts(true, dpi ?? WindowThread.MonitorDpi(RaylibApi.GetCurrentMonitor()), textures, fonts, scene, ui, audio);
    }

    private static void Dispose(WindowParts parts)
    {
        if (!parts.Opened)
        {
            return;
        }
        parts.Audio!.Dispose();
        parts.UI!.Dispose();
        parts.Scene!.Dispose();
        parts.Fonts!.Dispose();
        parts.Textures!.Dispose();
        RaylibApi.CloseWindow();
    }

    // The game asks for fullscreen through the engine's screen; F11 flips the same request.
    private void ApplyFullScreen()
    {
        var borderless = RaylibApi.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (borderless != Engine.Screen.FullScreen)
        {
            RaylibApi.ToggleBorderlessWindowed();
        }
    }

    private bool ReachDisplay(out X11Connection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return true;
            }
            Engine.Log.Error("Desktop: no display (DISPLAY and WAYLAND_DISPLAY are unset); nothing is drawn");
            return false;
        }
        switch (X11Connection.Open(name, out connection))
        {
            case X11Connection.Outcome.Refused:
                Engine.Log.Error($"Desktop: the X display \"{LogText.Escape(name)}\" does not answer; nothing is drawn");
                return false;
            case X11Connection.Outcome.NoLibrary:
                Engine.Log.Info("Desktop: the X client library was not found; the window library will try the display itself");
                return true;
            default:
                return true;
        }
    }

    // For the frame split: the queued drawing is handed to the driver and waited for, so a software rasteriser's
    // work is counted where it was asked for rather than at the buffer swap.
    private static long FinishDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        GraphicsDriver.Finish();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        return RaylibApi.IsWindowReady();
    }

    /// <summary>Saves a coming drawn frame to <paramref name="path"/> (PNG or BMP by extension), mid-run: the next one
    /// that no earlier request has taken.</summary>
    public void RequestCapture(string path) => _captureRequests.Enqueue(path);

    private bool Capture(string path)
    {
        var image = RaylibApi.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        var ok = RaylibApi.ExportImage(image, path);
        RaylibApi.UnloadImage(image);
        if (!ok)
        {
            Engine.Log.Error($"Desktop: could not write the screenshot \"{path}\"");
        }
        return ok;
    }

    /// <summary>The "assets" folder next to the program or in one of its parent folders (a source checkout).</summary>
    public static string FindAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }
        return Path.Combine(start, "assets");
    }

    private static void WriteToConsole(LogLine line)
    {
        if (line.Level == LogLevel.Error)
        {
            Console.Error.WriteLine("ERROR " + line.Text);
        }
        else
        {
            Console.WriteLine(line.Text);
        }
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Engine.Shutdown();
        }
    }
}
