using System.Numerics;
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

    /// <summary>Creates a copy of <paramref name="source"/>: its shader, colours, texture, named values and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        color = source.color;
        emission = source.emission;
        mainTextureName = source.mainTextureName;
        transparent = source.transparent;
        _renderQueue = source._renderQueue;
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.vectors)
        {
            vectors[k] = v;
        }
        foreach (var (k, v) in source.textureOffsets)
        {
            textureOffsets[k] = v;
        }
    }

    /// <summary>The name of the main texture's property, whose offset <see cref="mainTextureOffset"/> is.</summary>
    public const string MainTexture = "_MainTex";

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

    /// <summary>Named shader vectors (a screen position, for one).</summary>
    public Dictionary<string, Vector4> vectors { get; } = new(StringComparer.Ordinal);

    /// <summary>Offsets of named textures, in texture lengths (scrolling trails and halos).</summary>
    public Dictionary<string, Vector2> textureOffsets { get; } = new(StringComparer.Ordinal);

    /// <summary>The main texture's offset (<see cref="MainTexture"/>).</summary>
    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexture);
        set => SetTextureOffset(MainTexture, value);
    }

    /// <summary>Whether the material has a value of any kind under <paramref name="name"/>.</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or EmissionColorProperty || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textureOffsets.ContainsKey(name);

    /// <summary>Sets a named value.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>A named value, or 0 when it has none.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>The name under which <see cref="color"/> is set and read as a named colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name under which <see cref="emission"/> is set and read as a named colour.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Sets a named colour; <see cref="ColorProperty"/> and <see cref="EmissionColorProperty"/> set <see cref="color"/> and <see cref="emission"/>.</summary>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                color = value;
                break;
            case EmissionColorProperty:
                emission = value;
                break;
            default:
                colors[name] = value;
                break;
        }
    }

    /// <summary>A named colour (<see cref="ColorProperty"/> and <see cref="EmissionColorProperty"/> included), or transparent black when it has none.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => color,
        EmissionColorProperty => emission,
        _ => colors.GetValueOrDefault(name),
    };

    /// <summary>Sets a named vector.</summary>
    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>A named vector, or zero when it has none.</summary>
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    /// <summary>Sets the offset of a named texture.</summary>
    public void SetTextureOffset(string name, Vector2 value) => textureOffsets[name] = value;

    /// <summary>The offset of a named texture, or zero.</summary>
    public Vector2 GetTextureOffset(string name) => textureOffsets.GetValueOrDefault(name);

    /// <summary>Whether the material is alpha blended.</summary>
    public bool transparent { get; set; }

    /// <summary>The drawing order when it was set, else null (the queue follows <see cref="transparent"/>).</summary>
    internal int? ExplicitRenderQueue => _renderQueue;

    /// <summary>Drawing order: lower queues first. Defaults to the geometry or transparent queue.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? (transparent ? TransparentQueue : GeometryQueue);
        set => _renderQueue = value;
    }
}
