using System.Globalization;
using System.Numerics;

namespace Velthornix.Engine.UI;

/// <summary>An axis-aligned rectangle: the corner with the smallest coordinates and a size.</summary>
/// <remarks>Interface rectangles use canvas units with the origin at the bottom left and Y up.</remarks>
public readonly struct Rect : IEquatable<Rect>
{
    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>Minimum X.</summary>
    public float x { get; }

    /// <summary>Minimum Y.</summary>
    public float y { get; }

    /// <summary>Width.</summary>
    public float width { get; }

    /// <summary>Height.</summary>
    public float height { get; }

    /// <summary>Minimum X.</summary>
    public float xMin => x;

    /// <summary>Minimum Y.</summary>
    public float yMin => y;

    /// <summary>Maximum X.</summary>
    public float xMax => x + width;

    /// <summary>Maximum Y.</summary>
    public float yMax => y + height;

    /// <summary>The minimum corner.</summary>
    public Vector2 position => new(x, y);

    /// <summary>The minimum corner.</summary>
    public Vector2 min => new(x, y);

    /// <summary>The maximum corner.</summary>
    public Vector2 max => new(xMax, yMax);

    /// <summary>The size.</summary>
    public Vector2 size => new(width, height);

    /// <summary>The centre.</summary>
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>A rectangle from its two corners.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>Whether <paramref name="point"/> lies inside (edges included).</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    /// <summary>Whether the two rectangles share any area.</summary>
    public bool Overlaps(Rect other) => other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>The common part of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x);
        float y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax);
        float y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <inheritdoc />
    public bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>Equality of all four values.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>Inequality.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <inheritdoc />
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
