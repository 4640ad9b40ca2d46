/*
 * Checks that built-in assets are found by paths of the form bundle/asset, whether the bundles
 * come from a folder or from bytes in memory. The constructor writes two bundles and a stray text
 * file into a temporary folder, which Dispose deletes. Tests then build a BuiltinResources from
 * that folder, or fill an empty one through Add. Asynchronous loads also need a HeadlessHost,
 * whose Step completes them.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each test its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-builtin-" + Guid.NewGuid().ToString("N"));

    public BuiltinResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "maps"));
        new BundleWriter().AddText("test-object", "{}", AssetKind.Template).AddText("readme", "hello").WriteTo(Path.Combine(_dir, "test.bundle"));
        new BundleWriter().AddText("alpha", "a").WriteTo(Path.Combine(_dir, "maps", "data.bundle"));
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a bundle and not indexed");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_folder_is_indexed_by_relative_bundle_names()
    {
        var resources = BuiltinResources.FromDirectory(_dir);

        Assert.Equal(new[] { "maps/data", "test" }, resources.bundleNames.Order(StringComparer.Ordinal));
        Assert.Equal("{}", resources.Load<TemplateAsset>("test/test-object")!.text);
        Assert.Equal("a", resources.Load<TextAsset>("maps/data/alpha")!.text);
        Assert.Null(resources.Load<TextAsset>("test/test-object-that-does-not-exist"));
        Assert.Null(resources.Load<TextAsset>("nothing/here"));
        // The bundle also holds a template, so a single result shows that a TemplateAsset does not
        // count as a TextAsset.
        Assert.Single(resources.LoadAll<TextAsset>("test"));
        Assert.Empty(resources.LoadAll<TextAsset>("nothing"));
    }

    [Fact]
    public void Root_assets_and_embedded_bundles_are_found_by_the_same_paths()
    {
        var resources = new BuiltinResources();
        // An empty bundle name marks the root: its assets are loaded by bare name, without a
        // slash.
        resources.Add("", new BundleWriter().AddText("AssetBundleSettings", "{\"assetBundles\":false}").ToBytes());
        resources.Add("ui", new BundleWriter().Add("shop", AssetKind.Sprite, TestAssets.Png(4, 4)).ToBytes());

        Assert.Equal("{\"assetBundles\":false}", resources.Load<TextAsset>("AssetBundleSettings")!.text);
        Assert.Equal(4, resources.Load<Sprite>("ui/shop")!.texture.width);
    }

    [Fact]
    public void Asynchronous_loads_complete_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var resources = BuiltinResources.FromDirectory(_dir);
        var found = resources.LoadAsync<TemplateAsset>("test/test-object");
        var missing = resources.LoadAsync<TemplateAsset>("test/none");

        Assert.False(found.isDone);
        host.Step();

        Assert.True(found.isDone && missing.isDone);
        // Both ways of loading must share one object, not decode the asset twice.
        Assert.Same(resources.Load<TemplateAsset>("test/test-object"), found.GetAsset<TemplateAsset>());
        Assert.Null(missing.asset);
    }
}
