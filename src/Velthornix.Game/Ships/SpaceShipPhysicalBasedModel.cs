using System.Numerics;
using System.Text;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's flight model: every fixed step it turns the wanted direction and throttle into torques and a forward
/// thrust on the ship's rigid body, in one of two flying modes, optionally levelling the ship toward the horizon,
/// and feeds the over-G effect; late in every frame it caps the angular speed per axis. Each installed module sets
/// the body's mass to the ship's.
/// </summary>
/// <remarks>
/// Enabled only where the ship is simulated (the local player's ship and this client's bots); remote copies keep a
/// kinematic body and a disabled model.
/// </remarks>
public partial class SpaceShipPhysicalBasedModel : Behaviour
{
    /// <summary>Preferences key of the pilot's automatic horizon levelling (1 = on).</summary>
    public const string AutoHorizonKey = "auto-horizon";

    /// <summary>The ship the model flies: the one on the same object, else on the root object, when not set.</summary>
    public SpaceShip? owner;

    /// <summary>How the model steers.</summary>
    public PhysicsFlyMode flyMode;

    /// <summary>The roll response: maps the sideways offset of the wanted direction (0..1) to a roll input.</summary>
    public AnimationCurve zAxisPower = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Forward thrust at full throttle.</summary>
    public float engiePower;

    /// <summary>Torque gain about the right axis.</summary>
    public float pitch;

    /// <summary>Torque gain about the up axis.</summary>
    public float yaw;

    /// <summary>Torque gain about the forward axis.</summary>
    public float roll;

    /// <summary>Angular speed limit about the right axis, in thousandths of a radian per second.</summary>
    public float maxPitch;

    /// <summary>Angular speed limit about the up axis, in thousandths of a radian per second.</summary>
    public float maxYaw;

    /// <summary>Angular speed limit about the forward axis, in thousandths of a radian per second.</summary>
    public float maxRoll;

    /// <summary>The wanted flight direction in world space, normalised (zero when none was given).</summary>
    public Vector3 direction;

    /// <summary>The throttle the thrust uses (above 1 while the afterburner burns); not clamped here.</summary>
    public float throttle;

    /// <summary>Seconds one afterburner burn lasts.</summary>
    public float forsageTime;

    /// <summary>The throttle of a burn.</summary>
    public float forsagePower;

    /// <summary>Strength of the heavy ship's self-levelling.</summary>
    public float stabilityThrustersPower = 900f;

    /// <summary>The least share of the self-levelling left at full throttle.</summary>
    public float stabilityMinimumPower = 0.2f;

    /// <summary>The horizon-levelling term is computed.</summary>
    public bool useAutoHorizont;

    /// <summary>The last torque input applied (pitch, yaw, roll); the thruster effects read it.</summary>
    public Vector3 thrustersPower;

    /// <summary>The pilot's choice of automatic horizon levelling.</summary>
    public bool autoHorizon;

    /// <summary>The rigid body the model drives; the object's own (else the root's) when not set.</summary>
    public Rigidbody? rigidbody;

    private bool _subscribed;

    /// <summary>The rigid body the model drives.</summary>
    public Rigidbody? GetRigidbody()
    {
        if (!rigidbody)
        {
            rigidbody = GetComponent<Rigidbody>() ?? transform.root.GetComponent<Rigidbody>();
        }
        return rigidbody ? rigidbody : null;
    }

    /// <summary>The rigid body the model drives (the older name).</summary>
    public Rigidbody? GetRidigbody() => GetRigidbody();

    /// <summary>The wanted direction becomes the ship's forward.</summary>
    public void Init() => direction = Vector3.Normalize(transform.forward);

    /// <summary>The wanted direction becomes the normalised input; a zero or non-finite input gives no direction.</summary>
    public void SetDirection(Vector3 inputDirection)
    {
        float length = inputDirection.Length();
        direction = length > 0f && float.IsFinite(length) ? inputDirection / length : Vector3.Zero;
    }

