using System.IO.Compression;
using System.Text;
using System.Text.Json;
using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform.Replay;

/// <summary>A checkpoint: the hash of the engine's simulated state after frame <paramref name="Frame"/> (from 1).</summary>
public readonly record struct ReplayCheckpoint(int Frame, ulong Hash);

/// <summary>The engine's screen when the run began: size in pixels and pixels per inch (0: unknown).</summary>
public readonly record struct ReplayScreen(int Width, int Height, float Dpi)
{
    public static ReplayScreen Of(Engine engine) => new(engine.Screen.Width, engine.Screen.Height, engine.Screen.Dpi);

    public void ApplyTo(Engine engine)
    {
        engine.Screen.Width = Width;
        engine.Screen.Height = Height;
        engine.Screen.Dpi = Dpi;
    }
}

/// <summary>
/// A recorded run, from the engine's first frame: what it started from (build, seed, saved state), every frame's
/// input and delta, a state hash every <see cref="CheckpointInterval"/> frames, and the outcome of the fight it
/// ends with. The layout is in docs/REPLAY.md. Reading is bounded: no field may claim more than its limit, and
/// the whole file is checked (every frame decoded) before anything plays.
/// </summary>
public sealed class ReplayFile
{
    public const ushort FormatVersion = 1;
    public const int CheckpointInterval = 50;

    /// <summary>Largest file read: well beyond ten hours of play.</summary>
    public const int MaxFileBytes = 80 << 20;
    public const int MaxFrameStreamBytes = 64 << 20;
    public const int MaxSavedStateBytes = 1 << 20;
    public const int MaxFrames = 16 << 20;
    public const int MaxPlaces = 64;
    private const int MaxTextBytes = 256;
    private const ushort CompressedFlag = 1;

    private static ReadOnlySpan<byte> Magic => "SHRPLAY\x1a"u8;

    public ReplayFile(string buildVersion, int seed, ReplayScreen screen, byte[] savedState, int frameCount, byte[] frames,
        IReadOnlyList<ReplayCheckpoint> checkpoints, ReplayOutcome? outcome)
    {
        BuildVersion = buildVersion;
        Seed = seed;
        Screen = screen;
        SavedState = savedState;
        FrameCount = frameCount;
        Frames = frames;
        Checkpoints = checkpoints;
        Outcome = outcome;
    }

    public string BuildVersion { get; }

    /// <summary>The seed of the engine's random.</summary>
    public int Seed { get; }

    /// <summary>The screen the scenes were built for, before the first frame.</summary>
    public ReplayScreen Screen { get; }

    /// <summary>The preference store's file as it was when the run began.</summary>
    public byte[] SavedState { get; }

    public int FrameCount { get; }

    /// <summary>The frame stream, uncompressed.</summary>
    public byte[] Frames { get; }

    public IReadOnlyList<ReplayCheckpoint> Checkpoints { get; }

    /// <summary>Null when the run stopped before a fight ended.</summary>
    public ReplayOutcome? Outcome { get; }

    /// <summary>Where the frame stream starts in the file it was read from; -1 when it was stored compressed or the
    /// replay was not read from a file.</summary>
    public long FrameStreamOffset { get; private init; } = -1;

    /// <summary>Where frame <paramref name="frameNumber"/> (from 1) starts in <see cref="Frames"/>; one past the
    /// last frame gives the stream's length. For tools that point at a frame's bytes.</summary>
    public int FrameStart(int frameNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frameNumber, FrameCount + 1);
        var reader = new ByteReader(Frames, 0, "the frame stream");
        var frame = new InputFrame();
        for (var i = 1; i < frameNumber; i++)
        {
            FrameCodec.Decode(ref reader, frame, i);
        }

