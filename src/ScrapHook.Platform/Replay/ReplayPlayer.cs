using System.Globalization;

namespace ScrapHook.Platform.Replay;

/// <summary>
/// Plays a recording back into an engine made the way the recorded one was (same seed, same saved state, same
/// scenes): every frame gets the recorded delta, window size, focus and input in place of the host's. Each
/// checkpoint is compared as it passes, the fight's outcome at the end, and <see cref="Verdict"/> says "replay
/// matches" or names the first frame where the run parted from the recording. After the last recorded frame the
/// frames run on with the host's delta and no input for <see cref="HoldSeconds"/>, then the player asks the host
/// to quit (when <see cref="QuitWhenDone"/>).
/// </summary>
public sealed class ReplayPlayer : IFrameTap
{
    private readonly ReplayFile file;
    private readonly IFightWatch? watch;
    private readonly InputFrame frame = new();
    private readonly InputFrame idle = new();
    private int position;
    private int played;
    private int nextCheckpoint;
    private int divergedAt;
    private string? divergence;
    private ReplayOutcome? outcome;
    private float held;
    private bool checkedNothing;

    public ReplayPlayer(ReplayFile file, IFightWatch? watch)
    {
        this.file = file ?? throw new ArgumentNullException(nameof(file));
        this.watch = watch;
    }

    /// <summary>Seconds the last picture stays up after the recording ends, for a player watching it.</summary>
    public float HoldSeconds { get; init; }

    public bool QuitWhenDone { get; init; }

    /// <summary>Raised once, after the last recorded frame, with the verdict.</summary>
    public event Action<string>? Finished;

    public bool ReplacesInput => true;

    public int FramesPlayed => played;

    public bool IsDone => played >= file.FrameCount;

    /// <summary>How the fight came out in this run; null until it ended (or when it never did).</summary>
    public ReplayOutcome? Outcome => outcome;

    /// <summary>"replay matches", or "replay diverged at frame N" with what differed, or that the recording held
    /// nothing to check; null until the end.</summary>
    public string? Verdict { get; private set; }

    public bool Matches => Verdict is not null && divergedAt == 0 && !checkedNothing;

    public float BeginFrame(Engine engine, float realDelta)
    {
        if (IsDone)
        {
            idle.Delta = realDelta;
            return realDelta;
        }

        var reader = new ByteReader(file.Frames, 0, "the frame stream");
        reader.Take(position);
        FrameCodec.Decode(ref reader, frame, played + 1);
        position = reader.Position;
        engine.Screen.Width = frame.ScreenWidth;
        engine.Screen.Height = frame.ScreenHeight;
        engine.Pause.SetFocus(frame.HasFocus);
        return frame.Delta;
    }

    public void InputSampled(Engine engine) => engine.Input.ReplaceSampled(IsDone ? idle : frame);

    public void FrameEnded(Engine engine)
    {
        if (IsDone)
        {
            // A recording without frames has nothing to play: its verdict comes with the first frame.
            if (Verdict is null)
            {
                Finish(engine);
            }

            held += idle.Delta;
            if (QuitWhenDone && held >= HoldSeconds)
            {
                engine.RequestQuit();
            }

            return;
        }

        played++;
        var checkpoints = file.Checkpoints;
        if (nextCheckpoint < checkpoints.Count && checkpoints[nextCheckpoint].Frame == played)
        {
            if (divergedAt == 0 && checkpoints[nextCheckpoint].Hash != Checkpoints.Hash(engine))
            {
                Diverged(played, "the simulated state differs from the checkpoint");
            }

            nextCheckpoint++;
        }

        if (watch is not null && watch.TryTakeOutcome(engine, played, out var ended) && outcome is null)
        {
            outcome = ended;
        }

        if (IsDone)
        {
            Finish(engine);
        }
    }

    private void Finish(Engine engine)
    {
        if (divergedAt == 0 && file.Outcome is { } recorded)
        {
            if (outcome is null)
            {
                Diverged(played, "the fight did not end");
            }
            else if (recorded.FirstDifference(outcome) is { } difference)
            {
                Diverged(Math.Min(played, outcome.EndFrame), difference);
            }
        }

        // A recording stripped of its checkpoints and its outcome would match anything: that is no match.
        checkedNothing = divergedAt == 0 && nextCheckpoint == 0 && file.Outcome is null;
        Verdict = checkedNothing
            ? "replay checked nothing: the recording holds no checkpoint and no outcome"
            : divergedAt == 0
                ? "replay matches"
                : string.Create(CultureInfo.InvariantCulture, $"replay diverged at frame {divergedAt} ({divergence})");
        Finished?.Invoke(Verdict);
        if (QuitWhenDone && HoldSeconds <= 0f)
        {
            engine.RequestQuit();
        }
    }

    private void Diverged(int at, string what)
    {
        divergedAt = at;
        divergence = what;
    }
}
