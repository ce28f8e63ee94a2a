namespace ScrapHook.Scenarios;

/// <summary>Keeps the costs of the frames measured during one fight, to send them on once it is over.</summary>
public sealed class FrameRecorder
{
    private readonly List<(double Frame, double Physics, long Allocated, float Simulated)> frames = new();
    private readonly double[] phaseMs = new double[FrameCosts.PhaseNames.Length];

    public IReadOnlyList<(double Frame, double Physics, long Allocated, float Simulated)> Frames => frames;

    /// <summary>Milliseconds spent in each of <see cref="FrameCosts.PhaseNames"/> over the frames kept.</summary>
    public ReadOnlySpan<double> PhaseMs => phaseMs;

    public void Add(double frame, double physics, long allocated, float simulated) =>
        frames.Add((frame, physics, allocated, simulated));

    /// <summary>Adds one frame's split; <paramref name="phases"/> follows <see cref="FrameCosts.PhaseNames"/>
    /// without "rest".</summary>
    public void AddPhases(double frame, ReadOnlySpan<double> phases) => FrameCosts.AddPhases(phaseMs, frame, phases);

    public void Clear()
    {
        frames.Clear();
        Array.Clear(phaseMs);
    }
}
