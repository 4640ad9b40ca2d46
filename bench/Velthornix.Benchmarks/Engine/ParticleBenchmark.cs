using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;

namespace Velthornix.Benchmarks.Engine;

/// <summary>
/// 200 particle systems of 50 live particles each (50 a second, living one second), advanced by one 60 Hz frame:
/// ageing, moving, ending and emitting. Target: at most 0.15 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private const int SystemCount = 200;
    private const int ParticlesEach = 50;
    private const float Frame = 1f / 60f;

    private HeadlessHost _host = null!;
    private EffectsSystem _effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        ParticleSystem? last = null;
        for (int i = 0; i < SystemCount; i++)
        {
            var ps = new GameObject("fx " + i).AddComponent<ParticleSystem>();
            ps.maxParticles = ParticlesEach + 4;
            ps.startLifetime = 1f;
            ps.emissionRate = ParticlesEach;
            ps.startSpeed = 3f;
            ps.shapeAngle = 30f;
            ps.sizeOverLifetime = Velthornix.Engine.Maths.AnimationCurve.Linear(0f, 1f, 1f, 0f);
            ps.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.Play();
            last = ps;
        }
        // Past the first second: every system holds its working count.
        _host.StepFrames(90, Frame);
        _effects = _host.World.GetSystem<EffectsSystem>()!;
        if (last is null || last.particleCount < ParticlesEach - 2)
        {
            throw new InvalidOperationException($"The benchmark systems are not in their steady state ({last?.particleCount}).");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The particle work of one frame alone, as the animation phase runs it.</summary>
    [Benchmark]
    public void Advance() => _effects.Run(_host.World, FramePhase.Animation);
}
