using System.Globalization;
using ScrapHook.Game.Flow;
using ScrapHook.Platform;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Desktop;

/// <summary>Puts a recorder or a player on the engine before the game's scenes are built.</summary>
internal static class ReplayWiring
{
    /// <summary>Seconds the window stays up after a replay's last frame.</summary>
    public const float HoldSeconds = 4f;

    /// <summary>Every run of the game is recorded in memory, so the level-end panel can save the fight just played;
    /// with <paramref name="path"/> each fight that ends is also written there.</summary>
    public static void Record(Engine engine, int seed, string? path)
    {
        var recorder = new ReplayRecorder(engine, GameVersion.Current, seed, new FightWatch());
        engine.FrameTap = recorder;
        if (path is null)
        {
            return;
        }

        recorder.FightEnded += _ =>
        {
            try
            {
                var fight = recorder.LastFight()!;
                fight.Save(path);
                engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"replay: wrote \"{path}\" ({fight.FrameCount} frames, {new FileInfo(path).Length} bytes)"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"replay: could not write \"{path}\": {e.Message}");
            }
        };
    }

    public static ReplayPlayer Replay(Engine engine, ReplayFile file)
    {
        file.Screen.ApplyTo(engine);
        var player = new ReplayPlayer(file, new FightWatch()) { HoldSeconds = HoldSeconds, QuitWhenDone = true };
        player.Finished += verdict => Console.WriteLine(verdict);
        engine.FrameTap = player;
        return player;
    }
}
