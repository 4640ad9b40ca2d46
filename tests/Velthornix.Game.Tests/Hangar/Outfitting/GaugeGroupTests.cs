/*
 * Checks what the item panel's gauge groups display for modules, ships and shipsets: value text,
 * percentage change, colour and which gauges are visible. A test takes a group from the panel of a
 * fresh OutfittingWorld, calls a Show method to set the base record, and reads gauges by their
 * index in radialsInfo. Comparison tests need a fixed order: show the base, reveal the group,
 * compare, then run the world for a second before reading percentages and target colours. The
 * speed and agility formulas are static, so they are tested on a bare model without a world.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell.UI;
using static Velthornix.Game.Tests.Hangar.Outfitting.OutfittingWorld;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

// The gauge groups as the item panel holds them, over the shipped catalogue and terms.
public sealed class GaugeGroupTests
{
    /// <summary>
    /// Texts come in radialsInfo order and include hidden gauges, so a position in this array is
    /// the gauge index used elsewhere in the tests.
    /// </summary>
    private static string[] Values(GaugeGroup group) => group.radialsInfo.Select(g => g.valueLabel!.text).ToArray();

    /// <summary>
    /// Reads each gauge's own active flag, which does not depend on whether a parent is shown.
    /// </summary>
    private static bool[] Shown(GaugeGroup group) => group.radialsInfo.Select(g => g.gameObject.activeSelf).ToArray();

    /// <summary>
    /// A row holds the failure message, the gun, the gauge index and the expected value. Heating
    /// works out as 3 per shot / 0.5 s / 100 = 0.06. The zero rows take away one divisor at a time,
    /// the cadence or the heat threshold, and the last row makes the cadence NaN, which a plain
    /// test for zero would let through.
    /// </summary>
    public static TheoryData<string, HttpProjectile, int, float> Guns => new()
    {
        // A gun of 10-20 damage, one shot per 0.5 s, dispersion 0.2: 15 per shot, 120 a minute, accuracy 2.
        { "damage per shot", new HttpProjectile { damageMin = 10, damageMax = 20, tempOfFire = 0.5, dispersion = 0.2, heating = 3, overHeating = 100 }, 1, 15f },
        { "shots per minute", new HttpProjectile { damageMin = 10, damageMax = 20, tempOfFire = 0.5, dispersion = 0.2, heating = 3, overHeating = 100 }, 3, 120f },
        { "accuracy", new HttpProjectile { damageMin = 10, damageMax = 20, tempOfFire = 0.5, dispersion = 0.2, heating = 3, overHeating = 100 }, 4, 2f },
        { "heating", new HttpProjectile { tempOfFire = 0.5, heating = 3, overHeating = 100 }, 8, 0.06f },
        { "no cadence: rate 0", new HttpProjectile { tempOfFire = 0, heating = 3, overHeating = 100 }, 3, 0f },
        { "no cadence: heating 0", new HttpProjectile { tempOfFire = 0, heating = 3, overHeating = 100 }, 8, 0f },
        { "no heat threshold: heating 0", new HttpProjectile { tempOfFire = 0.5, heating = 3, overHeating = 0 }, 8, 0f },
        { "cadence not finite", new HttpProjectile { tempOfFire = double.NaN, heating = 3, overHeating = 100 }, 3, 0f },
    };

    [Theory]
    [MemberData(nameof(Guns))]
    public void Weapon_gauges_follow_their_formulas_and_a_zero_or_broken_divisor_reads_zero(string what, HttpProjectile gun, int gauge, float expected)
    {
        using var w = new OutfittingWorld();
        var info = w.Info.moduleInfo!;
        // The gun is passed in directly, so the rows need no module in the catalogue.
        info.ShowProjectile(gun);
        // A gauge that reads 0 because of a broken divisor must still be visible.
        Assert.True(info.radialsInfo[gauge].gameObject.activeSelf, what);
        Assert.Equal(F2(expected), info.radialsInfo[gauge].valueLabel!.text);
    }

    [Fact]
    public void A_candidate_with_half_the_recharge_gains_while_a_heavier_one_loses()
    {
        using var w = new OutfittingWorld();
        var gauges = w.Info.moduleInfo!;
        Reveal(gauges);
        // These are the base values: mass 2 and recharge 4. The percentages below are relative to
        // them.
        gauges.ShowProjectile(new HttpProjectile { mass = 2, rechargeTime = 4, tempOfFire = 0.2 });
        // Mass goes from 2 to 3, (3 - 2) / 2 = +50%, and recharge from 4 to 2, (2 - 4) / 4 = -50%.
        gauges.CompareProjectile(new HttpProjectile { mass = 3, rechargeTime = 2, tempOfFire = 0.2 });
        w.Run(1f);
        var recharge = gauges.radialsInfo[6];
        Assert.Equal("-50%", recharge.percentValueLabel!.text);
        // For both gauges less is better, so the negative percentage takes the positive colour
        // here and the positive one takes the negative colour below.
        Assert.Equal(recharge.positiveColor, recharge.m_targetColor);
        var mass = gauges.radialsInfo[0];
        Assert.Equal("+50%", mass.percentValueLabel!.text);
        Assert.Equal(mass.negativeColor, mass.m_targetColor);
        // Ties the gauge's own colour to the shared palette; the check above compares two fields
        // of the same gauge and would pass with a wrong colour in both.
        Assert.Equal(UiLook.Positive, recharge.positiveColor);
    }

    /// <summary>
    /// A row holds the module type that picks the Show method, the localization term of gauge 1 and
    /// its text.
    /// </summary>
    public static TheoryData<string, string, string> Factors => new()
    {
        // Factors are fractions; the gauges read them in percent.
        { "engineinjector", "full-speed", "15.00%" },
        { "afterburnerinjector", "afterburner-power", "15.00%" },
        { "thrustersinjector", "agility", "15.00%" },
        { "shieldrecharger", "shield-recharging", "15.00%" },
        { "hulloptimization", "hull-optimization", "15.00%" },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void Factor_gauges_show_a_hundred_times_the_factor(string type, string term, string shown)
    {
        using var w = new OutfittingWorld();
        var gauges = w.Info.moduleInfo!;
        switch (type)
        {
            case "engineinjector": gauges.ShowEngineinjector(new HttpEngineInjector { boostFactor = 0.15, mass = 1 }); break;
            case "afterburnerinjector": gauges.ShowAfterburnerinjector(new HttpAfterburnerInjector { boostFactor = 0.15, mass = 1 }); break;
            case "thrustersinjector": gauges.ShowThrustersinjector(new HttpThrustersInjector { boostFactor = 0.15, mass = 1 }); break;
            case "shieldrecharger": gauges.ShowShieldrecharger(new HttpShieldRecharger { boostFactor = 0.15, mass = 1 }); break;
            // Hull optimization is reached by default and feeds massFactor instead of boostFactor.
            // A new row without a case of its own would end up here.
            default: gauges.ShowHulloptimization(new HttpHullOptimization { massFactor = 0.15, mass = 1 }); break;
        }
        // The row's digits are swapped for F2(15f), so the number goes through the same helper as
        // in the other tests and the row contributes the percent sign.
        Assert.Equal(shown.Replace("15.00", F2(15f), StringComparison.Ordinal), gauges.radialsInfo[1].valueLabel!.text);
        Assert.Equal(Velthornix.Engine.Localization.LocalizationManager.GetTermTranslation(term), gauges.radialsInfo[1].mainLabel!.text);
        // Without this, a missing term that gave an empty text on both sides would satisfy the
        // equality above.
        Assert.NotEqual("", gauges.radialsInfo[1].mainLabel!.text);
    }

    [Fact]
    public void Shipped_subsystems_show_their_factor_in_percent_and_a_radar_after_a_gun_hides_the_weapon_gauges()
    {
        using var w = new OutfittingWorld();
        var gauges = w.Info.moduleInfo!;
        var injector = Module("engine-injector-mk1");
        gauges.ShowModule(injector);
        // The expected factor is read from the catalogue through moduleDetailId, so retuning the
        // shipped injector does not break the test.
        double factor = BackendManager.GetEngineInjector(injector.moduleDetailId).boostFactor;
        // Guards the premise that the catalogue stores a fraction: a factor of 0, or one already
        // in percent such as 15, fails here.
        Assert.InRange(factor, 0.001, 1.0);
        Assert.Equal(F2((float)(factor * 100)) + "%", gauges.radialsInfo[1].valueLabel!.text);
        Assert.Equal([true, true, false, false, false, false, false, false, false], Shown(gauges));

        // The gun switches on all nine gauges, so the radar has to hide gauges 4 to 8 itself
        // instead of inheriting them hidden from the injector.
        gauges.ShowModule(Module("gatling-gun-mk1"));
        Assert.All(Shown(gauges), Assert.True);
        gauges.ShowModule(Module("radar-mk1"));
        Assert.Equal([true, true, true, true, false, false, false, false, false], Shown(gauges));

        gauges.ShowModule(Module("empty-weapon"));
        Assert.All(Shown(gauges), Assert.False);
    }

    [Fact]
    public void Ship_speed_and_agility_read_zero_without_a_mass()
    {
        var model = new HttpShipPhysicalBasedModel { mass = 100, enginePower = 40, maxPitch = 80, maxYaw = 60, maxRoll = 100 };
        Assert.Equal(F2(0.5f), F2((float)ShipGauges.FullSpeed(model)));
        // The divisor is the float 0.8 widened to double, so the result lies just under 0.5. The
        // line above compares formatted text, while this one demands the exact double.
        Assert.Equal(40 / 100.0 / 0.800000011920929, ShipGauges.FullSpeed(model));
        // The mean of the three turn limits is 80, and 80 * 0.005 = 0.4. The sum is done in float
        // and widened last, because the comparison is exact.
        Assert.Equal((double)((80f + 60f + 100f) / 3f * 0.005f), ShipGauges.AgilityOrZero(model));
        // A zero mass would turn the speed into infinity and NaN would spread into the result;
        // each of these masses must give exactly 0 instead.
        foreach (double mass in (double[])[0, double.NaN, double.PositiveInfinity])
        {
            model.mass = mass;
            Assert.Equal(0d, ShipGauges.FullSpeed(model));
            Assert.Equal(0d, ShipGauges.AgilityOrZero(model));
        }
    }

    [Fact]
    public void The_placeholder_shipset_reads_all_zero_and_a_fitted_one_leaves_the_catalogue_untouched()
    {
        using var w = new OutfittingWorld();
        var gauges = w.Info.shipsetInfo!;
        gauges.ShowShipset(new HttpShipset(Ship("empty-ship")));
        Assert.All(Values(gauges), v => Assert.Equal(F2(0f), v));

        var ship = Ship("ubk-1a-v3-mk3");
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        // The two figures are copied out as plain values, since holding the records alone would
        // compare them with themselves after a change.
        var model = BackendManager.GetShipPhysicalBasedModel(ship.shipPhysicalBasedModelId);
        (int shield, double mass) before = (fighter.shieldCapacity, model.mass);
        var shipset = Shipset("ubk-1a-v3-mk3", ["gatling-gun-mk1", "gatling-gun-mk1"], ["shield-extender-mk1", "hull-optimization-mk1"]);
        gauges.ShowShipset(shipset);
        Assert.Equal(before, (fighter.shieldCapacity, model.mass));
        // The expected damage is calculated on clones, so this call cannot alter the catalogue
        // records that are read again below.
        shipset.CalculateStats(out float dps, out float alpha, Velthornix.Game.Shell.Helpers.SupportMethods.DeepClone(fighter), Velthornix.Game.Shell.Helpers.SupportMethods.DeepClone(model));
        Assert.True(dps > 0f);
        Assert.Equal([F2(dps), F2(alpha)], Values(gauges)[..2]);
        // Gauge 3 must differ from the bare fighter's shield, which shows that the fitted extender
        // was counted.
        Assert.NotEqual(F2(fighter.shieldCapacity), Values(gauges)[3]);

        // The same shipset with a second gun removed compares lower in damage.
        var lighter = Shipset("ubk-1a-v3-mk3", ["gatling-gun-mk1"], ["shield-extender-mk1", "hull-optimization-mk1"]);
        Reveal(gauges);
        gauges.Compare(lighter);
        w.Run(1f);
        // One of two identical guns is gone, so damage falls from 2 to 1 parts: (1 - 2) / 2 =
        // -50%.
        Assert.Equal("-50%", gauges.radialsInfo[0].percentValueLabel!.text);
        Assert.Equal(gauges.radialsInfo[0].negativeColor, gauges.radialsInfo[0].m_targetColor);
    }

    [Fact]
    public void Ship_gauges_show_the_catalogue_ship_and_compare_a_candidate()
    {
        using var w = new OutfittingWorld();
        var gauges = w.Info.shipInfo!;
        var ship = Ship("ubk-1a-v3-mk1");
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        gauges.ShowShip(ship);
        Assert.Equal(F2(fighter.weaponSlots), gauges.radialsInfo[0].valueLabel!.text);
        Assert.Equal(F2(fighter.hullArmor), gauges.radialsInfo[4].valueLabel!.text);
        Assert.True(gauges.radialsInfo[2].m_invert);
        Reveal(gauges);
        var bigger = Ship("usi-bastion-mk1");
        gauges.Compare(bigger);
        w.Run(1f);
        // After a comparison the value label shows the candidate's armour, no longer that of the
        // base ship.
        Assert.Equal(F2(BackendManager.GetShipFighter(bigger.shipFighterId).hullArmor), gauges.radialsInfo[4].valueLabel!.text);
        // Checks the sign alone, so catalogue armour may change as long as the second ship keeps
        // more of it.
        Assert.StartsWith("+", gauges.radialsInfo[4].percentValueLabel!.text, StringComparison.Ordinal);
    }
}
