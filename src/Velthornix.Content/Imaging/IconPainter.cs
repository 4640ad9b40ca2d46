namespace Velthornix.Content.Imaging;

/// <summary>
/// Draws the interface icons from shapes: a dark rounded plate with a thin bright edge and an emblem in the
/// accent colour, the look of the game's drawn interface.
/// </summary>
public static class IconPainter
{
    /// <summary>The side of every icon, in pixels.</summary>
    public const int Size = 64;

    /// <summary>The accent colour of the USI faction.</summary>
    public static readonly Rgba UsiColor = new(0.25f, 0.65f, 1f);

    /// <summary>The accent colour of the MARS faction.</summary>
    public static readonly Rgba MarsColor = new(1f, 0.35f, 0.2f);

    /// <summary>The accent colour of items of no faction.</summary>
    public static readonly Rgba NeutralColor = new(0.75f, 0.78f, 0.8f);

    private static readonly Rgba s_plate = new(0.06f, 0.08f, 0.12f, 0.85f);

    /// <summary>A canvas with the icon plate drawn in <paramref name="edge"/>.</summary>
    public static Canvas Plate(Rgba edge)
    {
        var canvas = new Canvas(Size);
        canvas.Fill(Shape.RoundedRect(0.03f, 0.03f, 0.94f, 0.94f, 0.16f), edge.WithAlpha(0.9f));
        canvas.FillGradient(Shape.RoundedRect(0.07f, 0.07f, 0.86f, 0.86f, 0.13f), s_plate, s_plate.Mix(edge, 0.18f).WithAlpha(1f));
        return canvas;
    }

    /// <summary>An icon: the plate and the emblem, both in <paramref name="accent"/>.</summary>
    public static byte[] Icon(Shape emblem, Rgba accent)
        => Plate(accent).FillGradient(emblem, accent.Mix(Rgba.White, 0.35f), accent).ToPng();

    /// <summary>The accent of an item by its mark (the name's last part: "mk1".."mk4", "special-edition").</summary>
    public static Rgba MarkColor(string itemName)
    {
        if (itemName.StartsWith("empty-", StringComparison.Ordinal))
        {
            return new Rgba(0.4f, 0.42f, 0.45f);
        }
        if (itemName.EndsWith("special-edition", StringComparison.Ordinal))
        {
            return new Rgba(1f, 0.78f, 0.25f);
        }
        return itemName[^3..] switch
        {
            "mk2" => new Rgba(0.35f, 0.85f, 0.45f),
            "mk3" => new Rgba(0.3f, 0.6f, 1f),
            "mk4" => new Rgba(0.72f, 0.42f, 1f),
            _ => new Rgba(0.62f, 0.7f, 0.78f),
        };
    }

