/*
 * Runs the replay command in process on a recorded fight and checks its exit code and what it
 * writes to the output and error writers. One test replays the whole recording; the other replays
 * a copy cut in half and expects a refusal.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Scenarios.Tests;

/// <summary>"replay FILE" on a fight recorded in the real window (tests/Recordings, docs/REPLAY.md).</summary>
public sealed class ReplayCommandTests
{
    private static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Recordings", name);

    [Fact]
    public void The_scenario_runner_replays_a_recording_with_the_fight_line_and_the_verdict()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        // The frame count is read from the recording itself, so the expected fight line follows
        // the file if it is recorded again.
        var frames = ReplayFile.Load(PathOf("loss-level8.shreplay"), GameVersion.Current).FrameCount;

        var exit = ReplayCommand.Run(["replay", PathOf("loss-level8.shreplay")], output, errors);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, exit);
        Assert.Equal("", errors.ToString());
        Assert.Equal(2, lines.Length);
        // A place from 2 to 9 and no money paid mean that the player lost, so a replacement
        // recording must also be a defeat.
        Assert.Matches("^fight 1 winner=\"[^\"]+\" player_place=[2-9] money_paid=0 duration_s=[0-9.]+ frames=" + frames + " invariants=ok$", lines[0]);
        Assert.Equal("replay matches", lines[1]);
    }

    [Fact]
    public void The_scenario_runner_refuses_a_damaged_recording_with_one_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "scraphook-cut-" + Guid.NewGuid().ToString("N") + ".shreplay");
        var bytes = File.ReadAllBytes(PathOf("loss-level8.shreplay"));
        // The copy keeps the first half of the bytes, rounded down, so its length is also the
        // offset the error message must name.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        try
        {
            using var output = new StringWriter();
            using var errors = new StringWriter();

            var exit = ReplayCommand.Run(["replay", path], output, errors);

            // A refusal is exit code 2 with nothing on the output and a single line on the error
            // writer.
            Assert.Equal(2, exit);
            Assert.Equal("", output.ToString());
            Assert.StartsWith($"replay: cut at byte {bytes.Length / 2} (", errors.ToString(), StringComparison.Ordinal);
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
