using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Match.Maps;

/// <summary>Loads the map content's templates and builds copies of them.</summary>
/// <remarks>Main thread only.</remarks>
public static class MapTemplates
{
    /// <summary>The template asset <paramref name="assetName"/> of <paramref name="bundleName"/>, or null when the content has none.</summary>
    public static TemplateAsset? Load(string bundleName, string assetName)
        => ShellSeams.Assets.Load(bundleName, assetName, typeof(TemplateAsset)) as TemplateAsset;

    /// <summary>Builds a copy of <paramref name="asset"/> under <paramref name="parent"/> (a root object when null), named after the asset.</summary>
    public static GameObject Build(TemplateAsset asset, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var template = TemplateSerializer.Deserialize(asset.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
        var copy = template.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, parent);
        copy.name = asset.name;
        return copy;
    }
}