        return reader.Position;
    }

    /// <summary>Reads and checks <paramref name="path"/>; a file made by another build than
    /// <paramref name="buildVersion"/> is refused. Failures are <see cref="ReplayFormatException"/>s (also for a
    /// file that cannot be opened) whose message is one line naming what is wrong.</summary>
    public static ReplayFile Load(string path, string buildVersion)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayFormatException($"replay: no file \"{path}\"");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new ReplayFormatException(
                    $"replay: \"{path}\" is {info.Length} bytes, more than the {MaxFileBytes} a replay may take");
            }

            bytes = ReadAtMost(path, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"replay: cannot read \"{path}\": {e.Message}");
        }

        return Parse(bytes, buildVersion);
    }

    // A device or a pipe reports no length and may never end (/dev/zero): the read itself stops past the limit.
    private static byte[] ReadAtMost(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var bytes = new MemoryStream((int)length);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + read > MaxFileBytes)
            {
                throw new ReplayFormatException(
                    $"replay: \"{path}\" goes on past the {MaxFileBytes} bytes a replay may take");
            }

            bytes.Write(chunk, 0, read);
        }

        return bytes.ToArray();
    }

    /// <summary>Reads a replay from <paramref name="bytes"/>; see <see cref="Load"/>.</summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes, string buildVersion)
    {
        var reader = new ByteReader(bytes, 0, "the file");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("replay: wrong magic (not a ScrapHook replay file)");
        }

        reader.Take(Magic.Length);
        var version = reader.U16();
        if (version != FormatVersion)
        {
            throw new ReplayFormatException(
                $"replay: unsupported version {version} (this build reads version {FormatVersion})");
        }

        var flagsAt = reader.FileOffset;
        var flags = reader.U16();
        if ((flags & ~CompressedFlag) != 0)
        {
            throw reader.Corrupt(flagsAt, $"unknown flags {flags}");
        }

        var build = reader.Text(MaxTextBytes, "the build version");
        if (!string.Equals(build, buildVersion, StringComparison.Ordinal))
        {
            throw new ReplayFormatException(
                $"replay: recorded by build {LogText.Escape(build)}, refused by build {buildVersion} (replays play only in the build that made them)");
        }

        var seed = reader.I32();
        var screenAt = reader.FileOffset;
        var screen = new ReplayScreen(reader.U16(), reader.U16(), reader.F32());
        if (screen.Width > FrameCodec.MaxScreenSide || screen.Height > FrameCodec.MaxScreenSide
            || !(screen.Dpi >= 0f && screen.Dpi < 100_000f))
        {
            throw reader.Corrupt(screenAt, $"the screen is {screen.Width}x{screen.Height} at {screen.Dpi} pixels per inch");
        }

        var stateAt = reader.FileOffset + 4;
        var savedState = reader.Take(reader.Length(MaxSavedStateBytes, "the saved state")).ToArray();
        CheckSavedState(savedState, stateAt, ref reader);
        var frameCount = reader.Length(MaxFrames, "the frame count");
        var frames = ReadFrameStream(ref reader, (flags & CompressedFlag) != 0, out var framesOrigin);
        CheckFrames(frames, frameCount, framesOrigin, (flags & CompressedFlag) != 0);
        var checkpoints = ReadCheckpoints(ref reader, frameCount);
        var outcome = reader.U8() switch
        {
            0 => null,
            1 => ReadOutcome(ref reader, frameCount),
            var other => throw reader.Corrupt(reader.FileOffset - 1, $"outcome marker {other}"),
        };
        if (reader.Remaining > 0)
        {
            throw reader.Corrupt(reader.FileOffset, $"{reader.Remaining} bytes follow the end of the replay");
        }

        return new ReplayFile(build, seed, screen, savedState, frameCount, frames, checkpoints, outcome)
        {
            FrameStreamOffset = (flags & CompressedFlag) != 0 ? -1 : framesOrigin,
        };
    }

    /// <summary>Writes the replay; with <paramref name="compress"/> the frame stream is deflated (smaller, but one
    /// damaged byte then spoils the rest of the stream instead of one frame).</summary>
    public void Write(Stream output, bool compress = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(compress ? CompressedFlag : (ushort)0);
        WriteText(writer, BuildVersion);
        writer.Write(Seed);
        writer.Write((ushort)Math.Clamp(Screen.Width, 0, FrameCodec.MaxScreenSide));
        writer.Write((ushort)Math.Clamp(Screen.Height, 0, FrameCodec.MaxScreenSide));
        writer.Write(Screen.Dpi);
        writer.Write(SavedState.Length);
        writer.Write(SavedState);
        writer.Write(FrameCount);
        if (compress)
        {
            using var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                deflate.Write(Frames);
            }

            writer.Write(Frames.Length);
            writer.Write((int)packed.Length);
            writer.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }
        else
        {
            writer.Write(Frames.Length);
            writer.Write(Frames);
        }

        writer.Write(Checkpoints.Count);
        foreach (var checkpoint in Checkpoints)
        {
            writer.Write(checkpoint.Frame);
            writer.Write(checkpoint.Hash);
        }

        if (Outcome is not { } outcome)
        {
            writer.Write((byte)0);
            return;
        }

        writer.Write((byte)1);
        writer.Write(outcome.LevelRow);
        writer.Write(outcome.EndFrame);
        WriteText(writer, outcome.Winner);
        writer.Write((byte)outcome.Places.Count);
        foreach (var place in outcome.Places)
        {
            WriteText(writer, place);
        }

        writer.Write(outcome.PlayerPlace);
        writer.Write(outcome.MoneyPaid);
        writer.Write(outcome.DurationSeconds);
        writer.Write(outcome.PoseHash);
    }

    /// <summary>Writes the replay to <paramref name="path"/> through a temporary file, so a failed write never
    /// leaves half a replay under the name.</summary>
    public void Save(string path, bool compress = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            Write(stream, compress);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    private static void WriteText(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var length = Math.Min(bytes.Length, MaxTextBytes);
        writer.Write((ushort)length);
        writer.Write(bytes, 0, length);
    }

    private static byte[] ReadFrameStream(ref ByteReader reader, bool compressed, out long origin)
    {
        var length = reader.Length(MaxFrameStreamBytes, "the frame stream");
        if (!compressed)
        {
            origin = reader.FileOffset;
            return reader.Take(length).ToArray();
        }

        // The stated length bounds what inflating may produce, so a small bomb cannot fill the memory.
        var packedAt = reader.FileOffset;
        var packed = reader.Take(reader.Length(MaxFrameStreamBytes, "the compressed frame stream")).ToArray();
        var frames = new byte[length];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            var filled = 0;
            while (filled < length)
            {
                var read = inflate.Read(frames, filled, length - filled);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }

            if (filled < length || inflate.ReadByte() >= 0)
            {
                throw new ReplayFormatException(
                    $"replay: corrupted at byte {packedAt}: the compressed frame stream does not inflate to its {length} bytes");
            }
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException($"replay: corrupted at byte {packedAt}: the compressed frame stream does not inflate");
        }

        origin = 0;
        return frames;
    }

    // A store that does not read would be replaced by defaults when the replay starts, and the fight would go
    // another way; the file is refused instead.
    private static void CheckSavedState(byte[] savedState, long at, ref ByteReader reader)
    {
        try
        {
            using var document = JsonDocument.Parse(savedState);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw reader.Corrupt(at, "the saved state is not a preference store");
            }
        }
        catch (JsonException e)
        {
            throw reader.Corrupt(at, $"the saved state is not a preference store ({LogText.Escape(e.Message)})");
        }
    }

    private static void CheckFrames(byte[] frames, int frameCount, long origin, bool compressed)
    {
        var reader = compressed
            ? new ByteReader(frames, 0, "the inflated frame stream", " of the inflated frame stream")
            : new ByteReader(frames, origin, "the frame stream");
        var frame = new InputFrame();
        for (var i = 1; i <= frameCount; i++)
        {
            FrameCodec.Decode(ref reader, frame, i);
        }

        if (reader.Remaining > 0)
        {
            throw reader.Corrupt(reader.FileOffset, $"{reader.Remaining} bytes follow frame {frameCount} in the frame stream");
        }
    }

    private static List<ReplayCheckpoint> ReadCheckpoints(ref ByteReader reader, int frameCount)
    {
        var count = reader.Length((uint)(frameCount / CheckpointInterval), "the checkpoint count");
        var checkpoints = new List<ReplayCheckpoint>(count);
        var last = 0;
        for (var i = 0; i < count; i++)
        {
            var at = reader.FileOffset;
            var frame = reader.I32();
            if (frame <= last || frame > frameCount || frame % CheckpointInterval != 0)
            {
                throw reader.Corrupt(at, $"checkpoint {i + 1} is at frame {frame}");
            }

            checkpoints.Add(new ReplayCheckpoint(frame, reader.U64()));
            last = frame;
        }

        return checkpoints;
    }

    private static ReplayOutcome ReadOutcome(ref ByteReader reader, int frameCount)
    {
        var level = reader.I32();
        var endAt = reader.FileOffset;
        var endFrame = reader.I32();
        if (endFrame < 1 || endFrame > frameCount)
        {
            throw reader.Corrupt(endAt, $"the fight ends in frame {endFrame} of {frameCount}");
        }

        var winner = reader.Text(MaxTextBytes, "the winner");
        var placesAt = reader.FileOffset;
        var count = reader.U8();
        if (count > MaxPlaces)
        {
            throw reader.Corrupt(placesAt, $"{count} places");
        }

        var places = new string[count];
        for (var i = 0; i < count; i++)
        {
            places[i] = reader.Text(MaxTextBytes, "a place");
        }

        var playerPlace = reader.I32();
        var money = reader.I32();
        var durationAt = reader.FileOffset;
        var duration = reader.F32();
        if (!float.IsFinite(duration))
        {
            throw reader.Corrupt(durationAt, "the duration is not a number");
        }

        return new ReplayOutcome(level, endFrame, winner, places, playerPlace, money, duration, reader.U64());
    }
}
