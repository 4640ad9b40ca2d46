/*
 * Looks up the asset that a template refers to by path, so that building a template takes its
 * references from the same source as direct loads.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Game.Shell.Assets;

/// <summary>Resolves the content paths inside templates ("bundle/asset") through <see cref="AssetBundlesResources"/>.</summary>
public sealed class ContentAssetResolver : IAssetResolver
{
    /// <summary>The shared resolver.</summary>
    public static ContentAssetResolver Instance { get; } = new();

    /// <inheritdoc />
    public EngineObject? Resolve(string contentPath, Type assetType)
    {
        var (bundle, asset) = ContentName.SplitPath(contentPath);
        // A path with no bundle part is read from the built-in resources even when asset bundles
        // are enabled; "weapons/autocannon-mk1" goes to whichever source is enabled.
        return bundle.Length == 0
            ? ShellContent.builtinResources.Load(asset, assetType)
            : AssetBundlesResources.Load(bundle, asset, assetType);
    }
}
