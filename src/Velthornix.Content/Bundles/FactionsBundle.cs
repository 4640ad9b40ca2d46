using Velthornix.Content.Imaging;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "factions": the faction emblems under both spellings the interface asks for, the lower-case
/// sprite names ("usi", "mars", "no_fraction") and the enumeration names ("USI", "MARS", "NO_FRACTION").
/// </summary>
public sealed class FactionsBundle : IBundleSource
{
    /// <summary>Every sprite name of the bundle with its faction number (0 USI, 1 MARS, -1 none).</summary>
    public static readonly IReadOnlyList<(string Name, int Faction)> Sprites =
    [
        ("usi", 0), ("mars", 1), ("no_fraction", -1),
        ("USI", 0), ("MARS", 1), ("NO_FRACTION", -1),
    ];

    /// <inheritdoc />
    public string BundleName => "factions";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var painted = new Dictionary<int, byte[]>();
        foreach (var (name, faction) in Sprites)
        {
            if (!painted.TryGetValue(faction, out var png))
            {
                painted[faction] = png = IconPainter.Icon(IconPainter.FactionEmblem(faction), IconPainter.FactionColor(faction));
            }
            bundle.Add(name, AssetKind.Sprite, png);
        }
    }
}
