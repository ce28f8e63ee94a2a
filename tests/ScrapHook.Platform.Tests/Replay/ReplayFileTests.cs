/*
 * Checks that a recorded run survives being written, parsed and played, and that damaged or
 * oversized input is refused with a single readable line. SampleRun.Record drives a host through
 * scripted input with a ReplayRecorder as its tap, Bytes serialises the result, and Play feeds a
 * parsed replay into a fresh host. InputProbe logs a line a frame on both sides, and FixedWatch
 * ends the fight at an agreed frame, so the two logs and outcomes can be compared. The bad-file
 * cases patch a valid recording at computed byte offsets, so they depend on the layout and on the
 * build name.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Replay;
using ScrapHook.Platform.Scenes;
using ScrapHook.Tests.Shared;

namespace ScrapHook.Platform.Tests.Replay;

/// <summary>
/// A short recorded run with every kind of input the frame stream carries: keys held and tapped within a frame,
/// the mouse with its edges, two fingers, scroll, the stick, a gamepad plugged in, the window resized and
/// unfocused, and frame lengths that change. A probe writes down what the engine showed each frame.
/// </summary>
internal static class SampleRun
{
    /// <summary>
    /// Its ten characters are part of the byte layout: the expected message about a 10-byte field
    /// at byte 14 changes with its length.
    /// </summary>
    public const string Build = "1.0.0-test";
    public const int Seed = 11;
    /// <summary>
    /// Runs 20 frames past the outcome, which shows that the finished replay stops at the fight's
    /// end and not at the last recorded frame.
    /// </summary>
    public const int Frames = 120;
    public const int OutcomeFrame = 100;

    /// <summary>
    /// Returns the replay together with the probe's 120 lines, one a frame, as the truth a playback
    /// is measured against.
    /// </summary>
    public static (ReplayFile File, List<string> Seen) Record()
    {
        using var host = new HeadlessHost(Seed);
        var seen = new List<string>();
        // Stored before the recorder is made, so the value belongs to the saved state that Play
        // restores and reads back.
        host.Engine.Prefs.SetInt("level", 4);
        var recorder = new ReplayRecorder(host.Engine, Build, Seed, new FixedWatch(OutcomeFrame));
        host.WithScene(engine => new SceneObject(engine, "Probe").AddComponent<InputProbe>(p => p.seen = seen));
        // Set after the scene is built and before the first Step, so frame 1 is the first one
        // recorded.
        host.Engine.FrameTap = recorder;
        for (var i = 1; i <= Frames; i++)
        {
            Drive(host, i);
            // The frame length changes from frame to frame: i = 6 gives about 22.7 ms and i = 7
            // falls back to 16.7 ms. A player that assumed a fixed delta would be caught.
            host.Step(1, (1f / 60f) + ((i % 7) * 0.001f));
        }

        // There is a finished fight to return because the watch reported one at frame 100; without
        // an outcome the result could be null.
        return (recorder.LastFight()!, seen);
    }

    /// <summary>Plays <paramref name="file"/> into an engine built like the recorded one; with
    /// <paramref name="damaged"/> the saved state may hold values the store refuses with an error line.</summary>
    public static (ReplayPlayer Player, List<string> Seen) Play(ReplayFile file, bool damaged = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "scraphook-replay-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The saved state has to be on disk before the host is created, as the host is pointed at
        // this folder for its preferences.
        File.WriteAllBytes(Path.Combine(folder, "preferences.json"), file.SavedState);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it uses.
            using var host = new HeadlessHost(file.Seed, dataPath: folder) { FailOnUnexpectedErrors = !damaged };
            var seen = new List<string>();
            var player = new ReplayPlayer(file, new FixedWatch(OutcomeFrame));
            // The window size is restored before the scene is built, so that objects start with
            // the size the recording began with.
            file.Screen.ApplyTo(host.Engine);
            host.WithScene(engine => new SceneObject(engine, "Probe").AddComponent<InputProbe>(p => p.seen = seen));
            host.Engine.FrameTap = player;
            while (!player.IsDone)
            {
                // Half a second matches none of the recorded deltas, so equal dt values in the
                // probe's lines prove that the player's delta replaced the host's.
                host.Step(1, 0.5f);
            }

            // Added after the frame lines, so callers find the restored preference as the last
            // entry.
            seen.Add("level " + host.Engine.Prefs.GetInt("level").ToString(CultureInfo.InvariantCulture));
            return (player, seen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static byte[] Bytes(ReplayFile file, bool compress = false)
    {
        using var stream = new MemoryStream();
        file.Write(stream, compress);
        return stream.ToArray();
    }

    /// <summary>
    /// Sets the input for frame i, counted from 1, and must run before that frame's Step. It
    /// depends on i alone, so every recording gets the same script.
    /// </summary>
    private static void Drive(HeadlessHost host, int i)
    {
        var input = host.Input;
        var engine = host.Engine;
        // Space goes down in frames 5, 45 and 85 and up four frames later, giving held stretches
        // with a clear press and release edge.
        if (i % 40 == 5)
        {
            host.KeyDown(Key.Space);
        }

        if (i % 40 == 9)
        {
            host.KeyUp(Key.Space);
        }

        if (i % 13 == 0)
        {
            // Down and up again before the frame: held for one frame.
            host.KeyDown(Key.A);
            host.KeyUp(Key.A);
        }

        if (i == 10)
        {
            host.PointerDown(new Vector2(100f, 200f));
        }
        else if (i is > 10 and < 60)
        {
            // Frame 11, for example, puts the pointer at (135.75, 189); the quarter steps make
            // sure fractions are kept.
            host.PointerMove(new Vector2(100f + (i * 3.25f), 200f - i));
        }
        else if (i == 60)
        {
            host.PointerUp();
        }

        // A second finger, with id 3, is down for frames 20 to 29 while the pointer is still
        // pressed, so two contacts overlap until the release in frame 30.
        if (i is >= 20 and < 30)
        {
            input.SetContact(3, new Vector2(900f, 50f + i));
        }
        else if (i == 30)
        {
            input.ReleaseContact(3);
        }

        if (i == 15)
        {
            input.AddScroll(new Vector2(0f, -2f));
        }

        // The stick's Y runs from 0 in frame 30 to -0.2375 in frame 49 and then drops to zero. The
        // gamepad counts as connected from frame 35, so the two change in different frames.
        input.SetGamepadLeftStick(i is >= 30 and < 50 ? new Vector2(0.5f, -0.25f * (i - 30) / 20f) : Vector2.Zero);
        input.IsGamepadConnected = i >= 35;
        input.SetMouseButton(MouseButton.Right, i is 70 or 71);
        // The window shrinks in frame 70, the same frame the right button goes down, so one frame
        // carries several kinds of change.
        engine.Screen.Width = i < 70 ? 1280 : 1024;
        engine.Screen.Height = i < 70 ? 720 : 600;
        // Focus is lost for the six frames 80 to 85 and then returns.
        engine.Pause.SetFocus(i is < 80 or > 85);
    }

}

/// <summary>Says a fight ended in one given frame, with a made-up board and the bodies' poses.</summary>
internal sealed class FixedWatch(int endFrame) : IFightWatch
{
    /// <summary>
    /// True in the one frame equal to endFrame, false with a null outcome in all others. Game time
    /// and the physics hash are read from the engine at that moment, so the outcomes of a recording
    /// and a playback agree only if both simulations reached the same state.
    /// </summary>
    public bool TryTakeOutcome(Engine engine, int frame, [NotNullWhen(true)] out ReplayOutcome? outcome)
    {
        outcome = frame == endFrame
            ? new ReplayOutcome(4, frame, "Ada", ["Ada", "Bo"], 2, 80, engine.Time.GameTime, engine.Physics.StateHash(false))
            : null;
        return outcome is not null;
    }
}

/// <summary>Writes down, every frame, what the engine showed of the outside world.</summary>
public sealed class InputProbe : Behaviour
{
    /// <summary>
    /// Replaced with the caller's list while the component is added, which lets the lines outlive
    /// the host.
    /// </summary>
    public List<string> seen = [];

    protected override void Update()
    {
        var input = Engine.Input;
        // The R format writes a float so that it reads back exactly, so even a tiny difference in
        // the delta shows up as a different line. The invariant culture keeps the text the same on
        // every machine.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{Time.FrameCount} dt={Time.UnscaledDeltaTime:R} {Engine.Screen.Width}x{Engine.Screen.Height} focus={Engine.Pause.HasFocus} " +
            $"space={input.GetKey(Key.Space)}/{input.GetKeyDown(Key.Space)}/{input.GetKeyUp(Key.Space)} a={input.GetKey(Key.A)} " +
            $"left={input.GetMouseButton(MouseButton.Left)}/{input.GetMouseButtonDown(MouseButton.Left)}/{input.GetMouseButtonUp(MouseButton.Left)} " +
            $"right={input.GetMouseButton(MouseButton.Right)} pointer={input.MousePosition} scroll={input.ScrollDelta} " +
            $"stick={input.GamepadLeftStick} pad={input.IsGamepadConnected}");
        // Touches are appended one by one, so a frame with another number of contacts gives a
        // different line as well.
        for (var t = 0; t < input.TouchCount; t++)
        {
            line += " " + input.GetTouch(t);
        }

        seen.Add(line);
    }
}

public sealed class ReplayFileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_played_back_from_its_bytes_shows_every_frame_the_same_input_window_and_delta(bool compress)
    {
        var (recorded, seen) = SampleRun.Record();
        // Parse is not told whether the bytes are compressed, so it has to find that out from the
        // bytes themselves.
        var file = ReplayFile.Parse(SampleRun.Bytes(recorded, compress), SampleRun.Build);

        var (player, replayed) = SampleRun.Play(file);

        // The file ends with the frame the fight ended in.
        Assert.Equal(SampleRun.OutcomeFrame, file.FrameCount);
        // The recording has 120 lines but the replay holds 100 frames, and the playback's list
        // ends with the preference line. Only the shared first 100 are compared.
        Assert.Equal(seen.GetRange(0, SampleRun.OutcomeFrame), replayed.GetRange(0, SampleRun.OutcomeFrame));
        Assert.Equal("level 4", replayed[^1]);
        Assert.Equal("replay matches", player.Verdict);
        Assert.Equal(SampleRun.OutcomeFrame, file.Outcome!.EndFrame);
        Assert.Equal(["Ada", "Bo"], file.Outcome.Places);
        Assert.Equal(SampleRun.OutcomeFrame / ReplayFile.CheckpointInterval, file.Checkpoints.Count);
    }

    /// <summary>
    /// Pairs the name of a damage with the message it must cause. Names in braces are byte
    /// positions that depend on the length of the saved state, so the test fills them in from a
    /// valid file.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "magic", "replay: wrong magic (not a ScrapHook replay file)" },
        { "empty", "replay: wrong magic (not a ScrapHook replay file)" },
        { "version", "replay: unsupported version 7 (this build reads version 1)" },
        { "build", "replay: recorded by build 1.0.0-test, refused by build 2.0.0 (replays play only in the build that made them)" },
        { "state 4 GB", "replay: corrupted at byte {state}: the saved state claims 4294967295, more than the 1048576 allowed" },
        { "frames 4 GB", "replay: corrupted at byte {frames}: the frame stream claims 4294967295, more than the 67108864 allowed" },
        { "cut in header", "replay: cut at byte 20 (the file ends inside the 10-byte field at byte 14)" },
        { "cut at end", "replay: cut at byte {last} (the file ends inside the 8-byte field at byte {hash})" },
        { "trailing", "replay: corrupted at byte {length}: 3 bytes follow the end of the replay" },
        { "delta", "replay: corrupted at byte {delta}: frame 1 has a delta of NaN s" },
        // The JSON reader's own words follow the parenthesis.
        { "state", "replay: corrupted at byte {stateBytes}: the saved state is not a preference store (" },
    };

    /// <summary>
    /// Starts from a valid recording and damages one thing, so the message can be traced to that
    /// one cause. The whole message is compared, byte position included.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_is_refused_with_one_line_naming_what_is_wrong(string damage, string message)
    {
        var valid = SampleRun.Bytes(SampleRun.Record().File);
        var bytes = (byte[])valid.Clone();
        var build = SampleRun.Build;
        var buildLength = SampleRun.Build.Length;
        // The first four numbers, 8 + 2 + 2 + 2, place the build name at byte 14. With its ten
        // characters and the 12 bytes after it, the length field of the saved state is at byte 36.
        // A change to the header layout has to be repeated here.
        var stateAt = 8 + 2 + 2 + 2 + buildLength + 4 + 2 + 2 + 4;
        var stateLength = BinaryPrimitives.ReadInt32LittleEndian(valid.AsSpan(stateAt));
        // Skips the state's length field, the state and two more 4-byte fields, the second of
        // which is the frame stream's length. With a 100-byte state the first frame is at 36 + 4 +
        // 100 + 8 = 148.
        var framesAt = stateAt + 4 + stateLength + 4 + 4;
        switch (damage)
        {
            case "magic":
                bytes[1] ^= 0x20;
                break;
            case "empty":
                // No bytes at all is reported as a wrong magic, not as a cut file.
                bytes = [];
                break;
            case "version":
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 7);
                break;
            case "build":
                // The bytes stay valid; the reader's build is what differs.
                build = "2.0.0";
                break;
            case "state 4 GB":
                // The length is unsigned, so the highest value must be met by the size limit and
                // not be taken for -1.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(stateAt), uint.MaxValue);
                break;
            case "frames 4 GB":
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(framesAt - 4), uint.MaxValue);
                break;
            case "cut in header":
                // The build name covers bytes 14 to 23, so a file of 20 bytes ends inside it. The
                // message gives both the end and the start of the field.
                bytes = valid[..20];
                break;
            case "cut at end":
                // The file closes with an 8-byte field; losing one byte leaves that field started
                // but incomplete.
                bytes = valid[..^1];
                break;
            case "trailing":
                bytes = [.. valid, 1, 2, 3];
                break;
            case "state":
                // Overwrites the first byte of the saved state and keeps its length, so the layout
                // still reads well and the content is what gets refused.
                bytes[stateAt + 4] = (byte)'1';
                break;
            case "delta":
                // The first frame always carries its delta, right after its mask byte.
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(framesAt + 1), float.NaN);
                break;
        }

        var expected = message
            .Replace("{last}", (valid.Length - 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{hash}", (valid.Length - 8).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{length}", valid.Length.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{delta}", (framesAt + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{stateBytes}", (stateAt + 4).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{state}", stateAt.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{frames}", (framesAt - 4).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, build));
        // An expected text ending in an open parenthesis is a prefix, because the words after it
        // come from the JSON library and may differ between its versions.
        if (expected.EndsWith('('))
        {
            Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, error.Message);
        }
    }

    [Fact]
    public void A_file_on_disk_larger_than_any_replay_is_refused_before_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), "scraphook-replay-big-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the stream before Load opens the same path. Setting the
            // length gives the size without writing that much data.
            using (var stream = new FileStream(path, FileMode.CreateNew))
            {
                stream.SetLength(ReplayFile.MaxFileBytes + 1L);
            }

            var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, SampleRun.Build));
            Assert.Contains($"is {ReplayFile.MaxFileBytes + 1L} bytes, more than the {ReplayFile.MaxFileBytes}", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A device says it holds nothing and never ends: read whole, it filled the memory until the process died.
    [Fact]
    public void A_device_that_never_ends_is_refused_once_it_passes_the_largest_replay()
    {
        // The size test cannot help here, since the device reports no length; the limit has to be
        // checked while bytes are being read.
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load("/dev/zero", SampleRun.Build));

        Assert.Equal($"replay: \"/dev/zero\" goes on past the {ReplayFile.MaxFileBytes} bytes a replay may take", error.Message);
    }

    /// <summary>
    /// The seeds are fixed, so a failing mutation can be repeated by running the same case again.
    /// </summary>
    [Theory]
    [InlineData(false, 41)]
    [InlineData(true, 42)]
    public void Fuzz_damaged_replays_are_refused_or_played_and_never_crash(bool compress, int seed)
    {
        var valid = SampleRun.Bytes(SampleRun.Record().File, compress);
        var mutations = new Mutations(seed);
        var refused = 0;
        for (var i = 0; i < Mutations.Count; i++)
        {
            var bytes = mutations.Mutate(valid);
            ReplayFile file;
            // Only ReplayFormatException counts as a refusal. Any other exception passes through
            // and fails the test.
            try
            {
                file = ReplayFile.Parse(bytes, SampleRun.Build);
            }
            catch (ReplayFormatException e)
            {
                Assert.StartsWith("replay: ", e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
                refused++;
                continue;
            }

            // Plays the file at every 25th index, provided it parsed. The verdict may be anything,
            // as long as playback reaches its end and gives one.
            if (i % 25 == 0)
            {
                var (player, _) = SampleRun.Play(file, damaged: true);
                Assert.NotNull(player.Verdict);
            }
        }

        // At least one refusal is required, or the mutations would not have touched anything the
        // parser checks.
        Assert.InRange(refused, 1, Mutations.Count);
    }

    [Fact]
    public void Recording_and_playing_frames_allocate_nothing()
    {
        const int Frames = 1000;
        using var host = new HeadlessHost(3);
        var recorder = new ReplayRecorder(host.Engine, SampleRun.Build, 3, new FixedWatch(Frames));
        host.WithScene(_ => { });
        host.Engine.FrameTap = recorder;
        host.PointerDown(new Vector2(10f, 10f));
        var x = 10f;
        // Moves the pointer and alternates the delta in every frame, so each frame has something
        // new to record and the measurement does not cover idle frames.
        void Record(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                x += 1.5f;
                host.PointerMove(new Vector2(x, 10f));
                host.Step(1, (i % 2 == 0) ? 0.016f : 0.017f);
            }
        }

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => Record(100)));
        // Tops the run up to exactly 1000 frames, whatever the measured runs used, because the
        // watch ends the fight there and LastFight needs an ended fight.
        Record(Frames - recorder.FrameCount);

        using var replayHost = new HeadlessHost(3);
        var player = new ReplayPlayer(recorder.LastFight()!, new FixedWatch(Frames));
        replayHost.WithScene(_ => { });
        replayHost.Engine.FrameTap = player;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => replayHost.Step(100)));
        // The measured runs take 300 of the 1000 frames, so the player was still feeding frames
        // throughout and not standing idle after its end.
        Assert.False(player.IsDone);
    }
}
