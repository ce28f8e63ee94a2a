/*
 * Turns one valid recording into damaged or extreme replay files, one per call of Next. Two of the
 * three kinds change values and rebuild a ReplayFile, so its own writer keeps the lengths
 * consistent; the third serializes the recording untouched and then overwrites a single length or
 * count in the bytes. The recording itself is never modified. Describe tells what the latest call
 * of Next did, and all choices come from the Random passed in, so the order of draws is part of
 * what a seed reproduces.
 */
using System.Buffers.Binary;
using System.Text;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Replay;

namespace ScrapHook.FormatFuzz;

/// <summary>
/// Hostile replays made from a real recording: whole files whose every field is in range but whose values are
/// the worst a file may hold (frames of huge pointers and touches, empty windows, the longest deltas, every key
/// held, hostile saved states and outcomes), and files whose length and count fields lie.
/// </summary>
internal sealed class ReplayMutants(ReplayFile basis, Random random)
{
    /// <summary>
    /// All values are finite, with no NaN or infinity among them. 16777217 is 2^24 + 1, which a
    /// float cannot hold, so it is stored as 16777216.
    /// </summary>
    private static readonly float[] Extremes =
        [float.MaxValue, -float.MaxValue, 1e30f, -1e30f, 16777217f, -0f, float.Epsilon, 1e-30f, 0f, 640f, 360f];

    /// <summary>
    /// In these raw literals the backslashes reach the file as JSON escapes. GameData is JSON kept
    /// as a string inside the JSON, which is why its quotes are escaped; its contents can be broken
    /// while the outer document still parses.
    /// </summary>
    private static readonly string[] HostileStates =
    [
        """{"version":1,"ints":{"CurrentLevel":-5,"CurrentLevelForUI":-5},"floats":{"TotalMoney":0},"strings":{}}""",
        """{"version":1,"ints":{"CurrentLevel":0},"floats":{},"strings":{}}""",
        """{"version":1,"ints":{"CurrentLevel":2147483647,"CurrentLevelForUI":2147483647},"floats":{"TotalMoney":3.4e38},"strings":{}}""",
        """{"version":1,"ints":{"CurrentLevel":2},"floats":{"TotalMoney":-3.4e38},"strings":{}}""",
        """{"version":1,"ints":{"CurrentLevel":2},"floats":{"TotalMoney":"NaN"},"strings":{}}""",
        """{"version":1,"ints":{"CurrentLevel":2},"floats":{"TotalMoney":"Infinity"},"strings":{}}""",
        """{"version":99,"ints":[],"floats":null,"strings":7}""",
        """{}""",
        """{"version":1,"ints":{"CurrentLevel":2},"strings":{"GameData":"{\"upgradeDataProperties\":[{\"type\":99,\"level\":2147483647},{\"type\":-1,\"level\":-7}],\"machineDataProperties\":[{\"type\":1000}],\"platformDataProperties\":null,\"completedTutorials\":[null,7,\"\"]}"}}""",
        """{"version":1,"ints":{"CurrentLevel":2},"strings":{"GameData":"[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]"}}""",
        """{"version":1,"ints":{"CurrentLevel":2},"strings":{"GameData":"not json","lang":"\u0000\uFFFF","is_tutorial_play":"yes"}}""",
    ];

    public string Describe { get; private set; } = "";

    public byte[] Next()
    {
        // Values 0 and 3 both lead to hostile frames, so half of the inputs are of that kind and a
        // quarter each of the others.
        return random.Next(4) switch
        {
            0 => HostileFrames(),
            1 => HostileHeader(),
            2 => LyingLengths(),
            _ => HostileFrames(),
        };
    }

    // The recording's frames with a run of hostile ones spliced in: the frames after it keep the hostile parts
    // they do not send again, so the values persist.
    private byte[] HostileFrames()
    {
        // From 1 up to and including FrameCount: recorded frame 0 stays first, and at the top
        // value the run is appended after the last frame.
        var at = random.Next(1, basis.FrameCount + 1);
        var run = random.Next(1, 120);
        // A byte offset into the frame stream. Frames vary in length, so the splice has to fall on
        // a frame start or everything behind it would be misread.
        var cut = basis.FrameStart(at);
        var stream = new MemoryStream();
        stream.Write(basis.Frames, 0, cut);
        var kinds = new StringBuilder();
        for (var i = 0; i < run; i++)
        {
            WriteHostileFrame(stream, kinds, i == 0);
        }

        stream.Write(basis.Frames, cut, basis.Frames.Length - cut);
        var frameCount = basis.FrameCount + run;
        Describe = $"frames: {run} hostile frames after frame {at - 1}: {kinds}";
        // The frame count grows by the run, but checkpoints and outcome are passed on unchanged,
        // although the recorded frames after the splice now play later.
        return Write(new ReplayFile(basis.BuildVersion, basis.Seed, basis.Screen, basis.SavedState, frameCount,
            stream.ToArray(), basis.Checkpoints, basis.Outcome));
    }

