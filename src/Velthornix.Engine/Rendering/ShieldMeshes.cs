using System.Numerics;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// The inner surfaces of shield meshes: a copy with reversed normals and winding, so the bubble is seen from
/// inside too. Made once per mesh name and shared by every shield of the world.
/// </summary>
public static class ShieldMeshes
{
    private static readonly WorldLocal<Dictionary<string, Mesh>> s_inner = new(static () => new(StringComparer.Ordinal));

    /// <summary>The inner surface of <paramref name="mesh"/>, made on first use for its name.</summary>
    public static Mesh GetInnerSurface(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var table = s_inner.Value;
        if (table.TryGetValue(mesh.name, out var inner))
        {
            return inner;
        }
        inner = new Mesh(mesh.name + " (inside)")
        {
            vertices = mesh.vertices,
            uv = mesh.uv,
            colors = mesh.colors,
        };
        var normals = mesh.normals;
        var flipped = new Vector3[normals.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            flipped[i] = -normals[i];
        }
        inner.normals = flipped;
        var triangles = mesh.triangles;
        var reversed = new int[triangles.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            reversed[i] = triangles[i];
            reversed[i + 1] = triangles[i + 2];
            reversed[i + 2] = triangles[i + 1];
        }
        inner.triangles = reversed;
        inner.RecalculateBounds();
        table[mesh.name] = inner;
        return inner;
    }
}
