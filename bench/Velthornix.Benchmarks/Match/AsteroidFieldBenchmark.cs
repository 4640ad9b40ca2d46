using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Game.Match.World;

namespace Velthornix.Benchmarks.Match;

/// <summary>
/// The asteroid field of a map (9 x 3 x 11 cells of 120, one asteroid each) crossing one cell border: one layer of
/// noise values and asteroid moves along x (27 cells) or z (33 cells), there and back. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AsteroidFieldBenchmark
{
    private HeadlessHost _host = null!;
    private ProceduralWorld _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rock = new GameObject("rock");
        rock.SetActive(false);
        var fieldObject = new GameObject("field");
        var asteroids = fieldObject.AddComponent<ProceduralAsteroidsExtension>();
        asteroids.asteroidsObjects = [rock];
        asteroids.random = new Random(1);
        asteroids.intensityCurve = new AnimationCurve(new Keyframe(-1f, 0f), new Keyframe(-0.15f, 0f), new Keyframe(0f, 7f), new Keyframe(1f, 24f));
        _field = fieldObject.AddComponent<ProceduralWorld>();
        _field.extensions = [asteroids];
        (_field.xCount, _field.yCount, _field.zCount) = (9, 3, 11);
        _field.offset = 120f;
        _field.simplexNoiseScale = 1.35f;
        _host.StepFrames(2);
        if (!_field.isBuilt)
        {
            throw new InvalidOperationException("The benchmark field was not built.");
        }
        // Warm both directions once so every path has run.
        LayerAlongX();
        LayerAlongZ();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Two YZ layers: one cell forward along x and back.</summary>
    [Benchmark]
    public void LayerAlongX()
    {
        _field.OnXWatcherAdressChange(1);
        _field.OnXWatcherAdressChange(-1);
    }

    /// <summary>Two XY layers: one cell forward along z and back.</summary>
    [Benchmark]
    public void LayerAlongZ()
    {
        _field.OnZWatcherAdressChange(1);
        _field.OnZWatcherAdressChange(-1);
    }
}
