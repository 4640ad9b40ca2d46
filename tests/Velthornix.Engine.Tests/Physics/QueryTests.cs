/*
 * Checks raycasts and sphere overlaps in two settings: four spheres in a row along +z, and a field
 * of random boxes and spheres built around them. The constructor places the four and steps the
 * scene once before a test asks anything; xUnit makes a new instance for each test case, so what
 * one case moves, disables or adds is gone with Dispose. The row gives distances that can be
 * worked out by hand. The random field has no known answers, so there the nearest-hit cast is held
 * against the first entry of the list of all hits. Both draw from one seeded generator, so
 * changing the order of draws changes the whole case.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using PhysicsApi = Velthornix.Engine.Physics.Physics;

namespace Velthornix.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the scene exists by the time the static
    /// Sphere helper is called.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public QueryTests()
    {
        // Along +z: an asteroid on "world" (8) at 10, a ship on "ships" (9) at 20, a "no-radar" (10) charge at 30,
        // a trigger zone on "world" around 40.
        PhysicsScene.Sphere("asteroid", new Vector3(0, 0, 10), 1f, body: false, layer: 8);
        // Ship and charge leave body at its default, which gives them a Rigidbody; the asteroid
        // and the zone are static.
        PhysicsScene.Sphere("ship", new Vector3(0, 0, 20), 1f, layer: 9);
        PhysicsScene.Sphere("charge", new Vector3(0, 0, 30), 1f, layer: 10);
        PhysicsScene.Sphere("zone", new Vector3(0, 0, 40), 2f, body: false, trigger: true, layer: 8);
        _scene.Run();
    }

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, Vector3, float, int, QueryTriggerInteraction, string?, float> Rays => new()
    {
        { "mask 768 (world and ships): the nearest of the two", Vector3.Zero, 100f, 768, QueryTriggerInteraction.UseGlobal, "asteroid", 9f },
        { "mask -1025 (all but no-radar) from past the ship: the trigger", new(0, 0, 25), 100f, -1025, QueryTriggerInteraction.UseGlobal, "zone", 13f },
        { "mask -1025 ignoring triggers from past the ship: nothing", new(0, 0, 25), 100f, -1025, QueryTriggerInteraction.Ignore, null, 0f },
        { "ships only", Vector3.Zero, 100f, 1 << 9, QueryTriggerInteraction.UseGlobal, "ship", 19f },
        { "no-radar seen by -1", new(0, 0, 25), 100f, -1, QueryTriggerInteraction.Ignore, "charge", 4f },
        { "range short of the first", Vector3.Zero, 8.9f, -1, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "range just reaching it", Vector3.Zero, 9.1f, -1, QueryTriggerInteraction.UseGlobal, "asteroid", 9f },
        { "starting inside the asteroid: not that one", new(0, 0, 10), 100f, 768, QueryTriggerInteraction.UseGlobal, "ship", 9f },
        { "starting inside the trigger: nothing beyond", new(0, 0, 40), 100f, -1, QueryTriggerInteraction.UseGlobal, null, 0f },
    };

    /// <summary>
    /// Each expected distance is the sphere's centre minus its radius minus the origin: the zone
    /// from z = 25 is 40 - 2 - 25 = 13, the charge 30 - 1 - 25 = 4. Mask 768 is bits 8 and 9 (256 +
    /// 512), -1025 is every bit but 10, and -1 every bit. A null name stands for a miss, and its
    /// distance is not looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider_of_the_mask(string why, Vector3 origin, float range, int mask,
        QueryTriggerInteraction triggers, string? expected, float distance)
    {
        bool hit = PhysicsApi.Raycast(origin, Vector3.UnitZ, out var info, range, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.collider.name);
            Assert.Equal(distance, info.distance, 3);
            // The direction is +z of unit length, so the hit's z is the origin's z plus the
            // distance.
            Assert.Equal(origin.Z + distance, info.point.Z, 3);
            // The ray runs through the sphere centres, so the surface it meets faces straight back
            // along it.
            Assert.True(Vector3.Distance(-Vector3.UnitZ, info.normal) < 1e-3f, $"{why}: normal {info.normal}");
            Assert.Same(info.collider.transform, info.transform);
            // For the asteroid and the zone both sides are null, as they have no body.
            Assert.Equal(info.collider.attachedRigidbody, info.rigidbody);
        }
    }

    /// <summary>
    /// The first two rows spoil the direction and the last three the range. Those three still point
    /// along +z at the asteroid, so their miss can only come from the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(float.NaN, 0f, 1f, 100f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -5f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void Rays_with_no_direction_or_no_length_hit_nothing(float x, float y, float z, float range)
    {
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, new Vector3(x, y, z), out var hit, range, -1));
        // A miss must leave no collider in the out value, not one from a rejected candidate.
        Assert.Null(hit.collider);
        Assert.Equal(0, PhysicsApi.RaycastNonAlloc(Vector3.Zero, new Vector3(x, y, z), new RaycastHit[4], range, -1));
    }

    [Fact]
    public void A_ray_can_skip_everything_under_a_root()
    {
        var ship = GameObject.Find("ship")!;
        var part = PhysicsScene.Box("ship part", new Vector3(0, 0, 15), Vector3.One);
        part.transform.SetParent(ship.transform);
        // The ship's hierarchy has changed, so a step is taken before the casts.
        _scene.Run();
        // The plain cast shows that the part is in the way: its near face is at z = 14.5, ahead of
        // the ship's at 19. It also shows that SetParent kept the part's world position.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 12), Vector3.UnitZ, out var plain, 100f, -1));
        Assert.Equal("ship part", plain.collider.name);
        // With the ship's transform as the root to skip, both the ship and its child are passed
        // over, and the charge at 29 is the next surface.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 12), Vector3.UnitZ, out var hit, 100f, -1, QueryTriggerInteraction.Ignore, ship.transform));
        Assert.Equal("charge", hit.collider.name);
    }

    [Fact]
    public void RaycastNonAlloc_lists_the_hits_nearest_first_into_the_callers_buffer()
    {
        var buffer = new RaycastHit[3];
        int n = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, -1);
        Assert.Equal(3, n);
        Assert.Equal(["asteroid", "ship", "charge"], buffer.Select(h => h.collider.name));
        // The returned count says how many entries are valid. This call finds two in a buffer of
        // three, so only the first two are read below.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, 768, QueryTriggerInteraction.Ignore));
        Assert.Equal(["asteroid", "ship"], buffer.Take(2).Select(h => h.collider.name));
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(4, 20f)]
    [InlineData(5, 400f)]
    [InlineData(6, float.PositiveInfinity)]
    public void Raycast_in_a_crowded_field_gives_the_first_of_every_hit_along_the_ray(int seed, float range)
    {
        var random = new Velthornix.Engine.Maths.SeededRandom(seed);
        int hits = CastInCrowdedField(random, range, () => random.OnUnitSphere);
        // A loop in which nearly all rays miss would pass without proving much, so more than 20 of
        // the 400 must hit. Range 1 is exempt, since few rays get that far.
        Assert.True(range < 5f || hits > 20, $"only {hits} rays hit anything: the field tells little");
    }

    // Axes a ray hardly moves along are tested by its origin alone: rays along an axis, in a plane, or with a
    // component too small to count must meet the same boxes as the list of every hit does.
    public static TheoryData<string, int, float, Vector3> FlatRays => new()
    {
        { "along x", 7, 400f, Vector3.UnitX },
        { "along -y", 8, float.PositiveInfinity, -Vector3.UnitY },
        { "along z, short", 9, 20f, Vector3.UnitZ },
        { "in the x-z plane", 10, 400f, new Vector3(1f, 0f, 1f) },
        { "in the y-z plane, unbounded", 11, float.PositiveInfinity, new Vector3(0f, -1f, 1f) },
        { "in the x-y plane, short", 12, 20f, new Vector3(1f, 1f, 0f) },
        { "with a component under the threshold", 13, 400f, new Vector3(1f, 1e-13f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(FlatRays))]
    public void Raycast_along_an_axis_or_a_plane_gives_the_first_of_every_hit(string why, int seed, float range, Vector3 axes)
    {
        var random = new Velthornix.Engine.Maths.SeededRandom(seed);
        int hits = CastInCrowdedField(random, range, () =>
        {
            // The direction keeps the zero components of axes and draws the others' sizes and signs.
            var d = new Vector3(axes.X * random.Range(-1f, 1f), axes.Y * random.Range(-1f, 1f), axes.Z * random.Range(-1f, 1f));
            // Normalizing makes a single-axis draw plus or minus the axis: -0.4 along x gives -X.
            // A draw too small to normalize well, such as 0.0005 with a squared length of 2.5e-7,
            // falls back to axes as given.
            return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : axes;
        });
        // The limit is 25 here, so the rows with range 20 are exempt from the minimum too.
        Assert.True(range < 25f || hits > 20, $"{why}: only {hits} rays hit anything: the field tells little");
    }

    // A direction made ready once serves every cast along it: from each of many origins it gives the nearest of
    // every hit (as the list of every hit finds them), and the very hit the plain direction gives, to the bit,
    // whether it is a unit vector or not, along an axis or not.
    public static TheoryData<string, int, float, Vector3> ReadyRays => new()
    {
        { "any direction, long", 14, 400f, Vector3.One },
        { "any direction, unbounded", 15, float.PositiveInfinity, Vector3.One },
        { "any direction, short", 16, 20f, Vector3.One },
        { "along x", 17, 400f, Vector3.UnitX },
        { "in the y-z plane", 18, 400f, new Vector3(0f, 1f, 1f) },
        { "with a component under the threshold", 19, 400f, new Vector3(1f, 1e-13f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ReadyRays))]
    public void A_ready_direction_serves_every_cast_along_it(string why, int seed, float range, Vector3 axes)
    {
        var random = new Velthornix.Engine.Maths.SeededRandom(seed);
        BuildCrowdedField(random);
        var world = _scene.Physics;
        // Larger than the 250 shapes plus the four spheres of the constructor, so the list is
        // never cut short and its first entry can be trusted as the nearest.
        var all = new RaycastHit[300];
        int hits = 0;
        for (int k = 0; k < 20; k++)
        {
            // Not of unit length: a cast takes the direction over its length.
            var d = new Vector3(axes.X * random.Range(-3f, 3f), axes.Y * random.Range(-3f, 3f), axes.Z * random.Range(-3f, 3f));
            // Built once and used for the 20 origins of the inner loop; a cast that changed it
            // would spoil the later ones.
            var ready = new RayDirection(d);
            for (int r = 0; r < 20; r++)
            {
                var origin = new Vector3(random.Range(-90f, 90f), random.Range(-25f, 25f), random.Range(-90f, 90f));
                // Even rounds leave out layer 10, so the cast has to pass over nearer shapes that
                // the mask excludes.
                int mask = r % 2 == 0 ? 768 : -1;
                bool found = world.Raycast(origin, ready, out var hit, range, mask, QueryTriggerInteraction.Ignore);
                int n = world.RaycastNonAlloc(origin, d, all, range, mask, QueryTriggerInteraction.Ignore);
                Assert.Equal(n > 0, found);
                // The plain cast is compared without a tolerance, on a miss as well as on a hit.
                // The list of hits is held only to four decimals of distance further down.
                Assert.Equal(found, world.Raycast(origin, d, out var plain, range, mask, QueryTriggerInteraction.Ignore));
                Assert.Equal(plain.collider, hit.collider);
                Assert.Equal(plain.point, hit.point);
                Assert.Equal(plain.normal, hit.normal);
                Assert.Equal(plain.distance, hit.distance);
                if (found)
                {
                    hits++;
                    Assert.Same(all[0].collider, hit.collider);
                    Assert.Equal(all[0].distance, hit.distance, 4);
                }
            }
        }
        Assert.True(range < 25f || hits > 20, $"{why}: only {hits} rays hit anything: the field tells little");
    }

    /// <summary>
    /// Zero, too short to count, NaN and infinite: the constructor accepts each of them without
    /// throwing, and IsValid tells that it cannot be used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-13f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    public void A_ready_direction_with_no_direction_hits_nothing(float x, float y, float z)
    {
        var ready = new RayDirection(new Vector3(x, y, z));
        Assert.False(ready.IsValid);
        Assert.False(_scene.Physics.Raycast(Vector3.Zero, ready, out var hit, 100f, -1));
        Assert.Null(hit.collider);
        // The same scene and range with a usable direction of length 5 does hit, so the miss above
        // comes from the direction alone.
        Assert.True(_scene.Physics.Raycast(Vector3.Zero, new RayDirection(new Vector3(0f, 0f, 5f)), out hit, 100f, -1));
        Assert.Equal("asteroid", hit.collider.name);
    }

    // 250 boxes and spheres on three layers, half of them bodies; 400 rays from random places in and around them,
    // each cast both for the nearest hit and for every hit. Returns how many rays hit anything.
    private int CastInCrowdedField(Velthornix.Engine.Maths.SeededRandom random, float range, Func<Vector3> direction)
    {
        BuildCrowdedField(random);
        var all = new RaycastHit[300];
        int hits = 0;
        for (int r = 0; r < 400; r++)
        {
            // Origins reach 10 beyond the field in x and z and 5 in y, so some rays start outside
            // it and some within.
            var origin = new Vector3(random.Range(-90f, 90f), random.Range(-25f, 25f), random.Range(-90f, 90f));
            var d = direction();
            int mask = r % 2 == 0 ? 768 : -1;
            bool found = PhysicsApi.Raycast(origin, d, out var hit, range, mask, QueryTriggerInteraction.Ignore);
            int n = PhysicsApi.RaycastNonAlloc(origin, d, all, range, mask, QueryTriggerInteraction.Ignore);
            // The two casts must agree on whether there is a hit before all[0] is read; after a
            // miss it may hold an entry from an earlier ray.
            Assert.Equal(n > 0, found);
            if (found)
            {
                hits++;
                Assert.Equal(all[0].distance, hit.distance, 4);
                Assert.Same(all[0].collider, hit.collider);
            }
        }
        return hits;
    }

    // 250 boxes and spheres on three layers, half of them bodies, in the scene's physics.
    private void BuildCrowdedField(Velthornix.Engine.Maths.SeededRandom random)
    {
        for (int i = 0; i < 250; i++)
        {
            var at = new Vector3(random.Range(-80f, 80f), random.Range(-20f, 20f), random.Range(-80f, 80f));
            int layer = random.Range(0, 3) switch { 0 => 8, 1 => 9, _ => 10 };
            // Type goes by thirds and body by halves, so the two mix: of every six shapes, one box
            // and two spheres have bodies, and one box and two spheres are static.
            if (i % 3 == 0)
            {
                PhysicsScene.Box("box" + i, at, new Vector3(random.Range(0.5f, 6f), random.Range(0.5f, 6f), random.Range(0.5f, 6f)), body: i % 2 == 0, layer: layer);
            }
            else
            {
                PhysicsScene.Sphere("sphere" + i, at, random.Range(0.3f, 5f), body: i % 2 == 0, layer: layer);
            }
        }
        // The callers take no further step, so the two casts they compare see the same world.
        _scene.Run();
    }

    [Fact]
    public void OverlapSphere_keeps_to_its_mask_and_trigger_choice()
    {
        var around = new Vector3(0, 0, 25);
        // A radius of 6 about z = 25 reaches from 19 to 31 and so into the ship and the charge,
        // while the zone begins at 38.
        Assert.Equal(["charge", "ship"], Names(PhysicsApi.OverlapSphere(around, 6f)));
        Assert.Equal(["ship"], Names(PhysicsApi.OverlapSphere(around, 6f, 768)));
        // From z = 30 a radius of 9.5 reaches 20.5 and 39.5, into the ship's far side (21) and the
        // zone's near side (38). Triggers count unless the call says Ignore.
        Assert.Equal(["charge", "ship", "zone"], Names(PhysicsApi.OverlapSphere(new Vector3(0, 0, 30), 9.5f)));
        Assert.Equal(["charge", "ship"], Names(PhysicsApi.OverlapSphere(new Vector3(0, 0, 30), 9.5f, -1, QueryTriggerInteraction.Ignore)));
        // The nearest surfaces, at 21 and 29, are both 4 away, just out of reach.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 0, 25), 3.9f));
        var buffer = new Collider[1];
        // Two colliders match but the buffer holds one: the count stops at its length.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(around, 6f, buffer));
    }

    [Fact]
    public void Queries_see_bodies_where_the_last_step_left_them_and_static_colliders_where_their_transform_is()
    {
        var asteroid = GameObject.Find("asteroid")!;
        asteroid.transform.position = new Vector3(0, 0, 5);
        _scene.Run();
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, -1));
        Assert.Equal(4f, hit.distance, 3);
        asteroid.GetComponent<SphereCollider>()!.enabled = false;
        // No step is run after the collider is disabled, so queries must leave it out at once.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, -1));
        Assert.Equal("ship", hit.collider.name);
    }

    /// <summary>
    /// Sorted by ordinal, so the tests do not depend on the order in which an overlap returns its
    /// colliders.
    /// </summary>
    private static string[] Names(Collider[] colliders) => colliders.Select(c => c.name).Order(StringComparer.Ordinal).ToArray();
}
