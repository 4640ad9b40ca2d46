using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.World;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Content.Tests.Ships;

/// <summary>A headless world whose built-in resources are a content build's and whose built-in catalogue is the sources', for building copies of its templates.</summary>
public sealed class BuiltContentWorld : IDisposable
{
    private readonly HeadlessHost _host = new();

    public BuiltContentWorld(string buildRoot)
    {
        GameLayers.Apply(_host.World);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(buildRoot, ContentBuilder.ResourcesFolderName));
        LocalData.game = System.Text.Encoding.UTF8.GetString(ContentSources.Embedded.Read(Catalogue.GamePath));
    }

    public HeadlessHost Host => _host;

    /// <summary>The template asset, or null when the build has none.</summary>
    public static TemplateAsset? Template(string bundle, string name) => AssetBundlesResources.Load<TemplateAsset>(bundle, name);

    /// <summary>A copy of the template (which must exist).</summary>
    public static GameObject Build(string bundle, string name)
        => MapTemplates.Build(Template(bundle, name) ?? throw new Xunit.Sdk.XunitException($"No template {bundle}/{name}"));

    public void Dispose() => _host.Dispose();
}