    /// <summary>
    /// Writes one frame in the stream's layout: a mask byte, then the parts whose bits are set, in
    /// rising bit order. The order and widths below must match what the reader expects. Mask 0x11,
    /// for example, has bits 1 and 16, giving 1 + 4 + 8 = 13 bytes; mask 0 is a frame of one byte
    /// that changes nothing.
    /// </summary>
    private void WriteHostileFrame(Stream stream, StringBuilder kinds, bool first)
    {
        var mask = (byte)random.Next(256);
        var bytes = new List<byte> { mask };
        if ((mask & 1) != 0)
        {
            float[] deltas = [0f, float.Epsilon, 1e-30f, 10f, 0.3334f, 9.99f, 1f / 60f];
            F32(bytes, deltas[random.Next(deltas.Length)]);
        }

        if ((mask & 2) != 0)
        {
            int[] sides = [0, 1, 2, 32767, 640, 720];
            U16(bytes, sides[random.Next(sides.Length)]);
            U16(bytes, sides[random.Next(sides.Length)]);
            bytes.Add((byte)random.Next(2));
        }

        if ((mask & 4) != 0)
        {
            var all = random.Next(2) == 0;
            // Half the time the frame holds every key, otherwise a random number from none to all.
            var held = all ? InputFrame.KeyCount : random.Next(InputFrame.KeyCount + 1);
            var keys = new SortedSet<int>();
            // Draws until enough distinct keys are found, which ends because held never exceeds
            // KeyCount. The sorted set also gives the keys in ascending order without duplicates.
            // Count and keys are one byte each, so KeyCount may not pass 255.
            while (keys.Count < held)
            {
                keys.Add(random.Next(InputFrame.KeyCount));
            }

            bytes.Add((byte)keys.Count);
            foreach (var key in keys)
            {
                bytes.Add((byte)key);
            }
        }

        if ((mask & 8) != 0)
        {
            bytes.Add((byte)random.Next(16));
        }

        if ((mask & 16) != 0)
        {
            Vector(bytes);
        }

        if ((mask & 32) != 0)
        {
            Vector(bytes);
        }

        if ((mask & 64) != 0)
        {
            float[] stick = [1f, -1f, 0f, float.Epsilon, -0f, 0.70710678f];
            F32(bytes, stick[random.Next(stick.Length)]);
            F32(bytes, stick[random.Next(stick.Length)]);
        }

        if ((mask & 128) != 0)
        {
            // At least one touch, so a hostile frame never sends an empty list. Each touch takes 4
            // + 1 + 8 = 13 bytes.
            var count = random.Next(1, InputState.MaxTouches + 1);
            bytes.Add((byte)count);
            int[] fingers = [0, 1, int.MaxValue, int.MinValue, -1, 0];
            for (var i = 0; i < count; i++)
            {
                // One touch in three takes an id from the list, which can clash with another
                // touch's id; the others use their own index.
                var finger = random.Next(3) == 0 ? fingers[random.Next(fingers.Length)] : i;
                var raw = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(raw, finger);
                bytes.AddRange(raw);
                bytes.Add((byte)random.Next((int)TouchPhase.Canceled + 1));
                Vector(bytes);
            }
        }

        // Notes the first mask and about one in eight of the rest, to keep the description short.
        // The draw is skipped for the first frame, yet for the others it advances the shared
        // Random, so changing this logging changes later inputs.
        if (first || random.Next(8) == 0)
        {
            kinds.Append(mask.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }

        stream.Write(bytes.ToArray());
    }

    /// <summary>
    /// Changes one header value, or the outcome, and keeps the recorded frames and checkpoints as
    /// they are.
    /// </summary>
    private byte[] HostileHeader()
    {
        var seed = basis.Seed;
        var screen = basis.Screen;
        var state = basis.SavedState;
        var outcome = basis.Outcome;
        var what = random.Next(4);
        switch (what)
        {
            case 0:
                int[] seeds = [int.MinValue, int.MaxValue, 0, -1];
                seed = seeds[random.Next(seeds.Length)];
                Describe = $"header: seed {seed}";
                break;
            case 1:
                int[] sides = [0, 1, 32767];
                float[] dpis = [0f, 99999f, float.Epsilon];
                screen = new ReplayScreen(sides[random.Next(3)], sides[random.Next(3)], dpis[random.Next(3)]);
                Describe = $"header: screen {screen}";
                break;
            case 2:
                var text = HostileStates[random.Next(HostileStates.Length)];
                state = Encoding.UTF8.GetBytes(text);
                Describe = "header: saved state " + text;
                break;
            default:
                // A recording without an outcome stays without one, and the file is then written
                // with nothing changed.
                if (outcome is not null)
                {
                    int[] rows = [int.MinValue, -1, 0, 100000, int.MaxValue];
                    outcome = outcome with { LevelRow = rows[random.Next(rows.Length)], PlayerPlace = rows[random.Next(rows.Length)] };
                }

                Describe = $"header: outcome {outcome?.LevelRow} place {outcome?.PlayerPlace}";
                break;
        }

        return Write(new ReplayFile(basis.BuildVersion, seed, screen, state, basis.FrameCount, basis.Frames,
            basis.Checkpoints, outcome));
    }

    // A real file with one of its length or count fields set to a value that lies about what follows.
    private byte[] LyingLengths()
    {
        var bytes = Write(basis);
        var build = Encoding.UTF8.GetByteCount(basis.BuildVersion);
        // These offsets repeat by hand the layout ReplayFile writes and must change with it. With
        // a 5-byte build version and 100 bytes of saved state, the state length is at 31, the
        // frame count at 135 and the stream length at 139; 1,000 bytes of frames then put the
        // checkpoint count at 1143. The build length is UTF-8 bytes, not characters.
        var stateLength = 8 + 2 + 2 + 2 + build + 4 + 8;
        var frameCount = stateLength + 4 + basis.SavedState.Length;
        var streamLength = frameCount + 4;
        var checkpointCount = streamLength + 4 + basis.Frames.Length;
        (string Name, int At, bool Wide)[] fields =
        [
            ("build length", 12, false),
            ("saved state length", stateLength, true),
            ("frame count", frameCount, true),
            ("frame stream length", streamLength, true),
            ("checkpoint count", checkpointCount, true),
        ];
        var field = fields[random.Next(fields.Length)];
        uint[] values = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFF, (uint)ReplayFile.MaxFrames, (uint)ReplayFile.MaxFrames + 1];
        // One time in three a wide field is off by one from its real value: -1 cast to uint wraps,
        // so 900 becomes 899 or 901. The narrow field starts from 0 instead and gets 1 or 65,535.
        var value = random.Next(3) == 0
            ? (uint)(random.Next(2) == 0 ? 1 : -1) + (field.Wide ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(field.At)) : 0u)
            : values[random.Next(values.Length)];
        if (field.Wide)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(field.At), value);
        }
        else
        {
            // Only the low 16 bits are stored, so 0x80000000 writes 0, while Describe shows the
            // full value.
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(field.At), (ushort)value);
        }

        Describe = $"lengths: {field.Name} = {value}";
        return bytes;
    }

    /// <summary>
    /// Two independent draws, 8 bytes in all, so a huge coordinate can sit beside a tiny one.
    /// </summary>
    private void Vector(List<byte> bytes)
    {
        F32(bytes, Extremes[random.Next(Extremes.Length)]);
        F32(bytes, Extremes[random.Next(Extremes.Length)]);
    }

    /// <summary>
    /// Little-endian IEEE bytes: 1 is written as 00 00 80 3F.
    /// </summary>
    private static void F32(List<byte> bytes, float value)
    {
        var raw = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(raw, value);
        bytes.AddRange(raw);
    }

    /// <summary>
    /// Keeps the low 16 bits, so callers must stay within 0 to 65,535; 720 is written as D0 02.
    /// </summary>
    private static void U16(List<byte> bytes, int value)
    {
        var raw = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(raw, (ushort)value);
        bytes.AddRange(raw);
    }

    /// <summary>
    /// Uses the replay format's own writer, so each result starts out as the file format lays it
    /// out.
    /// </summary>
    private static byte[] Write(ReplayFile file)
    {
        using var stream = new MemoryStream();
        file.Write(stream);
        return stream.ToArray();
    }
}
