using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Storage;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests;

/// <summary>A headless engine running the level scene over a given level table, with shortcuts to its managers.</summary>
internal sealed class LevelHost : IDisposable
{
    public static readonly LevelRowContent[] ThreeRows =
    [
        new(CarHealth: 100f, Radius: 7.5f, HarpoonLevel: 0, CarCount: 2),
        new(CarHealth: 120f, Radius: 9f, HarpoonLevel: 1, CarCount: 3),
        new(CarHealth: 250f, Radius: 10f, HarpoonLevel: 2, CarCount: 4),
    ];

    private LevelHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public PreferenceStore Prefs => Host.Engine.Prefs;

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no GameManager");

    public LevelManager Levels => LevelManager.Instance ?? throw new InvalidOperationException("no LevelManager");

    public CarManager Roster => CarManager.Instance ?? throw new InvalidOperationException("no CarManager");

    /// <summary>
    /// Loads the level scene in <paramref name="language"/> (English unless told otherwise, whatever the machine's
    /// language; null keeps what the store holds); <paramref name="seedPrefs"/> runs on the store first, as an
    /// earlier session would have left it. A given <paramref name="dataPath"/> outlives the host, like a player's
    /// data folder across restarts.
    /// </summary>
    public static LevelHost Start(
        LevelRowContent[]? rows = null, int testLevel = 0, Action<PreferenceStore>? seedPrefs = null, int seed = 7,
        string? language = "en", string? dataPath = null)
    {
        var host = new HeadlessHost(seed, dataPath: dataPath);
        host.Engine.MakeCurrent();
        if (language is not null)
        {
            Global.language = language;
        }

        seedPrefs?.Invoke(host.Engine.Prefs);
        host.WithScenes(LevelScene.Builder(rows ?? ThreeRows, testLevel));
        return new LevelHost(host);
    }

    /// <summary>Loads the level scene and starts the fight, past the cars' release from their start.</summary>
    public static LevelHost StartFight(Action<PreferenceStore>? seedPrefs = null)
    {
        var level = Start(seedPrefs: seedPrefs);
        level.Step();
        level.Game.StartLevel();
        level.StepSeconds(0.6f);
        return level;
    }

    public void Step(int frames = 1) => Host.Step(frames, 0.02f);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, 0.02f);

    /// <summary>Ends the fight the way the game does, advances the stored level and reloads the scene.</summary>
    public void FinishLevelAndReload()
    {
        Game.StartLevelEnd();
        Levels.IncreaseLevel();
        Game.NextLevel();
        Step();
    }

    public void Dispose() => Host.Dispose();
}
