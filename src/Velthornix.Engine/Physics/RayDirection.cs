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

    // 1 over the direction on the lanes the ray moves along (those whose square is not below 1e-24), 0 on the
    // others (and the fourth): never 0 on a moving lane, since such a lane is at least 1e-12 across.
    internal readonly Vector128<float> Inverse;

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
        Inverse = Vector128.BitwiseAnd(Vector128<float>.One / lanes, Vector128.GreaterThanOrEqual(lanes * lanes, Vector128.Create(1e-24f)));
        IsValid = true;
    }

    /// <summary>The direction in the first three lanes, 0 in the fourth.</summary>
    internal Vector128<float> Lanes => Vector128.Create(Unit.X, Unit.Y, Unit.Z, 0f);

    /// <summary>The lanes the ray moves along.</summary>
    internal Vector128<float> Moving => ~Vector128.Equals(Inverse, Vector128<float>.Zero);
}
