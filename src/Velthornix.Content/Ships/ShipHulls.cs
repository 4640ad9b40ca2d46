using System.Numerics;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Ships;

/// <summary>The shape of one ship: its part meshes and the points the template hangs things on (ship space, metres).</summary>
internal sealed record ShipHull(
    MeshData Body,
    MeshData Trim,
    MeshData Canopy,
    MeshData Engines,
    Vector3[] WeaponMounts,
    Vector3[] SpecialWeaponMounts,
    Vector3 SubsystemMount,
    Vector3[] Nozzles,
    Vector3 Cockpit,
    float Length);

/// <summary>
/// Ship hulls from primitives, by class: the interceptor is a dart with swept wings, the frigate a broad winged hull
/// with engine nacelles, the destroyer a long armoured hull with a bridge tower. Each mark is larger and carries more
/// parts; MARS hulls are cut more aggressively than USI ones (forward-swept, drooped, wedge bows). No randomness.
/// </summary>
internal static class ShipHulls
{
    /// <summary>Classes the designs know.</summary>
    public const string Interceptor = "interceptor";

    /// <summary>The frigate class.</summary>
    public const string Frigate = "frigate";

    /// <summary>The destroyer class.</summary>
    public const string Destroyer = "destroyer";

    private const int Segments = 10;

    /// <summary>The hull of a ship of <paramref name="shipClass"/>, mark <paramref name="mark"/> (1..), MARS cut or USI.</summary>
    /// <exception cref="InvalidDataException">The class is none the designs know.</exception>
    public static ShipHull Build(string ship, string shipClass, int mark, bool mars)
    {
        int m = Math.Clamp(mark, 1, 4);
        float scale = 1f + (0.14f * (m - 1));
        return shipClass switch
        {
            Interceptor => Dart(m, scale, mars),
            Frigate => Winged(m, scale, mars),
            Destroyer => Long(m, scale, mars),
            _ => throw new InvalidDataException($"The ship '{ship}' has the class '{shipClass}', for which there is no hull design (interceptor, frigate, destroyer)."),
        };
    }

