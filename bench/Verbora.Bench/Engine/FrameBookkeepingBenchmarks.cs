using BenchmarkDotNet.Attributes;
using Verbora.Engine;

namespace Verbora.Bench.Engine;

/// <summary>
/// One frame of the core loop with 1,000 active screen objects, each with one component that has an Update
/// (and nothing else: no canvas, so the UI is not installed). Measures the loop's own bookkeeping.
/// </summary>
[SteadyJob]
[MemoryDiagnoser]
public class FrameBookkeepingBenchmarks
{
    public sealed class Ticker : Component
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var root = new GameObject("root");
        for (var i = 0; i < Objects; i++) new GameObject($"o{i}", root.transform).AddComponent<Ticker>();
        for (var i = 0; i < 10; i++) World.Frame(1f / 60f); // every Start done
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void Frame() => World.Frame(1f / 60f);
}
