/*
 * Pins the small value mappings of the asset bundle code: enum values to text terms, bytes to
 * megabytes, platforms to folder names, paths to bundle names, and a base bundle name to one of
 * its variants. Apart from the variant test these are plain input and output tables. That test
 * needs a host and a log sink, and it sets static state on AssetBundleManager.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

public sealed class AssetBundleValuesTests
{
    /// <summary>
    /// Terms are matched letter for letter, so respelling one in the code fails here.
    /// </summary>
    [Theory]
    [InlineData(AssetBundleErrors.DownloadingError, "asset-bundles-download-error")]
    [InlineData(AssetBundleErrors.ErrorNotEnoughtDiskSpace, "asset-bundles-error-not-enought-disk-space")]
    [InlineData(AssetBundleErrors.RequiredInternetConnection, "asset-bundles-error-internet-connection")]
    public void Error_terms(AssetBundleErrors error, string term) => Assert.Equal(term, error.GetLocalizedStateName());

    [Theory]
    [InlineData(AssetBundlesLoadingState.DownloadAndRewadManifest, "asset-bundles-readmanifest")]
    [InlineData(AssetBundlesLoadingState.DownloadingAssetBundles, "asset-bundles-download")]
    [InlineData(AssetBundlesLoadingState.CheckResources, "asset-bundles-decompression")]
    public void Loading_state_terms(AssetBundlesLoadingState state, string term) => Assert.Equal(term, state.GetLocalizedStateName());

    [Fact]
    public void All_right_and_unknown_values_have_no_term()
    {
        // AllRight is a regular enum value, yet it has no term and throws just like the undefined
        // number 9 below.
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => AssetBundleErrors.AllRight.GetLocalizedStateName()).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => ((AssetBundleErrors)9).GetLocalizedStateName());
        Assert.Throws<ArgumentOutOfRangeException>(() => ((AssetBundlesLoadingState)3).GetLocalizedStateName());
    }

    /// <summary>
    /// A megabyte is 1024 * 1024 = 1048576 bytes here, so 1023 bytes give about 0.000976. The
    /// comparison rounds to six decimals.
    /// </summary>
    [Theory]
    [InlineData(1023L, 0.0009756088f)]
    [InlineData(1048576L, 1f)]
    [InlineData(0L, 0f)]
    public void Bytes_convert_to_megabytes_in_single_precision(long bytes, float megabytes)
        => Assert.Equal(megabytes, (float)AssetBundleUtility.ConvertBytesToMegabytes(bytes), 6);

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebGL")]
    [InlineData(RuntimePlatform.Other, "")]
    public void Platform_folders(RuntimePlatform platform, string folder) => Assert.Equal(folder, AssetBundleUtility.GetPlatformForAssetBundles(platform));

    /// <summary>
    /// The name is what follows the last slash, extension included; a path without a slash is
    /// returned whole.
    /// </summary>
    [Theory]
    [InlineData("icons", "icons")]
    [InlineData("a/b/c.bundle", "c.bundle")]
    public void Raw_data_bundle_name_is_the_last_segment(string path, string name) => Assert.Equal(name, new BundleRawData { path = path }.GetBundleName());

    /// <summary>
    /// Each row holds the variant bundles, the active variants, the expected name and whether a
    /// warning is logged. The order of the active variants decides: with sd before hd, ships.sd
    /// wins although ships.hd is listed first. With none active, the first listed variant is taken
    /// and a warning logged. Variants of another bundle leave the name unchanged.
    /// </summary>
    public static TheoryData<string[], string[], string, bool> Variants => new()
    {
        { [], [], "ships", false },
        { ["ships.hd", "ships.sd"], [], "ships.hd", true },
        { ["ships.hd", "ships.sd"], ["sd"], "ships.sd", false },
        { ["ships.hd", "ships.sd"], ["sd", "hd"], "ships.sd", false },
        { ["other.hd"], [], "ships", false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Variant_choice(string[] variantBundles, string[] active, string expected, bool warns)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        using var sink = new WorldLogSink();
        var bundles = new List<(string, Hash128, bool)> { ("ships", Hash128.Compute([1]), false) };
        // Variant hashes start from byte 2 because the base bundle used 1, so every bundle in the
        // manifest has a different hash.
        bundles.AddRange(variantBundles.Select((v, i) => (v, Hash128.Compute([(byte)(i + 2)]), true)));
        // The manifest and the active variants are static, so each case sets both and inherits
        // nothing from the case before it.
        AssetBundleManager.AssetBundleManifestObject = new BundleManifest(bundles);
        AssetBundleManager.ActiveVariants = active;

        Assert.Equal(expected, AssetBundleManager.RemapVariantName("ships"));
        Assert.Equal(warns, sink.Entries.Any(e => e.Text == "Ambigious asset bundle variant chosen because there was no matching active variant: ships.hd"));
    }
}
