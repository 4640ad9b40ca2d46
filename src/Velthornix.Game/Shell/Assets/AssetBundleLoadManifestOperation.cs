using Velthornix.Engine.Assets;

namespace Velthornix.Game.Shell.Assets;

/// <summary>Loads the manifest asset from the manifest bundle and installs it as the manager's manifest.</summary>
public sealed class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    /// <summary>An operation for the manifest asset <paramref name="assetName"/> of <paramref name="bundleName"/>.</summary>
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type) : base(bundleName, assetName, type)
    {
    }

    /// <inheritdoc />
    public override bool Update()
    {
        if (!base.Update() && m_DownloadingError is not null)
        {
            return false;
        }
        if (m_Request is { isDone: true })
        {
            AssetBundleManager.AssetBundleManifestObject = GetAsset<BundleManifest>();
            return false;
        }
        return true;
    }
}
