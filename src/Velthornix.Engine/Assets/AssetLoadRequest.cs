using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;

namespace Velthornix.Engine.Assets;

/// <summary>
/// An asynchronous asset load from a bundle or the built-in resources. It completes on the main thread, in a
/// later frame than the one that started it; a missing asset completes with <see cref="asset"/> null.
/// </summary>
public sealed class AssetLoadRequest : AsyncOperation
{
    private EngineObject[] _allAssets = Array.Empty<EngineObject>();

    internal AssetLoadRequest()
    {
    }

    /// <summary>The loaded asset once done; null before, or when nothing matched.</summary>
    public EngineObject? asset { get; private set; }

    /// <summary>Every asset loaded by an all-assets request (the single asset for a by-name request).</summary>
    public EngineObject[] allAssets => _allAssets;

    /// <summary>The loaded asset as <typeparamref name="T"/>, or null.</summary>
    public T? GetAsset<T>() where T : EngineObject => asset as T;

    internal void Finish(EngineObject? single, EngineObject[]? all)
    {
        asset = single;
        _allAssets = all ?? (single is null ? Array.Empty<EngineObject>() : new[] { single });
        Complete();
    }
}
