using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velthornix.Engine.Assets;

namespace Velthornix.Engine.Physics;

/// <summary>
/// The convex hull of a mesh's vertices. The hull is built once per mesh; scale and placement are applied on top
/// of it, so rescaling allocates nothing. A mesh too flat or too small to enclose a volume collides with nothing.
/// </summary>
public sealed class MeshCollider : Collider
{
    // The solver's point hull is at its best with a few hundred points; larger meshes are sampled down.
    private const int MaxHullPoints = 300;
    [Templates.SerializeField]
    private MeshData? _mesh;

    /// <summary>The mesh whose hull is the shape.</summary>
    public MeshData? sharedMesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
            {
                return;
            }
            _mesh = value;
            // A new mesh needs a new hull: leave and join again.
            if (InWorld)
            {
                var world = Link!.World;
                world.Unregister(this);
                Inner = null;
                Placed = null;
                world.Register(this);
            }
            else
            {
                Inner = null;
                Placed = null;
            }
        }
    }

    /// <summary>Always true: the collider is the hull of its mesh.</summary>
    public bool convex
    {
        get => true;
        set { }
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool ScalesByPlacement => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (_mesh is null || _mesh.positions.Length < 4)
        {
            return null;
        }
        var distinct = new HashSet<Vector3>(_mesh.positions.Length);
        var points = new List<JVector>(_mesh.positions.Length);
        foreach (var p in _mesh.positions)
        {
            if (JitterMath.IsFinite(p) && distinct.Add(p))
            {
                points.Add(JitterMath.ToJ(p));
            }
        }
        try
        {
            if (points.Count > MaxHullPoints)
            {
                points = ShapeHelper.SampleHull(points, 3);
            }
            return new HullColliderShape(this, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            s_log.Warning($"MeshCollider on '{name}': the mesh '{_mesh.name}' encloses no volume ({ex.Message}); it collides with nothing.");
            return null;
        }
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        // The placement carries the scale.
    }
}
