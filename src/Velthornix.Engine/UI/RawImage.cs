using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.UI;

/// <summary>
/// A texture drawn over the rectangle as it is (no sprite frame or slicing), through an optional material whose
/// named properties the game sets every frame: <see cref="TintColorProperty"/> multiplies the colour and
/// <see cref="PositionProperty"/> (x, y) shifts the texture by that fraction of the rectangle. The material's
/// <see cref="Material.shader"/> names how it is drawn: <see cref="AdditiveShader"/> adds light, anything else
/// blends; swapping the shader name swaps the look.
/// </summary>
public class RawImage : Graphic
{
    /// <summary>The colour property a material tints the texture with.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>The vector property that shifts the texture (x, y in fractions of the rectangle).</summary>
    public const string PositionProperty = "_Position";

    /// <summary>The shader name of an additive (light-adding) material.</summary>
    public const string AdditiveShader = "ui-additive";

    /// <summary>The texture to draw, or none (the colour alone).</summary>
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size (0, 0, 1, 1: all of it).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The material the image is drawn through, or none (plain tinted texture).</summary>
    [field: Templates.SerializeField]
    public Material? material { get; set; }

    /// <summary>Whether the material adds light.</summary>
    public bool IsAdditive => string.Equals(material?.shader, AdditiveShader, StringComparison.Ordinal);

    /// <summary>The colour drawn with: <see cref="Graphic.GetDrawColor"/> times the material's tint, when it has one.</summary>
    public Color GetMaterialDrawColor()
    {
        var c = GetDrawColor();
        if (material is { } m && m.colors.TryGetValue(TintColorProperty, out var tint))
        {
            c *= Finite(tint);
        }
        return c;
    }

    /// <summary>
    /// The part of the texture drawn: <see cref="uvRect"/> shifted back by the material's
    /// <see cref="PositionProperty"/> (so the picture moves by that fraction) and its main texture offset.
    /// Values that are not finite count as 0.
    /// </summary>
    public Rect GetDrawnUvRect()
    {
        var uv = uvRect;
        var shift = Vector2.Zero;
        if (material is { } m)
        {
            var p = m.GetVector(PositionProperty);
            shift = new Vector2(Finite(p.X), Finite(p.Y)) - new Vector2(Finite(m.mainTextureOffset.X), Finite(m.mainTextureOffset.Y));
        }
        return new Rect(uv.x - shift.X * uv.width, uv.y - shift.Y * uv.height, uv.width, uv.height);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static Color Finite(Color c) => new(Finite(c.r), Finite(c.g), Finite(c.b), Finite(c.a));
}
