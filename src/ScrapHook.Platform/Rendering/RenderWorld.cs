using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Timing;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Everything one engine's renderer, UI and effects read: the live cameras, lights, renderers, effects and canvases
/// (components register themselves when created and leave when destroyed), the scene's ambient light and fog, and
/// the per-frame work that runs headless too: particle and trail simulation, UI layout and pointer delivery.
/// One per engine (<see cref="Engine.Render"/>), made and plugged into its frame loop by the engine's constructor.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    internal RenderWorld(Engine engine)
    {
        Engine = engine;
        UI = new UISystem(this);
        Gizmos = new Gizmos(engine);
        Gpu = new GpuCommands(engine.Log.Error);
    }

    public Engine Engine { get; }

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<MeshRenderer> MeshRenderers { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<Projector> Projectors { get; } = new();
    public List<Outline> Outlines { get; } = new();
    public List<Canvas> Canvases { get; } = new();

    public UISystem UI { get; }

    /// <summary>Values every shader reads unless a material sets its own of the same name.</summary>
    public ShaderGlobals ShaderGlobals { get; } = new();

    /// <summary>The debug overlay of wire shapes.</summary>
    public Gizmos Gizmos { get; }

    /// <summary>Captures, copies and read-backs for the host to run once the frame is drawn.</summary>
    public GpuCommands Gpu { get; }

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Distance fog; off when <see cref="FogEnd"/> is not beyond <see cref="FogStart"/>.</summary>
    public Color FogColor { get; set; } = DefaultFog;
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    private static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f);
    private static readonly Color DefaultFog = new(0.75f, 0.85f, 0.95f);

    /// <summary>The render world of <paramref name="engine"/>: <see cref="Engine.Render"/>.</summary>
    public static RenderWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Render;
    }

    void IEngineSystem.Frame(float deltaTime, float unscaledDeltaTime)
    {
        Gpu.FailUnserved();
        for (var i = 0; i < ParticleSystems.Count; i++)
        {
            ParticleSystems[i].Simulate(deltaTime);
        }
        UI.Frame();
    }

    void IEngineSystem.BeforeRender()
    {
        var now = Engine.Time.GameTime;
        for (var i = 0; i < Trails.Count; i++)
        {
            Trails[i].Record(now);
        }
    }

    void IEngineSystem.SceneTeardown()
    {
        AmbientColor = DefaultAmbient;
        FogColor = DefaultFog;
        FogStart = 0;
        FogEnd = 0;
    }

    internal static void Remove<T>(List<T> list, T item)
        where T : class
    {
        var index = list.IndexOf(item);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
