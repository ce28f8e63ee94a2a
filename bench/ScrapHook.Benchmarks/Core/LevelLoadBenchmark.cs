using BenchmarkDotNet.Attributes;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Hosting;

namespace ScrapHook.Benchmarks.Core;

/// <summary>
/// One load of the level scene with the authored level table and its first frame, as the game's Retry and Next do
/// and each scenario fight does twice: the old scene torn down and the new one built. Its allocation is what a load
/// makes of its own; the meshes, merged scenery, pictures and hulls shared by every load are made by the first.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        host.WithScenes(LevelScene.Builder(LevelTableContent.Rows));
        host.Step(2, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void LoadTheLevelAgain()
    {
        host.Engine.Scenes.LoadScene(0);
        host.Step(1, 0.02f);
    }
}
