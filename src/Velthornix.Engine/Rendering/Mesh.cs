using System.Numerics;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Triangles over a vertex list, in the engine's left-handed frame: a triangle's front face is the one from which
/// its three corners run clockwise. Arrays are taken as given; after changing one in place assign it again (or
/// call <see cref="MarkModified"/>) so a renderer uploads the new data.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector4[] _colors = [];
    private int[] _triangles = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>The mesh's name.</summary>
    public string name { get; set; }

    /// <summary>Vertex positions in the mesh's local space. Setting them recomputes <see cref="bounds"/>.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>One unit normal per vertex (or none: the renderer then computes them).</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; MarkModified(); } }

    /// <summary>One texture coordinate per vertex, or none.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; MarkModified(); } }

    /// <summary>One colour per vertex (RGBA, 0..1), multiplied with the material colour; or none (white).</summary>
    public Vector4[] colors { get => _colors; set { _colors = value ?? []; MarkModified(); } }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0)
            {
                throw new ArgumentException($"Triangle indices come in threes; {t.Length} given.", nameof(value));
            }
            foreach (int i in t)
            {
                if ((uint)i >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices of mesh '{name}'.", nameof(value));
                }
            }
            _triangles = t;
            MarkModified();
        }
    }

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>Grows whenever the mesh changes; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Tells renderers that array contents changed in place.</summary>
    public void MarkModified() => Version++;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        bounds = default;
        MarkModified();
    }

    /// <summary>Recomputes <see cref="bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the face normals of the triangles that use it (weighted by
    /// area). Vertices shared between faces are smoothed; duplicate vertices to keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        MarkModified();
    }

    /// <summary>
    /// The area-weighted front-face normal of a triangle whose corners run clockwise seen from the front, in the
    /// left-handed frame.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
