using System.Drawing;
using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>A rectangle of a texture drawn as a 2D image, with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the sprite shows part of.</summary>
    public Texture2D texture { get; }

    /// <summary>The area of the texture, in pixels from the bottom-left corner.</summary>
    public RectangleF rect { get; }

    /// <summary>The pivot, as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }

    /// <summary>Pixels per world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>A sprite over the whole texture, pivot in the centre, 100 pixels per unit.</summary>
    public static Sprite Create(Texture2D texture)
        => Create(texture, new RectangleF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>A sprite over a rectangle of a texture.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or leaves the texture.</exception>
    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.width || rect.Bottom > texture.height)
        {
            throw new ArgumentException($"Sprite rectangle {rect} does not fit the {texture.width}x{texture.height} texture.", nameof(rect));
        }
        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { name = texture.name };
    }
}
