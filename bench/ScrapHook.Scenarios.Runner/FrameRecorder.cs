namespace ScrapHook.Scenarios;

/// <summary>Keeps the costs of the frames measured during one fight, to send them on once it is over.</summary>
public sealed class FrameRecorder
{
    private readonly List<(double Frame, double Physics, long Allocated, float Simulated)> frames = new();

    public IReadOnlyList<(double Frame, double Physics, long Allocated, float Simulated)> Frames => frames;

    public void Add(double frame, double physics, long allocated, float simulated) =>
        frames.Add((frame, physics, allocated, simulated));

    public void Clear() => frames.Clear();
}
