using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// Builds templates of the presentation's bundles ("cockpits", "voices") by name. Names come from content data, so
/// they are used only as keys: a name that is not a single content name finds nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
internal static class CameraContent
{
    /// <summary>The bundle of the cockpit interiors.</summary>
    public const string CockpitsBundle = "cockpits";

    /// <summary>The template <paramref name="assetName"/> of <paramref name="bundleName"/>, or null when it is not there or not a content name.</summary>
    public static TemplateAsset? Load(string bundleName, string? assetName)
    {
        if (ContentName.CheckSingleName(assetName) is not null)
        {
            return null;
        }
        return ShellSeams.Assets.Load(bundleName, assetName!, typeof(TemplateAsset)) as TemplateAsset;
    }

    /// <summary>Builds a copy of the template <paramref name="assetName"/> under <paramref name="parent"/>, named after it; null when there is none.</summary>
    public static GameObject? Build(string bundleName, string? assetName, Transform? parent)
    {
        var asset = Load(bundleName, assetName);
        if (asset is null)
        {
            return null;
        }
        var template = TemplateSerializer.Deserialize(asset.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
        var copy = template.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, parent);
        copy.name = asset.name;
        return copy;
    }
}