    /// <summary>The throttle becomes the input.</summary>
    public void SetThrottle(float inputThrottle) => throttle = inputThrottle;

    /// <summary>A module was installed: the rigid body's mass becomes the ship's.</summary>
    public void OnModuleConnect(SpaceShipModule module, int slot)
    {
        var body = GetRigidbody();
        if (body is not null && owner)
        {
            body.mass = owner!.mass;
        }
    }

    /// <summary>The ship was destroyed: it stands still.</summary>
    public void OnDestroyShip() => ClearVelocity();

    /// <summary>The ship respawns: it stands still.</summary>
    public void OnRespawn() => ClearVelocity();

    /// <summary>Linear and angular velocity of the rigid body to zero.</summary>
    public void ClearVelocity()
    {
        var body = GetRigidbody();
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The rigid body's velocity in the ship's own axes; zero without a body.</summary>
    public Vector3 GetLocalVelocity()
    {
        var body = GetRigidbody();
        return body is null ? Vector3.Zero : transform.InverseTransformDirection(body.velocity);
    }

    /// <summary>No drag on the body, and the model on.</summary>
    public void EnablePhysicalBasedModel()
    {
        ZeroDrag();
        enabled = true;
    }

    /// <summary>No drag on the body, and the model off.</summary>
    public void DisablePhysicalBasedModel(SpaceObject? spaceObject)
    {
        ZeroDrag();
        enabled = false;
    }

    /// <summary>The characteristics text: mass, engine and afterburner, thruster gains and limits, one per line.</summary>
    public string ToStatsString()
    {
        var body = GetRigidbody();
        float mass = body?.mass ?? 0f;
        if (owner is SpaceShipFighter fighter)
        {
            foreach (var weapon in fighter.weapons)
            {
                mass += weapon ? weapon!.mass : 0f;
            }
            foreach (var subsystem in fighter.subsystems)
            {
                mass += subsystem ? subsystem!.mass : 0f;
            }
        }
        var text = new StringBuilder();
        Line(text, "{0}", T("aircraft_performance").ToUpperInvariant());
        Line(text, "{0}: {1}T", T("mass"), mass);
        Line(text, "{0}: {1}N", T("engine_power"), engiePower);
        Line(text, "{0}: {1}%", T("forsage_power"), forsagePower * 100f);
        Line(text, "{0}: {1}SEC", T("forsage_time"), forsageTime);
        Line(text, "{0}", T("thrusters_specific_impulse"));
        Line(text, "{0}: {1}SI", T("roll"), roll);
        Line(text, "{0}: {1}SI", T("pitch"), pitch);
        Line(text, "{0}: {1}SI", T("yaw"), yaw);
        Line(text, "{0}", T("thrusters_power"));
        Line(text, "{0}: {1}N", T("roll"), maxRoll);
        Line(text, "{0}: {1}N", T("pitch"), maxPitch);
        Line(text, "{0}: {1}N", T("yaw"), maxYaw);
        return text.ToString();
    }

    /// <summary>Fills <see cref="owner"/> and <see cref="rigidbody"/> from the same object, else the root object.</summary>
    public void PrepareTemplate()
    {
        if (!owner)
        {
            owner = GetComponent<SpaceShip>() ?? transform.root.GetComponent<SpaceShip>();
        }
        GetRigidbody();
    }

    /// <summary>Finds the ship when not set, listens to it and reads the pilot's horizon choice.</summary>
    protected override void Awake()
    {
        PrepareTemplate();
        if (owner && !_subscribed)
        {
            var ship = owner!;
            ship.SetDirectionEvent += SetDirection;
            ship.SetThrottleEvent += SetThrottle;
            ship.OnModuleInstoldEvent += OnModuleConnect;
            ship.DestroyShipNetworkEvent += OnDestroyShip;
            ship.RespawnEvent += OnRespawn;
            _subscribed = true;
        }
        int fallback = RemoteSettingsVariables.SettingsControlAutoHorizon;
        autoHorizon = (Preferences.Current?.GetInt(AutoHorizonKey, fallback) ?? fallback) == 1;
    }

    /// <summary>Stops listening to the ship.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed && owner is not null)
        {
            owner.SetDirectionEvent -= SetDirection;
            owner.SetThrottleEvent -= SetThrottle;
            owner.OnModuleInstoldEvent -= OnModuleConnect;
            owner.DestroyShipNetworkEvent -= OnDestroyShip;
            owner.RespawnEvent -= OnRespawn;
            _subscribed = false;
        }
    }

