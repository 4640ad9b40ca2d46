/*
 * Builds ships and charges from the built content and checks both how they are wired and what they
 * do in a simulated fight. Each test opens its own BuiltContentWorld before it calls the static
 * Build or loads a charge, and steps the host where the outcome needs simulated time. The splash
 * tests share one path: Ship places fighters whose fake sides log attacks to one list, Change
 * alters colliders, a world step follows, and Explode raycasts and calls OnHit. Their assertions
 * read that list in order, so the direct hit has to come before the splash entries.
 */
using System.Numerics;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using Rotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Content.Tests.Ships;

/// <summary>
/// The shipped ships' camera views and the shipped charges, as the battle takes them: each ship lists its own views
/// placed for its hull, each guided charge carries the body its guidance steers, a splash reaches every collider of
/// every layer and asks once per space object, and a projectile without a body flies straight.
/// </summary>
public sealed class ShipViewsAndChargesWiringTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// Ship compares ids with this one to decide which side is local; the other ships in a test are
    /// remote.
    /// </summary>
    private const int ShooterId = 1;
    /// <summary>
    /// Static and read from embedded sources, because the static theory properties below need the
    /// names before a test instance or its fixture exists.
    /// </summary>
    private static readonly ShipCatalogue s_ships = ShipCatalogue.Read(ContentSources.Embedded);
    private static readonly WeaponCatalogue s_weapons = WeaponCatalogue.Read(ContentSources.Embedded);
    private readonly ContentBuildFixture _build;

    public ShipViewsAndChargesWiringTests(ContentBuildFixture build) => _build = build;

    public static TheoryData<string> Ships => new(s_ships.Ships.Select(s => s.Template));

    /// <summary>
    /// Distinct, since weapons that share a charge would otherwise give the same theory row twice.
    /// </summary>
    public static TheoryData<string> Charges => new(s_weapons.Weapons.Select(w => w.Charge).Distinct());

    private static string Interceptor => s_ships.Ships.First(s => s.ShipClass == "interceptor").Template;

    private static string Missile => s_weapons.Weapons.First(w => w.Family == "missile-launcher").Charge;

    // Wiring rows: (template, component, field) the battle reads and the content must fill.
    [Theory]
    [MemberData(nameof(Ships))]
    public void Each_ship_lists_its_chase_cockpit_and_orbit_views_placed_for_its_hull(string template)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", template).GetComponent<SpaceShipFighter>()!;

        var views = ship.GetCameraViewModes();
        // Compared as a sequence, so a missing, extra or reordered view fails. The indices 0 and 2
        // used below rely on this order: chase first, orbit last.
        Assert.Equal([("view-chase", PlayerCameraTranslationType.SMOOTH, PlayerCameraViewType.FIXED, true, true),
                ("view-cockpit", PlayerCameraTranslationType.STATIC, PlayerCameraViewType.FIXED, false, false),
                ("view-orbit", PlayerCameraTranslationType.SMOOTH, PlayerCameraViewType.ORBIT, true, false)],
            views.Select(v => (v.gameObject.name, v.moveType, v.viewType, v.showShip, v.isDefault)));
        Assert.All(views, v => Assert.True(v.transform.parent == ship.transform));
        // The chase and orbit views sit behind and above this hull, as far as its view point.
        Assert.All(new[] { views[0], views[2] }, v =>
        {
            // The position is relative to the ship, which is why a negative Z means behind the
            // hull and a positive Y above it.
            Assert.Equal(v.transform.localPosition, v.cameraPosition);
            Assert.True(v.cameraPosition.Z < 0f && v.cameraPosition.Y > 0f, $"{v.name} at {v.cameraPosition}");
        });
        // Both Z values are negative, so the smaller one is the farther: the orbit view must stand
        // behind the chase view.
        Assert.True(views[2].cameraPosition.Z < views[0].cameraPosition.Z);
        // ChaseDistance is a floor: a hull may push the chase view farther back, but not bring it
        // closer.
        Assert.True(-views[0].cameraPosition.Z >= ShipsBundle.ChaseDistance);
    }

    [Fact]
    public void A_longer_hull_is_chased_from_farther()
    {
        using var world = new BuiltContentWorld(_build.Root);
        // Returns the signed Z, so farther back compares as less: -30 is farther than -20. Each
        // call builds another ship, and the failure message calls it again even when the test
        // passes.
        float Chase(string shipClass) => BuiltContentWorld.Build("ships", s_ships.Ships.First(s => s.ShipClass == shipClass).Template)
            .GetComponent<SpaceShipFighter>()!.GetCameraViewModes()[0].cameraPosition.Z;

        Assert.True(Chase("destroyer") < Chase("frigate") && Chase("frigate") < Chase("interceptor"),
            $"{Chase("interceptor")}, {Chase("frigate")}, {Chase("destroyer")}");
    }

    [Theory]
    [MemberData(nameof(Charges))]
    public void Each_guided_charge_carries_the_body_its_guidance_steers_and_nothing_it_could_collide_with(string name)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var root = BuiltContentWorld.Build("charges", name);

        // A charge that is no Projectile, or one with guidance off, goes to the else branch and
        // must have no Rigidbody at all.
        if (root.GetComponent<Charge>() is Projectile { guidance: true } missile)
        {
            Assert.Same(root.GetComponent<Rigidbody>(), missile.rigidbody);
            Assert.False(missile.rigidbody!.isKinematic);
            Assert.Equal((0f, 0f), (missile.rigidbody.drag, missile.rigidbody.angularDrag));
            // Only a trigger (the near-pass one), which hears what it passes and collides with nothing.
            Assert.All(root.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.isTrigger, c.name));
        }
        else
        {
            Assert.Null(root.GetComponent<Rigidbody>());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shipped_missile_steers_at_its_target_with_its_body_and_flies_straight_without_it(bool withBody)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var sent = new List<AttackArgs>();
        var shooter = Ship(Interceptor, new Vector3(0f, 0f, -100f), ShooterId, sent);
        // The target stands about 72 degrees to the right of the missile's starting course along
        // +Z, so steering has to show up as a growing X in the heading.
        Ship(Interceptor, new Vector3(600f, 0f, 200f), 2, sent);
        world.Host.Step(0.02f);
        var missile = (Projectile)ResourceLoader.Instance.Load("charges/" + Missile, true).GetComponent<Charge>()!;
        if (!withBody)
        {
            // The component is destroyed at once and the field cleared as well, so the missile
            // holds no reference to a destroyed body when it starts.
            EngineObject.DestroyImmediate(missile.rigidbody!);
            missile.rigidbody = null;
        }
        var start = new Vector3(0f, 0f, 0f);
        missile.transform.SetPositionAndRotation(start, Quaternion.Identity);
        missile.StartCharge(shooter.transform, 2, shooter);
        // Confirms that the id 2 given to StartCharge was resolved to an object; without a target,
        // a straight flight would prove nothing about the missing body.
        Assert.NotNull(missile.targetObject);

        // 25 frames of 0.02 s make 0.5 s, the factor used in the distance check below.
        world.Host.StepFrames(25, 0.02f);

        var heading = missile.transform.forward;
        if (withBody)
        {
            // Full aim from the start point would give X = 600 / 632, about 0.95; 0.2 asks only
            // for a turn of some 12 degrees within the half second.
            Assert.True(heading.X > 0.2f, $"the missile turned only to {heading}");
        }
        else
        {
            Assert.Equal(Vector3.UnitZ, heading);
            Assert.Equal(0f, missile.transform.position.X, 3);
            // Precision 0 rounds both sides to whole units, so small stepping differences along
            // the path do not matter.
            Assert.Equal(missile.chargeSpeed * 0.5f, missile.transform.position.Z, 0);
        }
    }

    /// <summary>Where the other ships stand from the splash centre, what is changed on them, and what each is sent.</summary>
    public static TheoryData<string, Vector3, string, float[]> Splashes => new()
    {
        { "at the centre: the full damage", Vector3.Zero, "", [100f] },
        { "half the radius away: half", new Vector3(30f, 0f, 0f), "", [50f] },
        { "its centre outside, its hull reaching in: nothing", new Vector3(61f, 0f, 0f), "", [] },
        { "on another layer than ships and world", new Vector3(30f, 0f, 0f), "layer", [50f] },
        { "only a trigger of it in the sphere", new Vector3(30f, 0f, 0f), "trigger", [50f] },
        { "every collider of it switched on: once", new Vector3(30f, 0f, 0f), "all", [50f] },
    };

    /// <summary>
    /// Damage falls off linearly with the distance from the charge to the ship's centre: 100 * (1 -
    /// 30 / 60) = 50. At 61 the centre is outside the radius of 60, so nothing is sent even though
    /// the hull reaches in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splashes))]
    public void A_splash_reaches_every_collider_and_asks_once_per_space_object_by_its_distance(string why, Vector3 offset, string change, float[] expected)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var sent = new List<AttackArgs>();
        string template = Interceptor;
        var shooter = Ship(template, new Vector3(0f, 0f, -500f), ShooterId, sent);
        var centre = new Vector3(0f, 0f, 0f);
        // This ship takes the direct hit; at 200 it is far outside the splash radius of 60.
        Ship(template, centre + new Vector3(0f, 0f, 200f), 2, sent);
        var other = Ship(template, centre + offset, 3, sent);
        Change(other, change);
        world.Host.Step(0.02f);

        Explode(shooter, centre, radius: 60f);

        Assert.Equal(2, sent[0].receiver);
        // With no splash entries this passes trivially, and the damage comparison below is what
        // proves that nothing was sent.
        Assert.True(sent.Skip(1).All(a => a.receiver == 3), why);
        Assert.Equal(expected, sent.Skip(1).Select(a => a.damage).ToArray());
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void No_shipped_ship_takes_a_splash_twice_whatever_of_it_reaches_in(string template)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var sent = new List<AttackArgs>();
        var shooter = Ship(Interceptor, new Vector3(0f, 0f, -2000f), ShooterId, sent);
        Ship(Interceptor, new Vector3(0f, 0f, 1000f), 2, sent);
        var ship = Ship(template, Vector3.Zero, 3, sent);
        Change(ship, "all");
        world.Host.Step(0.02f);

        // The centre is 700 from the tested ship and 300 from ship 2, so both lie within 1000,
        // while the shooter at 2700 does not. Ship 2 is still expected only once, for its direct
        // hit.
        Explode(shooter, new Vector3(0f, 0f, 700f), radius: 1000f);

        Assert.Equal([2, 3], sent.Select(a => a.receiver));
    }

    private static SpaceShipFighter Ship(string template, Vector3 at, int id, List<AttackArgs> sent)
    {
        var ship = BuiltContentWorld.Build("ships", template).GetComponent<SpaceShipFighter>()!;
        // Started as a copy (no room here), the ship goes to its start pose.
        ship.SetupTransfrom(at, Quaternion.Identity);
        ship.transform.position = at;
        // Both logs are the caller's list, which keeps attacks from either route in one order.
        ship.networkBehaviour = new FakeShipSide(id, local: id == ShooterId) { Sent = sent, FireSent = sent };
        return ship;
    }

    private static void Change(SpaceShipFighter ship, string change)
    {
        // Inactive objects are included because the "all" case has to find the colliders that are
        // switched off. An empty change matches no case and leaves the ship as built.
        var colliders = ship.GetComponentsInChildren<Collider>(includeInactive: true);
        switch (change)
        {
            case "layer":
                foreach (var c in colliders)
                {
                    c.gameObject.layer = Velthornix.Game.Match.World.GameLayers.Dynamic;
                }
                break;
            case "trigger":
                foreach (var c in colliders)
                {
                    c.isTrigger = true;
                }
                break;
            case "all":
                foreach (var c in colliders)
                {
                    c.gameObject.SetActive(true);
                    c.enabled = true;
                }
                break;
        }
    }

    // A shipped missile of 100 with the radius, hitting the ship that stands ahead of the centre along z.
    private static void Explode(SpaceShipFighter shooter, Vector3 centre, float radius)
    {
        var charge = (Projectile)ResourceLoader.Instance.Load("charges/" + Missile, true).GetComponent<Charge>()!;
        charge.transform.SetPositionAndRotation(centre, Rotation.LookRotation(Vector3.UnitZ));
        // Equal bounds fix the damage at 100, so each logged splash value reads as a percentage.
        charge.damageMin = 100f;
        charge.damageMax = 100f;
        charge.damageRadius = radius;
        charge.StartCharge(shooter.transform, -1, shooter);
        // Triggers and the shooter are skipped, so the hit is the first solid collider ahead. The
        // assertion stops the test if no ship stands there.
        Assert.True(Physics.Raycast(centre, Vector3.UnitZ, out var hit, 2000f, Charge.HitMask, QueryTriggerInteraction.Ignore, shooter.transform));
        // Called directly instead of flying the charge, which therefore still stands at the centre
        // when it bursts; the splash distances are measured from there, not from the hit point.
        charge.OnHit(hit);
    }
}
