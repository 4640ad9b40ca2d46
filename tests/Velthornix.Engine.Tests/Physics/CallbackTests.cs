/*
 * Runs small physics worlds step by step and checks which collision and trigger callbacks reach
 * which object, in what order, and whether rays and overlap queries agree. Each test builds
 * objects through the static PhysicsScene helpers, attaches a Recorder with Record, advances with
 * _scene.Run and then compares the recorded text. Lines is compared where the exact number of
 * steps matters, Compact where a run of equal stays may have any length. xUnit makes a new
 * instance for each test case, so each case starts with a fresh world.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using PhysicsApi = Velthornix.Engine.Physics.Physics;

namespace Velthornix.Engine.Tests.Physics;

public sealed class CallbackTests : IDisposable
{
    /// <summary>
    /// The helpers and new GameObject take no world argument, so this scene has to exist before a
    /// test builds its first object; as a field initialiser it does.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Callbacks are kept only from the moment the recorder is attached, so a test calls this
    /// before the steps it wants to see.
    /// </summary>
    private static Recorder Record(GameObject go) => go.AddComponent<Recorder>();

    [Fact]
    public void A_collision_enters_stays_and_exits_in_order_with_the_impulse_of_its_steps()
    {
        var ball = PhysicsScene.Sphere("ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.mass = 2f;
        // The wall's near face is at z = 1.5, so the ball of radius 0.5 touches it with its centre
        // at z = 1. At 10 x 0.02 = 0.2 a step that takes about 5 of the 12 steps, which leaves the
        // rest to produce stays.
        var wall = PhysicsScene.Box("wall", new Vector3(0, 0, 2), new Vector3(4, 4, 1));
        var onBall = Record(ball);
        var onWall = Record(wall);
        rb.velocity = new Vector3(0, 0, 10);
        _scene.Run(12);
        // It stopped against the wall: the wall gave it m dv = 2 x 10 along -z.
        Assert.True(MathF.Abs(rb.velocity.Z) < 0.5f, $"stopped: {rb.velocity}");
        Assert.Equal(["Enter wall", "Stay wall"], onBall.Compact());
        Assert.Equal(["Enter ball", "Stay ball"], onWall.Compact());
        var total = onBall.Collisions.Aggregate(Vector3.Zero, (s, c) => s + c.Impulse);
        Assert.InRange(-total.Z, 20f * 0.95f, 20f * 1.05f);
        var enter = onBall.Collisions[0];
        // The first contact alone must carry nearly the whole impulse, so the stays may add next
        // to nothing to the total above.
        Assert.InRange(-enter.Impulse.Z, 20f * 0.95f, 20f * 1.05f);
        // Relative velocity is the other side's minus the ball's own: 0 - 10 = -10 along z.
        Assert.Equal(-10f, enter.Relative.Z, 2);
        Assert.True(enter.Contacts > 0);
        Assert.True(enter.Normal.Z < -0.99f, $"the ball's normal points away from the wall: {enter.Normal}");
        Assert.True(onWall.Collisions[0].Impulse.Z > 19f, "the wall's side sees the opposite impulse");
        // Moving away at 0.2 a step opens a clear gap within five steps. The exit still arrives as
        // a Collision, but with zero impulse.
        rb.velocity = new Vector3(0, 0, -10);
        _scene.Run(5);
        Assert.Equal(["Enter wall", "Stay wall", "Exit wall"], onBall.Compact());
        Assert.Equal(["Enter ball", "Stay ball", "Exit ball"], onWall.Compact());
        Assert.Equal(Vector3.Zero, onBall.Collisions[^1].Impulse);
    }

    public enum Mover { Dynamic, Kinematic }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    public void A_static_trigger_sees_a_body_come_and_go(Mover mover)
    {
        // The spheres overlap while the ship's centre is less than 2 + 0.5 from z = 5, so from z =
        // 2.5 to z = 7.5. Both movers advance 0.1 a step, 5 x 0.02 for the dynamic one, and a
        // hundred steps carry the ship in and out at the far side.
        var zone = PhysicsScene.Sphere("zone", new Vector3(0, 0, 5), 2f, body: false, trigger: true);
        var ship = PhysicsScene.Sphere("ship", Vector3.Zero);
        var rb = ship.GetComponent<Rigidbody>()!;
        rb.isKinematic = mover == Mover.Kinematic;
        var onZone = Record(zone);
        var onShip = Record(ship);
        for (int i = 0; i < 100; i++)
        {
            if (mover == Mover.Kinematic)
            {
                ship.transform.position = new Vector3(0, 0, i * 0.1f);
            }
            else
            {
                rb.velocity = new Vector3(0, 0, 5);
            }
            _scene.Run();
        }
        Assert.Equal(["TriggerEnter ship", "TriggerStay ship", "TriggerExit ship"], onZone.Compact());
        Assert.Equal(["TriggerEnter zone", "TriggerStay zone", "TriggerExit zone"], onShip.Compact());
        Assert.Empty(onShip.Collisions);
    }

    [Fact]
    public void Two_triggers_meet_when_one_has_a_body_and_never_when_neither_has()
    {
        // a and c overlap, their centres 1 apart with radii adding up to 2, but neither has a
        // body, so no event is expected. b and c are exactly 2 apart and only touch, which must
        // not count as an overlap either.
        var a = PhysicsScene.Sphere("a", Vector3.Zero, 1f, body: false, trigger: true);
        var b = PhysicsScene.Sphere("b", new Vector3(0, 0, 1), 1f, trigger: true);
        var c = PhysicsScene.Sphere("c", new Vector3(0, 0, -1), 1f, body: false, trigger: true);
        var onA = Record(a);
        var onB = Record(b);
        var onC = Record(c);
        _scene.Run(2);
        Assert.Equal(["TriggerEnter b", "TriggerStay b"], onA.Lines);
        Assert.Equal(["TriggerEnter a", "TriggerStay a"], onB.Lines);
        Assert.Empty(onC.Lines);
    }

    public enum Ending { Disable, Deactivate, Destroy, DestroyCollider }

    [Theory]
    [InlineData(Ending.Disable)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyCollider)]
    public void A_collider_that_goes_away_inside_a_trigger_ends_its_overlap(Ending ending)
    {
        var zone = PhysicsScene.Sphere("zone", Vector3.Zero, 3f, body: false, trigger: true);
        var ship = new GameObject("ship");
        ship.AddComponent<Rigidbody>();
        // The hull has no body of its own and belongs to the ship's Rigidbody. The zone therefore
        // names the collider's object, hull, while the ship's recorder hears of the zone through
        // the body.
        var hull = PhysicsScene.Sphere("hull", Vector3.Zero, 0.5f, body: false);
        hull.transform.SetParent(ship.transform);
        var onZone = Record(zone);
        var onShip = Record(ship);
        _scene.Run(2);
        Assert.Equal(["TriggerEnter hull", "TriggerStay hull"], onZone.Lines);
        Assert.Equal(["TriggerEnter zone", "TriggerStay zone"], onShip.Lines);
        switch (ending)
        {
            case Ending.Disable: hull.GetComponent<SphereCollider>()!.enabled = false; break;
            case Ending.Deactivate: ship.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(ship); break;
            case Ending.DestroyCollider: EngineObject.Destroy(hull.GetComponent<SphereCollider>()); break;
        }
        // A destroy takes effect at the end of the frame: the overlap may stay for that one more step.
        _scene.Run(3);
        Assert.Equal(["TriggerEnter hull", "TriggerStay hull", "TriggerExit hull"], onZone.Compact());
        // The other two endings take the ship itself away, and its recorder with it, so only the
        // zone's side is checked for them.
        if (ending is Ending.Disable or Ending.DestroyCollider)
        {
            Assert.Equal(["TriggerEnter zone", "TriggerStay zone", "TriggerExit zone"], onShip.Compact());
        }
    }

    [Fact]
    public void A_body_that_leaves_ends_its_collisions()
    {
        var ball = PhysicsScene.Sphere("ball", Vector3.Zero);
        // The wall's near face at z = 0.4 lies 0.1 inside the ball, so contact begins without any
        // velocity.
        PhysicsScene.Box("wall", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 1));
        var onBall = Record(ball);
        _scene.Run(2);
        Assert.Equal(["Enter wall", "Stay wall"], onBall.Lines);
        var wall = GameObject.Find("wall")!;
        // Attached after the contact began, so this recorder sees no Enter. Stays are filtered out
        // below because the destroyed ball may still touch for one more step.
        var onWall = Record(wall);
        EngineObject.Destroy(ball);
        _scene.Run(2);
        Assert.Equal(["Exit ball"], onWall.Lines.Where(l => l != "Stay ball"));
    }

    [Fact]
    public void The_collision_matrix_keeps_ignored_layers_apart_in_contacts_and_triggers()
    {
        // Set as (9, 8) and read as (8, 9): the matrix is symmetric. The pair of 9 with itself is
        // untouched, which is why the other ship still collides.
        _scene.Physics.IgnoreLayerCollision(9, 8);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(8, 9));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(9, 9));
        var ship = PhysicsScene.Sphere("ship", Vector3.Zero, layer: 9);
        PhysicsScene.Box("rock", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 1), layer: 8);
        PhysicsScene.Sphere("zone", Vector3.Zero, 2f, body: false, trigger: true, layer: 8);
        PhysicsScene.Sphere("other ship", new Vector3(0, 0, -0.9f), layer: 9);
        var onShip = Record(ship);
        _scene.Run(2);
        Assert.Equal(["Enter other ship", "Stay other ship"], onShip.Lines);
        // Passing false lifts the ignore. No collider is recreated or moved by hand, so pairs that
        // already overlap have to be picked up on the next step.
        _scene.Physics.IgnoreLayerCollision(8, 9, false);
        _scene.Run();
        Assert.Contains("Enter rock", onShip.Lines);
        Assert.Contains("TriggerEnter zone", onShip.Lines);
    }

    [Fact]
    public void The_matrix_belongs_to_its_world()
    {
        _scene.Physics.IgnoreLayerCollision(3, 4);
        // Both worlds are alive at once, so a matrix kept in shared static state would fail one of
        // the two checks.
        using var other = new PhysicsScene();
        Assert.False(other.Physics.GetIgnoreLayerCollision(3, 4));
        Assert.True(_scene.Physics.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void A_child_collider_without_a_body_joins_its_parents_body()
    {
        var ship = new GameObject("ship");
        var rb = ship.AddComponent<Rigidbody>();
        rb.angularDrag = 0f;
        var wing = new GameObject("wing");
        wing.transform.SetParent(ship.transform);
        wing.transform.localPosition = new Vector3(3, 0, 0);
        wing.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 1);
        var onShip = Record(ship);
        var onWing = Record(wing);
        // The wing spans x = 2 to 4 with its front at z = 0.5, and the pillar's near face is at z
        // = 1.5. At 5 x 0.02 = 0.1 a step they meet after about 10 of the 20 steps, some 3 units
        // to the side of the ship's origin, which gives the spin around y.
        PhysicsScene.Box("pillar", new Vector3(3, 0, 2), new Vector3(1, 4, 1));
        Assert.Same(rb, wing.GetComponent<BoxCollider>()!.attachedRigidbody);
        rb.velocity = new Vector3(0, 0, 5);
        _scene.Run(20);
        // The wing hit the pillar: the contact reaches the wing's object and the body's, and the ship turned.
        Assert.Contains("Enter pillar", onWing.Lines);
        Assert.Contains("Enter pillar", onShip.Lines);
        Assert.True(MathF.Abs(rb.angularVelocity.Y) > 0.1f, $"turned by the off-centre hit: {rb.angularVelocity}");
        // The ray starts 10 above wherever the wing has got to, as the ship has moved and turned
        // by now. The hit names the child's collider but the parent's body.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0) + wing.transform.position, -Vector3.UnitY, out var hit, 20f, -1));
        Assert.Equal("wing", hit.collider.name);
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void A_rescaled_static_sphere_grows_for_triggers_and_rays()
    {
        var zone = PhysicsScene.Sphere("zone", Vector3.Zero, 1f, body: false, trigger: true);
        var ship = PhysicsScene.Sphere("ship", new Vector3(0, 0, 4), 0.5f);
        var onShip = Record(ship);
        _scene.Run();
        Assert.Empty(onShip.Lines);
        // The world radius becomes 1 x 5 = 5, which reaches past the ship's near side at z = 3.5.
        // The ray from z = -10 then meets the surface at z = -5, a distance of 5.
        zone.transform.localScale = new Vector3(5, 5, 5);
        _scene.Run();
        Assert.Contains("TriggerEnter zone", onShip.Lines);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 100f, -1));
        Assert.Equal(5f, hit.distance, 2);
    }

    public enum Meeting { Contact, WideTrigger }

    [Theory]
    [InlineData(Meeting.Contact)]
    [InlineData(Meeting.WideTrigger)]
    public void An_object_moved_to_another_layer_meets_by_its_new_layer(Meeting meeting)
    {
        // Layer 8 meets only layer 10: a trigger on it looks through few colliders among many.
        for (int layer = 0; layer < 32; layer++)
        {
            _scene.Physics.IgnoreLayerCollision(8, layer, layer != 10);
        }
        for (int i = 0; i < 8; i++)
        {
            PhysicsScene.Sphere("far", new Vector3(100 + i * 3, 0, 0), 1f, body: false);
        }
        var ship = PhysicsScene.Sphere("ship", Vector3.Zero, layer: 9);
        if (meeting == Meeting.Contact)
        {
            PhysicsScene.Box("rock", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 1), layer: 8);
        }
        else
        {
            // Radius 60 around z = 50 reaches back to z = -10, so the ship at the origin is well
            // inside although 50 from the centre; the far spheres, over 100 away, stay outside.
            PhysicsScene.Sphere("rock", new Vector3(0, 0, 50), 60f, body: false, trigger: true, layer: 8);
        }
        var onShip = Record(ship);
        _scene.Run(2);
        Assert.Empty(onShip.Lines);
        // Only the layer changes, not the position, so the pair has to be looked at again for a
        // body at rest.
        ship.layer = 10;
        _scene.Run(2);
        string prefix = meeting == Meeting.Contact ? "" : "Trigger";
        Assert.Equal([$"{prefix}Enter rock", $"{prefix}Stay rock"], onShip.Compact());
        ship.layer = 9;
        _scene.Run(2);
        Assert.Equal([$"{prefix}Enter rock", $"{prefix}Stay rock", $"{prefix}Exit rock"], onShip.Compact());
    }

    [Fact]
    public void A_collider_moved_within_its_moving_body_is_found_where_it_went()
    {
        var ship = new GameObject("ship");
        var rb = ship.AddComponent<Rigidbody>();
        rb.drag = 0f;
        var mount = new GameObject("mount");
        mount.transform.SetParent(ship.transform);
        // Neither the sensor nor the buoy has a body, so the pair counts only through the ship's
        // Rigidbody, two levels above the sensor.
        var sensor = PhysicsScene.Sphere("sensor", Vector3.Zero, 0.5f, body: false, trigger: true);
        sensor.transform.SetParent(mount.transform, false);
        PhysicsScene.Sphere("buoy", new Vector3(6, 0, 2), 0.5f, body: false);
        var onSensor = Record(sensor);
        rb.velocity = new Vector3(0, 0, 1);
        _scene.Run(10);
        Assert.Empty(onSensor.Lines);
        // The mount (not the sensor itself) swings the sensor out beside the buoy while the ship flies on.
        mount.transform.localPosition = new Vector3(6, 0, 2 - ship.transform.position.Z);
        _scene.Run(2);
        Assert.Equal(["TriggerEnter buoy", "TriggerStay buoy"], onSensor.Compact());
    }

    public enum WideCase { RayAcrossItsEdge, RayHitsAll, SphereAtItsEdge, AnotherWideTrigger }

    [Theory]
    [InlineData(WideCase.RayAcrossItsEdge)]
    [InlineData(WideCase.RayHitsAll)]
    [InlineData(WideCase.SphereAtItsEdge)]
    [InlineData(WideCase.AnotherWideTrigger)]
    public void A_wide_trigger_is_found_all_over_its_volume_far_from_its_centre(WideCase wide)
    {
        var zone = PhysicsScene.Sphere("zone", Vector3.Zero, 50f, trigger: true);
        for (int i = 0; i < 6; i++)
        {
            PhysicsScene.Sphere("rock", new Vector3(200 + i * 3, 0, 0), 1f, body: false);
        }
        _scene.Run();
        switch (wide)
        {
            case WideCase.RayAcrossItsEdge:
                // At x = 40 the sphere's surface lies sqrt(50 x 50 - 40 x 40) = 30 from the plane
                // z = 0, so the ray from z = -100 enters it after 70.
                Assert.True(PhysicsApi.Raycast(new Vector3(40, 0, -100), Vector3.UnitZ, out var hit, 200f, -1));
                Assert.Equal("zone", hit.collider.name);
                Assert.Equal(70f, hit.distance, 1);
                break;
            case WideCase.RayHitsAll:
                // Seven colliders lie on the first ray but the buffer holds four, so the nearest
                // four must win, in order. The second ray ends at x = 50, short of the rocks, and
                // finds the zone alone.
                var hits = new RaycastHit[4];
                // Along the row of rocks through the zone's edge: the zone first, then the nearest rocks.
                Assert.Equal(4, PhysicsApi.RaycastNonAlloc(new Vector3(-100, 0, 0.5f), Vector3.UnitX, hits, 400f, -1));
                Assert.Equal(["zone", "rock", "rock", "rock"], hits.Select(h => h.collider.name));
                Assert.Equal(50f, hits[0].distance, 1);
                Assert.Equal(1, PhysicsApi.RaycastNonAlloc(new Vector3(-100, 0, 40), Vector3.UnitX, hits, 150f, -1));
                break;
            case WideCase.SphereAtItsEdge:
                Assert.Equal(["zone"], PhysicsApi.OverlapSphere(new Vector3(0, 45, 0), 1f).Select(c => c.name));
                Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 45, 0), 1f, -1, QueryTriggerInteraction.Ignore));
                break;
            case WideCase.AnotherWideTrigger:
                // Centres 90 apart with radii 50 + 45 = 95 leave an overlap of 5. The pair counts
                // because the zone was built with a body.
                var other = PhysicsScene.Sphere("other", new Vector3(0, 0, 90), 45f, body: false, trigger: true);
                var onOther = Record(other);
                _scene.Run(2);
                Assert.Equal(["TriggerEnter zone", "TriggerStay zone"], onOther.Lines);
                break;
        }
    }
}
