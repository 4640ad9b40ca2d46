using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// One 1/60 s frame of the <see cref="BattleScene"/> with 8 ships firing 25 charges a second each (about 200 in
/// flight) among 300 asteroids. Target: at most 0.4 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
[FrameAllocationWindow]
[MedianColumn]
public class BattleFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = BattleScene.Build(8, 200);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void BattleFrame() => _host.Step(BattleScene.Frame);
}
