/*
 * Steps an AnomalyMagneticField in a headless world and watches what it does to a recorded ship.
 * MakeZone builds the anomaly and installs a FakeShip as BattleShips.Current, through which the
 * anomaly reads positions and sends damage and view shakes. Separate Mover objects enter the
 * trigger and start the timing, so the ship that is hurt and the object that sets the zone off are
 * independent. The host must exist before MakeZone, and time passes only through Zone.Run.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Match;

public sealed class AnomalyTests
{
    /// <summary>
    /// Used both as the physics step and as the frame length, so each host step advances physics by
    /// one step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Stands in for the battle's ships with one ship, or none when Exists is false, and records
    /// requests without applying them.
    /// </summary>
    private sealed class FakeShip : IBattleShips
    {
        public Vector3 Position;
        public bool Exists = true;
        public readonly List<float> Damage = [];
        public int Shakes;

        public int ShipCount => Exists ? 1 : 0;

        public Vector3 GetShipPosition(int index) => Position;

        public bool HasLocalShip => Exists;

        public Vector3 LocalShipPosition => Position;

        public float LocalShipShieldCapacity => 500f;

        public void RequestLocalSelfDamage(float damage) => Damage.Add(damage);

        public void AddOverGFX(float value)
        {
            // Only an overlay of exactly 1.5 is counted as a shake; other values are ignored.
            if (value == 1.5f)
            {
                Shakes++;
            }
        }
    }

    private sealed class Zone
    {
        public required HeadlessHost Host;
        public required AnomalyMagneticField Anomaly;
        public required FakeShip Ship;

        public void Run(float seconds)
        {
            // Rounding rather than truncating keeps a quotient such as 9.4 / 0.02 at 470 steps
            // even when float division lands just below it.
            for (int i = (int)MathF.Round(seconds / Step); i > 0; i--)
            {
                Host.Step(Step);
            }
        }
    }

    // A trigger of radius 10 on an object of uniform scale 2: the damage radius is 10 x 2 x sqrt(3).
    private static Zone MakeZone(HeadlessHost host)
    {
        host.World.Time.fixedDeltaTime = Step;
        host.Step(0f);
        var o = new GameObject("anomaly");
        o.transform.localScale = new Vector3(2f);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = 10f;
        sphere.isTrigger = true;
        var anomaly = o.AddComponent<AnomalyMagneticField>();
        anomaly.mLightninParticles = [o.AddComponent<ParticleSystem>()];
        // 1000 units lies far beyond the damage radius of about 34.6, so a test that wants damage
        // must move the ship in itself.
        var ship = new FakeShip { Position = new Vector3(1000, 0, 0) };
        BattleShips.Current = ship;
        return new Zone { Host = host, Anomaly = anomaly, Ship = ship };
    }

    private static GameObject Mover(string name, Vector3 at, int layer = AnomalyMagneticField.DynamicLayer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 1f;
        // A kinematic body takes part in trigger detection but is not moved by forces, so the
        // object stays where the test puts it.
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>
    /// Damage falls off linearly over the radius 10 x 2 x 1.732 = 34.64: 100 at the centre, 50 at
    /// 17.32, and 0 at the edge. The row at 60 shows that it stays at 0 beyond the edge and does
    /// not turn negative.
    /// </summary>
    public static TheoryData<float, float> Distances => new()
    {
        { 0f, 100f },
        { 10f * 2f * 1.7320508f * 0.5f, 50f },
        { 10f * 2f * 1.7320508f, 0f },
        { 60f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Each_pulse_damages_the_local_ship_by_its_distance_and_shakes_its_view_in_or_out_of_range(float distance, float damage)
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        zone.Ship.Position = new Vector3(distance, 0, 0);
        var visitor = Mover("visitor", new Vector3(0, 0, 5));
        // The visitor is inside from the start, the discharge begins after 10 s, and its 11 pulses
        // are over by 12 s.
        zone.Run(12f);

        Assert.Equal(11, zone.Ship.Shakes);
        // Out of range no request is made at all, rather than a request for zero damage, although
        // the view still shakes 11 times.
        if (damage == 0f)
        {
            Assert.Empty(zone.Ship.Damage);
        }
        else
        {
            Assert.Equal(11, zone.Ship.Damage.Count);
            Assert.All(zone.Ship.Damage, d => Assert.InRange(d, damage * 0.999f, damage * 1.001f));
        }
        Assert.True(zone.Anomaly.mLightninParticles[0].isPlaying);
    }

    [Fact]
    public void Something_inside_for_25_seconds_sets_off_discharges_at_10_and_20_seconds()
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        zone.Ship.Position = Vector3.Zero;
        zone.Run(0.5f);
        var visitor = Mover("visitor", new Vector3(3, 0, 0));
        // Counted from the visitor's entry, the checks fall at 9.4 s (nothing), 11.4 s (11
        // pulses), 19.4 s (still 11), 21.4 s (22) and 24.4 s (still 22). That brackets both
        // discharges and shows that each one ends by itself.
        zone.Run(9.4f);
        Assert.Empty(zone.Ship.Damage);
        zone.Run(2f);
        Assert.Equal(11, zone.Ship.Damage.Count);
        zone.Run(8f);
        Assert.Equal(11, zone.Ship.Damage.Count);
        zone.Run(2f);
        Assert.Equal(22, zone.Ship.Damage.Count);
        zone.Run(3f);
        Assert.Equal(22, zone.Ship.Damage.Count);
    }

    [Fact]
    public void An_object_of_another_layer_never_sets_it_off()
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        zone.Ship.Position = Vector3.Zero;
        // The rock sits well inside the trigger, so its layer is what keeps it out of
        // mObjectInside.
        Mover("rock", new Vector3(2, 0, 0), layer: 8);
        zone.Run(12f);
        Assert.Empty(zone.Anomaly.mObjectInside);
        Assert.Equal(0, zone.Ship.Shakes);
    }

    [Fact]
    public void Two_colliders_of_one_object_count_twice_and_the_anomaly_stays_active_until_both_leave()
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        var ship = Mover("ship", new Vector3(0, 0, 4));
        var second = ship.AddComponent<SphereCollider>();
        second.radius = 2f;
        zone.Run(0.1f);
        Assert.Equal(2, zone.Anomaly.mObjectInside.Count);
        Assert.True(zone.Anomaly.activeAnomaly);

        // Disabling a collider has to count as leaving, though the object has not moved. The first
        // collider still holds the zone active.
        second.enabled = false;
        zone.Run(0.1f);
        Assert.Single(zone.Anomaly.mObjectInside);
        Assert.True(zone.Anomaly.activeAnomaly);
        ship.transform.position = new Vector3(0, 0, 500);
        zone.Run(0.1f);
        Assert.Empty(zone.Anomaly.mObjectInside);
        Assert.False(zone.Anomaly.activeAnomaly);
    }

    [Fact]
    public void A_ship_destroyed_inside_ends_the_anomalys_activity()
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        var ship = Mover("ship", new Vector3(0, 0, 4));
        zone.Run(0.1f);
        Assert.True(zone.Anomaly.activeAnomaly);
        // A destroyed object never moves out of the trigger, so its entry must be dropped some
        // other way, here within five steps.
        EngineObject.Destroy(ship);
        zone.Run(0.1f);
        Assert.False(zone.Anomaly.activeAnomaly);
        Assert.Empty(zone.Anomaly.mObjectInside);
    }

    [Fact]
    public void The_marker_waits_for_the_hud_then_shows_red_on_the_anomaly()
    {
        using var host = new HeadlessHost();
        var zone = MakeZone(host);
        // Without a HUD the marker stays null and nothing fails; the anomaly tries again later, so
        // a HUD added afterwards gets its marker within 0.1 s.
        zone.Run(0.2f);
        Assert.Null(zone.Anomaly.dangerMarkerElement);
        new GameObject("hud").AddComponent<HUDDangerMarkersController>();
        zone.Run(0.1f);
        var marker = zone.Anomaly.dangerMarkerElement!;
        Assert.Equal(new Velthornix.Engine.Maths.Color(1f, 0f, 0f, 1f), marker.color);
        Assert.Same(zone.Anomaly.transform, marker.target);
    }

    [Fact]
    public void A_zone_whose_radius_is_not_positive_never_discharges_and_says_so_once()
    {
        using var host = new HeadlessHost();
        using var log = new WorldLogSink();
        var zone = MakeZone(host);
        zone.Ship.Position = Vector3.Zero;
        var sizeless = new GameObject("sizeless");
        sizeless.transform.SetParent(zone.Anomaly.transform, false);
        var sphere = sizeless.AddComponent<SphereCollider>();
        sphere.radius = 0f;
        sphere.isTrigger = true;
        // Only the collider used for the radius is swapped. The trigger of radius 10 on the parent
        // still notices the visitor, which is why the anomaly becomes active yet never discharges.
        zone.Anomaly.mCollider = sphere;
        Mover("visitor", new Vector3(0, 0, 3));
        zone.Run(12f);

        Assert.True(zone.Anomaly.activeAnomaly);
        Assert.False(zone.Anomaly.isDischarging);
        Assert.Equal(0, zone.Ship.Shakes);
        // Twelve seconds are 600 steps, so a warning repeated per step or per pulse would break
        // Single.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("radius", StringComparison.Ordinal));
    }
}
