/*
 * Checks what a shipset works out from its ship and modules: damage, mass, boosted figures, price
 * and rank. ShipsetHost loads a fresh catalogue into the static BackendManager for each test,
 * which lets a test edit the records it finds there. Loadouts are built by name through Shipset,
 * and Stats runs CalculateStats on copies of the ship's two detail records and returns them with
 * the damage figures.
 */
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using static Velthornix.Game.Tests.Backend.ShipsetHost;

namespace Velthornix.Game.Tests.Backend;

// Over the shipped catalogue. Charges deal the midpoint of their projectile's range: gatling-gun-mk1 10.95 every
// 0.14 s (mass 2), missile-launcher-mk1 140 every 1.2 s (mass 4.5). The ship ubk-1a-v3-mk3: 2 weapon and 4 subsystem
// slots, mass 30, shield 225, recovery 15.625, afterburner power 2.2, engine 3300, pitch 80 (max 1440).
public sealed class ShipsetTests : IDisposable
{
    private const string Ubk3 = "ubk-1a-v3-mk3";
    private readonly ShipsetHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (float Dps, float Alpha, HttpShipFighter Fighter, HttpShipPhysicalBasedModel Model) Stats(HttpShipset shipset)
    {
        var ship = BackendManager.GetShip(shipset.shipId);
        // CalculateStats writes its results into the fighter and model passed to it, so both are
        // cloned through JSON first. With the catalogue's own records the changes would add up: a
        // gun of mass 2 would take the ship from 30 to 32 and, on the next call, to 34.
        var fighter = BackendJson.Decode<HttpShipFighter>(BackendJson.Encode(BackendManager.GetShipFighter(ship.shipFighterId)))!;
        var model = BackendJson.Decode<HttpShipPhysicalBasedModel>(BackendJson.Encode(BackendManager.GetShipPhysicalBasedModel(ship.shipPhysicalBasedModelId)))!;
        shipset.CalculateStats(out float dps, out float alpha, fighter, model);
        return (dps, alpha, fighter, model);
    }

    [Fact]
    public void A_new_shipset_holds_a_placeholder_in_every_slot_of_its_ship()
    {
        var shipset = new HttpShipset(Ship(Ubk3));
        Assert.Equal(Ubk3, shipset.name);
        Assert.Equal(Ship(Ubk3), shipset.shipId);
        // The ship has two weapon and four subsystem slots, each filled with the id of a
        // placeholder. Those ids resolve to real catalogue modules, so code that looks up a slot
        // needs no special case for an empty one.
        Assert.Equal([CatalogueNames.EmptyWeaponId, CatalogueNames.EmptyWeaponId], shipset.weapons!);
        Assert.Equal(Enumerable.Repeat(CatalogueNames.EmptySubsystemId, 4), shipset.subsystems);
        Assert.Equal("empty-weapon", BackendManager.GetModule(CatalogueNames.EmptyWeaponId).name);
        Assert.Equal("empty-subsystem", BackendManager.GetModule(CatalogueNames.EmptySubsystemId).name);

        // Without a ship there are no slots to fill, and the arrays are empty rather than null.
        var empty = new HttpShipset();
        Assert.Empty(empty.weapons!);
        Assert.Empty(empty.subsystems!);
    }

    [Fact]
    public void A_peer_loadout_shares_its_arrays_both_ways()
    {
        string[] weapons = Modules("gatling-gun-mk1");
        string[] subsystems = Modules("radar-mk1");
        var shipset = new HttpShipset(new NetworkShipset { shipId = "s", weapons = weapons, subsystems = subsystems });
        // The arrays are shared and not copied in either direction, so changing a slot through one
        // object shows in the other.
        Assert.Same(weapons, shipset.weapons);
        Assert.Same(subsystems, shipset.subsystems);
        Assert.Null(shipset.name);
        var back = shipset.ToNetworkShipset();
        Assert.Equal("s", back.shipId);
        Assert.Same(weapons, back.weapons);
        Assert.Same(subsystems, back.subsystems);
    }

    [Theory]
    [InlineData("""{"_id":"x","shipId":"c6ae798e23d84885b08b2c68"}""")]
    [InlineData("""{"_id":"x","shipId":"c6ae798e23d84885b08b2c68","weapons":null,"subsystems":null}""")]
    public void Missing_or_null_slot_arrays_read_as_empty(string json)
    {
        var shipset = BackendJson.Decode<HttpShipset>(json)!;
        // With no modules at all, the price, rank and mass are those of the ship alone.
        Assert.Equal(90000, shipset.CalculateCRPrice());
        Assert.Equal("2", shipset.GetRank().name);
        var (dps, alpha, _, model) = Stats(shipset);
        Assert.Equal((0f, 0f, 30.0), (dps, alpha, model.mass));
        Assert.Empty(shipset.ToNetworkShipset().weapons!);
    }

