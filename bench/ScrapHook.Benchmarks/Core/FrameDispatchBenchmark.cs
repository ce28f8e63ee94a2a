/*
 * Fills a headless scene with moving objects once, lets it settle, then measures one whole engine
 * frame per call. The objects do very little themselves, so the result is mostly the cost of
 * reaching them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Benchmarks.Core;

/// <summary>One 0.02 s frame (one fixed step) with 1,000 behaviours that override Update and FixedUpdate.</summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1).WithScene(engine =>
        {
            for (var i = 0; i < Behaviours; i++)
            {
                new SceneObject(engine, "mover" + i).AddComponent<Mover>();
            }
        });
        // Ten unmeasured frames come first, which keeps work done only in a scene's first frames
        // out of the result.
        host.Step(10, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.Engine.RunFrame(0.02f);

    private sealed class Mover : Behaviour
    {
        private float speed = 1f;

        /// <summary>
        /// At 0.02 s a frame this adds 0.00002, so 50,000 frames take the speed from 1 to about 2.
        /// </summary>
        protected override void Update() => speed += Time.DeltaTime * 0.001f;

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, speed * Time.DeltaTime);
    }
}