    /// <summary>The emblem of a module type; each type has its own shape.</summary>
    public static Shape ModuleEmblem(string moduleType, string itemName)
    {
        if (itemName.StartsWith("empty-", StringComparison.Ordinal))
        {
            return Shape.Ring(0.5f, 0.5f, 0.26f, 0.2f).Or(Shape.Line(new(0.32f, 0.68f), new(0.68f, 0.32f), 0.06f));
        }
        return moduleType switch
        {
            // A barrel with a muzzle flash.
            "projectile" => Shape.RoundedRect(0.22f, 0.44f, 0.42f, 0.12f, 0.03f)
                .Or(Shape.RoundedRect(0.18f, 0.38f, 0.16f, 0.26f, 0.04f))
                .Or(Shape.Star(0.72f, 0.5f, 0.13f, 0.05f, 5)),
            // A rocket.
            "launcher" => Shape.Polygon(new(0.5f, 0.16f), new(0.62f, 0.36f), new(0.62f, 0.7f), new(0.38f, 0.7f), new(0.38f, 0.36f))
                .Or(Shape.Polygon(new(0.38f, 0.56f), new(0.26f, 0.8f), new(0.38f, 0.74f)))
                .Or(Shape.Polygon(new(0.62f, 0.56f), new(0.74f, 0.8f), new(0.62f, 0.74f))),
            // Sweeping radar arcs.
            "radar" => Shape.Circle(0.32f, 0.68f, 0.07f)
                .Or(Shape.Arc(0.32f, 0.68f, 0.3f, 0.24f, 0.1f, 1.45f))
                .Or(Shape.Arc(0.32f, 0.68f, 0.46f, 0.4f, 0.1f, 1.45f)),
            // A gun sight.
            "sightingSystem" => Shape.Ring(0.5f, 0.5f, 0.3f, 0.25f)
                .Or(Shape.Line(new(0.5f, 0.14f), new(0.5f, 0.38f), 0.05f)).Or(Shape.Line(new(0.5f, 0.62f), new(0.5f, 0.86f), 0.05f))
                .Or(Shape.Line(new(0.14f, 0.5f), new(0.38f, 0.5f), 0.05f)).Or(Shape.Line(new(0.62f, 0.5f), new(0.86f, 0.5f), 0.05f))
                .Or(Shape.Circle(0.5f, 0.5f, 0.04f)),
            // Twin flames.
            "afterburnerinjector" => Shape.Polygon(new(0.38f, 0.18f), new(0.5f, 0.5f), new(0.44f, 0.82f), new(0.26f, 0.56f))
                .Or(Shape.Polygon(new(0.62f, 0.18f), new(0.74f, 0.56f), new(0.56f, 0.82f), new(0.5f, 0.5f))),
            // An engine nozzle: a hexagon with a core.
            "engineinjector" => Shape.Regular(0.5f, 0.5f, 0.3f, 6).Minus(Shape.Circle(0.5f, 0.5f, 0.13f)).Or(Shape.Circle(0.5f, 0.5f, 0.07f)),
            // A hull plate.
            "hulloptimization" => Shape.Regular(0.5f, 0.52f, 0.32f, 5).Minus(Shape.Regular(0.5f, 0.54f, 0.16f, 5)),
            // Chevrons of thrust.
            "thrustersinjector" => Shape.Polygon(new(0.3f, 0.3f), new(0.5f, 0.44f), new(0.7f, 0.3f), new(0.7f, 0.42f), new(0.5f, 0.56f), new(0.3f, 0.42f))
                .Or(Shape.Polygon(new(0.3f, 0.52f), new(0.5f, 0.66f), new(0.7f, 0.52f), new(0.7f, 0.64f), new(0.5f, 0.78f), new(0.3f, 0.64f))),
            // A shield ring.
            "shieldextender" => Shape.Ring(0.5f, 0.5f, 0.32f, 0.24f).Or(Shape.Ring(0.5f, 0.5f, 0.18f, 0.12f)),
            // A shield ring with a charge bolt.
            "shieldrecharger" => Shape.Ring(0.5f, 0.5f, 0.32f, 0.26f)
                .Or(Shape.Polygon(new(0.54f, 0.22f), new(0.36f, 0.54f), new(0.5f, 0.54f), new(0.44f, 0.78f), new(0.64f, 0.44f), new(0.5f, 0.44f))),
            _ => Shape.Regular(0.5f, 0.5f, 0.28f, 4),
        };
    }

    /// <summary>The silhouette of a ship by its class.</summary>
    public static Shape ShipEmblem(string shipClass, string itemName)
    {
        if (itemName.StartsWith("empty-", StringComparison.Ordinal))
        {
            return Shape.Polygon(new(0.5f, 0.2f), new(0.76f, 0.78f), new(0.5f, 0.66f), new(0.24f, 0.78f))
                .Minus(Shape.Polygon(new(0.5f, 0.32f), new(0.66f, 0.7f), new(0.5f, 0.6f), new(0.34f, 0.7f)));
        }
        return shipClass switch
        {
            // Narrow and swept.
            "interceptor" => Shape.Polygon(new(0.5f, 0.14f), new(0.58f, 0.5f), new(0.82f, 0.8f), new(0.5f, 0.7f), new(0.18f, 0.8f), new(0.42f, 0.5f)),
            // Broad wings.
            "frigate" => Shape.Polygon(new(0.5f, 0.16f), new(0.6f, 0.4f), new(0.86f, 0.62f), new(0.6f, 0.66f), new(0.56f, 0.84f), new(0.44f, 0.84f), new(0.4f, 0.66f), new(0.14f, 0.62f), new(0.4f, 0.4f)),
            // A heavy block with side pods.
            _ => Shape.RoundedRect(0.38f, 0.16f, 0.24f, 0.68f, 0.08f)
                .Or(Shape.RoundedRect(0.18f, 0.42f, 0.64f, 0.2f, 0.05f))
                .Or(Shape.RoundedRect(0.14f, 0.36f, 0.12f, 0.36f, 0.04f))
                .Or(Shape.RoundedRect(0.74f, 0.36f, 0.12f, 0.36f, 0.04f)),
        };
    }

    /// <summary>The emblem of a faction: USI a winged star, MARS a planet with a spear, none an open circle.</summary>
    public static Shape FactionEmblem(int faction) => faction switch
    {
        0 => Shape.Star(0.5f, 0.5f, 0.3f, 0.13f, 5)
            .Or(Shape.Polygon(new(0.12f, 0.42f), new(0.34f, 0.46f), new(0.3f, 0.56f)))
            .Or(Shape.Polygon(new(0.88f, 0.42f), new(0.66f, 0.46f), new(0.7f, 0.56f))),
        1 => Shape.Circle(0.46f, 0.54f, 0.22f).Minus(Shape.Circle(0.46f, 0.54f, 0.15f))
            .Or(Shape.Line(new(0.4f, 0.6f), new(0.8f, 0.2f), 0.06f))
            .Or(Shape.Polygon(new(0.84f, 0.16f), new(0.7f, 0.2f), new(0.8f, 0.3f))),
        _ => Shape.Ring(0.5f, 0.5f, 0.28f, 0.22f).Or(Shape.Circle(0.5f, 0.5f, 0.06f)),
    };

