using Velthornix.Engine.Assets;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Loads an asset from a bundle once that bundle is open: it waits while the bundle is downloading, then
/// starts the bundle's asynchronous asset load; a bundle with a recorded failure ends it at once with that message.
/// </summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    private static readonly Logger s_log = Log.For("AssetBundleManager");

    /// <summary>The bundle name.</summary>
    protected string m_AssetBundleName;

    /// <summary>The asset name.</summary>
    protected string m_AssetName;

    /// <summary>The failure recorded for the bundle, or null.</summary>
    protected string? m_DownloadingError;

    /// <summary>The asset type.</summary>
    protected Type m_Type;

    /// <summary>The bundle's asynchronous asset load, once started.</summary>
    protected AssetLoadRequest? m_Request;

    /// <summary>An operation for <paramref name="assetName"/> of <paramref name="type"/> from <paramref name="bundleName"/>.</summary>
    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    /// <inheritdoc />
    public override T? GetAsset<T>() where T : class
        => m_Request is { isDone: true } ? m_Request.asset as T : null;

    /// <inheritdoc />
    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null)
        {
            // A bundle with a recorded failure ends the operation; stepping it on would only repeat the lookup.
            return m_DownloadingError is null;
        }
        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    /// <inheritdoc />
    public override bool IsDone()
    {
        if (m_Request is not null)
        {
            return m_Request.isDone;
        }
        if (m_DownloadingError is not null)
        {
            s_log.Info("Initialize is Done Error!");
            s_log.Error(m_DownloadingError);
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public override string? IsError() => m_DownloadingError;

    /// <inheritdoc />
    public override float GetProgress() => m_Request?.progress ?? 0f;
}
