using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Benchmarks.Templates;

/// <summary>
/// Copying a ship-sized tree (a root and eight parts, each with a behaviour holding values, a list and
/// references into the tree): by the live cloner, and from a loaded template. Each copy is destroyed again so
/// the world stays the same size.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private GameObject _original = null!;
    private ObjectTemplate _template = null!;
    private int _copies;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        TemplateSupport.Install(_host.World);
        _original = new GameObject("Ship");
        var hub = _original.AddComponent<BenchPart>();
        for (int i = 0; i < 8; i++)
        {
            var part = new GameObject("Part" + i);
            part.transform.SetParent(_original.transform, false);
            part.transform.localPosition = new Vector3(i, 0, 0);
            var p = part.AddComponent<BenchPart>();
            p.hub = hub;
            p.points = [1, 2, 3, 4];
            p.neighbours = [hub, p];
            hub.neighbours.Add(p);
        }
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(BenchPart));
        _template = TemplateSerializer.Deserialize(TemplateSerializer.Serialize(_original), registry);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void CloneLiveTree()
    {
        EngineObject.DestroyImmediate(EngineObject.Instantiate(_original));
        Settle();
    }

    [Benchmark]
    public void InstantiateTemplate()
    {
        EngineObject.DestroyImmediate(_template.Instantiate(_host.World));
        Settle();
    }

    // The world drops destroyed behaviours from its lists at the end of a frame; run one now and then.
    private void Settle()
    {
        if (++_copies % 256 == 0)
        {
            _host.Step();
        }
    }
}

/// <summary>A behaviour with a few serialized values and references.</summary>
public sealed class BenchPart : Behaviour
{
    public float speed = 3;
    public Vector3 offset;
    public int[] points = [];
    public List<BenchPart> neighbours = new();
    public BenchPart? hub;
}
