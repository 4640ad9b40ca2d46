using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// One 1/60 s frame of the <see cref="BattleScene"/> as the fleet and its fire grow: the frame should follow the
/// work, so 32 ships take at most 4 times the 8 ships' frame and 1,000 charges in flight at most twice the 200's.
/// Compare within one run (the ratios), never across runs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleScaleBenchmark
{
    private HeadlessHost _host = null!;

    [Params(8, 16, 32)]
    public int Ships { get; set; }

    [Params(200, 1000)]
    public int Charges { get; set; }

    [GlobalSetup]
    public void Setup() => _host = BattleScene.Build(Ships, Charges);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void BattleFrame() => _host.Step(BattleScene.Frame);
}
