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
        set
        {
            if (AcceptSize(value, "radius") && value != _radius)
            {
                _radius = value;
                OnGeometryChanged();
            }
        }
    }

    /// <summary>The centre in the object's frame.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (AcceptSize(value, "center") && value != _center)
            {
                _center = value;
                OnGeometryChanged();
            }
        }
    }

    /// <summary>The radius in the world, after scale.</summary>
    internal float WorldRadius(Vector3 scale) => AtLeastMinimum(MathF.Abs(_radius) * MaxAbs(scale));

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereColliderShape(this, WorldRadius(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = WorldRadius(scale);
}