    /// <summary>The placeholder ship's hull: a bare frame box, no mounting points.</summary>
    public static ShipHull Frame()
    {
        var body = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.5f, 0.6f, 3f)).ToMesh();
        MeshData Strut(float x) => new MeshBuilder().Box(new Vector3(x, 0.35f, 0f), new Vector3(0.1f, 0.1f, 2.6f)).ToMesh();
        return new ShipHull(body, Strut(-0.5f), Strut(0f), Strut(0.5f), [], [], Vector3.Zero, [], new Vector3(0f, 0.4f, 0.5f), 3f);
    }

    // Interceptor: a dart fuselage, a pair of swept wings, one or two nozzles; fins at mark 2, wing-tip pods at 3.
    private static ShipHull Dart(int mark, float s, bool mars)
    {
        float length = 7f * s;
        float back = -length / 2f, front = length / 2f;
        var body = new MeshBuilder()
            .Taper(back, Vector2.Zero, new Vector2(1.3f, 0.8f) * s, front * 0.2f, new Vector2(0f, 0.05f * s), new Vector2(0.9f, 0.6f) * s)
            .Taper(front * 0.2f, new Vector2(0f, 0.05f * s), new Vector2(0.9f, 0.6f) * s, front, new Vector2(0f, -0.05f * s), new Vector2(0.08f, 0.08f) * s);
        float span = (mars ? 3.6f : 3.2f) * s;
        // USI wings sweep back; MARS wings sweep forward and sit lower.
        var root = new Vector3(0.5f * s, mars ? -0.2f * s : 0f, 0f);
        var tip = new Vector3(span, mars ? -0.45f * s : 0.05f * s, 0f);
        float rootBack = back * 0.9f, rootFront = front * 0.15f;
        float tipBack = mars ? back * 0.2f : back * 0.95f, tipFront = mars ? front * 0.35f : back * 0.55f;
        body.Wing(root, rootBack, rootFront, 0.22f * s, tip, tipBack, tipFront, 0.08f * s)
            .Wing(Mirror(root), rootBack, rootFront, 0.22f * s, Mirror(tip), tipBack, tipFront, 0.08f * s);

        var trim = new MeshBuilder();
        // Leading-edge strips on both wings.
        trim.Wing(root + new Vector3(0f, 0.02f * s, 0f), rootFront - (0.4f * s), rootFront + 0.05f, 0.24f * s, tip + new Vector3(0f, 0.02f * s, 0f), tipFront - (0.25f * s), tipFront + 0.05f, 0.1f * s)
            .Wing(Mirror(root) + new Vector3(0f, 0.02f * s, 0f), rootFront - (0.4f * s), rootFront + 0.05f, 0.24f * s, Mirror(tip) + new Vector3(0f, 0.02f * s, 0f), tipFront - (0.25f * s), tipFront + 0.05f, 0.1f * s);
        if (mark >= 2)
        {
            float fin = (mars ? 0.45f : 0f) * s;
            trim.Block(
                new(fin - (0.06f * s), 0.3f * s, back), new(fin + (0.06f * s), 0.3f * s, back),
                new(fin + (0.04f * s), 0.3f * s, back * 0.35f), new(fin - (0.04f * s), 0.3f * s, back * 0.35f),
                new((fin * 1.3f) - (0.03f * s), 1.4f * s, back * 1.05f), new((fin * 1.3f) + (0.03f * s), 1.4f * s, back * 1.05f),
                new((fin * 1.3f) + (0.03f * s), 1.4f * s, back * 0.8f), new((fin * 1.3f) - (0.03f * s), 1.4f * s, back * 0.8f));
            if (mars)
            {
                trim.Block(
                    new(-fin - (0.06f * s), 0.3f * s, back), new(-fin + (0.06f * s), 0.3f * s, back),
                    new(-fin + (0.04f * s), 0.3f * s, back * 0.35f), new(-fin - (0.04f * s), 0.3f * s, back * 0.35f),
                    new((-fin * 1.3f) - (0.03f * s), 1.4f * s, back * 1.05f), new((-fin * 1.3f) + (0.03f * s), 1.4f * s, back * 1.05f),
                    new((-fin * 1.3f) + (0.03f * s), 1.4f * s, back * 0.8f), new((-fin * 1.3f) - (0.03f * s), 1.4f * s, back * 0.8f));
            }
        }
        if (mark >= 3)
        {
            var pod = tip + new Vector3(0f, 0f, (tipBack + tipFront) / 2f);
            trim.Cylinder(pod + new Vector3(0f, 0f, -0.9f * s), pod + new Vector3(0f, 0f, 1.1f * s), 0.14f * s, 0.06f * s, Segments)
                .Cylinder(Mirror(pod) + new Vector3(0f, 0f, -0.9f * s), Mirror(pod) + new Vector3(0f, 0f, 1.1f * s), 0.14f * s, 0.06f * s, Segments);
        }

        var cockpit = new Vector3(0f, 0.45f * s, front * 0.25f);
        var canopy = new MeshBuilder().Taper(front * 0.0f, new Vector2(0f, 0.3f * s), new Vector2(0.5f, 0.3f) * s,
            front * 0.5f, new Vector2(0f, 0.15f * s), new Vector2(0.2f, 0.06f) * s);

        Vector3[] nozzles = mark >= 2
            ? [new(-0.35f * s, 0f, back), new(0.35f * s, 0f, back)]
            : [new(0f, 0f, back)];
        var engines = Nozzles(nozzles, 0.3f * s, 0.8f * s);
        // Weapons sit on top of the wing roots, their turrets up.
        float y = WingTop(root, tip, 0.22f * s, 0.08f * s, 0.9f * s);
        Vector3[] mounts = [new(-0.9f * s, y, rootFront * 0.5f), new(0.9f * s, y, rootFront * 0.5f)];
        return new ShipHull(body.ToMesh(), trim.ToMesh(), canopy.ToMesh(), engines, mounts, [], Vector3.Zero, nozzles, cockpit, length);
    }

    // Frigate: a broad fuselage, big wings with engine nacelles, twin tail fins; a dorsal spine at mark 2.
    private static ShipHull Winged(int mark, float s, bool mars)
    {
        float length = 11f * s;
        float back = -length / 2f, front = length / 2f;
        var body = new MeshBuilder()
            .Taper(back, Vector2.Zero, new Vector2(2.2f, 1.2f) * s, front * 0.45f, new Vector2(0f, 0.1f * s), new Vector2(1.8f, 1.1f) * s)
            .Taper(front * 0.45f, new Vector2(0f, 0.1f * s), new Vector2(1.8f, 1.1f) * s, front, new Vector2(0f, mars ? -0.2f * s : 0f), new Vector2(0.5f, 0.3f) * s);
        float span = 5.2f * s;
        var root = new Vector3(1f * s, 0f, 0f);
        // MARS frigate wings droop at the tips, USI ones are flat with a slight dihedral.
        var tip = new Vector3(span, mars ? -0.9f * s : 0.35f * s, 0f);
        float rootBack = back * 0.8f, rootFront = front * 0.3f, tipBack = back * 0.75f, tipFront = mars ? front * 0.05f : back * 0.3f;
        body.Wing(root, rootBack, rootFront, 0.35f * s, tip, tipBack, tipFront, 0.12f * s)
            .Wing(Mirror(root), rootBack, rootFront, 0.35f * s, Mirror(tip), tipBack, tipFront, 0.12f * s);
        var nacelle = Vector3.Lerp(root, tip, 0.55f);
        body.Cylinder(nacelle + new Vector3(0f, 0f, back * 0.85f), nacelle + new Vector3(0f, 0f, front * 0.2f), 0.45f * s, 0.3f * s, Segments)
            .Cylinder(Mirror(nacelle) + new Vector3(0f, 0f, back * 0.85f), Mirror(nacelle) + new Vector3(0f, 0f, front * 0.2f), 0.45f * s, 0.3f * s, Segments);

        var trim = new MeshBuilder();
        float finX = (mars ? 1.1f : 0.8f) * s;
        float finTop = (mars ? 1.8f : 2.1f) * s;
        float lean = mars ? 0.6f * s : 0.2f * s;
        foreach (float side in new[] { -1f, 1f })
        {
            trim.Block(
                new((side * finX) - (0.08f * s), 0.5f * s, back), new((side * finX) + (0.08f * s), 0.5f * s, back),
                new((side * finX) + (0.08f * s), 0.5f * s, back * 0.4f), new((side * finX) - (0.08f * s), 0.5f * s, back * 0.4f),
                new((side * (finX + lean)) - (0.04f * s), finTop, back * 1.02f), new((side * (finX + lean)) + (0.04f * s), finTop, back * 1.02f),
                new((side * (finX + lean)) + (0.04f * s), finTop, back * 0.75f), new((side * (finX + lean)) - (0.04f * s), finTop, back * 0.75f));
        }
        // Nacelle intake rings.
        trim.Cylinder(nacelle + new Vector3(0f, 0f, front * 0.15f), nacelle + new Vector3(0f, 0f, front * 0.25f), 0.34f * s, 0.34f * s, Segments)
            .Cylinder(Mirror(nacelle) + new Vector3(0f, 0f, front * 0.15f), Mirror(nacelle) + new Vector3(0f, 0f, front * 0.25f), 0.34f * s, 0.34f * s, Segments);
        if (mark >= 2)
        {
            trim.Taper(back * 0.6f, new Vector2(0f, 0.65f * s), new Vector2(0.5f, 0.3f) * s, front * 0.3f, new Vector2(0f, 0.6f * s), new Vector2(0.3f, 0.12f) * s);
        }
        if (mark >= 3)
        {
            trim.Box(new Vector3(0f, -0.75f * s, back * 0.2f), new Vector3(1.2f, 0.3f, 3f) * s);
        }

        var cockpit = new Vector3(0f, 0.75f * s, front * 0.55f);
        var canopy = new MeshBuilder().Taper(front * 0.35f, new Vector2(0f, 0.6f * s), new Vector2(0.9f, 0.4f) * s,
            front * 0.75f, new Vector2(0f, 0.35f * s), new Vector2(0.35f, 0.08f) * s);
        Vector3[] nozzles =
        [
            nacelle + new Vector3(0f, 0f, back * 0.85f), Mirror(nacelle) + new Vector3(0f, 0f, back * 0.85f),
            new(0f, 0f, back),
        ];
        var engines = Nozzles(nozzles, 0.4f * s, 0.9f * s);
        float inner = WingTop(root, tip, 0.35f * s, 0.12f * s, 1.5f * s), outer = WingTop(root, tip, 0.35f * s, 0.12f * s, 3.6f * s);
        Vector3[] mounts =
        [
            new(-1.5f * s, inner, front * 0.1f), new(1.5f * s, inner, front * 0.1f),
            new(-3.6f * s, outer, back * 0.2f), new(3.6f * s, outer, back * 0.2f),
        ];
        return new ShipHull(body.ToMesh(), trim.ToMesh(), canopy.ToMesh(), engines, mounts, [], new Vector3(0f, 0f, back * 0.2f), nozzles, cockpit, length);
    }

    // Destroyer: a long armoured hull with a bow, a bridge tower, side sponsons and a bank of engines; more at mark 2.
    private static ShipHull Long(int mark, float s, bool mars)
    {
        float length = 18f * s;
        float back = -length / 2f, front = length / 2f;
        var body = new MeshBuilder()
            .Box(new Vector3(0f, 0f, back * 0.15f), new Vector3(2.6f * s, 1.8f * s, length * 0.85f))
            // USI bows run to a flat blade, MARS bows to a tall wedge.
            .Taper(front * 0.7f, Vector2.Zero, new Vector2(2.6f, 1.8f) * s, front,
                mars ? new Vector2(0f, 0.2f * s) : new Vector2(0f, -0.3f * s), mars ? new Vector2(0.2f, 1.2f) * s : new Vector2(1.6f, 0.25f) * s)
            .Box(new Vector3(-1.7f * s, -0.2f * s, back * 0.1f), new Vector3(0.9f, 1f, length * 0.45f) * s)
            .Box(new Vector3(1.7f * s, -0.2f * s, back * 0.1f), new Vector3(0.9f, 1f, length * 0.45f) * s);
        // Stub wings.
        var root = new Vector3(2.1f * s, -0.3f * s, 0f);
        var tip = new Vector3(4.2f * s, mars ? -0.9f * s : -0.2f * s, 0f);
        body.Wing(root, back * 0.7f, back * 0.2f, 0.3f * s, tip, back * 0.7f, back * 0.45f, 0.12f * s)
            .Wing(Mirror(root), back * 0.7f, back * 0.2f, 0.3f * s, Mirror(tip), back * 0.7f, back * 0.45f, 0.12f * s);

        var trim = new MeshBuilder()
            // The bridge tower.
            .Taper(back * 0.45f, new Vector2(0f, 1.3f * s), new Vector2(1.4f, 0.9f) * s, back * 0.05f, new Vector2(0f, 1.2f * s), new Vector2(1f, 0.7f) * s)
            // Armour bands along the hull.
            .Box(new Vector3(0f, 0.92f * s, front * 0.35f), new Vector3(1.8f, 0.08f, 2.5f) * s)
            .Box(new Vector3(-1.32f * s, 0.2f * s, front * 0.2f), new Vector3(0.08f, 0.4f, length * 0.35f))
            .Box(new Vector3(1.32f * s, 0.2f * s, front * 0.2f), new Vector3(0.08f, 0.4f, length * 0.35f));
        if (mark >= 2)
        {
            trim.Cylinder(new Vector3(0f, 1.75f * s, back * 0.3f), new Vector3(0f, 3.2f * s, back * 0.3f), 0.08f * s, 0.02f * s, 6)
                .Box(new Vector3(0f, -1.05f * s, back * 0.25f), new Vector3(1.6f, 0.3f, length * 0.4f));
        }
        if (mark >= 3)
        {
            trim.Box(new Vector3(-2.25f * s, 0.1f * s, front * 0.05f), new Vector3(0.25f, 0.5f, length * 0.2f))
                .Box(new Vector3(2.25f * s, 0.1f * s, front * 0.05f), new Vector3(0.25f, 0.5f, length * 0.2f));
        }

        var cockpit = new Vector3(0f, 1.85f * s, back * 0.1f);
        var canopy = new MeshBuilder().Box(new Vector3(0f, 1.55f * s, back * 0.07f), new Vector3(1.05f, 0.25f, 0.2f) * s);
        var nozzleList = new List<Vector3> { new(-0.7f * s, 0.3f * s, back), new(0.7f * s, 0.3f * s, back), new(-0.7f * s, -0.4f * s, back), new(0.7f * s, -0.4f * s, back) };
        if (mark >= 2)
        {
            nozzleList.Add(new(-1.7f * s, -0.2f * s, back * 0.1f - (length * 0.225f)));
            nozzleList.Add(new(1.7f * s, -0.2f * s, back * 0.1f - (length * 0.225f)));
        }
        var nozzles = nozzleList.ToArray();
        var engines = Nozzles(nozzles, 0.38f * s, 0.9f * s);
        // On the sponsons forward, then on the deck's edges.
        Vector3[] mounts =
        [
            new(-1.7f * s, 0.3f * s, back * 0.1f + (length * 0.18f)), new(1.7f * s, 0.3f * s, back * 0.1f + (length * 0.18f)),
            new(-0.95f * s, 0.9f * s, front * 0.2f), new(0.95f * s, 0.9f * s, front * 0.2f),
        ];
        Vector3[] special = [new(0f, 0.95f * s, front * 0.45f)];
        return new ShipHull(body.ToMesh(), trim.ToMesh(), canopy.ToMesh(), engines, mounts, special, new Vector3(0f, 0f, back * 0.3f), nozzles, cockpit, length);
    }

    // A nozzle bell behind each point, pointing back.
    private static MeshData Nozzles(Vector3[] at, float radius, float depth)
    {
        var b = new MeshBuilder();
        foreach (var p in at)
        {
            b.Cylinder(p + new Vector3(0f, 0f, depth * 0.3f), p - new Vector3(0f, 0f, depth * 0.7f), radius * 0.8f, radius, Segments);
        }
        return b.ToMesh();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    // The height of a wing's upper surface at span position x, between its root and tip.
    private static float WingTop(Vector3 root, Vector3 tip, float rootThickness, float tipThickness, float x)
    {
        float t = Math.Clamp((x - root.X) / (tip.X - root.X), 0f, 1f);
        return float.Lerp(root.Y, tip.Y, t) + (float.Lerp(rootThickness, tipThickness, t) / 2f);
    }
}
