using System.Numerics;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// The outline of a radial fill: the part of a rectangle swept by a ray turning around a centre, as the points of
/// a triangle fan (the centre is not included; the fan is the centre followed by the points in order).
/// </summary>
internal static class RadialFill
{
    /// <summary>The most points an outline has: the two ends and at most four corners.</summary>
    public const int MaxPoints = 6;

    /// <summary>
    /// Writes the outline of the sweep from <paramref name="startDegrees"/> through <paramref name="sweepDegrees"/>
    /// (counter-clockwise positive, 0 pointing right, Y up) around <paramref name="center"/>, clipped to
    /// <paramref name="rect"/>, into <paramref name="points"/> in sweep order.
    /// </summary>
    /// <returns>The number of points written (0 for no sweep).</returns>
    public static int Outline(Rect rect, Vector2 center, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (Math.Abs(sweepDegrees) < 1e-3f || rect.width <= 0f || rect.height <= 0f)
        {
            return 0;
        }
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);
        int n = 0;
        points[n++] = Edge(rect, center, startDegrees);
        // The corners the sweep passes, in the order it passes them.
        Span<float> cornerOffsets = stackalloc float[4];
        Span<Vector2> corners = [rect.min, new Vector2(rect.xMax, rect.yMin), rect.max, new Vector2(rect.xMin, rect.yMax)];
        int count = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 d = corners[i] - center;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float offset = sweepDegrees > 0f ? Wrap(angle - startDegrees) : Wrap(startDegrees - angle);
            if (offset > 1e-3f && offset < Math.Abs(sweepDegrees) - 1e-3f)
            {
                cornerOffsets[count] = offset;
                order[count] = i;
                count++;
            }
        }
        for (int i = 1; i < count; i++)
        {
            for (int j = i; j > 0 && cornerOffsets[j - 1] > cornerOffsets[j]; j--)
            {
                (cornerOffsets[j - 1], cornerOffsets[j]) = (cornerOffsets[j], cornerOffsets[j - 1]);
                (order[j - 1], order[j]) = (order[j], order[j - 1]);
            }
        }
        for (int i = 0; i < count; i++)
        {
            points[n++] = corners[order[i]];
        }
        points[n++] = Edge(rect, center, startDegrees + sweepDegrees);
        return n;
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 Edge(Rect rect, Vector2 center, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (rect.xMax - center.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (rect.xMin - center.X) / d.X);
        }
        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (rect.yMax - center.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (rect.yMin - center.Y) / d.Y);
        }
        if (!float.IsFinite(t) || t < 0f)
        {
            t = 0f;
        }
        return center + d * t;
    }

    /// <summary>An angle brought into [0, 360).</summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
