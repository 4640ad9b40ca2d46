using Velthornix.Engine.Assets;
using Velthornix.Content.Sources;

namespace Velthornix.Content;

/// <summary>
/// One bundle of the content build. Adding a bundle to the game is one class: name it and put its assets
/// into the writer; the builder packs it, hashes it, lists it in the manifest and the size list.
/// </summary>
/// <remarks>
/// <see cref="AddAssets"/> must be a function of its sources alone (no clock, no unseeded
/// randomness, no machine state), so that the same sources give the same bytes and the same version hash.
/// </remarks>
public interface IBundleSource
{
    /// <summary>The bundle's name as the manifest lists it ("/"-separated segments).</summary>
    string BundleName { get; }

    /// <summary>Adds every asset of the bundle.</summary>
    void AddAssets(BundleWriter bundle, ContentSources sources);
}
