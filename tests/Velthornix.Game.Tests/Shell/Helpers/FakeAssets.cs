using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Helpers;

/// <summary>
/// An asset source of named assets per bundle. Synchronous loads answer at once; asynchronous loads stay pending
/// until the test finishes them. Every request is recorded.
/// </summary>
internal sealed class FakeAssets : IShellAssetSource
{
    private readonly Dictionary<(string Bundle, string Asset), EngineObject> _assets = new();

    public List<string> Log { get; } = new();

    public List<Operation> Pending { get; } = new();

    public FakeAssets With(string bundle, string asset, EngineObject value)
    {
        _assets[(bundle, asset)] = value;
        return this;
    }

    public EngineObject? Load(string bundleName, string assetName, Type type)
    {
        Log.Add($"load {bundleName}/{assetName}");
        return _assets.TryGetValue((bundleName, assetName), out var a) && type.IsInstanceOfType(a) ? a : null;
    }

    public void LoadAssetAsync(string bundleName, string assetName, Type type, out IAssetLoadOperation? assetOperation, out AssetLoadRequest? requestOperation)
    {
        Log.Add($"start {bundleName}/{assetName}");
        var found = _assets.TryGetValue((bundleName, assetName), out var a) && type.IsInstanceOfType(a) ? a : null;
        var op = new Operation(bundleName + "/" + assetName, found);
        Pending.Add(op);
        assetOperation = op;
        requestOperation = null;
    }

    /// <summary>Ends the pending load of "bundle/asset".</summary>
    public void Finish(string path)
    {
        var op = Pending.Single(o => o.Path == path && !o.Done);
        op.Done = true;
    }

    internal sealed class Operation(string path, EngineObject? asset) : IAssetLoadOperation
    {
        public string Path { get; } = path;

        public bool Done { get; set; }

        public bool IsDone() => Done;

        public EngineObject? GetAsset() => Done ? asset : null;
    }
}

/// <summary>A pool that hands out one prepared instance per path and records every call.</summary>
internal sealed class FakePool : IPooledObjectSource
{
    public List<string> Log { get; } = new();

    public GameObject? Instance { get; set; }

    public GameObject? Load(string path, bool isReusable)
    {
        Log.Add($"load {path} {isReusable}");
        return Instance;
    }

    public void PutReusableInPool(GameObject reusable) => Log.Add($"back {reusable.name}");
}
