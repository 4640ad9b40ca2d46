using Velthornix.Engine.Assets;

namespace Velthornix.Game.Shell.Assets;

/// <summary>An opened bundle with the number of requests that hold it.</summary>
public sealed class LoadedAssetBundle
{
    /// <summary>The opened bundle.</summary>
    public Bundle m_AssetBundle;

    /// <summary>1 when first opened, one more for every later request of the same bundle, one less for every unload.</summary>
    public int m_ReferencedCount;

    /// <summary>Wraps a bundle just opened (count 1).</summary>
    public LoadedAssetBundle(Bundle assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }
}