    /// <summary>The physics step: torques of the mode, forward thrust, and the over-G effect.</summary>
    protected override void FixedUpdate() => Step();

    /// <summary>The angular speed limit, after the frame's updates.</summary>
    protected override void LateUpdate() => LimitAngularVelocity();

    /// <summary>One physics step of the model on its body (see <see cref="FixedUpdate"/>).</summary>
    public void Step()
    {
        var body = GetRigidbody();
        if (body is null || body.isKinematic)
        {
            return;
        }
        var rotation = body.rotation;
        var inverse = Quaternion.Inverse(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var local = Vector3.Transform(direction, inverse);
        float rollDegrees = useAutoHorizont ? SignedRoll(rotation) : 0f;
        float misalignment = (forward - direction).Length();
        var torques = ComputeTorques(local, rollDegrees, misalignment, Vector3.Transform(Vector3.UnitY, rotation), body.angularVelocity);
        thrustersPower = torques.ThrustersPower;
        if (torques.LocalTorque != Vector3.Zero)
        {
            body.AddTorque(Vector3.Transform(torques.LocalTorque, rotation));
        }
        if (torques.WorldTorque != Vector3.Zero)
        {
            body.AddTorque(torques.WorldTorque);
        }
        body.AddForce(Vector3.Transform(new Vector3(0f, 0f, engiePower * throttle), rotation));
        if (owner)
        {
            float upward = Vector3.Transform(body.velocity, inverse).Y;
            owner!.AddOverGFX(MathF.Abs(upward * 0.002f));
        }
    }

    /// <summary>Caps the body's angular velocity per local axis by <see cref="maxPitch"/>, <see cref="maxYaw"/> and <see cref="maxRoll"/>.</summary>
    public void LimitAngularVelocity()
    {
        var body = GetRigidbody();
        if (body is null || body.isKinematic)
        {
            return;
        }
        var rotation = body.rotation;
        var w = body.angularVelocity;
        var local = Vector3.Transform(w, Quaternion.Inverse(rotation));
        var capped = new Vector3(
            Cap(local.X, maxPitch),
            Cap(local.Y, maxYaw),
            Cap(local.Z, maxRoll));
        if (capped != local)
        {
            body.angularVelocity = Vector3.Transform(capped, rotation);
        }
    }

    /// <summary>The roll angle of <paramref name="rotation"/> in degrees, -180..180 (its Euler z angle, 270 counting as -90).</summary>
    public static float SignedRoll(Quaternion rotation)
    {
        float z = Rotation.ToEuler(rotation).Z;
        return z > 180f ? z - 360f : z;
    }

    private static float Cap(float value, float limit)
    {
        float max = MathF.Max(0f, limit) * 0.001f;
        return Math.Clamp(value, -max, max);
    }

    private void ZeroDrag()
    {
        var body = GetRigidbody();
        if (body is not null)
        {
            body.drag = 0f;
            body.angularDrag = 0f;
        }
    }

    private static string T(string term) => LocalizationManager.GetTermTranslation(term);

    private static void Line(StringBuilder text, string format, params object[] values) =>
        text.Append(string.Format(System.Globalization.CultureInfo.CurrentCulture, format, values)).Append('\n');
}
