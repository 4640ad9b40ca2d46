using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 point;

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 normal;

    /// <summary>The distance from the ray's origin to the hit point.</summary>
    public float distance;

    /// <summary>The collider hit (null when nothing was hit).</summary>
    public Collider collider;

    /// <summary>The body of the collider hit, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? transform => collider?.transform;
}
