using System.Numerics;

namespace Velthornix.Content.Imaging;

/// <summary>
/// A filled region of the plane, tested point by point. Coordinates are in units of the icon: (0, 0) is the
/// top-left corner and (1, 1) the bottom-right, so a shape fits any image size. A shape is a pure test of a point:
/// a canvas asks it from several threads at once.
/// </summary>
public abstract class Shape
{
    /// <summary>True when <paramref name="p"/> lies inside the shape.</summary>
    public abstract bool Contains(Vector2 p);

    /// <summary>The union of this shape and <paramref name="other"/>.</summary>
    public Shape Or(Shape other) => new Combined(this, other, (a, b) => a || b);

    /// <summary>This shape with <paramref name="other"/> cut out.</summary>
    public Shape Minus(Shape other) => new Combined(this, other, (a, b) => a && !b);

    /// <summary>A disc.</summary>
    public static Shape Circle(float cx, float cy, float r) => new Predicate(p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r);

    /// <summary>A ring between two radii.</summary>
    public static Shape Ring(float cx, float cy, float outer, float inner) => Circle(cx, cy, outer).Minus(Circle(cx, cy, inner));

    /// <summary>An axis-aligned rectangle with rounded corners of radius <paramref name="radius"/>.</summary>
    public static Shape RoundedRect(float x, float y, float w, float h, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        return new Predicate(p =>
        {
            float qx = MathF.Abs(p.X - (x + w / 2f)) - (w / 2f - r);
            float qy = MathF.Abs(p.Y - (y + h / 2f)) - (h / 2f - r);
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return ox * ox + oy * oy <= r * r && MathF.Max(qx, qy) <= r;
        });
    }

    /// <summary>A polygon (even-odd rule) through the given corners.</summary>
    public static Shape Polygon(params Vector2[] corners) => new Predicate(p => InsidePolygon(corners, p));

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first pointing at <paramref name="angle"/> radians (0 is up).</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float angle = 0f)
    {
        var corners = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = angle + i * MathF.Tau / sides;
            corners[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return Polygon(corners);
    }

    /// <summary>A star with <paramref name="points"/> points between two radii.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return Polygon(corners);
    }

    /// <summary>A stroke of width <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width)
    {
        float half = width / 2f;
        return new Predicate(p =>
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.DistanceSquared(p, a + ab * t) <= half * half;
        });
    }

    /// <summary>A part of a ring: the angles run clockwise from up, in radians.</summary>
    public static Shape Arc(float cx, float cy, float outer, float inner, float from, float to)
    {
        var ring = Ring(cx, cy, outer, inner);
        return new Predicate(p =>
        {
            if (!ring.Contains(p))
            {
                return false;
            }
            float a = MathF.Atan2(p.X - cx, cy - p.Y);
            if (a < 0)
            {
                a += MathF.Tau;
            }
            return from <= to ? a >= from && a <= to : a >= from || a <= to;
        });
    }

    private static bool InsidePolygon(Vector2[] v, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y)
                && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private sealed class Predicate(Func<Vector2, bool> test) : Shape
    {
        public override bool Contains(Vector2 p) => test(p);
    }

    private sealed class Combined(Shape a, Shape b, Func<bool, bool, bool> op) : Shape
    {
        public override bool Contains(Vector2 p) => op(a.Contains(p), b.Contains(p));
    }
}
