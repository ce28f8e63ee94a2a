using BenchmarkDotNet.Attributes;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Benchmarks.Core;

/// <summary>
/// One 1/60 s frame with 1,000 routines looping on Wait.Seconds; their waits range over 0.05..1 s, so a few
/// dozen resume in every frame and the rest are checked and kept waiting.
/// </summary>
[MemoryDiagnoser]
public class RoutineResumeBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1).WithScene(engine =>
        {
            var owner = new SceneObject(engine, "owner").AddComponent<Owner>();
            for (var i = 0; i < Routines; i++)
            {
                owner.StartRoutine(owner.Loop(0.05f + (0.95f * (i % 20) / 19f)));
            }
        });
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.Engine.RunFrame(1f / 60f);

    private sealed class Owner : Behaviour
    {
        public int Resumes { get; private set; }

        public async Routine Loop(float seconds)
        {
            while (true)
            {
                await Wait.Seconds(seconds);
                Resumes++;
            }
        }
    }
}
