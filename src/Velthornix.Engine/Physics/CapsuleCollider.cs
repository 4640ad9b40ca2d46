using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velthornix.Engine.Physics;

/// <summary>
/// A capsule: a radius and a total height (end caps included) along one axis of the object (0 X, 1 Y, 2 Z). The
/// height follows the scale of that axis, the radius the larger scale of the two others.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Templates.SerializeField]
    private float _radius = 0.5f;

    [Templates.SerializeField]
    private float _height = 2f;

    [Templates.SerializeField]
    private int _direction = 1;

    [Templates.SerializeField]
    private Vector3 _center;

    /// <summary>The radius in the object's frame.</summary>
    public float radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    /// <summary>The total height, end caps included, in the object's frame.</summary>
    public float height
    {
        get => _height;
        set => SetSize(ref _height, value, "height");
    }

    /// <summary>The axis of the capsule: 0 X, 1 Y, 2 Z (others are kept to that range).</summary>
    public int direction
    {
        get => _direction;
        set
        {
            int d = Math.Clamp(value, 0, 2);
            if (d != _direction)
            {
                _direction = d;
                OnGeometryChanged();
            }
        }
    }

    /// <summary>The centre in the object's frame.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetSize(ref _center, value, "center");
    }

    internal override Vector3 LocalCenter => _center;

    // The solver's capsule lies along Y: turn it onto X or Z.
    internal override Quaternion LocalTurn => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    private (float Radius, float Length) WorldSize(Vector3 scale)
    {
        var s = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float axis = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = AtLeastMinimum(MathF.Abs(_radius) * across);
        float length = MathF.Max(0f, MathF.Abs(_height) * axis - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        return new CapsuleColliderShape(this, r, length);
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
    }
}
