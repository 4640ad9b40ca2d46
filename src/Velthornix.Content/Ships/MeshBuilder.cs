using System.Numerics;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Ships;

/// <summary>
/// Builds a flat-shaded mesh from convex solids: boxes, tapered blocks (any eight corners), cylinders and cones. Each
/// face has its own vertices and is wound clockwise seen from outside (the engine's left-handed frame), so
/// Cross(b - a, c - a) points outwards. Pure arithmetic on its arguments: the same calls give the same bytes.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _triangles = [];

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        return Block(
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, h.Y, -h.Z), centre + new Vector3(-h.X, h.Y, -h.Z),
            centre + new Vector3(-h.X, -h.Y, h.Z), centre + new Vector3(h.X, -h.Y, h.Z),
            centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z));
    }

    /// <summary>
    /// A block tapered along Z: a back rectangle at <paramref name="backZ"/> and a front one at <paramref name="frontZ"/>,
    /// each given by its centre (X, Y) and full size (width, height).
    /// </summary>
    public MeshBuilder Taper(float backZ, Vector2 backCentre, Vector2 backSize, float frontZ, Vector2 frontCentre, Vector2 frontSize)
    {
        Vector3 Corner(float z, Vector2 c, Vector2 s, float sx, float sy) => new(c.X + (sx * s.X / 2f), c.Y + (sy * s.Y / 2f), z);
        return Block(
            Corner(backZ, backCentre, backSize, -1, -1), Corner(backZ, backCentre, backSize, 1, -1),
            Corner(backZ, backCentre, backSize, 1, 1), Corner(backZ, backCentre, backSize, -1, 1),
            Corner(frontZ, frontCentre, frontSize, -1, -1), Corner(frontZ, frontCentre, frontSize, 1, -1),
            Corner(frontZ, frontCentre, frontSize, 1, 1), Corner(frontZ, frontCentre, frontSize, -1, 1));
    }

    /// <summary>
    /// A flat wing from a root edge to a tip edge along X: the root chord runs from <paramref name="rootBack"/> to
    /// <paramref name="rootFront"/> (Z) at the root point, the tip chord likewise at the tip point, each with its thickness.
    /// </summary>
    public MeshBuilder Wing(Vector3 root, float rootBack, float rootFront, float rootThickness,
        Vector3 tip, float tipBack, float tipFront, float tipThickness)
    {
        float r = rootThickness / 2f, t = tipThickness / 2f;
        return Block(
            new(root.X, root.Y - r, root.Z + rootBack), new(tip.X, tip.Y - t, tip.Z + tipBack),
            new(tip.X, tip.Y + t, tip.Z + tipBack), new(root.X, root.Y + r, root.Z + rootBack),
            new(root.X, root.Y - r, root.Z + rootFront), new(tip.X, tip.Y - t, tip.Z + tipFront),
            new(tip.X, tip.Y + t, tip.Z + tipFront), new(root.X, root.Y + r, root.Z + rootFront));
    }

    /// <summary>
    /// A convex block of eight corners: four of one end (0 to 3, around) and the four of the other end in the same
    /// order (4 to 7). Faces are wound outwards from the block's centre, whatever order the ends run in.
    /// </summary>
    public MeshBuilder Block(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 c4, Vector3 c5, Vector3 c6, Vector3 c7)
    {
        var centre = (c0 + c1 + c2 + c3 + c4 + c5 + c6 + c7) / 8f;
        Face(centre, c0, c1, c2, c3);
        Face(centre, c4, c5, c6, c7);
        Face(centre, c0, c1, c5, c4);
        Face(centre, c1, c2, c6, c5);
        Face(centre, c2, c3, c7, c6);
        Face(centre, c3, c0, c4, c7);
        return this;
    }

    /// <summary>A cylinder (a cone when a radius is 0) from <paramref name="start"/> to <paramref name="end"/>, with end caps.</summary>
    public MeshBuilder Cylinder(Vector3 start, Vector3 end, float startRadius, float endRadius, int segments)
    {
        var axis = Vector3.Normalize(end - start);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis)) : Vector3.UnitX;
        var up = Vector3.Cross(axis, side);
        var centre = (start + end) / 2f;
        Vector3 Ring(Vector3 at, float radius, int i)
        {
            float a = MathF.Tau * i / segments;
            return at + (radius * ((MathF.Cos(a) * side) + (MathF.Sin(a) * up)));
        }
        for (int i = 0; i < segments; i++)
        {
            var a0 = Ring(start, startRadius, i);
            var a1 = Ring(start, startRadius, i + 1);
            var b0 = Ring(end, endRadius, i);
            var b1 = Ring(end, endRadius, i + 1);
            if (startRadius > 0f && endRadius > 0f)
            {
                Face(centre, a0, a1, b1, b0);
            }
            else
            {
                Triangle(centre, startRadius > 0f ? a0 : b0, startRadius > 0f ? a1 : b1, startRadius > 0f ? end : start);
            }
            if (startRadius > 0f)
            {
                Triangle(centre, start, a0, a1);
            }
            if (endRadius > 0f)
            {
                Triangle(centre, end, b0, b1);
            }
        }
        return this;
    }

    /// <summary>The mesh of everything added (named by the caller).</summary>
    public MeshData ToMesh() => new(_positions.ToArray(), _normals.ToArray(), [], _triangles.ToArray());

    private void Face(Vector3 centre, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(centre, a, b, c);
        Triangle(centre, a, c, d);
    }

    private void Triangle(Vector3 centre, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return; // A degenerate corner of a tapered block: nothing to draw.
        }
        if (Vector3.Dot(n, ((a + b + c) / 3f) - centre) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _triangles.Add(i);
        _triangles.Add(i + 1);
        _triangles.Add(i + 2);
    }
}
