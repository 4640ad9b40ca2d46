using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

/// <summary>
/// The shipped templates read ahead on the pool (as the hangar reads its stand's ship and its leaderboard rows) read
/// without reaching a world, and the loader builds from them the very templates it builds reading them in place.
/// </summary>
public sealed class ResourceLoaderReadAheadTests
{
    public static TheoryData<string> Bundles => new() { "ships", "weapons", "subsystems", "charges", "ui" };

    [Theory]
    [MemberData(nameof(Bundles))]
    public void Every_shipped_template_read_ahead_loads_as_it_loads_read_in_place(string bundle)
    {
        using var host = new HeadlessHost();
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        var loader = new GameObject("ResourceManager").AddComponent<ResourceLoader>();
        var content = ShellContent.builtinResources.GetBundle(bundle)!;
        var names = content.GetAllAssetNames().Where(n => content.LoadAsset<TemplateAsset>(n) is not null).ToArray();
        Assert.NotEmpty(names);

        foreach (var name in names)
        {
            string path = bundle + "/" + name;
            string inPlace = TemplateSerializer.Serialize(loader.Load(path, false), ByIdentity.Instance);
            loader.CleanStorage();
            host.Step();

            var ahead = ResourceLoader.ReadTemplateAhead(path);
            Assert.NotNull(ahead);
            Assert.True(SpinWait.SpinUntil(() => ahead!.IsDone, TimeSpan.FromSeconds(30)), $"{path}: the pool never ran the read");
            Assert.True(ahead!.Take() is not null, $"{path} could not be read apart from the world");
            Assert.Null(ResourceLoader.ReadTemplateAhead(path));
            string readAhead = TemplateSerializer.Serialize(loader.Load(path, false), ByIdentity.Instance);

            Assert.Equal(inPlace, readAhead);
            Assert.Null(ResourceLoader.ReadTemplateAhead(path)); // loaded now
        }
    }

    // Names every asset by its identity, so two trees write the same text only when they hold the very same assets.
    private sealed class ByIdentity : IAssetResolver
    {
        public static readonly ByIdentity Instance = new();

        public EngineObject? Resolve(string contentPath, Type assetType) => null;

        public string? GetContentPath(EngineObject asset) => "asset/" + asset.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_template_read_ahead_from_an_asset_replaced_since_is_read_again_in_place()
    {
        using var h = new LoaderHost();
        Assert.NotNull(ResourceLoader.ReadTemplateAhead(LoaderHost.Path));
        // The content is replaced before the load: the template now has two children.
        var source = new GameObject("test-object");
        new GameObject("part").transform.SetParent(source.transform, false);
        new GameObject("part2").transform.SetParent(source.transform, false);
        var json = TemplateSerializer.SerializeToUtf8Bytes(source);
        EngineObject.DestroyImmediate(source);
        var builtin = new BuiltinResources();
        builtin.Add("test", new BundleWriter().Add("test-object", AssetKind.Template, json).ToBytes());
        ShellContent.builtinResources = builtin;

        var template = h.Loader.Load(LoaderHost.Path, false);

        Assert.Equal(2, template.transform.childCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-bundle")]
    [InlineData("test/missing")]
    [InlineData("test/../x")]
    public void Paths_that_name_no_template_are_not_read_ahead_and_load_as_before(string? path)
    {
        using var h = new LoaderHost();

        Assert.Null(ResourceLoader.ReadTemplateAhead(path));
    }
}
