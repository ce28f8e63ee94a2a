using System.Globalization;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Replay;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Flow;

/// <summary>What a replay played headless came to: the verdict, the fight's outcome as it was played now (null
/// when it did not end), the board's checks, the frames played, the error lines the engine logged, and whether
/// the fight's scene was gone once the next level loaded after it.</summary>
public sealed record ReplayReport(
    string Verdict, bool Matches, ReplayOutcome? Outcome, FightChecks? Checks, int Frames, IReadOnlyList<string> Errors,
    bool OldSceneGone);

/// <summary>
/// Plays a recording without a window, as fast as it goes: an engine made as the desktop program makes it (the
/// recorded seed, the recorded saved state in a data folder of its own, the game's scenes), driven frame by frame
/// by a <see cref="ReplayPlayer"/>.
/// </summary>
public static class HeadlessReplay
{
    /// <param name="atEnd">Called after the last recorded frame, before the next level loads: a test looks at the
    /// world the fight left.</param>
    public static ReplayReport Play(ReplayFile file, string? resourcesRoot = null, Action<Engine>? atEnd = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        var folder = PrepareDataFolder(file);
        try
        {
            var watch = new FightWatch();
            var player = new ReplayPlayer(file, watch);
            using (var host = new HeadlessHost(file.Seed, resourcesRoot, folder) { FailOnUnexpectedErrors = false })
            {
                var engine = host.Engine;
                file.Screen.ApplyTo(engine);
                BuildWorld(engine);
                engine.FrameTap = player;
                while (!player.IsDone)
                {
                    // A frame that did not run (the engine shut down) would never end the replay.
                    var played = player.FramesPlayed;
                    engine.RunFrame(HeadlessHost.DefaultDelta);
                    if (player.FramesPlayed == played)
                    {
                        break;
                    }
                }

                atEnd?.Invoke(engine);
                var gone = NextLevelClears(engine);
                var errors = new List<string>();
                foreach (var line in host.Log.Errors)
                {
                    errors.Add(line.Text);
                }

                var verdict = player.Verdict ?? string.Create(CultureInfo.InvariantCulture,
                    $"replay stopped at frame {player.FramesPlayed} of {file.FrameCount}, before the recording's end");
                return new ReplayReport(verdict, player.Matches, player.Outcome, watch.LastChecks, player.FramesPlayed, errors,
                    gone);
            }
        }
        finally
        {
            TryDelete(folder);
        }
    }

    // After the recording, Next loads the next level as a player would; none of the fight's objects may outlive it.
    private static bool NextLevelClears(Engine engine)
    {
        if (GameManager.Instance is not { } game)
        {
            return false;
        }

        var old = new List<SceneObject> { game.SceneObject };
        if (CarManager.Instance is { } roster)
        {
            old.Add(roster.SceneObject);
            foreach (var car in roster.cars)
            {
                old.Add(car.SceneObject);
            }
        }

        game.NextLevel();
        engine.RunFrame(HeadlessHost.DefaultDelta);
        foreach (var item in old)
        {
            if (item.IsAlive())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A fresh data folder whose preference store holds the recorded saved state.</summary>
    public static string PrepareDataFolder(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var folder = Path.Combine(Path.GetTempPath(), "scraphook-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, new EngineOptions().PreferencesFileName), file.SavedState);
        return folder;
    }

    /// <summary>The app services and the game's level scene, as the desktop program sets them up before its first
    /// frame.</summary>
    public static void BuildWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AppStartup.Run(engine);
        engine.Scenes.BuildList.AddRange(GameBuildList.Create());
        engine.Scenes.LoadScene(GameBuildList.LevelSceneIndex);
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
