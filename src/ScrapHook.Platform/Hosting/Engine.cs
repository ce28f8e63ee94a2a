using ScrapHook.Platform.Device;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Storage;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform;

/// <summary>
/// One running world: its clocks, scenes, objects, routines, systems and device services.
/// Besides <see cref="Current"/>, the engine whose frame runs on this thread, its statics hold no world's state:
/// per-type reflection tables, per-thread pools of spare buffers, and the fallback material (docs/ENGINE.md).
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<IEngineSystem> systems = [];
    private bool shutDown;
    private long transformStamp;

    /// <summary>The count of local changes made to this engine's transforms so far: a reader that keeps the count
    /// of its last look knows nothing changed where every transform it depends on has an older stamp.</summary>
    internal long TransformStamp => transformStamp;

    internal long NextTransformStamp() => ++transformStamp;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        current = this;
        Log = new Log { Sink = options.LogSink };
        Time = new Time();
        Pause = new PauseState(Time, Log);
        Random = new EngineRandom(options.RandomSeed ?? Environment.TickCount);
        Input = new InputState();
        Screen = new Screen();
        PersistentDataPath = options.PersistentDataPath ?? DataFolder.Default();
        Resources = new Resources(options.ResourcesRoot ?? Resources.FindRoot(AppContext.BaseDirectory), Log);
        Prefs = new PreferenceStore(Path.Combine(PersistentDataPath, options.PreferencesFileName), Log.Error);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        updates = new DispatchList(BehaviourCalls.Update);
        fixedUpdates = new DispatchList(BehaviourCalls.FixedUpdate);
        lateUpdates = new DispatchList(BehaviourCalls.LateUpdate);

        // Engine systems, in call order, all made here and nowhere else. A subsystem folder adds its property in
        // its own partial Engine file and registers it here with AddSystem: physics first (the step and its
        // trigger calls), then tweens, then rendering (particles, UI layout and pointers, trails), then audio.
        Physics = AddSystem(new Physics.PhysicsWorld(Log, Time));
        Tweens = AddSystem(new Tweening.Tweens(Log.Error, Random));
        Render = AddSystem(new Rendering.RenderWorld(this));
        Audio = AddSystem(new Audio.AudioWorld());
    }

    /// <summary>The engine whose frame is running on this thread, or the one made last on it.</summary>
    public static Engine? Current => current;

    public Log Log { get; }

    public Time Time { get; }

    /// <summary>The game's pause and the window's focus.</summary>
    public PauseState Pause { get; }

    public EngineRandom Random { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public Resources Resources { get; }

    public PreferenceStore Prefs { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The folder for the player's files (preferences, caches).</summary>
    public string PersistentDataPath { get; }

    /// <summary>True while <see cref="RunFrame"/> runs; scene loads asked for then wait for the end of the frame.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>Set by game code to ask the host to close the program.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>
    /// Plugs a further system into the loop, after the engine's own (physics, tweens, rendering, audio); systems
    /// are called in the order they were added.
    /// </summary>
    public T AddSystem<T>(T system)
        where T : class, IEngineSystem
    {
        if (!systems.Contains(system))
        {
            systems.Add(system);
        }

        return system;
    }

    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Makes this the engine static lookups use on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Tears the scene down (disable and destroy calls), stops the systems and saves the preferences,
    /// waiting until they are on disk.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        current = this;
        TearDownScene();
        Scenes.ResetToEmpty();
        CallSystems(SystemPoint.Shutdown);

        Prefs.Dispose();
        shutDown = true;
    }

    public void Dispose() => Shutdown();

    internal static Engine RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine on this thread: create an Engine (or a host) first.");
}
