/*
 * Checks a ship's flight model at two levels: the torque formulas on their own, and their effect
 * on a rigid body in a stepped world. Model builds a bare component whose ComputeTorques is called
 * with hand-picked directions and angles, so the results can be compared with worked figures. Ship
 * adds a body, a collider and a SpaceShip; its tests step the host and read velocities, or drive
 * the model through the ship's own methods. Fighter and heavy-ship modes differ in when they level
 * out and in the throttle they need to steer.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class FlightModelTests
{
    /// <summary>
    /// The three values differ, so a torque that lands on the wrong axis cannot match the expected
    /// one.
    /// </summary>
    private const float Pitch = 80f;
    private const float Yaw = 60f;
    private const float Roll = 100f;

    /// <summary>
    /// Adds no body or ship, so it suits tests that call the calculations directly. Taking the
    /// host, though it goes unused, makes callers create one before the game object.
    /// </summary>
    private static SpaceShipPhysicalBasedModel Model(HeadlessHost host, PhysicsFlyMode mode = PhysicsFlyMode.Fighter)
    {
        _ = host;
        var model = new GameObject("model").AddComponent<SpaceShipPhysicalBasedModel>();
        model.flyMode = mode;
        model.pitch = Pitch;
        model.yaw = Yaw;
        model.roll = Roll;
        // curve(x) = 0.2 + x: not 0 at 0, so a level ship flying straight on still rolls.
        model.zAxisPower = AnimationCurve.Linear(0f, 0.2f, 1f, 1.2f);
        model.autoHorizon = false;
        return model;
    }

    /// <summary>
    /// Expected values are pitch, yaw and roll torques, with roll being 100 * c: -20 ahead, -60
    /// below and -120 aside. "left" mirrors "aside", so yaw and roll both change sign, to -60 and
    /// 120.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Directions => new()
    {
        // Ahead: no pitch or yaw; c = -curve(0) (sign(0) = 1).
        { "ahead", new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, Roll * -0.2f) },
        // Below: full pitch; c = curve(|-0.2 + 1| * 0.5) * sign(-0.2) = -0.6.
        { "below", new Vector3(0f, -1f, 0f), new Vector3(Pitch, 0f, Roll * -0.6f) },
        // To the right: full yaw and a bank toward it, c = -curve(1).
        { "aside", new Vector3(1f, 0f, 0f), new Vector3(0f, Yaw, Roll * -1.2f) },
        { "left", new Vector3(-1f, 0f, 0f), new Vector3(0f, -Yaw, Roll * 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Fighter_torque_follows_the_local_direction(string name, Vector3 local, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var torques = Model(host).ComputeTorques(local, 0f, 0f, Vector3.UnitY, Vector3.Zero);
        AssertClose(expected, torques.LocalTorque, name);
        AssertClose(expected, torques.ThrustersPower, name);
        Assert.Equal(Vector3.Zero, torques.WorldTorque);
    }

    [Theory]
    [InlineData(PhysicsFlyMode.Fighter, false, 0f)]
    [InlineData(PhysicsFlyMode.Fighter, true, -0.12f)]
    [InlineData(PhysicsFlyMode.HeavyShip, false, -0.12f)]
    public void Horizon_term_counts_only_with_the_pilots_choice_on_a_fighter(PhysicsFlyMode mode, bool pilotChoice, float h)
    {
        using var host = new HeadlessHost();
        var model = Model(host, mode);
        model.useAutoHorizont = true;
        model.autoHorizon = pilotChoice;
        // Full throttle keeps the heavy ship above the tenth up to which it does not steer.
        model.throttle = 1f;
        // Rolled 30 degrees, aligned (m = 0): h = 30 * (0 - 0.004).
        var torques = model.ComputeTorques(Vector3.UnitZ, 30f, 0f, Vector3.UnitY, Vector3.Zero);
        // Roll is 100 * -0.2 = -20 without the horizon term and 100 * -0.32 = -32 with it. The
        // heavy ship gets the term even with the pilot's choice off.
        Assert.Equal(Roll * (-0.2f + h), torques.ThrustersPower.Z, 3);
    }

    [Fact]
    public void A_roll_of_270_degrees_counts_as_minus_90()
    {
        // 270 - 360 = -90, so a ship rolled just past upside down is levelled the short way round;
        // 45 is below the half turn and stays as it is.
        Assert.Equal(-90f, SpaceShipPhysicalBasedModel.SignedRoll(Rotation.Euler(0f, 0f, 270f)), 2);
        Assert.Equal(45f, SpaceShipPhysicalBasedModel.SignedRoll(Rotation.Euler(0f, 0f, 45f)), 2);
    }

    [Theory]
    [InlineData(0.1f, false, 0.9f)]
    [InlineData(0.11f, true, 0.89f)]
    [InlineData(1f, true, 0.2f)]
    public void Heavy_ship_steers_above_a_tenth_and_levels_less_when_fast(float throttle, bool steers, float k)
    {
        using var host = new HeadlessHost();
        var model = Model(host, PhysicsFlyMode.HeavyShip);
        model.throttle = throttle;
        // The rows fit 1 - throttle with a floor of 0.2: 0.1 gives 0.9 and 0.11 gives 0.89, while
        // full throttle would give 0 and is held at 0.2.
        Assert.Equal(k, model.StabilityFactor, 4);
        // Up leaning 10 degrees toward the right wing, not turning: s = up x world up.
        var up = Vector3.Transform(Vector3.UnitY, Rotation.Euler(0f, 0f, -10f));
        var torques = model.ComputeTorques(new Vector3(1f, 0f, 0f), 0f, 0f, up, Vector3.Zero);
        // The limit is strict: at exactly 0.1 there is no steering torque, yet the levelling
        // torque below is expected in every row.
        Assert.Equal(steers, torques.LocalTorque != Vector3.Zero);
        // The power enters squared. A lean of 10 degrees makes the cross product (0, 0, 0.174), so
        // at full throttle the torque is about 0.035 * p * p.
        float p = model.stabilityThrustersPower;
        AssertClose(p * p * k * Vector3.Cross(up, Vector3.UnitY), torques.WorldTorque, "levelling");
        // Rights the ship: the torque lifts the lowered right wing (+z).
        Assert.True(torques.WorldTorque.Z > 0f);
    }

    [Fact]
    public void Another_mode_adds_thrust_and_over_g_but_no_torque()
    {
        using var host = new HeadlessHost();
        var (model, body) = Ship(host, (PhysicsFlyMode)7);
        // Starts at a value the test does not expect, so an event that is never raised fails the
        // last check.
        float overG = -1f;
        model.owner!.OverGEvent += g => overG = g;
        // A target 90 degrees off the nose makes a fighter yaw, so zero spin after the step shows
        // that this mode skips steering.
        model.direction = Vector3.UnitX;
        model.engiePower = 100f;
        model.throttle = 0.5f;
        body.velocity = new Vector3(0f, 100f, 0f);
        host.StepFrames(1, 0.02f);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        Assert.True(body.velocity.Z > 0f, "thrust pushes forward");
        Assert.Equal(0.2f, overG, 3);
    }

    [Fact]
    public void Thrust_is_engine_power_times_throttle_along_the_nose()
    {
        using var host = new HeadlessHost();
        var (model, body) = Ship(host);
        // A yaw of 90 degrees turns the nose from world +z to +x, so thrust that ignored the
        // rotation would show up in velocity.Z.
        body.rotation = Rotation.Euler(0f, 90f, 0f);
        model.Init();
        model.engiePower = 1000f;
        model.throttle = 0.5f;
        model.zAxisPower = AnimationCurve.Constant(0f, 1f, 0f);
        host.StepFrames(1, 0.02f);
        // 500 N on 10 kg for one 0.02 s step, along world +x (the nose).
        Assert.Equal(1f, body.velocity.X, 2);
        Assert.Equal(0f, body.velocity.Z, 3);
    }

    [Fact]
    public void Angular_speed_is_capped_per_local_axis_every_frame()
    {
        using var host = new HeadlessHost();
        var (model, body) = Ship(host);
        model.enabled = false;
        model.enabled = true;
        var turned = Rotation.Euler(0f, 90f, 0f);
        body.rotation = turned;
        // Limits count in thousandths of the angular speed: 1500 caps pitch at 1.5, 100000 leaves
        // the yaw of 0.5 alone and 0 stops roll.
        model.maxPitch = 1500f;
        model.maxYaw = 100000f;
        model.maxRoll = 0f;
        var local = new Vector3(3f, 0.5f, 2f);
        // The body holds its spin in world axes, here (2, 0.5, -3). Capping those directly would
        // come back as local (0, 0.5, 1.5) instead of (1.5, 0.5, 0).
        body.angularVelocity = Vector3.Transform(local, turned);
        model.LimitAngularVelocity();
        var after = Vector3.Transform(body.angularVelocity, Quaternion.Inverse(turned));
        AssertClose(new Vector3(1.5f, 0.5f, 0f), after, "capped");
    }

    [Theory]
    [InlineData(PhysicsFlyMode.Fighter, 10f, 1f)]
    [InlineData(PhysicsFlyMode.HeavyShip, 40f, 2f)]
    public void On_real_physics_a_ship_turns_90_degrees_and_settles(PhysicsFlyMode mode, float mass, float radius)
    {
        using var host = new HeadlessHost();
        var (model, body) = Ship(host, mode);
        body.mass = mass;
        body.GetComponent<SphereCollider>()!.radius = radius;
        // Ship sets no angular drag; here some is needed to damp the turn.
        body.angularDrag = 3f;
        model.pitch = 85.7f;
        model.yaw = 68.56f;
        model.roll = 128.55f;
        model.maxPitch = 1464f;
        model.maxYaw = 1171.2f;
        model.maxRoll = 2049.6f;
        // Zero at 0, unlike the curve in Model, so no roll torque remains from the curve once the
        // nose is on target.
        model.zAxisPower = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        model.useAutoHorizont = true;
        model.autoHorizon = true;
        model.throttle = 0.5f;
        model.SetDirection(new Vector3(1f, 0f, 0f));
        for (int second = 0; second < 20; second++)
        {
            // 50 frames of 0.02 s make one second, so a failure names the second in which the
            // values stopped being finite.
            host.StepFrames(50, 0.02f);
            Assert.True(float.IsFinite(body.angularVelocity.Length()) && float.IsFinite(body.rotation.W), $"finite at {second} s");
        }
        var forward = Vector3.Transform(Vector3.UnitZ, body.rotation);
        // A dot product of 0.95 allows the nose to be about 18 degrees off.
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.95f, $"nose at {forward}");
        Assert.True(body.angularVelocity.Length() < 0.1f, $"still turning at {body.angularVelocity}");
    }

    [Fact]
    public void The_ships_events_drive_the_model()
    {
        using var host = new HeadlessHost();
        var (model, body) = Ship(host);
        var ship = model.owner!;
        ship.spaceShipPhysicalBasedModel = model;
        ship.SetThrottle(0.7f);
        Assert.Equal(0.7f, model.throttle);
        ship.SetDirection(new Vector3(0f, 3f, 4f));
        // (0, 3, 4) has length 5, so the model must receive it scaled to length 1.
        Assert.Equal(new Vector3(0f, 0.6f, 0.8f), model.direction);
        // No direction rather than a NaN one: the step stays finite.
        ship.SetDirection(Vector3.Zero);
        Assert.Equal(Vector3.Zero, model.direction);
        ship.mass = 55f;
        // The body starts at 10 from Ship and has to take over the ship's new mass through this
        // call.
        ship.OnModuleInstold(null!, 0);
        Assert.Equal(55f, body.mass);
        body.velocity = new Vector3(1f, 2f, 3f);
        body.angularVelocity = new Vector3(0.1f, 0.2f, 0.3f);
        ship.RespawnNetwork();
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        host.StepFrames(3, 0.02f);
        Assert.True(float.IsFinite(body.angularVelocity.X) && float.IsFinite(body.velocity.Z));
    }

    [Fact]
    public void The_roll_curve_is_saved_and_copied_with_the_template()
    {
        using var host = new HeadlessHost();
        var model = Model(host, PhysicsFlyMode.HeavyShip);
        // The middle key has different tangents on its two sides, and the samples at 0.3 and 0.8
        // fall between keys, so lost tangents would show as well as lost values.
        model.zAxisPower = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.7f, 2f, 0f), new Keyframe(1f, 0.9f));
        var template = TemplateSerializer.Deserialize(TemplateSerializer.Serialize(model.gameObject), ShellContent.componentTypes);
        var loaded = template.Instantiate(host.World).GetComponent<SpaceShipPhysicalBasedModel>()!;
        var copy = EngineObject.Instantiate(loaded.gameObject).GetComponent<SpaceShipPhysicalBasedModel>()!;
        Assert.Equal(PhysicsFlyMode.HeavyShip, copy.flyMode);
        foreach (float x in new[] { 0f, 0.3f, 0.5f, 0.8f, 1f })
        {
            Assert.Equal(model.zAxisPower.Evaluate(x), loaded.zAxisPower.Evaluate(x), 5);
            Assert.Equal(model.zAxisPower.Evaluate(x), copy.zAxisPower.Evaluate(x), 5);
        }
        // Editing the copy must leave the loaded curve at its three keys, which fails if both
        // components share one curve object.
        copy.zAxisPower.AddKey(0.25f, 5f);
        Assert.Equal(3, loaded.zAxisPower.Length);
    }

    /// <summary>
    /// Drag is zero and the roll curve flat at 0, so a velocity after one step comes from the
    /// forces under test alone. The limits of 100000 are too high to cap the spins used here; tests
    /// that need a cap set their own.
    /// </summary>
    private static (SpaceShipPhysicalBasedModel Model, Rigidbody Body) Ship(HeadlessHost host, PhysicsFlyMode mode = PhysicsFlyMode.Fighter)
    {
        _ = host;
        var go = new GameObject("ship");
        var body = go.AddComponent<Rigidbody>();
        body.mass = 10f;
        body.drag = 0f;
        body.angularDrag = 0f;
        go.AddComponent<SphereCollider>().radius = 1f;
        go.AddComponent<SpaceShip>();
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        model.flyMode = mode;
        model.autoHorizon = false;
        model.maxPitch = model.maxYaw = model.maxRoll = 100000f;
        model.zAxisPower = AnimationCurve.Constant(0f, 1f, 0f);
        model.Init();
        // A step of zero length runs the world once without letting any time act on the body.
        host.Step(0f);
        return (model, body);
    }

    /// <summary>
    /// The tolerance grows with the expected length: 0.001 up to length 1, and about 0.134 for (0,
    /// 60, -120). A NaN result fails, since its comparison is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"{what}: expected {expected}, got {actual}");
    }
}
