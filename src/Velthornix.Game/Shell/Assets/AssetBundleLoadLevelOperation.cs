using Velthornix.Engine.Logging;
using Velthornix.Engine.Scenes;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Loads a scene once its bundle is open. Scenes are built by registered builders, so the bundle only has to
/// be open; the scene itself is loaded by name (the engine replaces the open scene; there are no additive loads).
/// </summary>
public sealed class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    private static readonly Logger s_log = Log.For("AssetBundleManager");

    /// <summary>The bundle name.</summary>
    private readonly string m_AssetBundleName;

    /// <summary>The scene name.</summary>
    private readonly string m_LevelName;

    /// <summary>Whether the scene was asked to be added to the open scenes.</summary>
    private readonly bool m_IsAdditive;

    private string? m_DownloadingError;
    private SceneLoadOperation? m_Request;

    /// <summary>An operation loading <paramref name="levelName"/> once <paramref name="assetbundleName"/> is open.</summary>
    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
    {
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    /// <summary>Whether the scene was asked to be added rather than to replace the open ones.</summary>
    public bool isAdditive => m_IsAdditive;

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
            return m_DownloadingError is null;
        }
        m_Request = SceneManager.LoadSceneAsync(m_LevelName);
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
