/*
 * Checks that bundle names, asset names and content paths follow the same rules at the entry
 * points that accept them. Two lists of bad names drive the theories, which pass each name to
 * ContentName and then to manifests, caches, bundles, writers and built-in resources. ContentName
 * reports a problem as a non-null result, while the other types throw ArgumentException. A bad
 * name inside manifest JSON counts as bad data instead and gives InvalidDataException.
 */
using System.Text;
using Velthornix.Engine.Assets;

namespace Velthornix.Engine.Tests.Assets;

public sealed class ContentNameTests
{
    /// <summary>Names that would mean something to a file system, refused wherever a name from outside is used.</summary>
    public static TheoryData<string> UnsafeBundleNames => new()
    {
        "", "..", ".", "../ui", "ui/..", "ui/../../etc", "/etc", "/ui", "ui\\x", "..\\ui", "C:", "C:/ui", "c:\\ui",
        "ui//x", "ui/", "ui/./x", "ui\0", "u:i",
    };

    /// <summary>
    /// An asset name is a single segment, so "a/b" is refused here although a slash may separate
    /// the parts of a bundle name.
    /// </summary>
    public static TheoryData<string> UnsafeAssetNames => new()
    {
        "", "..", ".", "a/b", "/a", "a\\b", "a:b", "C:", "a\nb",
    };

    [Theory]
    [MemberData(nameof(UnsafeBundleNames))]
    public void Unsafe_bundle_names_are_refused_everywhere(string name)
    {
        Assert.NotNull(ContentName.CheckBundleName(name));
        // The manifest itself is well formed, so the exceptions below can only come from the name
        // being looked up.
        var manifest = new BundleManifest([("ui", Hash128.Compute([1]), false)]);
        Assert.Throws<ArgumentException>(() => manifest.GetHash(name));
        Assert.Throws<ArgumentException>(() => manifest.Contains(name));
        Assert.Throws<ArgumentException>(() => new BundleManifest([(name, Hash128.Compute([1]), false)]));
        var cache = new ContentCache(Path.Combine(Path.GetTempPath(), "vx-names-" + Guid.NewGuid().ToString("N")));
        try
        {
            Assert.Throws<ArgumentException>(() => cache.GetCachedVersions(name));
            Assert.Throws<ArgumentException>(() => cache.ClearOtherCachedVersions(name, default));
            // For built-in resources the empty name stands for the root bundle, so that row is
            // left out here.
            if (name.Length > 0)
            {
                Assert.Throws<ArgumentException>(() => new BuiltinResources().LoadAll<TextAsset>(name));
            }
        }
        finally
        {
            // Delete throws if the folder does not exist, so this relies on the ContentCache
            // constructor creating it.
            Directory.Delete(cache.directory, true);
        }
    }

    [Theory]
    [MemberData(nameof(UnsafeAssetNames))]
    public void Unsafe_asset_names_are_refused_by_bundles_and_writers(string name)
    {
        Assert.NotNull(ContentName.CheckSingleName(name));
        var bundle = Bundle.Open(new BundleWriter().AddText("a", "1").ToBytes());
        Assert.Throws<ArgumentException>(() => bundle.LoadAsset<TextAsset>(name));
        // The name is checked in the call itself; no request is returned that would fail in a
        // later frame.
        Assert.Throws<ArgumentException>(() => bundle.LoadAssetAsync<TextAsset>(name));
        Assert.Throws<ArgumentException>(() => new BundleWriter().AddText(name, "x"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("ui/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("ui\\..\\x")]
    [InlineData("C:/x")]
    [InlineData("ui/")]
    [InlineData("")]
    public void Unsafe_content_paths_are_refused_by_built_in_resources(string path)
    {
        var resources = new BuiltinResources();
        Assert.Throws<ArgumentException>(() => resources.Load<TextAsset>(path));
        Assert.Throws<ArgumentException>(() => resources.LoadAsync<TextAsset>(path));
    }

    [Theory]
    [InlineData("ui", "ui")]
    [InlineData("ships/hd", "ships/hd")]
    [InlineData("ships.hd", "ships.hd")]
    [InlineData("fxs/explosion-big_2", "fxs/explosion-big_2")]
    public void Plain_names_pass(string bundle, string expected)
    {
        Assert.Null(ContentName.CheckBundleName(bundle));
        // The path is split at its last slash: "ships/hd/asset" gives "ships/hd" and "asset".
        Assert.Equal((expected, "asset"), ContentName.SplitPath(bundle + "/asset"));
    }

    [Fact]
    public void A_manifest_listing_an_unsafe_name_does_not_load()
    {
        // The hash is valid, so the name is the only defect, and the message must quote it.
        var json = Encoding.UTF8.GetBytes("{\"bundles\":[{\"name\":\"../x\",\"hash\":\"" + Hash128.Compute([1]) + "\"}]}");
        var ex = Assert.Throws<InvalidDataException>(() => BundleManifest.FromJson(json));
        Assert.Contains("../x", ex.Message);
    }
}
