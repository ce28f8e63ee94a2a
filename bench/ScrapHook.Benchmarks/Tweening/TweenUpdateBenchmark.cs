/*
 * Starts a fixed mix of tweens once and then measures the tween system's update alone, without
 * running engine frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Benchmarks.Tweening;

/// <summary>One frame-clock update of 1,000 running tweens of the usual kinds on 1,000 objects.</summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmark
{
    private const int TweenCount = 1000;
    private HeadlessHost host = null!;
    private Tweens tweens = null!;
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        tweens = host.Engine.Tweens;
        for (var i = 0; i < TweenCount; i++)
        {
            var transform = new SceneObject(host.Engine, "tweened").Transform;
            // Arms are tried from the top, so each ten objects get 4 position, 2 rotation, 1
            // punch, 1 shake, 1 path and 1 value tween.
            var tween = (i % 10) switch
            {
                < 4 => transform.TweenPosition(new Vector3(i, 1f, 2f), 2f).SetEase(Ease.OutBack),
                < 6 => transform.TweenLocalRotation(new Vector3(0f, 170f, 0f), 2f).SetEase(Ease.InOutSine),
                < 7 => transform.PunchScale(new Vector3(0.2f), 0.5f, 10, 1f),
                < 8 => transform.ShakePosition(0.5f, 2f),
                < 9 => transform.TweenPath([new Vector3(0f, 5f, 0f), new Vector3(5f, 0f, 5f)], 2f),
                _ => tweens.Value(0f, 1f, 2f, v => sink = v),
            };
            // Repeating keeps the load constant; tweens of 0.5 s and 2 s would otherwise end
            // during the measurement.
            tween.SetLoops(-1, LoopType.Yoyo);
        }

        // The first update happens here so that any work a tween does on starting is not measured.
        tweens.Update(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float UpdateThousandTweens()
    {
        tweens.Update(1f / 60f, 1f / 60f);
        // Returning the value the tweens write keeps it in use as a benchmark result.
        return sink;
    }
}
