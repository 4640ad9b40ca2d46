using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// The ratios of <see cref="BattleScaleBenchmark"/> measured in turn: two battles in one process, the 8 ships with 200
/// charges and a larger one (<see cref="Case"/>: ships x charges), each operation one frame of each, timed apart. A
/// loaded machine slows both alike, so the cleanup's figure (the larger frame over the 8-ship frame per block of
/// frames: median, quartiles, range) holds where separate cases drift with the load: 32 ships should stay within 4
/// times and 1,000 charges within twice the 8 ships with 200. Each operation switches the current world twice, which
/// the operation's time and allocation include.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleScaleInTurnBenchmark
{
    private const int Block = 60;

    private HeadlessHost _base = null!;
    private HeadlessHost _larger = null!;
    private readonly BlockRatios _ratios = new(Block);

    [Params("8x1000", "16x200", "32x200")]
    public string Case { get; set; } = "8x1000";

    [GlobalSetup]
    public void Setup()
    {
        var parts = Case.Split('x');
        _base = BattleScene.Build(8, 200);
        _larger = BattleScene.Build(int.Parse(parts[0]), int.Parse(parts[1]));
        for (int i = 0; i < 120; i++)
        {
            BothInTurn();
        }
        _ratios.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ratios.Print($"{Case} frame / 8x200 frame");
        _larger.Dispose();
        _base.Dispose();
    }

    /// <summary>A frame of the 8-ship battle, then one of the larger.</summary>
    [Benchmark]
    public void BothInTurn()
    {
        long t0 = Stopwatch.GetTimestamp();
        _base.Step(BattleScene.Frame);
        long t1 = Stopwatch.GetTimestamp();
        _larger.Step(BattleScene.Frame);
        long t2 = Stopwatch.GetTimestamp();
        _ratios.Add(t2 - t1, t1 - t0);
    }
}
