namespace ScrapHook.Platform.Replay;

/// <summary>
/// Records every frame of an engine from its first: make it before the scenes are built and attach it (as
/// <see cref="Engine.FrameTap"/>) before the first frame runs. It keeps the frames in memory, a few bytes each, and marks where each fight ended, so the fight
/// last played can be written out at any time (<see cref="LastFight"/>). Recording a frame allocates nothing
/// until the first megabyte of frames is full.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    private readonly string buildVersion;
    private readonly int seed;
    private readonly byte[] savedState;
    private readonly IFightWatch? watch;
    private readonly InputFrame frame = new();
    private readonly InputFrame previous = new();
    private readonly List<ReplayCheckpoint> checkpoints = new(1024);
    private byte[] frames = new byte[1 << 20];
    private int length;
    private int frameCount;
    private readonly ReplayScreen screen;
    private FightMark? lastFight;

    /// <param name="engine">The engine to record, before its scenes are built: its preference store and screen
    /// are taken as the starting state now.</param>
    /// <param name="seed">The seed the engine's random was made with.</param>
    public ReplayRecorder(Engine engine, string buildVersion, int seed, IFightWatch? watch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.buildVersion = buildVersion;
        this.seed = seed;
        this.watch = watch;
        savedState = engine.Prefs.Snapshot();
        screen = ReplayScreen.Of(engine);
    }

    /// <summary>Raised in the frame a fight ended, once the fight is ready to be written.</summary>
    public event Action<ReplayOutcome>? FightEnded;

    public bool ReplacesInput => false;

    public int FrameCount => frameCount;

    /// <summary>Bytes of frames kept so far.</summary>
    public int FrameBytes => length;

    /// <summary>Fights ended so far in this run.</summary>
    public int FightsEnded { get; private set; }

    public float BeginFrame(Engine engine, float realDelta)
    {
        frame.Delta = realDelta;
        frame.ScreenWidth = engine.Screen.Width;
        frame.ScreenHeight = engine.Screen.Height;
        frame.HasFocus = engine.Pause.HasFocus;
        return realDelta;
    }

    /// <summary>True once the run outgrew what a replay file may hold: the recorder then keeps nothing more, and
    /// the fights recorded before stay as they were.</summary>
    public bool IsFull { get; private set; }

    public void InputSampled(Engine engine)
    {
        if (IsFull)
        {
            return;
        }

        var room = frames.Length - length >= FrameCodec.MaxFrameBytes || frames.Length < ReplayFile.MaxFrameStreamBytes;
        if (!room || frameCount >= ReplayFile.MaxFrames)
        {
            IsFull = true;
            engine.Log.Info($"Replay: the run is longer than a replay holds ({frameCount} frames); recording stopped");
            return;
        }

        engine.Input.CopySampled(frame);
        if (frames.Length - length < FrameCodec.MaxFrameBytes)
        {
            Array.Resize(ref frames, Math.Min(frames.Length * 2, ReplayFile.MaxFrameStreamBytes));
        }

        length += FrameCodec.Encode(frame, previous, frames.AsSpan(length));
        previous.CopyFrom(frame);
        frameCount++;
    }

    public void FrameEnded(Engine engine)
    {
        if (IsFull)
        {
            return;
        }

        if (Checkpoints.IsDue(frameCount))
        {
            checkpoints.Add(new ReplayCheckpoint(frameCount, Checkpoints.Hash(engine)));
        }

        if (watch is not null && watch.TryTakeOutcome(engine, frameCount, out var outcome))
        {
            lastFight = new FightMark(frameCount, length, checkpoints.Count, outcome);
            FightsEnded++;
            FightEnded?.Invoke(outcome);
        }
    }

    /// <summary>The run from its first frame to the end of the fight played last; null before any fight ended.</summary>
    public ReplayFile? LastFight()
    {
        if (lastFight is not { } mark)
        {
            return null;
        }

        return new ReplayFile(buildVersion, seed, screen, savedState, mark.Frames, frames.AsSpan(0, mark.Bytes).ToArray(),
            checkpoints.GetRange(0, mark.Checkpoints), mark.Outcome);
    }

    private sealed record FightMark(int Frames, int Bytes, int Checkpoints, ReplayOutcome Outcome);
}
