/*
 * Builds box, sphere and cylinder meshes by computing points and normals from simple formulas and
 * feeding them to a private builder. Each method fills a fresh Builder, adding vertices before the
 * triangles that refer to them by index, and finishes with Build. The shape code need not track
 * winding, because the builder orients each triangle by its vertex normals. No state is kept
 * between calls, so each call returns a new mesh.
 */
using System.Numerics;

namespace Velthornix.Engine.Rendering;

/// <summary>Procedural meshes centred on the origin, with normals and texture coordinates, front faces outward.</summary>
public static class PrimitiveMeshes
{
    /// <summary>A cube of side 1 with hard edges (four vertices per face).</summary>
    public static Mesh CreateCube() => CreateBox(Vector3.One);

    /// <summary>A box of the given size with hard edges.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Each pass adds four vertices of its own, so neighbouring faces share no normals and
        // edges stay hard: 24 vertices and 12 triangles in all.
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product is perpendicular to both n and u; for n = +X, u is Y and v is Z.
            // Its sign may vary, since Builder.Triangle settles the winding.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A smooth sphere of diameter 1.</summary>
    public static Mesh CreateSphere(int segments = 24, int rings = 16)
    {
        // Three segments are the fewest that enclose a volume, and two rings leave one band for
        // each pole.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The loop includes s == segments, repeating the first column's position with u = 1 so
            // the texture does not wrap backwards across the last strip.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices, so r = 1, s = 0 gives 25, 26, 50 and
                // 51.
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                // At the first ring i0 and i1 meet at the pole, and at the last i2 and i3 do, so
                // the triangle that would have no area is left out.
                if (r > 0)
                {
                    b.Triangle(i0, i1, i2);
                }
                if (r < rings - 1)
                {
                    b.Triangle(i1, i3, i2);
                }
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>A cylinder of diameter 1 and height 2 along Y, smooth sides and flat caps.</summary>
    public static Mesh CreateCylinder(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            float u = (float)s / segments;
            b.Vertex(n * 0.5f + Vector3.UnitY, n, new Vector2(u, 1f));
            b.Vertex(n * 0.5f - Vector3.UnitY, n, new Vector2(u, 0f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices alternate top and bottom, so step s owns indices 2s and 2s + 1.
            int top0 = s * 2, bottom0 = top0 + 1, top1 = top0 + 2, bottom1 = top0 + 3;
            b.Triangle(top0, top1, bottom0);
            b.Triangle(top1, bottom1, bottom0);
        }
        // The caps get their own vertices because their normals point along Y, while the side
        // normals point outward.
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, y, 0f);
            int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f);
                b.Vertex(p, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                b.Triangle(centre, first + s, first + s + 1);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>Collects vertices and triangles, turning each triangle so its front faces along its vertices' normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and texture coordinates run in parallel: one index names the same
        /// vertex in all three, so only Vertex should add to them.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
            var expected = _normals[a] + _normals[b] + _normals[c];
            // Swapping two corners reverses the winding. Both cylinder caps pass corners in the
            // same angular order with opposite normals, so one cap is swapped here.
            if (Vector3.Dot(face, expected) < 0f)
            {
                (b, c) = (c, b);
            }
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, since the split runs along the p0 to p2 diagonal.
        /// </summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int i0 = Vertex(p0, normal, new Vector2(0f, 0f));
            int i1 = Vertex(p1, normal, new Vector2(0f, 1f));
            int i2 = Vertex(p2, normal, new Vector2(1f, 1f));
            int i3 = Vertex(p3, normal, new Vector2(1f, 0f));
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }

        public Mesh Build(string name) => new(name)
        {
            vertices = _positions.ToArray(),
            normals = _normals.ToArray(),
            uv = _uv.ToArray(),
            triangles = _triangles.ToArray(),
        };
    }
}
