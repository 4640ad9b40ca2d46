using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Assets;

/// <summary>A load operation that ends with an asset.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset as <typeparamref name="T"/>, or null.</summary>
    public abstract T? GetAsset<T>() where T : EngineObject;
}
