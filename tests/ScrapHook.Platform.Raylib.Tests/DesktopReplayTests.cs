using System.Text;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>The desktop program's --replay, on the recordings of tests/Recordings; a class of its own, so it runs
/// beside the other window tests.</summary>
public sealed class DesktopReplayTests
{
    private static readonly string LossRecording = Path.Combine(AppContext.BaseDirectory, "Recordings", "loss-level8.shreplay");

    [WindowFact]
    public void A_fight_recorded_in_the_window_plays_back_in_the_window_to_the_same_outcome()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-replay-");
        try
        {
            var run = DesktopWindowTests.RunDesktop(folder.FullName, "--replay", LossRecording, "--no-vsync");

            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            Assert.Contains("\nreplay matches\n", "\n" + run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
            // The replay plays over a copy of the recorded saved state, never the player's own.
            Assert.False(Directory.Exists(Path.Combine(folder.FullName, "data", "ScrapHook")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The first frame with a delta after frame 100 gets a middle byte of its delta flipped: that frame runs a little
    // longer, and the first checkpoint after it no longer matches.
    [WindowFact]
    public void A_flipped_byte_in_the_input_stream_is_named_by_the_frame_where_the_window_replay_diverged()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-replay-");
        try
        {
            var bytes = File.ReadAllBytes(LossRecording);
            var file = ReplayFile.Parse(bytes, GameVersion.Current);
            var frame = 101;
            while ((file.Frames[file.FrameStart(frame)] & 0x01) == 0)
            {
                frame++;
            }

            bytes[file.FrameStreamOffset + file.FrameStart(frame) + 2] ^= 0x01;
            var damaged = Path.Combine(folder.FullName, "flipped.shreplay");
            File.WriteAllBytes(damaged, bytes);

            var run = DesktopWindowTests.RunDesktop(folder.FullName, "--replay", damaged, "--no-vsync");

            var checkpoint = (frame + ReplayFile.CheckpointInterval - 1) / ReplayFile.CheckpointInterval * ReplayFile.CheckpointInterval;
            Assert.True(run.Exit == 1, $"exit code {run.Exit}\n{run}");
            Assert.Contains($"\nreplay diverged at frame {checkpoint} (", "\n" + run.Output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // A forged header may name any screen up to 32767 a side; opened at that size, the window took the X
    // connection down with it.
    [WindowFact]
    public void A_recorded_screen_no_window_can_have_opens_the_window_at_the_launch_size_and_plays_the_same()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-replay-");
        try
        {
            var file = ReplayFile.Load(LossRecording, GameVersion.Current);
            var forged = Path.Combine(folder.FullName, "forged.shreplay");
            new ReplayFile(file.BuildVersion, file.Seed, new ReplayScreen(32767, 32767, file.Screen.Dpi), file.SavedState,
                file.FrameCount, file.Frames, file.Checkpoints, file.Outcome).Save(forged);

            var run = DesktopWindowTests.RunDesktop(folder.FullName, "--replay", forged, "--no-vsync");

            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            Assert.Contains("\nreplay matches\n", "\n" + run.Output, StringComparison.Ordinal);
            Assert.Contains("replay: the recorded screen of 32767x32767 is no window size; the window opens at 1280x720",
                run.Errors, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_recording_of_another_build_is_refused_with_one_line_naming_its_version()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-replay-");
        try
        {
            var bytes = File.ReadAllBytes(LossRecording);
            var version = Encoding.UTF8.GetBytes(GameVersion.Current);
            var other = Encoding.UTF8.GetBytes(new string('9', version.Length));
            // The build's version follows the magic (8 bytes), the format version, the flags and its own length.
            other.CopyTo(bytes, 14);
            var foreign = Path.Combine(folder.FullName, "foreign.shreplay");
            File.WriteAllBytes(foreign, bytes);

            var run = DesktopWindowTests.RunDesktop(folder.FullName, "--replay", foreign);

            Assert.True(run.Exit == 2, $"exit code {run.Exit}\n{run}");
            Assert.Equal(
                $"replay: recorded by build {new string('9', version.Length)}, refused by build {GameVersion.Current} (replays play only in the build that made them)",
                run.Errors.Trim());
            Assert.DoesNotContain("run: frames=", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
