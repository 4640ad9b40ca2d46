using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velthornix.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [Templates.SerializeField]
    private float _radius = 0.5f;

    [Templates.SerializeField]
    private Vector3 _center;

    /// <summary>The radius in the object's frame.</summary>
    public float radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    /// <summary>The centre in the object's frame.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetSize(ref _center, value, "center");
    }

    /// <summary>The radius in the world, after scale.</summary>
    internal float WorldRadius(Vector3 scale) => AtLeastMinimum(MathF.Abs(_radius) * MaxAbs(scale));

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereColliderShape(this, WorldRadius(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = WorldRadius(scale);
}
