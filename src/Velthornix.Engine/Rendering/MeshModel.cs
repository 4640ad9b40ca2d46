using System.Runtime.CompilerServices;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Draws a content mesh with a content material: the template-friendly form of a mesh filter and renderer. When it
/// wakes it gives its object a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> (or uses the ones there)
/// with the mesh and material made from the assets; copies of one asset share one mesh and one material.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class MeshModel : Behaviour
{
    // Caches per asset object, so they live as long as the loaded asset; shared by the worlds that load it.
    private static readonly ConditionalWeakTable<MeshData, Mesh> s_meshes = new();
    private static readonly ConditionalWeakTable<MaterialData, Material> s_materials = new();

    /// <summary>The mesh asset.</summary>
    public MeshData? mesh;

    /// <summary>The material asset; white when none.</summary>
    public MaterialData? material;

    /// <summary>The mesh made from <paramref name="data"/>, shared by every model of that asset.</summary>
    public static Mesh MeshOf(MeshData data) => s_meshes.GetValue(data, static d =>
    {
        var m = new Mesh(d.name) { vertices = d.positions, triangles = d.triangles };
        if (d.normals.Length == d.positions.Length)
        {
            m.normals = d.normals;
        }
        else
        {
            m.RecalculateNormals();
        }
        if (d.uv.Length == d.positions.Length)
        {
            m.uv = d.uv;
        }
        m.RecalculateBounds();
        return m;
    });

    /// <summary>The material made from <paramref name="data"/>, shared by every model of that asset.</summary>
    public static Material MaterialOf(MaterialData data) => s_materials.GetValue(data, static d =>
    {
        var m = new Material(d.color, d.name)
        {
            shader = d.shader,
            emission = d.emission,
            mainTextureName = d.texture,
            transparent = d.transparent,
            renderQueue = d.renderQueue,
        };
        foreach (var (k, v) in d.floats)
        {
            m.floats[k] = v;
        }
        foreach (var (k, v) in d.colors)
        {
            m.colors[k] = v;
        }
        return m;
    });

    /// <inheritdoc />
    protected internal override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (mesh is not null)
        {
            filter.sharedMesh = MeshOf(mesh);
        }
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material is not null ? MaterialOf(material) : new Material(Maths.Color.white);
    }
}
