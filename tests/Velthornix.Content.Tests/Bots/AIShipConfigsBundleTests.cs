/*
 * Checks the bot loadouts and bot names of a built content folder against the embedded catalogue.
 * The catalogue is decoded once into a static field, which both names the theory's cases and is
 * loaded into BackendManager before any lookup. The class fixture supplies one build for both
 * tests, and each test opens its own BuiltContentWorld over that folder and disposes it at the
 * end.
 */
using System.Text;
using Velthornix.Content.Sources;
using Velthornix.Content.Tests.Ships;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Bots;

public sealed class AIShipConfigsBundleTests : IClassFixture<ContentBuildFixture>
{
    private static readonly HttpFullGameData s_catalogue =
        BackendJson.Decode<HttpFullGameData>(Encoding.UTF8.GetString(ContentSources.Embedded.Read(Catalogue.GamePath)))!;

    private readonly ContentBuildFixture _build;

    public AIShipConfigsBundleTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// Static because xUnit reads member data without a test instance, which is why the catalogue
    /// is static too. Each ship name becomes a case of its own, so a failure names the ship.
    /// </summary>
    public static TheoryData<string> Ships => new(s_catalogue.ships!.Select(s => s.name!));

    [Theory]
    [MemberData(nameof(Ships))]
    public void Every_ship_has_two_or_three_loadouts_of_catalogue_modules_that_fill_its_slots(string name)
    {
        using var world = new BuiltContentWorld(_build.Root);
        // Must come before the lookups below, which take ships, fighters, ranks and modules from
        // BackendManager's static state.
        BackendManager.LoadLocalFullGameData(s_catalogue);
        var ship = BackendManager.GetAllShips().Single(s => s.name == name);
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        // Rank names are parsed so that ranks compare as numbers: 10 is above 9, while as text
        // "10" would sort first.
        int shipRank = int.Parse(BackendManager.GetRank(ship.rankId).name!, System.Globalization.CultureInfo.InvariantCulture);
        var config = BuiltContentWorld.Build(AIShipConfig.BundleName, name).GetComponent<AIShipConfig>()!;
        Assert.InRange(config.Config.Count, 2, 3);
        foreach (var loadout in config.Config)
        {
            Assert.Equal(fighter.weaponSlots, loadout.Weapons.Count);
            Assert.Equal(fighter.subsystemSlots, loadout.Subsystems.Count);
            foreach (var id in loadout.Weapons.Concat(loadout.Subsystems))
            {
                var module = BackendManager.GetModule(id);
                Assert.Equal(id, module._id);
                Assert.True(int.Parse(BackendManager.GetRank(module.rankId).name!, System.Globalization.CultureInfo.InvariantCulture) <= shipRank, $"{module.name} is above the ship's rank");
                // An empty-slot placeholder would satisfy the slot counts above without fitting a
                // real module.
                Assert.DoesNotContain("empty-", module.name, StringComparison.Ordinal);
            }
            Assert.All(loadout.Weapons, id => Assert.True(BackendManager.GetModule(id).isWeapon));
            Assert.All(loadout.Subsystems, id => Assert.False(BackendManager.GetModule(id).isWeapon));
            // One subsystem of a kind: the effects of two of a kind would stack.
            Assert.Equal(loadout.Subsystems.Count, loadout.Subsystems.Select(id => BackendManager.GetModule(id).moduleTypeId).Distinct().Count());
        }
        var shipset = config.ToShipset(name);
        Assert.Equal(ship._id, shipset.shipId);
        Assert.DoesNotContain(CatalogueNames.EmptyWeaponId, shipset.weapons!);
    }

    [Fact]
    public void The_bot_names_are_128_distinct_names_of_at_most_24_characters()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var names = AIShipFighter.Names;
        Assert.Equal(128, names.Count);
        Assert.Equal(128, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names, n => Assert.InRange(n.Length, 1, AIShipFighter.MaxNameLength));
        Assert.All(names, n => Assert.DoesNotContain(n, c => char.IsControl(c)));
    }
}
