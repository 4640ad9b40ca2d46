/*
 * Checks the rules a maps catalogue must meet, from both sides: faulty variants made by With must
 * be refused by each maps bundle, and the default catalogue must pass Validate and have the
 * expected layout.
 */
using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Tests;

public sealed class MapsCatalogueTests
{
    /// <summary>
    /// Builds a new catalogue with one map replaced and leaves Default untouched. If no map has the
    /// given number, the result has the same maps as Default and nothing is faulty.
    /// </summary>
    private static MapsCatalogue With(Func<MapDescription, MapDescription> change, int map = 2)
    {
        var d = MapsCatalogue.Default;
        return new MapsCatalogue(d.Skies, d.Maps.Select(m => m.Number == map ? change(m) : m).ToArray(), d.Tracks);
    }

    public static TheoryData<string, string> BadCatalogues => new()
    {
        { "sky", "unknown sky" },
        { "track", "unknown track" },
        { "spacing", "closer than" },
        { "groups", "apart" },
        { "missing", "maps 0 to 5" },
        { "empty", "at least one" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void Every_maps_bundle_refuses_a_catalogue_the_maps_cannot_be_built_from(string fault, string message)
    {
        var d = MapsCatalogue.Default;
        // The last arm serves "empty", but any key without its own arm lands there too, so a new
        // fault needs an arm as well as a row in BadCatalogues.
        var catalogue = fault switch
        {
            "sky" => With(m => m with { Sky = "sky-nowhere" }),
            "track" => With(m => m with { Track = "lost-track" }),
            "spacing" => With(m => m with { SpotSpacing = 12f }),
            "groups" => With(m => m with { GroupDistance = 300f }),
            "missing" => new MapsCatalogue(d.Skies, d.Maps.Where(m => m.Number != 4).ToArray(), d.Tracks),
            _ => With(m => m with { SpotsPerGroup = 0 }),
        };
        // Each bundle must check the whole catalogue, not just the part it writes: the skyboxes
        // bundle has to refuse an unknown track too.
        IBundleSource[] sources = [new SkyboxesBundle(catalogue), new MapsDataBundle(catalogue), new MapsSpotsBundle(catalogue), new MapsInstancesBundle(catalogue)];
        foreach (var source in sources)
        {
            var error = Assert.Throws<InvalidDataException>(() => source.AddAssets(new BundleWriter(), ContentSources.Embedded));
            Assert.Contains(message, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_game_maps_have_two_facing_groups_of_four_spots_far_apart()
    {
        MapsCatalogue.Default.Validate();
        foreach (var map in MapsCatalogue.Default.Maps)
        {
            var (a, b) = MapsCatalogue.Spots(map);
            Assert.Equal(4, a.Length);
            Assert.Equal(a.Length, b.Length);
            // Only the first spots of the two groups are measured.
            Assert.True(Vector3.Distance(a[0], b[0]) >= 800f);
            Assert.InRange(map.AnomalyPoints.Length, 0, 2);
        }
        // Single also fails if map 5 is missing or listed twice.
        Assert.Empty(MapsCatalogue.Default.Maps.Single(m => m.Number == 5).AnomalyPoints);
        Assert.Equal(2, MapsCatalogue.Default.Maps.Count(m => m.Wreck));
    }
}
