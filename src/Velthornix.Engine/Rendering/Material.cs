using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>How a surface is drawn by the lit shader: a base colour lit by the sun and ambient light, plus emission.</summary>
public sealed class Material
{
    /// <summary>The queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The queue of transparent geometry (drawn after opaque, back to front).</summary>
    public const int TransparentQueue = 3000;

    private int? _renderQueue;

    /// <summary>Creates a material of one colour.</summary>
    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>Creates a white material.</summary>
    public Material() : this(Color.white)
    {
    }

    /// <summary>The material's name.</summary>
    public string name { get; set; }

    /// <summary>The name of the shader the material is meant for, as content names it ("lit" unless set); null when it has none.</summary>
    public string? shader { get; set; } = "lit";

    /// <summary>Base colour (RGBA, 0..1); alpha is the opacity of a transparent material.</summary>
    public Color color { get; set; }

    /// <summary>Light the surface gives off, added after lighting (RGB, 0..1; alpha unused).</summary>
    public Color emission { get; set; } = Color.clear;

    /// <summary>Name of a texture resource, or null.</summary>
    public string? mainTextureName { get; set; }

    /// <summary>Named shader values (the sky's nebula and stars, for one).</summary>
    public Dictionary<string, float> floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Named shader colours (the sky's gradient and nebula tints, for one).</summary>
    public Dictionary<string, Color> colors { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the material is alpha blended.</summary>
    public bool transparent { get; set; }

    /// <summary>Drawing order: lower queues first. Defaults to the geometry or transparent queue.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? (transparent ? TransparentQueue : GeometryQueue);
        set => _renderQueue = value;
    }
}
