/*
 * Checks the bundle manifest, which lists bundle names with their hashes and variant flags, and
 * the Hash128 type it relies on. The main test packs a manifest into a bundle, loads it back as an
 * asset and compares the lists. The theories pass malformed hash text and malformed JSON, where
 * TryParse returns false and FromJson throws.
 */
using System.Text;
using Velthornix.Engine.Assets;

namespace Velthornix.Engine.Tests.Assets;

public sealed class ManifestTests
{
    [Fact]
    public void Manifest_bundle_round_trips_names_hashes_order_and_variants()
    {
        var ui = Hash128.Compute("ui"u8);
        var hd = Hash128.Compute("hd"u8);
        // The names are deliberately not in alphabetical order, so the check below shows that the
        // manifest keeps the order given.
        var manifest = new BundleManifest([("ui", ui, false), ("ships.hd", hd, true), ("maps/alpha", ui, false)]);

        var bundle = Bundle.Open(manifest.ToBundleBytes(), "Linux");
        var read = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;

        Assert.Equal(new[] { "ui", "ships.hd", "maps/alpha" }, read.GetAllBundles());
        Assert.Equal(new[] { "ships.hd" }, read.GetAllBundlesWithVariant());
        Assert.Equal(hd, read.GetHash("ships.hd"));
        // An unknown but well-formed name gives the default hash instead of an exception; isValid
        // tells it apart.
        Assert.Equal(default, read.GetHash("unknown"));
        Assert.False(read.GetHash("unknown").isValid);
    }

    [Fact]
    public void Hash_is_the_first_half_of_sha256_in_hex()
    {
        var hash = Hash128.Compute("abc"u8);
        // SHA-256 has 64 hex digits, and these are the first 32, or 16 bytes.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223", hash.ToString());
        Assert.Equal(hash, Hash128.Parse("BA7816BF8F01CFEA414140DE5DAE2223"));
    }

    /// <summary>
    /// The rows are empty text, 31 digits, 33 digits, a letter outside hex and a minus sign in
    /// place of a digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ba7816bf8f01cfea414140de5dae222")]
    [InlineData("ba7816bf8f01cfea414140de5dae22233")]
    [InlineData("zz7816bf8f01cfea414140de5dae2223")]
    [InlineData("-a7816bf8f01cfea414140de5dae2223")]
    public void Malformed_hash_text_is_refused(string text) => Assert.False(Hash128.TryParse(text, out _));

    /// <summary>
    /// The rows also cover a missing list, a missing hash and a name listed twice, which is refused
    /// even when both hashes agree.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"bundles\":[{\"name\":\"ui\",\"hash\":\"xyz\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"ui\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"ui\",\"hash\":\"00000000000000000000000000000000\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"ui\",\"hash\":\"ba7816bf8f01cfea414140de5dae2223\"},{\"name\":\"ui\",\"hash\":\"ba7816bf8f01cfea414140de5dae2223\"}]}")]
    [InlineData("[")]
    public void Malformed_manifests_are_refused(string json)
        => Assert.Throws<InvalidDataException>(() => BundleManifest.FromJson(Encoding.UTF8.GetBytes(json)));
}
