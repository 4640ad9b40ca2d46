using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Loads content by bundle and asset name from wherever it comes from: the opened bundles when asset bundles
/// are enabled, otherwise the built-in resources at bundle name + "/" + asset name. A missing asset gives null.
/// </summary>
/// <remarks>Main thread only. Names are checked as content names; an unsafe one is refused with an <see cref="ArgumentException"/>.</remarks>
public static class AssetBundlesResources
{
    /// <summary>The asset of type <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string bundleName, string assetName) where T : EngineObject
        => Check(assetName) && AssetBundleManager.AssetBundlesEnabled
            ? AssetBundleManager.LoadAsset<T>(bundleName, assetName)
            : ShellContent.builtinResources.Load<T>(bundleName + "/" + assetName);

    /// <summary>The asset of <paramref name="type"/> (or derived), or null.</summary>
    public static EngineObject? Load(string bundleName, string assetName, Type type)
        => Check(assetName) && AssetBundleManager.AssetBundlesEnabled
            ? AssetBundleManager.LoadAsset(bundleName, assetName, type)
            : ShellContent.builtinResources.Load(bundleName + "/" + assetName, type);

    /// <summary>Every asset of type <typeparamref name="T"/> of a bundle (or built-in folder); null when the bundle is not open.</summary>
    public static T[]? LoadAll<T>(string bundleName) where T : EngineObject
        => AssetBundleManager.AssetBundlesEnabled
            ? AssetBundleManager.LoadAllAssets<T>(bundleName)
            : ShellContent.builtinResources.LoadAll<T>(bundleName);

    /// <summary>
    /// Starts an asynchronous load of <paramref name="type"/>: <paramref name="assetOperation"/> is set when
    /// asset bundles are enabled, <paramref name="requestOperation"/> otherwise; the caller polls the one set.
    /// </summary>
    public static void LoadAssetAsync(string bundleName, string assetName, out AssetBundleLoadAssetOperation? assetOperation,
        out AssetLoadRequest? requestOperation, Type type)
    {
        assetOperation = null;
        requestOperation = null;
        Check(assetName);
        if (AssetBundleManager.AssetBundlesEnabled)
        {
            assetOperation = AssetBundleManager.LoadAssetAsync(bundleName, assetName, type);
        }
        else
        {
            requestOperation = ShellContent.builtinResources.LoadAsync(bundleName + "/" + assetName, type);
        }
    }

    /// <summary>An untyped asynchronous built-in load; null when asset bundles are enabled.</summary>
    public static AssetLoadRequest? LoadAssetAsync(string bundleName, string assetName)
        => Check(assetName) && AssetBundleManager.AssetBundlesEnabled
            ? null
            : ShellContent.builtinResources.LoadAsync(bundleName + "/" + assetName, typeof(EngineObject));

    // An asset name is one segment in both sources, so "bundle" + "/" + "a/b" cannot reach another bundle.
    private static bool Check(string assetName)
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        return true;
    }
}
