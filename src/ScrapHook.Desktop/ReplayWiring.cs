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

    /// <summary>The window opens at the recorded screen's size. A size no window may have (only a damaged or forged
    /// file holds one: 32767x32767 brought the X connection down) opens it at the launch size instead, with one
    /// line; the scenes still get the recorded size, so the replay plays the same.</summary>
    public static (int Width, int Height) WindowSize(ReplayScreen screen, LaunchOptions options, Action<string> warn)
    {
        if (LaunchOptions.IsWindowSize(screen.Width, screen.Height))
        {
            return (screen.Width, screen.Height);
        }

        warn(string.Create(CultureInfo.InvariantCulture,
            $"replay: the recorded screen of {screen.Width}x{screen.Height} is no window size; the window opens at {options.WindowWidth}x{options.WindowHeight}"));
        return (options.WindowWidth, options.WindowHeight);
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
