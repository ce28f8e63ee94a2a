using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Game.Tests.Replay;

/// <summary>One fight recorded through the input, shared by the tests that play it back: seed 5 of level 2, a
/// win that lasts about 20 seconds, so the player's car is alive (and steered) for the whole recording.</summary>
public sealed class RecordedFight
{
    public const int Seed = 5;

    public ReplayFile File { get; } = InputPilot.Record(Seed);

    public byte[] Bytes(bool compress = false)
    {
        using var stream = new MemoryStream();
        File.Write(stream, compress);
        return stream.ToArray();
    }
}

public sealed class HeadlessReplayTests(RecordedFight fight) : IClassFixture<RecordedFight>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorded_fight_read_back_from_its_bytes_replays_to_the_same_outcome(bool compress)
    {
        var file = ReplayFile.Parse(fight.Bytes(compress), GameVersion.Current);

        var report = HeadlessReplay.Play(file);

        Assert.Equal("replay matches", report.Verdict);
        Assert.True(report.Matches);
        var recorded = fight.File.Outcome!;
        Assert.Null(recorded.FirstDifference(report.Outcome!));
        Assert.Equal(recorded.Places.Count, report.Outcome!.Places.Count);
        Assert.Contains(recorded.Winner, recorded.Places);
        Assert.Equal(file.FrameCount, report.Frames);
        Assert.Empty(report.Errors);
        Assert.True(report.OldSceneGone);
    }

    // A recording stripped of what it was checked by would match any play: it matches only on what it holds.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_recording_matches_only_on_the_checkpoints_or_outcome_it_holds(bool keepCheckpoints, bool keepOutcome, bool matches)
    {
        var whole = fight.File;
        var stripped = new ReplayFile(whole.BuildVersion, whole.Seed, whole.Screen, whole.SavedState, whole.FrameCount,
            whole.Frames, keepCheckpoints ? whole.Checkpoints : [], keepOutcome ? whole.Outcome : null);

        var report = HeadlessReplay.Play(stripped);

        Assert.Equal(matches, report.Matches);
        Assert.Equal(matches ? "replay matches" : "replay checked nothing: the recording holds no checkpoint and no outcome",
            report.Verdict);
        Assert.Empty(report.Errors);
    }

    // Played live, F12 saves a picture of the window (headless, the readback fails with an error line). A replay's
    // recorded presses are not the watcher's: a file pressing it every frame would fill the pictures folder.
    [Fact]
    public void A_screenshot_key_pressed_in_the_recording_takes_no_picture_when_replayed()
    {
        var frames = 0;
        var file = InputPilot.Record(RecordedFight.Seed, everyFrame: (host, _) =>
        {
            frames++;
            if (frames == 10)
            {
                host.ExpectError("GPU readback error detected.");
                host.KeyDown(Platform.Input.Key.F12);
            }
            else if (frames == 11)
            {
                host.KeyUp(Platform.Input.Key.F12);
            }
        });

        var report = HeadlessReplay.Play(file);

        Assert.Equal("replay matches", report.Verdict);
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void A_fight_keeps_a_checkpoint_every_fifty_frames_and_a_minute_takes_well_under_a_megabyte()
    {
        var file = fight.File;

        Assert.Equal(file.FrameCount / ReplayFile.CheckpointInterval, file.Checkpoints.Count);
        Assert.Equal(ReplayFile.CheckpointInterval, file.Checkpoints[0].Frame);
        var minutes = file.FrameCount / 60.0 / 60.0;
        Assert.InRange(fight.Bytes().Length / minutes, 1, 250_000);
    }

    // A frame's record starts with a byte saying which parts follow; the delta comes first, and a frame with a
    // touch ends with it: finger id, phase, then the position's x and y. Flipping a middle byte of the delta
    // lengthens one frame a little; flipping the low bit of the top byte (sign and exponent) of the position's x
    // where the finger went down puts the stick's centre at a quarter or four times the distance.
    [Theory]
    [InlineData("delta", 0.3)]
    [InlineData("press", 0.0)]
    public void One_flipped_byte_in_the_input_stream_names_the_first_checkpoint_after_it(string part, double share)
    {
        var bytes = fight.Bytes();
        var file = ReplayFile.Parse(bytes, GameVersion.Current);
        int frame, at;
        if (part == "delta")
        {
            frame = Math.Max(1, (int)(file.FrameCount * share));
            while ((file.Frames[file.FrameStart(frame)] & 0x01) == 0)
            {
                frame++;
            }

            at = file.FrameStart(frame) + 1 + 1;
        }
        else
        {
            frame = 1;
            while ((file.Frames[file.FrameStart(frame)] & 0x80) == 0 || file.Frames[file.FrameStart(frame + 1) - 9] != 0)
            {
                frame++;
            }

            at = file.FrameStart(frame + 1) - 8 + 3;
        }

        bytes[file.FrameStreamOffset + at] ^= 0x01;
        var report = HeadlessReplay.Play(ReplayFile.Parse(bytes, GameVersion.Current));

        var checkpoint = (frame + ReplayFile.CheckpointInterval - 1) / ReplayFile.CheckpointInterval * ReplayFile.CheckpointInterval;
        Assert.False(report.Matches);
        Assert.StartsWith($"replay diverged at frame {checkpoint} (", report.Verdict, StringComparison.Ordinal);
    }
}
