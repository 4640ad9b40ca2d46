/*
 * Checks the weapon and charge templates built from the embedded catalogue against that
 * catalogue's records. The theories take their names from the catalogue, build the matching
 * template in a BuiltContentWorld and compare its components with the record's family, slot type
 * and damage. Two facts cover the special missile gun and the completeness of the catalogue, and
 * the last theory pins the family names on which the kind checks rest.
 */
using System.Text.Json;
using Velthornix.Content.Sources;
using Velthornix.Content.Tests.Ships;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Weapons;

public sealed class WeaponTemplateTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// Static because the MemberData properties below are static and are read without a test
    /// instance, so the case names cannot depend on the injected build fixture.
    /// </summary>
    private static readonly WeaponCatalogue s_catalogue = WeaponCatalogue.Read(ContentSources.Embedded);
    private readonly ContentBuildFixture _build;

    public WeaponTemplateTests(ContentBuildFixture build) => _build = build;

    public static TheoryData<string> Weapons => new(s_catalogue.Weapons.Select(w => w.Name));

    /// <summary>
    /// Weapons can share a charge, so Distinct gives one case per charge instead of one per weapon.
    /// </summary>
    public static TheoryData<string> Charges => new(s_catalogue.Weapons.Select(w => w.Charge).Distinct());

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_weapon_template_is_a_gun_with_muzzles_a_barrel_effects_and_renderers_set_for_its_kind(string name)
    {
        // Single also requires unique weapon names: a duplicate in the catalogue throws here.
        var record = s_catalogue.Weapons.Single(w => w.Name == name);
        using var world = new BuiltContentWorld(_build.Root);
        var root = BuiltContentWorld.Build("weapons", record.Template);

        var gun = root.GetComponent<Gun>()!;
        Assert.NotEmpty(gun.firePoint);
        Assert.All(gun.firePoint, p => Assert.True(p != null && p.IsChildOf(gun.turretGun!)));
        Assert.True(gun.turretGun != null && gun.turretGun.IsChildOf(root.transform));
        Assert.NotNull(root.transform.Find("VFXs"));
        Assert.NotEmpty(gun.GetMeshRenderers());
        bool missiles = record.Family == "missile-launcher";
        // Comparing a pair checks both rules at once: a missile launcher must be in fire group 1
        // with type MISSILES, and any other family in group 0 with some other type.
        Assert.Equal((missiles ? 1 : 0, missiles), (gun.fireGroup, gun.weaponType == WeaponType.MISSILES));
        bool automatic = record.SlotType == (int)WeaponSlotType.AUTO_TURRET;
        Assert.Equal(automatic ? WeaponTurretTrackingType.AUTOMATIC : WeaponTurretTrackingType.ROTATION_XY, gun.trackingType);
        // Without the turret component the left side of the comparison is null, which gives false
        // as a manually aimed weapon needs. An automatic one must have the component, and it must
        // point at this very gun.
        Assert.Equal(automatic, root.GetComponent<WeaponAutomaticTurret>()?.weapon == gun);
    }

    [Theory]
    [MemberData(nameof(Charges))]
    public void Each_charge_flies_far_enough_as_its_family_s_kind_with_the_midpoint_damage(string name)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var root = BuiltContentWorld.Build("charges", name);
        // All weapons that fire this charge, since its expected damage depends on the whole group.
        var projectiles = s_catalogue.Weapons.Where(w => w.Charge == name).ToArray();

        var charge = root.GetComponent<Charge>()!;
        Assert.Equal(name, root.name);
        Assert.Equal(GameLayers.NoRadar, root.layer);
        // Speed times lifetime is the distance flown: at speed 500 a charge must live at least 3
        // seconds to reach 1500.
        Assert.True(charge.chargeSpeed * charge.timeLife >= 1500f);
        // The midpoint lies between the lowest minimum and the highest maximum of the group, not
        // between averages. Weapons with 10 to 20 and 14 to 30 give (10 + 30) / 2 = 20. The
        // comparison is to three decimals.
        Assert.Equal((float)((projectiles.Min(p => p.DamageMin) + projectiles.Max(p => p.DamageMax)) / 2), charge.damage, 3);
        string family = WeaponCatalogue.FamilyOf(name);
        // Assert.IsType demands the exact class, so a subclass of ChargeRay or Projectile fails. A
        // family not named here falls to the default and must be a Projectile with a trail.
        switch (family)
        {
            case "pulse-laser" or "particle-accelerator":
                Assert.NotNull(Assert.IsType<ChargeRay>(charge).lineRenderer);
                break;
            case "missile-launcher":
                var missile = Assert.IsType<Projectile>(charge);
                Assert.Equal((true, GuidanceType.Predictive, true), (missile.guidance, missile.guidanceType, missile.dangerMarker));
                break;
            default:
                Assert.NotNull(Assert.IsType<Projectile>(charge).trail);
                break;
        }
        // Effect paths carry the bundle as a prefix, while Template takes bundle and name apart,
        // so "fxs/" is cut off first. A charge with no hit effects passes.
        Assert.All(charge.metalHitFxs.Concat(charge.groundHitFxs), fx => Assert.NotNull(BuiltContentWorld.Template("fxs", fx["fxs/".Length..])));
        Assert.NotNull(root.GetComponentInChildren<MeshModel>());
    }

    [Fact]
    public void The_destroyers_special_weapon_is_a_special_missile_gun_firing_the_mark_3_missile()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var gun = BuiltContentWorld.Build("weapons", WeaponsBundle.SpecialBarrage).GetComponent<Gun>()!;

        Assert.Equal((true, 1, "charges/missile-launcher-charge-mk3"), (gun.isSpecialWeapon, gun.fireGroup, gun.chargePath));
        Assert.True(gun.chargeCount >= 1 && gun.tempOfFire >= 0.01f && gun.damageMax <= 497f && gun.damageMin <= gun.damageMax);
        Assert.NotNull(BuiltContentWorld.Template("charges", "missile-launcher-charge-mk3"));
    }

    [Fact]
    public void Every_weapon_module_and_every_distinct_charge_of_the_catalogue_is_built()
    {
        using var doc = JsonDocument.Parse(ContentSources.Embedded.Read(Catalogue.GamePath));
        // Counted from the raw JSON rather than through WeaponCatalogue, so that an entry dropped
        // by the reader shows up as a difference.
        int modules = doc.RootElement.GetProperty("modules").EnumerateArray()
            .Count(m => m.GetProperty("isWeapon").GetBoolean() && m.GetProperty("name").GetString() != WeaponCatalogue.EmptyWeapon);
        int charges = doc.RootElement.GetProperty("projectiles").EnumerateArray().Select(p => p.GetProperty("pathToCharge").GetString()).Distinct().Count();

        // These totals are fixed: adding or removing a weapon module or a distinct charge means
        // changing them.
        Assert.Equal((35, 27), (modules, charges));
        Assert.Equal(modules, s_catalogue.Weapons.Select(w => w.Template).Distinct().Count());
        using var world = new BuiltContentWorld(_build.Root);
        // The empty weapon is left out of the module count, yet its template must still build,
        // without a Weapon component.
        Assert.Null(BuiltContentWorld.Build("weapons", WeaponCatalogue.EmptyWeapon).GetComponent<Weapon>());
        Assert.Equal(charges, s_catalogue.Weapons.Select(w => w.Charge).Distinct().Count());
    }

    /// <summary>
    /// The third case drops two suffixes, "-charge" and "-mk3"; the last has none and comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("gatling-gun-mk1", "gatling-gun")]
    [InlineData("dual-autocannon-special-edition", "dual-autocannon")]
    [InlineData("missile-launcher-charge-mk3", "missile-launcher")]
    [InlineData("rail-gun", "rail-gun")]
    public void A_family_is_the_name_without_its_mark_edition_or_charge_suffix(string name, string family)
    {
        Assert.Equal(family, WeaponCatalogue.FamilyOf(name));
    }
}