    /// <summary>
    /// Weapons are added before subsystems, and a hull optimisation scales only the mass gathered
    /// so far, so slot order matters. Ahead of the heavy modules it gives (30 + 4.5) * 0.92 + 4 + 3
    /// = 38.74; behind them it gives (30 + 4 + 3) * 0.92 = 34.04. Two optimisations multiply: 30 *
    /// 0.96 * 0.94 = 27.072. Placeholders, unknown ids and a subsystem in a weapon slot add
    /// nothing.
    /// </summary>
    public static TheoryData<string, string[], string[], float, float, double, int> Loadouts => new()
    {
        // name, weapons, subsystems, dps, alpha strike, mass, shield capacity
        { "placeholders only", [], [], 0f, 0f, 30.0, 225 },
        { "launcher", ["missile-launcher-mk1", "empty-weapon"], [], 140f / 1.2f, 140f, 34.5, 225 },
        { "gun and launcher", ["gatling-gun-mk1", "missile-launcher-mk1"], [], (10.95f / 0.14f) + (140f / 1.2f), 150.95f, 36.5, 225 },
        { "a subsystem in a weapon slot", ["radar-mk1"], [], 0f, 0f, 30.0, 225 },
        { "unknown ids", ["no-such-module", ""], ["no-such-module"], 0f, 0f, 30.0, 225 },
        { "two hull optimisations", [], ["hull-optimization-mk1", "hull-optimization-mk2"], 0f, 0f, 30.0 * 0.96 * 0.94, 225 },
        { "optimisation before heavy modules", ["missile-launcher-mk1"], ["hull-optimization-mk3", "shield-extender-mk1", "radar-mk1"], 140f / 1.2f, 140f, (34.5 * 0.92) + 4 + 3, 288 },
        { "optimisation after heavy modules", [], ["shield-extender-mk1", "radar-mk1", "hull-optimization-mk3"], 0f, 0f, 37 * 0.92, 288 },
        { "afterburner injector adds one more", [], ["afterburner-injector-mk1"], 0f, 0f, 33.0, 225 },
        { "thrusters injector adds one more", [], ["thrusters-injector-mk1"], 0f, 0f, 32.5, 225 },
        { "engine injector adds its mass", [], ["engine-injector-mk1"], 0f, 0f, 32.5, 225 },
        { "sighting system and recharger", [], ["sighting-system-mk1", "shield-recharger-mk1"], 0f, 0f, 33.5, 225 },
        { "placeholders between modules", ["empty-weapon", "gatling-gun-mk1"], ["empty-subsystem", "radar-mk1", "empty-subsystem"], 10.95f / 0.14f, 10.95f, 35.0, 225 },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void A_loadout_adds_its_weapons_damage_and_its_modules_mass(string name, string[] weapons, string[] subsystems, float dps, float alpha, double mass, int shield)
    {
        var (d, a, fighter, model) = Stats(Shipset(Ubk3, weapons, subsystems));
        // Damage is float arithmetic and gets a wide tolerance, while mass is kept in double and
        // must agree much more closely. The messages carry the loadout's name, as the figures
        // alone would not tell which row failed.
        Assert.True(Math.Abs(dps - d) < 1e-3f, $"{name}: dps {d}, not {dps}");
        Assert.True(Math.Abs(alpha - a) < 1e-3f, $"{name}: alpha strike {a}, not {alpha}");
        Assert.True(Math.Abs(mass - model.mass) < 1e-9, $"{name}: mass {Format(model.mass)}, not {Format(mass)}");
        Assert.Equal(shield, fighter.shieldCapacity);
    }

    [Fact]
    public void Boosting_subsystems_scale_their_figures()
    {
        var (_, _, fighter, model) = Stats(Shipset(Ubk3, [], ["afterburner-injector-mk1", "thrusters-injector-mk1", "engine-injector-mk1", "shield-recharger-mk1"]));
        Assert.Equal(2.2 * 1.08, model.forsagePower, 9);
        Assert.Equal(1440 * 1.07, model.maxPitch, 9);
        // The thrusters injector raises pitch by one and a half times the share it adds to the
        // maximum: 80 * 1.105 = 88.4, against 1440 * 1.07 = 1540.8.
        Assert.Equal(80 * (1 + (1.5 * 0.07)), model.pitch, 9);
        Assert.Equal(3300 * 1.06, model.enginePower, 9);
        Assert.Equal(15.625 * 1.1, fighter.shieldRecoveryValue, 9);
    }

    /// <summary>
    /// The extender's shield is cut towards zero before it is added, not the sum afterwards. For
    /// -10.7 that gives 225 - 10 = 215, where cutting 214.3 would give 214.
    /// </summary>
    [Theory]
    [InlineData(250.9, 475)]
    [InlineData(0.99, 225)]
    [InlineData(-10.7, 215)]
    public void A_shield_extender_adds_its_shield_truncated(double shield, int capacity)
    {
        // This edits the record held by BackendManager, which is the one CalculateStats reads. The
        // next test's host loads a new catalogue, so the change does not outlive the case.
        BackendManager.GetShieldExtender(BackendManager.GetModule(Modules("shield-extender-mk1")[0]).moduleDetailId).shield = shield;
        Assert.Equal(capacity, Stats(Shipset(Ubk3, [], ["shield-extender-mk1"])).Fighter.shieldCapacity);
    }

    [Theory]
    [InlineData("gatling-gun-mk1", 10.95f / 0.14f, 10.95f)]
    [InlineData("missile-launcher-mk1", 140f / 1.2f, 140f)]
    [InlineData("empty-weapon", 0f, 0f)]
    [InlineData("radar-mk1", 0f, 0f)]
    public void A_module_reports_its_damage_per_second_and_per_shot(string module, float dps, float alpha)
    {
        var record = BackendManager.GetModule(Modules(module)[0]);
        // Damage per second is the charge's damage divided by the firing interval: 10.95 / 0.14 is
        // about 78.214. Modules that are not weapons report zero instead of failing.
        Assert.Equal(dps, record.GetDPS(), 3);
        Assert.Equal(alpha, record.GetAlphaStrike(), 3);
    }

    [Fact]
    public void Repeated_figures_reuse_one_pooled_charge()
    {
        var shipset = Shipset(Ubk3, ["gatling-gun-mk1", "gatling-gun-mk1"], []);
        Stats(shipset);
        var first = ResourceLoader.Instance.GetReusableFromPool("charges/gatling-gun-charge-mk1");
        Assert.NotNull(first);
        // Taking the charge removes it from the pool, so it has to go back before the next
        // calculation, which would otherwise have none to reuse.
        ResourceLoader.Instance.PutReusableInPool(first!);
        Stats(shipset);
        BackendManager.GetModule(shipset.weapons![0]).GetDPS();
        // The first take returns the same object and the second returns nothing, so the pool held
        // exactly one charge after two calculations with two guns each and a separate GetDPS.
        Assert.Same(first, ResourceLoader.Instance.GetReusableFromPool("charges/gatling-gun-charge-mk1"));
        Assert.Null(ResourceLoader.Instance.GetReusableFromPool("charges/gatling-gun-charge-mk1"));
    }

    [Fact]
    public void A_weapon_whose_charge_is_missing_adds_its_mass_but_no_damage_and_says_so_once()
    {
        var module = BackendManager.GetModule(Modules("gatling-gun-mk1")[0]);
        BackendManager.GetProjectile(module.moduleDetailId).pathToCharge = "charges/no-such-charge";
        var shipset = Shipset(Ubk3, ["gatling-gun-mk1"], []);
        // Run twice on purpose: the missing charge must be reported on the first calculation and
        // not again on the second. The mass stays at 30 + 2 because the module still counts.
        Stats(shipset);
        var (dps, alpha, _, model) = Stats(shipset);
        Assert.Equal((0f, 0f, 32.0), (dps, alpha, model.mass));
        Assert.Single(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Charge charges/no-such-charge", StringComparison.Ordinal));
    }

    /// <summary>
    /// A part priced in CRY adds nothing to the plain CR price and enters only when its conversion
    /// is asked for. In the first row that is 92000 + 450 * 42 = 110900. In the second the ship's
    /// 3000 and the gun's 200 convert at 58 to 185600. Unknown modules cost nothing, and a module
    /// fitted twice is paid for twice.
    /// </summary>
    public static TheoryData<string, string[], string[], int, int, int> Prices => new()
    {
        // ship, weapons, subsystems, CR, CR with CRY parts at the rank's factor, CRY
        { Ubk3, ["gatling-gun-mk1", "gatling-gun-special-edition"], ["radar-mk1", "radar-special-edition", "empty-subsystem", "empty-subsystem"], 92000, 92000 + (450 * 42), 450 },
        { "usi-falcon-special-edition", ["gatling-gun-special-edition"], [], 0, (3000 * 58) + (200 * 58), 3200 },
        { "ubk-1a-v3-mk1", ["no-such-module"], ["radar-mk2"], 6000 + 15000, 21000, 0 },
        { "mrs-titan-mk2", ["rail-gun-mk2", "rail-gun-mk2"], ["shield-extender-mk4"], 7800000 + 12000000 + 3000000, 22800000, 0 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_shipset_is_priced_by_the_currency_of_each_part(string ship, string[] weapons, string[] subsystems, int cr, int crWithCry, int cry)
    {
        var shipset = Shipset(ship, weapons, subsystems);
        Assert.Equal(cr, shipset.CalculateCRPrice());
        // Leaving the argument out must mean the same as false, that is, without the converted CRY
        // parts.
        Assert.Equal(cr, shipset.CalculateCRPrice(false));
        Assert.Equal(crWithCry, shipset.CalculateCRPrice(true));
        Assert.Equal(cry, shipset.CalculateCRYPrice());
    }

    [Fact]
    public void A_rank_three_ship_of_1000_CRY_with_a_10_CRY_module_is_worth_58580_CR()
    {
        var shipset = Shipset("usi-falcon-special-edition", ["gatling-gun-special-edition"], []);
        // Both prices are overwritten to give round figures: (1000 + 10) * 58 = 58580 when
        // converted, nothing in plain CR, and 1010 in CRY.
        BackendManager.GetShip(shipset.shipId).price = 1000;
        BackendManager.GetModule(shipset.weapons![0]).price = 10;
        Assert.Equal("3", BackendManager.GetRank(BackendManager.GetShip(shipset.shipId).rankId).name);
        Assert.Equal(58580, shipset.CalculateCRPrice(true));
        Assert.Equal(0, shipset.CalculateCRPrice());
        Assert.Equal(1010, shipset.CalculateCRYPrice());
    }

    /// <summary>
    /// Names outside "1" to "5", null and empty included, fall back to a factor of 1, so a CRY
    /// price then counts one for one.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("1", 1f)]
    [InlineData("2", 42f)]
    [InlineData("3", 58f)]
    [InlineData("4", 140f)]
    [InlineData("5", 610f)]
    [InlineData("6", 1f)]
    [InlineData("", 1f)]
    public void The_CRY_factor_follows_the_rank_name(string? rank, float factor)
    {
        Assert.Equal(factor, HttpShipset.GetCRYMod(rank));
    }

    /// <summary>
    /// The ship takes part in the comparison as well as its modules. The titan row ranks 5 because
    /// of its ship, since radar-mk4 also appears in the row below, which ranks only 4. An unknown
    /// module does not raise the rank.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Ranks => new()
    {
        { "ubk-1a-v3-mk1", ["plasma-cannon-mk3"], [], "4" },
        { "ubk-1a-v3-mk1", [], [], "1" },
        { "mrs-titan-mk2", ["gatling-gun-mk1"], ["radar-mk4"], "5" },
        { Ubk3, ["gatling-gun-mk4"], ["engine-injector-mk4", "radar-mk4"], "4" },
        { Ubk3, ["no-such-module"], [], "2" },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void A_shipset_ranks_as_its_highest_part(string ship, string[] weapons, string[] subsystems, string rank)
    {
        Assert.Equal(rank, Shipset(ship, weapons, subsystems).GetRank().name);
    }

    [Fact]
    public void An_unknown_module_is_logged_once_however_often_it_is_read()
    {
        var shipset = Shipset(Ubk3, ["no-such-module"], ["no-such-module"]);
        shipset.CalculateCRPrice(true);
        shipset.CalculateCRYPrice();
        shipset.GetRank();
        Stats(shipset);
        // The id sits in two slots and is read by four calculations, yet only one entry is
        // expected. Filtering by source keeps messages from other classes out of the exact
        // comparison.
        Assert.Equal(["m_modules does not contain item no-such-module"],
            _host.Log.Entries.Where(e => e.Source == nameof(BackendManager)).Select(e => e.Text));

        // Loading a catalogue also forgets which ids were already reported, so the same missing
        // module is logged once more and the total becomes two.
        BackendManager.LoadLocalFullGameData(ShippedCatalogue());
        shipset.GetRank();
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Text == "m_modules does not contain item no-such-module"));
    }
}
