using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's flight model: the wanted direction and throttle the ship sets, the afterburner's length and power, and
/// the rigid body it drives. Each installed module sets the body's mass to the ship's.
/// </summary>
public class SpaceShipPhysicalBasedModel : Behaviour
{
    /// <summary>The ship the model flies: the one on the same object, else on the root object, when not set.</summary>
    public SpaceShip? owner;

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

    /// <summary>The wanted flight direction, normalised.</summary>
    public Vector3 direction;

    /// <summary>The throttle the model flies at (above 1 while the afterburner burns).</summary>
    public float throttle;

    /// <summary>Seconds one afterburner burn lasts.</summary>
    public float forsageTime;

    /// <summary>The throttle of a burn.</summary>
    public float forsagePower;

    /// <summary>The rigid body the model drives; the object's own when not set.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The rigid body the model drives.</summary>
    public Rigidbody? GetRigidbody()
    {
        if (!rigidbody)
        {
            rigidbody = GetComponent<Rigidbody>();
        }
        return rigidbody ? rigidbody : null;
    }

    /// <summary>A module was installed: the rigid body's mass becomes the ship's.</summary>
    public void OnModuleConnect(SpaceShipModule module, int slot)
    {
        var body = GetRigidbody();
        if (body is not null && owner)
        {
            body.mass = owner!.mass;
        }
    }

    /// <summary>Finds the ship when not set and listens to its installed modules.</summary>
    protected override void Awake()
    {
        if (!owner)
        {
            owner = GetComponent<SpaceShip>() ?? transform.root.GetComponent<SpaceShip>();
        }
        if (owner)
        {
            owner!.OnModuleInstoldEvent += OnModuleConnect;
        }
    }

    /// <summary>Stops listening to the ship.</summary>
    protected override void OnDestroy()
    {
        if (owner is not null)
        {
            owner.OnModuleInstoldEvent -= OnModuleConnect;
        }
    }
}
