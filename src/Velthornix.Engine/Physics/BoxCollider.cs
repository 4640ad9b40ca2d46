using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velthornix.Engine.Physics;

/// <summary>A box; its size is multiplied by the lossy scale axis by axis.</summary>
public sealed class BoxCollider : Collider
{
    [Templates.SerializeField]
    private Vector3 _size = Vector3.One;

    [Templates.SerializeField]
    private Vector3 _center;

    /// <summary>The full size in the object's frame.</summary>
    public Vector3 size
    {
        get => _size;
        set => SetSize(ref _size, value, "size");
    }

    /// <summary>The centre in the object's frame.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetSize(ref _center, value, "center");
    }

    private Jitter2.LinearMath.JVector WorldSize(Vector3 scale) => new(
        AtLeastMinimum(MathF.Abs(_size.X * scale.X)),
        AtLeastMinimum(MathF.Abs(_size.Y * scale.Y)),
        AtLeastMinimum(MathF.Abs(_size.Z * scale.Z)));

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxColliderShape(this, WorldSize(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = WorldSize(scale);
}
