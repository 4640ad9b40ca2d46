using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's flight model: the wanted direction and throttle the ship sets, the afterburner's length and power, and
/// the rigid body it drives.
/// </summary>
public class SpaceShipPhysicalBasedModel : Behaviour
{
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
}
