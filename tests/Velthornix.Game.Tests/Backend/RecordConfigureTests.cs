/*
 * Checks that backend records write their figures onto ship and module components. Copy clones a
 * catalogue record through JSON, a test may spoil one field of the clone, Configure builds a fresh
 * component and passes it to the record's own configure method, and Read collects the results by
 * reflection under the record's field names. The tests then compare those figures and look at the
 * warnings in the log. Each test case gets its own ShipsetHost, which supplies the world, the
 * charge templates and the log, while the decoded catalogue is shared by the whole class.
 */
using System.Reflection;
using System.Text.Json;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Backend;

// Detail records copied onto their components: every record of the shipped catalogue, then records with figures out
// of their ranges. The ship template starts at mass 50, which a record without a positive mass leaves.
public sealed class RecordConfigureTests : IDisposable
{
    private const float TemplateMass = 50f;
    /// <summary>
    /// Static because the theory data is built before a test instance exists. It is shared by all
    /// cases, so a test must change a record only through Copy; a write here would leak into later
    /// cases.
    /// </summary>
    private static readonly HttpFullGameData s_catalogue = ShipsetHost.ShippedCatalogue();

    private readonly ShipsetHost _host = new();

    private WorldLogSink _log => _host.Log;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Array covariance lets the typed tables be returned as HttpBaseResponse[], while the elements
    /// keep their own record type, on which Copy and Configure depend. An unknown kind throws
    /// instead of passing as an empty table.
    /// </summary>
    private static HttpBaseResponse[] Table(string kind) => kind switch
    {
        "afterburnerinjectors" => s_catalogue.afterburnerinjectors!,
        "engineinjectors" => s_catalogue.engineinjectors!,
        "thrustersinjectors" => s_catalogue.thrustersinjectors!,
        "shieldrechargers" => s_catalogue.shieldrechargers!,
        "hulloptimizations" => s_catalogue.hulloptimizations!,
        "shieldextenders" => s_catalogue.shieldextenders!,
        "shipfighters" => s_catalogue.shipfighters!,
        "shipphysicalbasedmodels" => s_catalogue.shipphysicalbasedmodels!,
        "radars" => s_catalogue.radars!,
        "sightingsystems" => s_catalogue.sightingsystems!,
        "projectiles" => s_catalogue.projectiles!,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Each name needs an arm in Table, or building the theory data throws. A kind missing from
    /// this list gets no catalogue cases, and no test would fail for it.
    /// </summary>
    private static readonly string[] s_kinds =
    [
        "afterburnerinjectors", "engineinjectors", "thrustersinjectors", "shieldrechargers", "hulloptimizations",
        "shieldextenders", "shipfighters", "shipphysicalbasedmodels", "radars", "sightingsystems", "projectiles",
    ];

    /// <summary>
    /// Yields the kind and the index rather than the record, so a case consists of plain values
    /// that identify it in a test report. A table of two radars gives ("radars", 0) and ("radars",
    /// 1).
    /// </summary>
    public static TheoryData<string, int> CatalogueRecords()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in s_kinds)
        {
            for (int i = 0; i < Table(kind).Length; i++)
            {
                data.Add(kind, i);
            }
        }
        return data;
    }

    /// <summary>A fresh copy of a catalogue record, so a case can spoil it.</summary>
    private static HttpBaseResponse Copy(string kind, int index)
    {
        var record = Table(kind)[index];
        // The runtime type is given in both directions, because serialising as HttpBaseResponse
        // would lose the fields that the derived record declares.
        return (HttpBaseResponse)JsonSerializer.Deserialize(JsonSerializer.Serialize(record, record.GetType(), BackendJson.Options), record.GetType(), BackendJson.Options)!;
    }

    /// <summary>
    /// Both the body and the ship are set to TemplateMass, so a record that writes no mass shows as
    /// 50 in both readings. The ship's mass is assigned after PrepareTemplate, so the starting
    /// value holds whatever the preparation leaves there.
    /// </summary>
    private static SpaceShipFighter MakeShip()
    {
        var go = new GameObject("ship");
        go.AddComponent<Rigidbody>().mass = TemplateMass;
        go.AddComponent<SpaceShipPhysicalBasedModel>();
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.PrepareTemplate();
        ship.mass = TemplateMass;
        return ship;
    }

    /// <summary>Configures a new component from the record; the component fields read back by their record field names, and whether the callback ran.</summary>
    private static (Dictionary<string, double> Fields, bool Called) Configure(HttpBaseResponse record)
    {
        // Set by Done for the records that take a callback. The projectile and ship arms have no
        // callback to wait for and report true by construction.
        bool called = false;
        void Done() => called = true;
        Component component;
        switch (record)
        {
            case HttpAfterburnerInjector r: { var c = new GameObject("m").AddComponent<AfterburnerInjector>(); r.Configure(c, Done); component = c; break; }
            case HttpEngineInjector r: { var c = new GameObject("m").AddComponent<EngineInjector>(); r.Configure(c, Done); component = c; break; }
            case HttpThrustersInjector r: { var c = new GameObject("m").AddComponent<ThrustersInjector>(); r.Configure(c, Done); component = c; break; }
            case HttpShieldRecharger r: { var c = new GameObject("m").AddComponent<ShieldRecharger>(); r.Configure(c, Done); component = c; break; }
            case HttpHullOptimization r: { var c = new GameObject("m").AddComponent<HullOptimization>(); r.Configure(c, Done); component = c; break; }
            case HttpShieldExtender r: { var c = new GameObject("m").AddComponent<ShieldExtender>(); r.Configure(c, Done); component = c; break; }
            case HttpSightingSystem r: { var c = new GameObject("m").AddComponent<SightingSystem>(); r.Configure(c, Done); component = c; break; }
            case HttpRadar r: { var c = new GameObject("m").AddComponent<Radar>(); r.ConfigureRadar(c, Done); component = c; break; }
            case HttpProjectile r: { var c = new GameObject("m").AddComponent<Gun>(); r.ConfigureProjectile(c); called = true; component = c; break; }
            case HttpShipFighter r: { var c = MakeShip(); r.ConfigureSpaceShipFighter(c); called = true; component = c; break; }
            case HttpShipPhysicalBasedModel r:
            {
                var ship = MakeShip();
                r.ConfigureSpaceShipFighter(ship);
                // The record is applied to the ship, but most of its figures end up on the physics
                // model, so that is the component to read.
                var model = ship.GetShipPhysicsModel()!;
                var fields = Read(model, r);
                // The component spells this field engiePower, so the lookup by equal names in Read
                // misses it and it is added by hand under the record's name.
                fields["enginePower"] = model.engiePower;
                // Mass is taken from the ship and from its rigid body separately, which shows
                // whether both were updated together.
                fields["mass"] = ship.mass;
                fields["bodyMass"] = ship.GetComponent<Rigidbody>()!.mass;
                return (fields, true);
            }
            default: throw new ArgumentOutOfRangeException(nameof(record));
        }
        return (Read(component, record), called);
    }

    // The record's numeric fields, read from the component fields of the same names.
    private static Dictionary<string, double> Read(Component component, HttpBaseResponse record)
    {
        var fields = new Dictionary<string, double>();
        foreach (var field in NumericFields(record))
        {
            var target = component.GetType().GetField(field.Name, BindingFlags.Public | BindingFlags.Instance);
            // A record field with no public counterpart on the component is left out here. The
            // catalogue test still notices it, as a key that is expected but absent.
            if (target is not null)
            {
                fields[field.Name] = Convert.ToDouble(target.GetValue(component));
            }
        }
        return fields;
    }

    /// <summary>
    /// Only fields declared by the record's own class count, so inherited ones stay out, as do
    /// strings and other types that have no figure to compare.
    /// </summary>
    private static IEnumerable<FieldInfo> NumericFields(HttpBaseResponse record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType == record.GetType() && (f.FieldType == typeof(double) || f.FieldType == typeof(int)));

    [Theory]
    [MemberData(nameof(CatalogueRecords))]
    public void A_catalogue_record_is_copied_onto_its_component_as_it_stands(string kind, int index)
    {
        var record = Copy(kind, index);

        var (fields, called) = Configure(record);

        // A double copied into a float field loses precision, so the expectation takes the same
        // trip: 12.6 becomes the double nearest to (float)12.6 and not 12.6 itself. Without the
        // cast, equal figures would compare as different.
        var expected = NumericFields(record).ToDictionary(f => f.Name, f => (double)(float)Convert.ToDouble(f.GetValue(record)));
        // A mass of zero or less does not reach the ship, which keeps the template's 50. The
        // bodyMass key has no record field behind it and is added to match the one Configure
        // reports.
        if (record is HttpShipPhysicalBasedModel model)
        {
            expected["mass"] = model.mass > 0 ? (float)model.mass : TemplateMass;
            expected["bodyMass"] = expected["mass"];
        }
        // The sequences are compared in order, and Configure may add keys out of field order, so
        // both sides are sorted first. Comparing whole sets also fails on a key that only one side
        // has.
        Assert.Equal(expected.OrderBy(p => p.Key), fields.OrderBy(p => p.Key));
        Assert.True(called);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_gun_keeps_a_charge_of_its_record_s_template_and_the_charge_goes_back_to_the_pool()
    {
        var record = (HttpProjectile)Copy("projectiles", 0);
        var gun = new GameObject("gun").AddComponent<Gun>();

        record.ConfigureProjectile(gun);

        Assert.NotNull(gun.charge);
        // ShipsetHost gives each charge template the midpoint of its projectile's damage range, so
        // this value shows that the charge was loaded from the record's own path.
        Assert.Equal((float)((record.damageMin + record.damageMax) / 2), gun.charge.damage);
        // The pool hands out the very object that the gun refers to. The gun therefore holds a
        // reference to a pooled charge and not an instance reserved for itself.
        Assert.Same(gun.charge.gameObject, ResourceLoader.Instance.GetReusableFromPool(record.pathToCharge!));
    }

    [Fact]
    public void A_charge_path_that_does_not_load_leaves_the_gun_without_a_charge_with_one_warning()
    {
        var record = (HttpProjectile)Copy("projectiles", 0);
        record.pathToCharge = "charges/no-such-charge";
        var gun = new GameObject("gun").AddComponent<Gun>();

        record.ConfigureProjectile(gun);

        Assert.Null(gun.charge);
        // Only the charge is lost when its path does not load; the other figures are still copied.
        Assert.Equal((float)record.mass, gun.mass);
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("charges/no-such-charge", warning.Text);
    }

    /// <summary>
    /// The paths are, in turn, a dot-dot detour to a charge that exists, another bundle's prefix, a
    /// nested name and the bare prefix with no name. Unlike a missing charge, these make
    /// ConfigureProjectile return false.
    /// </summary>
    [Theory]
    [InlineData("charges/../charges/gatling-gun-charge-mk1")]
    [InlineData("weapons/gatling-gun-mk1")]
    [InlineData("charges/sub/gatling-gun-charge-mk1")]
    [InlineData("charges/")]
    public void A_charge_path_outside_the_charges_bundle_s_names_is_refused_unloaded_with_one_warning(string path)
    {
        var record = (HttpProjectile)Copy("projectiles", 0);
        record.pathToCharge = path;
        var gun = new GameObject("gun").AddComponent<Gun>();

        Assert.False(record.ConfigureProjectile(gun));

        Assert.Null(gun.charge);
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        // The warning is recognised by the record's id, which must therefore be part of its text.
        Assert.Contains(record._id!, warning.Text);
    }

    [Fact]
    public void The_placeholder_ship_record_has_no_mass_and_leaves_the_template_s()
    {
        // Found by name, so the case does not depend on the record's position. If the record were
        // gone, the index would be -1 and Copy would throw.
        int index = Array.FindIndex(s_catalogue.shipphysicalbasedmodels!, m => m.name == "empty-shipphysicalbasedmodel");

        var (fields, _) = Configure(Copy("shipphysicalbasedmodels", index));

        Assert.Equal((TemplateMass, TemplateMass), (fields["mass"], fields["bodyMass"]));
    }

    /// <summary>
    /// Each row spoils one field and gives the figure that must arrive. Values beyond a bound stop
    /// at it, as with 1.5 to 1 for a damage factor or 9 to 8 for subsystem slots, and NaN or
    /// infinity falls to the lower bound, or to the template's figure for a ship's mass. The
    /// maxRoll of 1e300 is finite as a double but overflows a float, and it too must end as 0.
    /// </summary>
    [Theory]
    [InlineData("shipfighters", "shieldCapacity", -5.0, 0.0)]
    [InlineData("shipfighters", "hullArmor", -1.0, 0.0)]
    [InlineData("shipfighters", "forsageFuel", -10.0, 0.0)]
    [InlineData("shipfighters", "fuelConsumption", -1.0, 0.0)]
    [InlineData("shipfighters", "fuelRegeneration", -1.0, 0.0)]
    [InlineData("shipfighters", "shieldDamageFactor", 1.5, 1.0)]
    [InlineData("shipfighters", "hullArmorDamageFactor", -0.5, 0.0)]
    [InlineData("shipfighters", "onBoardFireResist", 2.0, 1.0)]
    [InlineData("shipfighters", "shieldRecoveryValue", double.NaN, 0.0)]
    [InlineData("shipfighters", "subsystemSlots", 9.0, 8.0)]
    [InlineData("shipfighters", "weaponSlots", -1.0, 0.0)]
    [InlineData("shipphysicalbasedmodels", "mass", -3.0, TemplateMass)]
    [InlineData("shipphysicalbasedmodels", "mass", double.PositiveInfinity, TemplateMass)]
    [InlineData("shipphysicalbasedmodels", "pitch", double.NegativeInfinity, 0.0)]
    [InlineData("shipphysicalbasedmodels", "enginePower", double.NaN, 0.0)]
    [InlineData("shipphysicalbasedmodels", "maxRoll", 1e300, 0.0)]
    [InlineData("afterburnerinjectors", "mass", -2.0, 0.0)]
    [InlineData("engineinjectors", "boostFactor", double.NaN, 0.0)]
    [InlineData("hulloptimizations", "mass", -1.0, 0.0)]
    [InlineData("shieldextenders", "shield", -100.0, 0.0)]
    [InlineData("radars", "mass", -3.0, 0.0)]
    [InlineData("radars", "lockingRange", double.NaN, 0.0)]
    [InlineData("radars", "lockingSpeed", 0.0, (double)HttpRadar.MinLockingSpeed)]
    [InlineData("radars", "lockingSpeed", -2.0, (double)HttpRadar.MinLockingSpeed)]
    [InlineData("radars", "lockingSpeed", double.NaN, (double)HttpRadar.MinLockingSpeed)]
    [InlineData("sightingsystems", "accuracy", double.PositiveInfinity, 0.0)]
    [InlineData("projectiles", "chargeCount", -4.0, 1.0)]
    [InlineData("projectiles", "chargeCount", 0.0, 1.0)]
    [InlineData("projectiles", "tempOfFire", double.NaN, (double)HttpProjectile.MinTempOfFire)]
    [InlineData("projectiles", "tempOfFire", 0.0, (double)HttpProjectile.MinTempOfFire)]
    [InlineData("projectiles", "overHeating", 0.0, (double)HttpProjectile.MinOverHeating)]
    [InlineData("projectiles", "damageMin", -1.0, 0.0)]
    [InlineData("projectiles", "damageMax", 1.0, (double)(float)12.6)]
    [InlineData("projectiles", "damageRadius", -2.0, 0.0)]
    [InlineData("projectiles", "damageRadius", double.PositiveInfinity, 0.0)]
    public void A_figure_out_of_range_is_clamped_with_one_warning_naming_the_record(string kind, string field, double value, double expected)
    {
        // The second record of each table is used. Its other figures must all be in range, since
        // any further warning would break the single-warning check below.
        var record = Copy(kind, 1);
        var target = record.GetType().GetField(field)!;
        // Reflection refuses a boxed double for an int field. The cast to object also keeps the
        // conditional from converting both branches to double, which would undo the cast to int.
        target.SetValue(record, target.FieldType == typeof(int) ? (object)(int)value : value);

        var (fields, called) = Configure(record);

        Assert.Equal(expected, fields[field]);
        // A refused mass must leave the rigid body at the template's figure too, not just the
        // ship.
        if (record is HttpShipPhysicalBasedModel && field == "mass")
        {
            Assert.Equal(expected, fields["bodyMass"]);
        }
        Assert.True(called);
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(record._id!, warning.Text);
        Assert.Contains(field, warning.Text);
    }
}
