namespace ScrapHook.Platform.Timing;

/// <summary>
/// The clocks of one engine. Game time follows <see cref="TimeScale"/>; unscaled time follows the host's clock.
/// Inside a fixed step <see cref="DeltaTime"/> answers the fixed step, as physics code expects.
/// </summary>
public sealed class Time
{
    /// <summary>Longest frame the engine simulates; a longer stall is cut so physics does not explode.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float frameDeltaTime;
    private double gameTime;
    private double unscaledTime;
    private double levelLoadTime;
    private double accumulator;

    /// <summary>Scaled time of this frame in seconds, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time per physics step (0.02 by default); values outside 0.001..1 are refused.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (value is >= 0.001f and <= 1f)
            {
                fixedDeltaTime = value;
            }
        }
    }

    /// <summary>Speed of game time; negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                timeScale = value;
            }
        }
    }

    public float GameTime => (float)gameTime;

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Game time since the active scene was built.</summary>
    public float TimeSinceLevelLoad => (float)(gameTime - levelLoadTime);

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>How far game time has run into the next physics step, 0..1: render poses blend by it.</summary>
    public float FixedStepAlpha => (float)Math.Clamp(accumulator / fixedDeltaTime, 0.0, 1.0);

    public bool InFixedStep { get; private set; }

    /// <summary>Game time stands still while paused, whatever <see cref="TimeScale"/> says; see <see cref="PauseState"/>.</summary>
    public bool IsPaused { get; internal set; }

    internal double GameTimeExact => gameTime;

    internal double UnscaledTimeExact => unscaledTime;

    /// <summary>Advances the clocks for a new frame and answers how many fixed steps it owes.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        frameDeltaTime = IsPaused ? 0f : UnscaledDeltaTime * timeScale;
        FrameCount++;
        unscaledTime += UnscaledDeltaTime;
        gameTime += frameDeltaTime;
        accumulator += frameDeltaTime;

        // A tiny tolerance keeps 0.02 s frames at exactly one step despite float rounding.
        var steps = (int)((accumulator + 1e-7) / fixedDeltaTime);
        accumulator = Math.Max(0.0, accumulator - (steps * (double)fixedDeltaTime));
        return steps;
    }

    internal void EnterFixedStep() => InFixedStep = true;

    internal void ExitFixedStep() => InFixedStep = false;

    internal void MarkLevelLoad() => levelLoadTime = gameTime;
}
