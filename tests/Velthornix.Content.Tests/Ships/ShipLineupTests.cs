/*
 * Builds the ship line-up from real content and checks it against the embedded catalogue.
 * BuildShips creates the display ships and Frame aims a camera at their positions; the test then
 * compares the set of templates, the weapon on each mount, the order of rows and factions, and the
 * projected position of each ship. Ships are matched to catalogue records through the template
 * name at the end of their object name.
 */
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Scenes;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Ships;

/// <summary>The "ship-lineup" scene over the real content: every ship built for display and framed by the camera.</summary>
public sealed class ShipLineupTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public ShipLineupTests(ContentBuildFixture build) => _build = build;

    // The copy's name ends with its template's ("ships/usi-falcon-mk1").
    private static string Template(SpaceShipFighter ship) => ship.gameObject.name.Split('/')[^1];

    [Fact]
    public void Every_catalogue_ship_but_the_placeholder_is_built_for_display_in_rows_by_class_and_framed()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ships = ShipLineupSceneBuilder.BuildShips();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 45f;
        ShipLineupSceneBuilder.Frame(camera, ships.Select(s => (s.transform.position, 1f)).ToArray());

        var catalogue = ShipCatalogue.Read(ContentSources.Embedded);
        // Both sides are sorted, so only the set matters, but a ship built twice or left out still
        // fails.
        var expected = catalogue.Ships.Where(s => s.Name != ShipCatalogue.EmptyShip).Select(s => s.Template).Order(StringComparer.Ordinal);
        Assert.Equal(expected, ships.Select(Template).Order(StringComparer.Ordinal));
        Assert.All(ships, s => Assert.Equal(ResourceBuildManager.BuildType.dummy, s.objectType));
        // A weapon in every slot, mounted on the slot's point.
        Assert.All(ships, s =>
        {
            var record = catalogue.Ships.Single(c => c.Template == Template(s));
            Assert.Equal(record.WeaponSlots, s.weapons.Count);
            // The index in the weapons list is the slot number and also the index of its mounting
            // point.
            Assert.All(s.weapons.Select((w, slot) => (w, slot)), p => Assert.True(p.w != null && p.w.transform.parent == s.weaponMountingPoints[p.slot], $"{record.Name} slot {p.slot}"));
        });
        Assert.Contains(ships, s => s.faction == Faction.USI);
        Assert.Contains(ships, s => s.faction == Faction.MARS);

        // Rows front to back: interceptors, frigates, destroyers; USI to the left of MARS in each row.
        var rows = ships.GroupBy(s => s.transform.position.Z).OrderBy(g => g.Key).ToArray();
        // Grouping is by exact Z, so ships of one row must share the very same value.
        Assert.Equal(["interceptor", "frigate", "destroyer"], rows.Select(r => catalogue.Ships.Single(c => c.Template == Template(r.First())).ShipClass));
        foreach (var row in rows)
        {
            var byX = row.OrderBy(s => s.transform.position.X).Select(s => s.faction).ToArray();
            // Sorting by faction value must change nothing: USI, USI, MARS passes, while USI,
            // MARS, USI fails.
            Assert.Equal(byX.OrderBy(f => f), byX);
        }
        foreach (var ship in ships)
        {
            var p = camera.WorldToScreenPoint(ship.transform.position);
            // Z has to be positive because a point behind the camera can still project inside the
            // 1280 by 720 screen. It is the ship's origin that is tested, not the extent of its
            // hull.
            Assert.True(p.Z > 0 && p.X is > 0 and < 1280 && p.Y is > 0 and < 720, $"{ship.gameObject.name} is out of the frame at {p}");
        }
    }
}
