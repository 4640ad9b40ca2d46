/*
 * Checks how a Rigidbody turns mass, forces, drag and transform writes into motion, and how it
 * turns away values that are not usable. Most tests take a ball from Ball, write to it, step the
 * scene and then read its velocities or position. The expected numbers rest on a step of 0.02 s,
 * on no gravity acting and on the ball's inertia of 0.2 at mass 2, so a change to any of these
 * shifts them. The tests of refused values also hang a sink on the shared Log and look for the
 * object's name in its entries.
 */
using System.Numerics;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Radius and body are left at the helper's defaults, and the expected spins below depend on
    /// that radius.
    /// </summary>
    private static Rigidbody Ball(float mass = 2f)
    {
        // A sphere of radius 0.5: inertia 0.4 m r² = 0.1 m about every axis.
        var rb = PhysicsScene.Sphere("ball", Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// Names the call to make, so that the rows stay plain data and the switch in the test does the
    /// calling.
    /// </summary>
    public enum Push { Force, Impulse, RelativeForce, Torque, TorqueImpulse, RelativeTorque }

    // One step of 0.02 s on a ball of mass 2 (inertia 0.2), turned 90° about Y for the relative forms
    // (its local +X then points along world -Z).
    public static TheoryData<string, Push, Vector3, Vector3, Vector3> Pushes => new()
    {
        { "force 10 +x", Push.Force, new(10, 0, 0), new(0.1f, 0, 0), Vector3.Zero },
        { "impulse 10 +y", Push.Impulse, new(0, 10, 0), new(0, 5, 0), Vector3.Zero },
        { "relative force along local +x", Push.RelativeForce, new(10, 0, 0), new(0, 0, -0.1f), Vector3.Zero },
        { "torque 1 +z", Push.Torque, new(0, 0, 1), Vector3.Zero, new(0, 0, 0.1f) },
        { "angular impulse 1 +x", Push.TorqueImpulse, new(1, 0, 0), Vector3.Zero, new(5, 0, 0) },
        { "relative torque about local +x", Push.RelativeTorque, new(1, 0, 0), Vector3.Zero, new(0, 0, -0.1f) },
    };

    /// <summary>
    /// A force acts over the step and an impulse does not: force 10 gives 10 · 0.02 / 2 = 0.1 and
    /// impulse 10 gives 10 / 2 = 5. Likewise torque 1 gives 1 · 0.02 / 0.2 = 0.1 and angular
    /// impulse 1 gives 1 / 0.2 = 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void Forces_torques_and_impulses_change_the_velocities_in_the_next_step(string why, Push push, Vector3 amount, Vector3 v, Vector3 w)
    {
        var rb = Ball();
        if (push is Push.RelativeForce or Push.RelativeTorque)
        {
            rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            // Lets the body take over the turned rotation before the push, as the relative forms
            // are resolved by it.
            _scene.Run();
        }
        switch (push)
        {
            case Push.Force: rb.AddForce(amount); break;
            case Push.Impulse: rb.AddForce(amount, ForceMode.Impulse); break;
            case Push.RelativeForce: rb.AddRelativeForce(amount); break;
            case Push.Torque: rb.AddTorque(amount); break;
            case Push.TorqueImpulse: rb.AddTorque(amount, ForceMode.Impulse); break;
            case Push.RelativeTorque: rb.AddRelativeTorque(amount); break;
        }
        _scene.Run();
        // Both velocities are checked in every row, so a push that leaks from the linear into the
        // angular part, or back, fails.
        AssertNear(v, rb.velocity, why);
        AssertNear(w, rb.angularVelocity, why);
    }

    // One angular impulse of 1 about each axis on the ball (collider inertia 0.1 m): with radii of gyration the inertia
    // is m k² per axis instead, set before or after the mass (it follows the mass); a zero radius keeps the collider's.
    public static TheoryData<string, Vector3, float, bool, Vector3> Gyrations => new()
    {
        { "the collider's sphere", Vector3.Zero, 2f, false, new(5f, 5f, 5f) },
        { "radii 1, 0.5, 2 at mass 2", new(1f, 0.5f, 2f), 2f, false, new(0.5f, 2f, 0.125f) },
        { "the same with the mass set after them", new(1f, 0.5f, 2f), 4f, true, new(0.25f, 1f, 0.0625f) },
        { "a zero radius keeps the collider's", new(1f, 0f, 2f), 2f, false, new(5f, 5f, 5f) },
    };

    /// <summary>
    /// Spin is 1 / (m k²): at mass 2 the radii 1, 0.5 and 2 give inertias 2, 0.5 and 8, and so 0.5,
    /// 2 and 0.125. One zero radius brings back the collider's inertia on all three axes, not just
    /// on its own: 1 / 0.2 = 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gyrations))]
    public void Radii_of_gyration_give_the_inertia_mass_times_radius_squared_per_axis(string why, Vector3 radii, float mass, bool massAfter, Vector3 w)
    {
        var rb = Ball();
        if (!massAfter)
        {
            rb.mass = mass;
        }
        rb.gyrationRadii = radii;
        // The ball still has mass 2 when the radii are set. Inertia fixed at that moment would
        // give twice the expected spin once the mass becomes 4.
        if (massAfter)
        {
            rb.mass = mass;
        }
        rb.AddTorque(Vector3.One, ForceMode.Impulse);
        _scene.Run();
        AssertNear(w, rb.angularVelocity, why);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3> Turns => new()
    {
        // Left-handed, Y up, Z forward: the nose is +Z, the right wing +X.
        { "+x pitches the nose down", Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { "+y yaws right", Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
        { "+z lifts the right wing", Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Torque_turns_the_ship_by_the_left_handed_frame(string why, Vector3 torque, Vector3 localAxis, Vector3 movesToward)
    {
        var rb = Ball();
        rb.AddTorque(torque * 2f);
        _scene.Run(10);
        var axis = rb.transform.TransformDirection(localAxis);
        // The axis starts at right angles to movesToward, so the dot product starts at 0 and its
        // sign tells the sense of the turn. Torque 2 gives a spin of 2 · 0.02 / 0.2 = 0.2, about
        // 0.04 rad over ten steps, well clear of the limit.
        Assert.True(Vector3.Dot(axis, movesToward) > 0.01f, $"{why}: {axis}");
    }

    /// <summary>
    /// Drag 5 divides by 1 + 0.02 · 5 = 1.1, so 10 becomes about 9.09. A negative drag is stored as
    /// 0 and so does not speed the body up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f / 1.1f)]
    [InlineData(-3f, 1f)]
    public void Drag_divides_the_velocity_by_one_plus_step_times_drag(float drag, float factor)
    {
        var rb = Ball();
        rb.drag = drag;
        rb.angularDrag = drag;
        rb.velocity = new Vector3(0, 0, 10);
        rb.angularVelocity = new Vector3(2, 0, 0);
        _scene.Run();
        Assert.Equal(10f * factor, rb.velocity.Z, 4);
        Assert.Equal(2f * factor, rb.angularVelocity.X, 4);
        Assert.Equal(Math.Max(drag, 0f), rb.drag);
    }

    [Fact]
    public void A_dynamic_body_moves_its_transform_and_a_moved_transform_moves_the_body()
    {
        var rb = Ball();
        rb.velocity = new Vector3(0, 0, 5);
        _scene.Run(10);
        AssertNear(new Vector3(0, 0, 1f), rb.transform.position, "moved by its velocity");
        rb.transform.position = new Vector3(30, 0, 0);
        // The step takes the written position first and then moves on from it: x is 30 and z gains
        // 5 · 0.02 = 0.1, so the velocity outlives the teleport.
        _scene.Run();
        AssertNear(new Vector3(30, 0, 0.1f), rb.position, "teleported by its transform, still moving");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_ignores_forces_and_pushes_dynamic_ones()
    {
        var pusher = PhysicsScene.Box("pusher", new Vector3(-2, 0, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        pusher.isKinematic = true;
        var ball = PhysicsScene.Sphere("ball", new Vector3(0.5f, 0, 0)).GetComponent<Rigidbody>()!;
        _scene.Run();
        for (int i = 1; i <= 50; i++)
        {
            // Pulls against the motion; a body that took forces would fall behind its transform.
            pusher.AddForce(new Vector3(-1000, 0, 0));
            pusher.transform.position = new Vector3(-2 + i * 0.05f, 0, 0);
            _scene.Run();
        }
        Assert.Equal(0.5f, pusher.position.X, 3);
        // The box's front face starts at -1.5 and meets the ball's near side at 0 after 30 of the
        // 50 moves. It ends at x = 1, which puts the ball's centre near 1.5; 1.4 leaves room for
        // some overlap in the contact.
        Assert.True(ball.position.X > 1.4f, $"the ball was pushed ahead: {ball.position}");
        // Each move is 0.05 in 0.02 s, a speed of 2.5.
        Assert.True(pusher.velocity.X > 2f, "a kinematic body's velocity is its transform's motion");
    }

    [Fact]
    public void A_force_off_the_centre_spins_the_body_and_moves_it()
    {
        var rb = Ball();
        // 10 N along +z at the right wing (x = 1): torque r × F = (1,0,0) × (0,0,10) = (0,-10,0).
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(1, 0, 0));
        // The linear part is that of the same force through the centre, 10 · 0.02 / 2 = 0.1; the
        // torque adds a spin of -10 · 0.02 / 0.2 = -1.
        _scene.Run();
        AssertNear(new Vector3(0, 0, 0.1f), rb.velocity, "linear part");
        AssertNear(new Vector3(0, -1f, 0), rb.angularVelocity, "spin (inertia 0.2)");
    }

    [Fact]
    public void Inertia_comes_from_the_colliders()
    {
        // A unit cube of mass 6: inertia m (1 + 1) / 12 = 1 about each axis.
        var rb = PhysicsScene.Box("cube", Vector3.Zero, Vector3.One, body: true).GetComponent<Rigidbody>()!;
        rb.mass = 6f;
        rb.AddTorque(new Vector3(0, 50, 0));
        _scene.Run();
        AssertNear(new Vector3(0, 1f, 0), rb.angularVelocity, "torque 50 for 0.02 s over inertia 1");
    }

    /// <summary>
    /// Each action makes a single write or call, so one warning is the right count. In the row with
    /// the bad point the force itself is good, yet its linear part must be dropped as well.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BadInput => new()
    {
        { "zero mass", rb => rb.mass = 0f },
        { "infinite mass", rb => rb.mass = float.PositiveInfinity },
        { "NaN force", rb => rb.AddForce(new Vector3(float.NaN, 0, 0)) },
        { "infinite torque", rb => rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0)) },
        { "NaN force at a point", rb => rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0, 0)) },
        { "NaN velocity", rb => rb.velocity = new Vector3(0, float.NaN, 0) },
        { "infinite angular velocity", rb => rb.angularVelocity = new Vector3(0, 0, float.PositiveInfinity) },
        { "infinite position", rb => rb.position = new Vector3(float.NegativeInfinity, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_values_are_refused_with_one_warning_and_never_reach_the_solver(string why, Action<Rigidbody> act)
    {
        var rb = Ball();
        // The Log is shared, so a name of its own lets the test pick out the entries about this
        // body.
        rb.name = "refused " + why;
        rb.velocity = new Vector3(1, 0, 0);
        _scene.Run();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            act(rb);
            _scene.Run();
        }
        finally
        {
            // Removed even if the action throws, or the sink would go on collecting during later
            // tests.
            Log.RemoveSink(sink);
        }
        var mine = sink.Entries.Where(e => e.Text.Contains($"'{rb.name}'")).ToList();
        Assert.Single(mine);
        Assert.Equal(LogLevel.Warning, mine[0].Level);
        // The state from before the action must stand, not a reset one: mass 2 and the velocity of
        // 1 along x.
        Assert.Equal(2f, rb.mass);
        Assert.True(JitterFinite(rb), why);
        AssertNear(new Vector3(1, 0, 0), rb.velocity, why);
        AssertNear(Vector3.Zero, rb.angularVelocity, why);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transform_moved_to_a_position_that_is_not_finite_leaves_the_body_where_it_was(bool kinematic)
    {
        var rb = Ball();
        rb.name = "lost " + kinematic;
        rb.isKinematic = kinematic;
        rb.transform.position = new Vector3(1, 2, 3);
        _scene.Run();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            rb.transform.position = new Vector3(float.NaN, 0, 0);
            // Three steps with the bad position still in the transform must log one warning in
            // total, not one per step.
            _scene.Run(3);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Single(sink.Entries, e => e.Text.Contains($"'{rb.name}'"));
        AssertNear(new Vector3(1, 2, 3), rb.position, "kept");
        // A kinematic body takes its velocity from its transform's motion, so a refused move has
        // to count as none.
        AssertNear(Vector3.Zero, rb.velocity, "still");
        Assert.False(PhysicsApiHit(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>
    /// Written in full because a bare Physics here means the enclosing test namespace.
    /// </summary>
    private static bool PhysicsApiHit(Vector3 origin) => Velthornix.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, 10f, -1);

    [Fact]
    public void A_collider_size_that_is_not_finite_is_refused()
    {
        var c = PhysicsScene.Sphere("radius refused", Vector3.Zero).GetComponent<SphereCollider>()!;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            c.radius = float.NaN;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // The setter itself refuses: the old radius is still there and the warning is logged
        // without a step.
        Assert.Equal(0.5f, c.radius);
        Assert.Single(sink.Entries, e => e.Text.Contains("'radius refused'"));
    }

    /// <summary>
    /// One NaN or infinite term makes the whole sum NaN or infinite, so a single test covers all
    /// six; values as small as these cannot overflow it.
    /// </summary>
    private static bool JitterFinite(Rigidbody rb)
        => float.IsFinite(rb.position.X + rb.position.Y + rb.position.Z + rb.velocity.X + rb.velocity.Y + rb.velocity.Z);

    /// <summary>
    /// Measures the distance between the two vectors, not each component. A NaN in either makes the
    /// comparison false, so it fails the test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, string why, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{why}: expected {expected}, got {actual}");
}
