using System.Collections;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Benchmarks.Engine;

/// <summary>
/// One headless frame with 1,000 behaviours that update and late-update, and 200 routines resuming every frame.
/// The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int BehaviourCount = 1000;
    private const int RoutineCount = 200;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var busy = new Busy[BehaviourCount];
        for (int i = 0; i < BehaviourCount; i++)
        {
            busy[i] = new GameObject("busy " + i).AddComponent<Busy>();
        }
        for (int i = 0; i < RoutineCount; i++)
        {
            busy[i].StartCoroutine(Spin());
        }
        // Past the first frames: starts have run and every list has reached its working size.
        _host.StepFrames(5);
        if (_host.World.Routines.RunningCount != RoutineCount || busy[^1].Updates != 5 || busy[^1].LateUpdates != 5)
        {
            throw new InvalidOperationException("The benchmark world is not in its steady state.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Advances the clock by one 60 Hz frame and runs it.</summary>
    [Benchmark]
    public void Frame() => _host.Step(HeadlessHost.DefaultFrameSeconds);

    private static IEnumerator Spin()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Busy : Behaviour
    {
        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        // The engine grants this project internal access, so the overrides keep "protected internal".
        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }
}
