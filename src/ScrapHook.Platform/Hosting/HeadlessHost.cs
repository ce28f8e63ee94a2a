using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Hosting;

/// <summary>
/// Runs an engine without a window, for tests, benchmarks and scenario runs: a temporary data folder of its
/// own, a seeded random generator, frames stepped with an exact delta and scripted input.
/// The engine contains exceptions from behaviours and routines by logging them, so a host that owns a test fails
/// that test when it is disposed if an error line was logged that the test did not announce with
/// <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> expectedErrors = [];
    public const float DefaultDelta = 1f / 60f;

    /// <summary>The finger id that <see cref="PointerDown"/> and friends use.</summary>
    public const int PointerFingerId = 0;

    private readonly bool ownsDataFolder;

    public HeadlessHost(int seed = 12345, string? resourcesRoot = null, string? dataPath = null)
    {
        ownsDataFolder = dataPath is null;
        DataPath = dataPath ?? MakeThrowAwayFolder();
        Directory.CreateDirectory(DataPath);
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = DataPath,
            ResourcesRoot = resourcesRoot,
            RandomSeed = seed,
        });
    }

    public Engine Engine { get; }

    // The host's own folder goes with it, so it sits in memory where the system has a memory-backed folder: the
    // preference store flushes and renames over its file at each save (7 or 8 a fight), which on the disk cost
    // about 1.5 ms each while fights on several threads saved at once.
    private static string MakeThrowAwayFolder()
    {
        var name = "scraphook-headless-" + Guid.NewGuid().ToString("N");
        if (Directory.Exists(MemoryFolder))
        {
            try
            {
                return Directory.CreateDirectory(Path.Combine(MemoryFolder, name)).FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not writable here: the temporary folder below.
            }
        }

        return Path.Combine(Path.GetTempPath(), name);
    }

    private const string MemoryFolder = "/dev/shm";

    /// <summary>Whether <see cref="Dispose"/> throws on error lines that were not expected; runners that report
    /// errors themselves (benchmarks, the scenario runner) turn it off.</summary>
    public bool FailOnUnexpectedErrors { get; init; } = true;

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

    /// <summary>Announces that error lines containing <paramref name="fragment"/> are part of what is being tested.</summary>
    public HeadlessHost ExpectError(string fragment)
    {
        expectedErrors.Add(fragment);
        return this;
    }

    /// <summary>The error lines logged so far that no <see cref="ExpectError"/> fragment covers.</summary>
    public List<LogLine> UnexpectedErrors()
    {
        var unexpected = new List<LogLine>();
        foreach (var line in Log.Errors)
        {
            if (!IsExpected(line.Text))
            {
                unexpected.Add(line);
            }
        }

        return unexpected;
    }

    /// <summary>Shuts the engine down, deletes the temporary data folder it made, and then throws
    /// <see cref="UnexpectedErrorLinesException"/> if an error line was logged that nobody expected.</summary>
    public void Dispose()
    {
        Engine.Shutdown();
        DeleteOwnDataFolder();
        if (!FailOnUnexpectedErrors)
        {
            return;
        }

        var unexpected = UnexpectedErrors();
        var beyondKept = Log.ErrorCount - Log.Errors.Count;
        if (unexpected.Count > 0 || beyondKept > 0)
        {
            throw new UnexpectedErrorLinesException(unexpected, beyondKept);
        }
    }

    private bool IsExpected(string text)
    {
        foreach (var fragment in expectedErrors)
        {
            if (text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void DeleteOwnDataFolder()
    {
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

/// <summary>A headless run logged error lines that its owner did not expect.</summary>
public sealed class UnexpectedErrorLinesException(IReadOnlyList<LogLine> lines, int beyondKept)
    : Exception(Describe(lines, beyondKept))
{
    public IReadOnlyList<LogLine> Lines { get; } = lines;

    private static string Describe(IReadOnlyList<LogLine> lines, int beyondKept)
    {
        var text = new System.Text.StringBuilder("The engine logged error lines that the test did not expect:");
        foreach (var line in lines)
        {
            text.Append("\n  ").Append(line.Text);
        }

        if (beyondKept > 0)
        {
            text.Append("\n  ... and ").Append(beyondKept).Append(" more error lines that were not kept");
        }

        return text.ToString();
    }
}
