using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Benchmarks.Content;

/// <summary>
/// An effect-sized template (a root and four parts) taken from the resource loader 10,000 times: as a pooled
/// instance handed back after each use (the steady state of effects and charges: no new objects), and as a
/// fresh copy of the cached template each time (what pooling saves).
/// </summary>
[MemoryDiagnoser]
public class PooledTemplateBenchmarks
{
    private const int Operations = 10_000;
    private const string Path = "fxs/spark";
    private HeadlessHost _host = null!;
    private ResourceLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.MakeCurrent();
        var source = new GameObject("spark");
        for (int i = 0; i < 4; i++)
        {
            new GameObject("part" + i).transform.SetParent(source.transform, false);
        }
        var json = TemplateSerializer.SerializeToUtf8Bytes(source);
        EngineObject.DestroyImmediate(source);
        var builtin = new BuiltinResources();
        builtin.Add("fxs", new BundleWriter().Add("spark", AssetKind.Template, json).ToBytes());
        ShellContent.builtinResources = builtin;
        _loader = ResourceLoader.Instance;
        // The first request loads and caches the template; every later one is served from the cache or the pool.
        _loader.PutReusableInPool(_loader.Load(Path, true));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations)]
    public void LoadPooled()
    {
        for (int i = 0; i < Operations; i++)
        {
            _loader.PutReusableInPool(_loader.Load(Path, true));
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void InstantiateFromTemplate()
    {
        var template = _loader.Load(Path, false);
        for (int i = 0; i < Operations; i++)
        {
            EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
            if (i % 256 == 0)
            {
                // The world drops destroyed objects from its lists at the end of a frame.
                _host.Step();
            }
        }
    }
}
