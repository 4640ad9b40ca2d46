using System.Numerics;
using System.Runtime.Intrinsics;

namespace Velthornix.Engine.Physics;

/// <summary>
/// A ray's direction made ready once for many casts along it (<see cref="PhysicsWorld.Raycast(Vector3, in RayDirection, out RaycastHit, float, int, QueryTriggerInteraction, Core.Transform)"/>):
/// the unit direction a cast takes (the given one over its length) and the inverse its walk through the tree meets
/// boxes by. A flying charge casts along one direction frame after frame, and taking the length's root and the
/// inverse's divisions for every cast stalls each one.
/// </summary>
public readonly struct RayDirection
{
    /// <summary>The unit direction, as a cast takes it.</summary>
    public readonly Vector3 Unit;

    // 1 over the direction on the axes the ray moves along (those whose square is not below 1e-24), 0 on the
    // others: never 0 on a moving axis, since such an axis is at least 1e-12 across. Kept as three numbers, not a
    // vector of four: a charge carries one, and the smaller it is the fewer of the charge's cache lines a frame reads.
    private readonly Vector3 _inverse;

    /// <summary>Whether a cast along it can hit anything: false for a zero or not-finite direction.</summary>
    public readonly bool IsValid;

    /// <summary>Makes <paramref name="direction"/> ready; a zero or not-finite one gives a direction that hits nothing.</summary>
    public RayDirection(Vector3 direction)
    {
        if (!JitterMath.IsFinite(direction))
        {
            return;
        }
        float length = direction.Length();
        if (!(length > 1e-12f))
        {
            return;
        }
        direction /= length;
        Unit = direction;
        var lanes = Lanes;
        var inverse = Vector128.BitwiseAnd(Vector128<float>.One / lanes, Vector128.GreaterThanOrEqual(lanes * lanes, Vector128.Create(1e-24f)));
        _inverse = inverse.AsVector3();
        IsValid = true;
    }

    /// <summary>The direction in the first three lanes, 0 in the fourth.</summary>
    internal Vector128<float> Lanes => Vector128.Create(Unit.X, Unit.Y, Unit.Z, 0f);

    /// <summary>1 over the direction on the lanes the ray moves along, 0 on the others (and the fourth).</summary>
    internal Vector128<float> Inverse => Vector128.Create(_inverse.X, _inverse.Y, _inverse.Z, 0f);

    /// <summary>The lanes the ray moves along.</summary>
    internal Vector128<float> Moving => ~Vector128.Equals(Inverse, Vector128<float>.Zero);
}
