using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// The display build's templates read ahead for a shipset (as the hangar does before its stand shows it): the ship's,
/// each weapon's with its charge's, each subsystem's, and nothing of records the catalogue doesn't hold; the build then
/// is the build without the read ahead, and the records it can't find are reported by it alone.
/// </summary>
public sealed class ReadTemplatesAheadTests
{
    private static HttpShipset Shipset() => new()
    {
        shipId = "s4",
        weapons = ["gun", "empty-w", "no-such-module", "launcher"],
        subsystems = ["radar", "empty-s", "sight", "no-such-module"],
    };

    // Whether a read of the path was started already (asking again starts none).
    private static bool Started(string path) => ResourceLoader.ReadTemplateAhead(path) is null;

    [Fact]
    public void A_shipsets_templates_and_its_weapons_charges_are_read_ahead()
    {
        using var host = new AssemblyHost();

        ResourceBuildManager.ReadTemplatesAhead(Shipset());

        Assert.All(new[] { "ships/fighter4", "weapons/gun", "weapons/launcher", "charges/bullet", "subsystems/radar", "subsystems/sight" },
            path => Assert.True(Started(path), path));
        // The ship's special weapon and templates of no module of the shipset are left alone.
        Assert.False(Started("weapons/barrage"));
        Assert.False(Started("subsystems/engine"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no-such-ship")]
    public void A_shipset_whose_ship_the_catalogue_does_not_hold_reads_nothing_and_says_nothing(string? shipId)
    {
        using var host = new AssemblyHost();

        ResourceBuildManager.ReadTemplatesAhead(new HttpShipset { shipId = shipId, weapons = ["gun"], subsystems = ["radar"] });
        ResourceBuildManager.ReadTemplatesAhead(null);

        Assert.False(Started("weapons/gun"));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void The_display_build_after_the_read_ahead_is_the_build_without_it()
    {
        string Build(bool readAhead)
        {
            using var host = new AssemblyHost();
            if (readAhead)
            {
                ResourceBuildManager.ReadTemplatesAhead(Shipset());
            }
            var ship = AssemblyHost.Builder.BuildFullConstructionSpaceShipFighter(Shipset(), ResourceBuildManager.BuildType.dummy)!;
            string warnings = string.Join("\n", host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text));
            string slots = string.Join(", ", ship.weapons.Select(w => w is null ? "-" : $"{w.name} {w.mass} {(w is Gun g ? g.charge?.name : "")}"))
                + " | " + string.Join(", ", ship.subsystems.Select(s => s is null ? "-" : $"{s.name} {s.mass}"));
            return $"{Tree(ship.transform, "")}mass {ship.mass}; {slots}\n{warnings}";
        }

        static string Tree(Transform t, string indent) =>
            $"{indent}{t.name} [{string.Join(", ", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name + (c is Behaviour b && !b.enabled ? " (off)" : "")))}] {t.gameObject.activeSelf}\n"
            + string.Concat(Enumerable.Range(0, t.childCount).Select(i => Tree(t.GetChild(i), indent + "  ")));

        string without = Build(readAhead: false);

        Assert.Contains("no-such-module", without);
        Assert.Equal(without, Build(readAhead: true));
    }
}
