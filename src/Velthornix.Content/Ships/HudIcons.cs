using System.Numerics;
using Velthornix.Content.Imaging;

namespace Velthornix.Content.Ships;

/// <summary>
/// The battle HUD's pictures, drawn from shapes at 128 pixels: the buttons' plates with their emblems (missiles, special
/// weapon, target switch, repair and shield kits; the fire buttons' looks are the bundle's own) and the bare emblems of the shield, hull and
/// aim gauges, each in its own accent.
/// </summary>
public static class HudIcons
{
    /// <summary>The side of every picture, in pixels.</summary>
    public const int Size = 128;

    /// <summary>The asset names and their pictures, in the order the bundle holds them.</summary>
    public static IReadOnlyList<(string Name, Func<byte[]> Paint)> All { get; } =
    [
        ("hud-missiles", () => Button(Rocket(), new Rgba(1f, 0.72f, 0.25f))),
        ("hud-special", () => Button(Bolt(), new Rgba(0.78f, 0.5f, 1f))),
        ("hud-target", () => Button(Brackets(), new Rgba(0.4f, 0.85f, 1f))),
        ("hud-repair-kit", () => Button(Cross(), new Rgba(0.45f, 1f, 0.5f))),
        ("hud-shield-kit", () => Button(ShieldOutline().Or(Cross(0.5f, 0.5f, 0.16f, 0.05f)), new Rgba(0.35f, 0.75f, 1f))),
        ("hud-shield", () => Emblem(ShieldOutline(), new Rgba(0.55f, 0.85f, 1f))),
        ("hud-hull", () => Emblem(Hull(), new Rgba(0.6f, 1f, 0.65f))),
        ("hud-aim", () => Emblem(Crosshair(), new Rgba(1f, 0.88f, 0.45f))),
    ];

    /// <summary>The picture of <paramref name="name"/>.</summary>
    public static byte[] Paint(string name) => All.First(i => i.Name == name).Paint();

    private static readonly Rgba s_plate = new(0.05f, 0.07f, 0.11f, 0.82f);

    // A dark rounded plate with a thin edge in the accent, the emblem on it in a light tint of the accent.
    private static byte[] Button(Shape emblem, Rgba accent)
    {
        var canvas = new Canvas(Size);
        canvas.Fill(Shape.RoundedRect(0.02f, 0.02f, 0.96f, 0.96f, 0.18f), accent.WithAlpha(0.85f));
        canvas.FillGradient(Shape.RoundedRect(0.05f, 0.05f, 0.9f, 0.9f, 0.15f), s_plate.Mix(accent, 0.12f).WithAlpha(1f), s_plate);
        return canvas.FillGradient(emblem, accent.Mix(Rgba.White, 0.55f), accent.Mix(Rgba.White, 0.2f)).ToPng();
    }

    // The emblem alone, light, with a dark rim so it stands on any sky.
    private static byte[] Emblem(Shape emblem, Rgba accent)
    {
        var canvas = new Canvas(Size);
        canvas.Fill(Grow(emblem), new Rgba(0f, 0f, 0f, 0.7f));
        return canvas.FillGradient(emblem, accent.Mix(Rgba.White, 0.5f), accent).ToPng();
    }

    // A shape and its surroundings within a few pixels: the rim behind an emblem.
    private static Shape Grow(Shape shape)
    {
        const float d = 0.025f;
        var grown = shape;
        foreach (var (x, y) in new[] { (d, 0f), (-d, 0f), (0f, d), (0f, -d), (d, d), (-d, d), (d, -d), (-d, -d) })
        {
            grown = grown.Or(new Shifted(shape, new Vector2(x, y)));
        }
        return grown;
    }

    private static Shape Crosshair() => Shape.Ring(0.5f, 0.5f, 0.27f, 0.21f)
        .Or(Shape.Circle(0.5f, 0.5f, 0.06f))
        .Or(Shape.Line(new(0.5f, 0.15f), new(0.5f, 0.33f), 0.06f)).Or(Shape.Line(new(0.5f, 0.67f), new(0.5f, 0.85f), 0.06f))
        .Or(Shape.Line(new(0.15f, 0.5f), new(0.33f, 0.5f), 0.06f)).Or(Shape.Line(new(0.67f, 0.5f), new(0.85f, 0.5f), 0.06f));

    private static Shape Rocket() => Shape.Polygon(new(0.5f, 0.14f), new(0.61f, 0.32f), new(0.61f, 0.68f), new(0.39f, 0.68f), new(0.39f, 0.32f))
        .Or(Shape.Polygon(new(0.39f, 0.52f), new(0.26f, 0.78f), new(0.39f, 0.72f)))
        .Or(Shape.Polygon(new(0.61f, 0.52f), new(0.74f, 0.78f), new(0.61f, 0.72f)))
        .Or(Shape.Polygon(new(0.44f, 0.72f), new(0.56f, 0.72f), new(0.5f, 0.88f)));

    private static Shape Bolt() => Shape.Polygon(new(0.58f, 0.12f), new(0.3f, 0.55f), new(0.48f, 0.55f), new(0.4f, 0.88f), new(0.72f, 0.42f), new(0.53f, 0.42f));

    // Four corner brackets around a small arrow: the next target.
    private static Shape Brackets()
    {
        Shape s = Shape.Polygon(new(0.44f, 0.36f), new(0.64f, 0.5f), new(0.44f, 0.64f));
        foreach (var (x, y) in new[] { (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
        {
            float ix = x < 0.5f ? x + 0.16f : x - 0.16f;
            float iy = y < 0.5f ? y + 0.16f : y - 0.16f;
            s = s.Or(Shape.Line(new(x, y), new(ix, y), 0.06f)).Or(Shape.Line(new(x, y), new(x, iy), 0.06f));
        }
        return s;
    }

    private static Shape Cross() => Cross(0.5f, 0.5f, 0.28f, 0.1f);

    private static Shape Cross(float cx, float cy, float half, float thickness) =>
        Shape.RoundedRect(cx - half, cy - thickness, 2f * half, 2f * thickness, thickness * 0.4f)
            .Or(Shape.RoundedRect(cx - thickness, cy - half, 2f * thickness, 2f * half, thickness * 0.4f));

    private static Shape ShieldOutline()
    {
        var outer = Shape.Polygon(new(0.5f, 0.12f), new(0.82f, 0.24f), new(0.78f, 0.58f), new(0.5f, 0.88f), new(0.22f, 0.58f), new(0.18f, 0.24f));
        var inner = Shape.Polygon(new(0.5f, 0.21f), new(0.73f, 0.3f), new(0.7f, 0.55f), new(0.5f, 0.77f), new(0.3f, 0.55f), new(0.27f, 0.3f));
        return outer.Minus(inner);
    }

    // A fighter seen from above: the hull.
    private static Shape Hull() => Shape.Polygon(new(0.5f, 0.1f), new(0.6f, 0.42f), new(0.88f, 0.7f), new(0.86f, 0.8f), new(0.58f, 0.7f),
        new(0.56f, 0.86f), new(0.44f, 0.86f), new(0.42f, 0.7f), new(0.14f, 0.8f), new(0.12f, 0.7f), new(0.4f, 0.42f));

    private sealed class Shifted(Shape shape, Vector2 by) : Shape
    {
        public override bool Contains(Vector2 p) => shape.Contains(p - by);
    }
}
