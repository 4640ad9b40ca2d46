using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// A diagnostic scene component: downloads the bundles when created and then, whatever the result, places a
/// copy of the template "autocannon-mk1" of the bundle "weapons" in the scene.
/// </summary>
public sealed class AssetBundleTest : Behaviour
{
    /// <inheritdoc />
    protected override void Awake()
    {
        AssetBundleManager.Instance?.DownloadAssetBundles((_, _) =>
        {
            var template = AssetBundlesResources.Load<Engine.Assets.TemplateAsset>("weapons", "autocannon-mk1");
            if (template is not null)
            {
                Engine.Templates.TemplateSerializer.Deserialize(template.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance)
                    .Instantiate(Engine.Hosting.EngineWorld.Current, ContentAssetResolver.Instance);
            }
        }, null);
    }
}
