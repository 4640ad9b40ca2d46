/*
 * Checks the shipped data files directly, without starting a backend. Most tests walk the raw JSON
 * of the catalogue through Table and Ids, so a broken reference is reported by its id. The others
 * pass the same text through GameCatalogue and Economy, the parsers of the services, and check the
 * rules built on them. Many expected values are exact, so a deliberate change to the data needs a
 * matching change here.
 */
using System.Text.Json.Nodes;
using Velthornix.Services.Backend.Rules;

namespace Velthornix.Services.Tests.Backend;

/// <summary>The catalogue, descriptions and economy files are complete and consistent.</summary>
public sealed class DataFileTests
{
    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "data");
    /// <summary>
    /// Parsed once and shared by the tests, which only read it; those that need a GameCatalogue
    /// turn it back into text and parse their own.
    /// </summary>
    private static readonly JsonNode s_game = JsonNode.Parse(File.ReadAllText(Path.Combine(s_data, "catalogue", "game.json")))!;

    /// <summary>
    /// A table missing from the file fails the calling test with a null reference.
    /// </summary>
    private static JsonArray Table(string name) => s_game[name]!.AsArray();

    private static IEnumerable<string> Ids(string table) => Table(table).Select(r => r!["_id"]!.GetValue<string>());

    [Fact]
    public void EveryReferenceResolvesAndIdsAreUniqueLowerCaseHex()
    {
        // Ids are gathered over all the top-level arrays, so an id may not be repeated even
        // between two tables.
        var all = s_game.AsObject().Where(p => p.Value is JsonArray).SelectMany(p => Ids(p.Key)).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(all, id => Assert.Matches("^[0-9a-f]{24}$", id));

        // The table that holds the detail record for each module type. Projectiles and launchers
        // share one.
        var detailTable = new Dictionary<string, string>
        {
            ["projectile"] = "projectiles", ["launcher"] = "projectiles", ["radar"] = "radars", ["sightingSystem"] = "sightingsystems",
            ["afterburnerinjector"] = "afterburnerinjectors", ["engineinjector"] = "engineinjectors", ["hulloptimization"] = "hulloptimizations",
            ["thrustersinjector"] = "thrustersinjectors", ["shieldextender"] = "shieldextenders", ["shieldrecharger"] = "shieldrechargers",
        };
        var types = Table("mouduletypes").ToDictionary(t => t!["_id"]!.GetValue<string>(), t => t!["name"]!.GetValue<string>());
        // Comparing the sorted names checks both directions: a type added to the data without an
        // entry here fails, and so does an entry without a type.
        Assert.Equal(detailTable.Keys.Order(), types.Values.Order());
        foreach (var ship in Table("ships"))
        {
            Assert.Contains(ship!["shipFighterId"]!.GetValue<string>(), Ids("shipfighters"));
            Assert.Contains(ship["shipPhysicalBasedModelId"]!.GetValue<string>(), Ids("shipphysicalbasedmodels"));
            Assert.Contains(ship["rankId"]!.GetValue<string>(), Ids("ranks"));
            Assert.Contains(ship["currencyId"]!.GetValue<string>(), Ids("currencies"));
        }

        foreach (var module in Table("modules"))
        {
            var type = types[module!["moduleTypeId"]!.GetValue<string>()];
            var detail = module["moduleDetailId"]!.GetValue<string>();
            // The weapon flag has to agree with the type in both directions, so a radar marked as
            // a weapon fails as well.
            Assert.Equal(type is "projectile" or "launcher", module["isWeapon"]!.GetValue<bool>());
            // An underscore marks a module that has no detail record to look up.
            if (detail != "_")
            {
                Assert.Contains(detail, Ids(detailTable[type]));
            }
        }

        // The parser has to accept the same data that passed the raw checks.
        Assert.NotNull(GameCatalogue.Parse(s_game.ToJsonString()));
    }

    [Fact]
    public void CatalogueCoversEveryKindTheGameNames()
    {
        var ships = Table("ships");
        Assert.True(ships.Count >= 10);
        // Each ship class needs at least one ship besides the empty one, and no such ship may name
        // an unknown class.
        Assert.Equal(Ids("shipclasses").Order(), ships.Where(s => s!["name"]!.GetValue<string>() != "empty-ship").Select(s => s!["shipClassId"]!.GetValue<string>()).Distinct().Order());
        Assert.Equal([-1, 0, 1], ships.Select(s => s!["fraction"]!.GetValue<int>()).Distinct().Order());
        Assert.Equal([0, 1, 2, 3], Table("projectiles").Select(p => p!["slotType"]!.GetValue<int>()).Distinct().Order());
        Assert.All(Table("projectiles"), p => Assert.True(p!["damageMax"]!.GetValue<double>() >= p["damageMin"]!.GetValue<double>() && p["damageMin"]!.GetValue<double>() > 0));
        // The thresholds are not sorted before comparing, so the order of the ranks in the file is
        // checked too.
        Assert.Equal([0, 8000, 68000, 518000, 2718000], Table("ranks").Select(r => r!["exp"]!.GetValue<int>()));

        var currencies = Table("currencies").ToDictionary(c => c!["name"]!.GetValue<string>(), c => c!["_id"]!.GetValue<string>());
        // The ids are compared, not the names, and by ordinal value: the id of CRY has to come
        // before the id of CR.
        Assert.True(string.CompareOrdinal(currencies["CRY"], currencies["CR"]) < 0, "CRY-priced items list first");

        // Ties the fixed ids in TestIds to the catalogue, so a changed id shows up here and not
        // only as a puzzling failure in another test.
        var modules = Table("modules").ToDictionary(m => m!["_id"]!.GetValue<string>(), m => m!["name"]!.GetValue<string>());
        Assert.Equal("empty-weapon", modules[TestIds.EmptyWeapon]);
        Assert.Equal("empty-subsystem", modules[TestIds.EmptySubsystem]);
        Assert.Equal("radar-mk1", modules[TestIds.RadarMk1]);
        Assert.Equal("sighting-system-mk1", modules[TestIds.SightMk1]);
        Assert.Contains(TestIds.GatlingMk1, modules.Keys);
        Assert.Contains(TestIds.RadarMk2, modules.Keys);
        Assert.Contains(Ids("ships"), id => id == TestIds.EmptyShip);
        Assert.Contains(Ids("ships"), id => id == TestIds.StarterShip);
        Assert.Contains("ubk-1a-v3-special-edition", ships.Select(s => s!["name"]!.GetValue<string>()));
    }

    [Fact]
    public void EveryCatalogueTextHasADescription()
    {
        var descriptions = JsonNode.Parse(File.ReadAllText(Path.Combine(s_data, "catalogue", "descriptions.json")))!;
        var ids = descriptions["descriptions"]!.AsArray().Select(d => d!["_id"]!.GetValue<string>()).ToHashSet();
        var languages = descriptions["languages"]!.AsArray().Select(l => l!["name"]!.GetValue<string>()).ToList();
        foreach (var record in Table("ships").Concat(Table("modules")))
        {
            Assert.Contains(record!["descriptionId"]!.GetValue<string>(), ids);
            Assert.Contains(record["nameId"]!.GetValue<string>(), ids);
        }

        // The lists are compared in order: each text needs an item for every language, in the
        // sequence of the languages table.
        Assert.All(descriptions["descriptions"]!.AsArray(), d =>
            Assert.Equal(languages, d!["descriptionItems"]!.AsArray().Select(i => i!["language"]!.GetValue<string>())));
    }

    [Fact]
    public void EconomyParsesAndItsStartingShipsetFitsTheStartingShip()
    {
        var economy = Economy.Parse(File.ReadAllText(Path.Combine(s_data, "economy.json")));
        var catalogue = GameCatalogue.Parse(s_game.ToJsonString());
        var ship = catalogue.Ship(economy.NewCharacter.ShipId)!;
        // The counts must be equal, so the starting shipset names a module for each slot, even if
        // it is an empty one.
        Assert.Equal(ship.WeaponSlots, economy.NewCharacter.Weapons.Count);
        Assert.Equal(ship.SubsystemSlots, economy.NewCharacter.Subsystems.Count);
        // An id that the catalogue does not know fails here as well, since there is no module to
        // ask.
        Assert.All(economy.NewCharacter.Weapons, id => Assert.True(catalogue.Module(id)!.IsWeapon));
        Assert.All(economy.NewCharacter.Subsystems, id => Assert.False(catalogue.Module(id)!.IsWeapon));
        Assert.Equal(100000, economy.NewSlot.CreditsPrice);
        Assert.Equal(500, economy.NewSlot.CrystallitPrice);
        Assert.Equal(2, economy.NewSlot.CreditsBelowShipsets);
    }

    /// <summary>
    /// A threshold must be passed, not just met: 8000 exp is still rank 1 and 8001 is rank 2.
    /// Negative exp falls back to the first rank, and exp beyond the last threshold stays at the
    /// fifth.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(8000, "1")]
    [InlineData(8001, "2")]
    [InlineData(2718000, "4")]
    [InlineData(9000000, "5")]
    [InlineData(-5, "1")]
    public void RankIsReachedOnlyAboveItsThreshold(double exp, string rank)
    {
        var catalogue = GameCatalogue.Parse(s_game.ToJsonString());
        Assert.Equal(rank, catalogue.RankForExp(exp).Name);
    }
}
