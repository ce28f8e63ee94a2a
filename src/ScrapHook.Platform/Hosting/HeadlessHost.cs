using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Hosting;

/// <summary>
/// Runs an engine without a window, for tests, benchmarks and scenario runs: a temporary data folder of its
/// own, a seeded random generator, frames stepped with an exact delta and scripted input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    /// <summary>The finger id that <see cref="PointerDown"/> and friends use.</summary>
    public const int PointerFingerId = 0;

    private readonly bool ownsDataFolder;

    public HeadlessHost(int seed = 12345, string? resourcesRoot = null, string? dataPath = null)
    {
        ownsDataFolder = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "scraphook-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = DataPath,
            ResourcesRoot = resourcesRoot,
            RandomSeed = seed,
        });
    }

    public Engine Engine { get; }

    public string DataPath { get; }

    public Log Log => Engine.Log;

    public InputState Input => Engine.Input;

    /// <summary>Adds scenes to the build list and loads the first of them now.</summary>
    public HeadlessHost WithScenes(params SceneBuilder[] scenes)
    {
        Engine.MakeCurrent();
        Engine.Scenes.BuildList.AddRange(scenes);
        if (scenes.Length > 0)
        {
            Engine.Scenes.LoadScene(Engine.Scenes.BuildList.Count - scenes.Length);
        }

        return this;
    }

    /// <summary>Builds a one-scene build list from <paramref name="build"/> and loads it now.</summary>
    public HeadlessHost WithScene(Action<Engine> build, string name = "Test") => WithScenes(new SceneBuilder(name, build));

    /// <summary>Runs <paramref name="frames"/> frames of exactly <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(delta);
        }
    }

    /// <summary>Runs whole frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        if (delta <= 0f)
        {
            return;
        }

        var frames = (int)MathF.Ceiling((seconds / delta) - 1e-4f);
        Step(Math.Max(0, frames), delta);
    }

    public void PointerDown(Vector2 position)
    {
        Input.SetPointer(position);
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetContact(PointerFingerId, position);
    }

    public void PointerMove(Vector2 position)
    {
        Input.SetPointer(position);
        if (Input.GetMouseButton(MouseButton.Left))
        {
            Input.SetContact(PointerFingerId, position);
        }
    }

    public void PointerUp()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Input.ReleaseContact(PointerFingerId);
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Shuts the engine down and deletes the temporary data folder it made.</summary>
    public void Dispose()
    {
        Engine.Shutdown();
        if (!ownsDataFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; the next run uses a new one.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