    /// <summary>Faction accent colour.</summary>
    public static Rgba FactionColor(int faction) => faction switch
    {
        0 => UsiColor,
        1 => MarsColor,
        _ => NeutralColor,
    };

    /// <summary>Glyph-like marks for currencies, rewards and the shop.</summary>
    public static Shape Mark(string name) => name switch
    {
        // A coin with a "C"-like notch.
        "CR" => Shape.Ring(0.5f, 0.5f, 0.32f, 0.26f).Or(Shape.Arc(0.5f, 0.5f, 0.2f, 0.12f, 0.6f, 5.7f)),
        // A cut crystal.
        "CRY" => Shape.Polygon(new(0.5f, 0.14f), new(0.76f, 0.4f), new(0.5f, 0.86f), new(0.24f, 0.4f))
            .Minus(Shape.Line(new(0.24f, 0.4f), new(0.76f, 0.4f), 0.03f)),
        // A star of experience.
        "EXP" => Shape.Star(0.5f, 0.52f, 0.34f, 0.15f, 5),
        // A crate.
        "CONSUMABLES" => Shape.RoundedRect(0.22f, 0.3f, 0.56f, 0.46f, 0.05f).Minus(Shape.Line(new(0.22f, 0.46f), new(0.78f, 0.46f), 0.04f)),
        // A repair cross.
        "REPAIRKIT" => Shape.RoundedRect(0.42f, 0.18f, 0.16f, 0.64f, 0.04f).Or(Shape.RoundedRect(0.18f, 0.42f, 0.64f, 0.16f, 0.04f)),
        // A shield with a plus.
        "SHIELDKIT" => Shape.Polygon(new(0.5f, 0.14f), new(0.78f, 0.26f), new(0.72f, 0.62f), new(0.5f, 0.86f), new(0.28f, 0.62f), new(0.22f, 0.26f))
            .Minus(Shape.RoundedRect(0.46f, 0.32f, 0.08f, 0.34f, 0.02f)).Minus(Shape.RoundedRect(0.33f, 0.45f, 0.34f, 0.08f, 0.02f)),
        // A licence card.
        "license" => Shape.RoundedRect(0.16f, 0.28f, 0.68f, 0.44f, 0.06f)
            .Minus(Shape.Circle(0.34f, 0.48f, 0.08f)).Minus(Shape.RoundedRect(0.5f, 0.4f, 0.24f, 0.05f, 0.02f)).Minus(Shape.RoundedRect(0.5f, 0.52f, 0.18f, 0.05f, 0.02f)),
        // A generic ship.
        "SHIP" => ShipEmblem("interceptor", "SHIP"),
        // A generic item: a gear-like octagon.
        "ITEM" => Shape.Star(0.5f, 0.5f, 0.32f, 0.25f, 8).Minus(Shape.Circle(0.5f, 0.5f, 0.1f)),
        // A task in progress: an open ring with a dot.
        "task-progress" => Shape.Ring(0.5f, 0.5f, 0.34f, 0.26f).Or(Shape.Circle(0.5f, 0.5f, 0.1f)),
        // A completed task: a tick.
        "task-completed" => Shape.Line(new(0.22f, 0.52f), new(0.42f, 0.72f), 0.08f).Or(Shape.Line(new(0.42f, 0.72f), new(0.8f, 0.28f), 0.08f)),
        // A standing banner.
        "STANDING" => Shape.Polygon(new(0.3f, 0.16f), new(0.7f, 0.16f), new(0.7f, 0.84f), new(0.5f, 0.68f), new(0.3f, 0.84f)),
        // The shop: a bag.
        "shop" => Shape.RoundedRect(0.22f, 0.38f, 0.56f, 0.44f, 0.06f).Or(Shape.Arc(0.5f, 0.38f, 0.18f, 0.12f, 4.712f, 1.571f)),
        _ => Shape.Regular(0.5f, 0.5f, 0.3f, 4),
    };

    /// <summary>The accent of a mark.</summary>
    public static Rgba MarkAccent(string name) => name switch
    {
        "CRY" => new Rgba(0f, 0.8f, 1f),
        "EXP" => new Rgba(0f, 0.8f, 1f),
        "CR" => new Rgba(1f, 0.85f, 0.35f),
        "REPAIRKIT" or "SHIELDKIT" or "CONSUMABLES" or "license" => new Rgba(0f, 0.6f, 1f),
        _ => new Rgba(0.85f, 0.9f, 0.95f),
    };
}
