using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Content.Maps;

/// <summary>One sky of the bundle "skyboxes": gradient, nebula and stars.</summary>
public sealed record SkyDescription(
    string Name, Color Top, Color Horizon, Color Bottom, Color NebulaA, Color NebulaB, float NebulaStrength, float NebulaScale,
    float Seed, float StarDensity, float StarBrightness);

/// <summary>One map of the content: its look, music, field, hazards and decor.</summary>
public sealed record MapDescription(
    int Number, string Sky, Color AmbientSky, Color AmbientEquator, Color AmbientGround, Color FogColor, float FogDensity,
    string PostProcess, string Track, Vector3 SunEuler, int FieldX, int FieldY, int FieldZ, float FieldOffset, float NoiseScale,
    float MaxHeight, float AsteroidScale, int AsteroidSeed, Vector3[] AnomalyPoints, bool Wreck, bool Planet, int SpotsPerGroup,
    float SpotSpacing, float GroupDistance)
{
    /// <summary>The colour of the map's sun.</summary>
    public Color SunColor { get; init; } = Color.white;

    /// <summary>The brightness of the map's sun.</summary>
    public float SunIntensity { get; init; } = 1f;
}

/// <summary>
/// The six maps and their skies, the one description every maps bundle is built from, and the checks the build
/// makes of it: every map number present once, skies and tracks that exist, spawn groups of equal size with spots
/// far enough apart.
/// </summary>
public sealed class MapsCatalogue
{
    /// <summary>Number of asteroid models.</summary>
    public const int AsteroidModels = 6;

    /// <summary>Least distance between two spots of a group.</summary>
    public const float MinSpotSpacing = 30f;

    /// <summary>Least distance between the two groups' centres.</summary>
    public const float MinGroupDistance = 800f;

    /// <summary>The battle tracks of the bundle "soundtracks" (besides the hangar theme).</summary>
    public static readonly IReadOnlyList<string> BattleTracks = [.. Bundles.SoundtracksBundle.BattleTracks.Select(t => t.Name)];

    /// <summary>Creates a catalogue.</summary>
    public MapsCatalogue(IReadOnlyList<SkyDescription> skies, IReadOnlyList<MapDescription> maps, IReadOnlyCollection<string> tracks)
    {
        Skies = skies;
        Maps = maps;
        Tracks = tracks;
    }

    /// <summary>The skies.</summary>
    public IReadOnlyList<SkyDescription> Skies { get; }

    /// <summary>The maps, by number.</summary>
    public IReadOnlyList<MapDescription> Maps { get; }

    /// <summary>The music names the maps may use.</summary>
    public IReadOnlyCollection<string> Tracks { get; }

    /// <summary>The game's maps.</summary>
    public static MapsCatalogue Default { get; } = new(DefaultSkies(), DefaultMaps(), BattleTracks);

    /// <summary>Refuses a catalogue the game cannot build maps from, naming the first fault.</summary>
    /// <exception cref="InvalidDataException">A map number is missing or repeated, a sky or track is unknown, or the spawn groups are bad.</exception>
    public void Validate()
    {
        var numbers = Maps.Select(m => m.Number).Order().ToArray();
        if (!numbers.SequenceEqual(Enumerable.Range(0, 6)))
        {
            throw new InvalidDataException($"The maps content must hold maps 0 to 5 once each, not {string.Join(", ", numbers)}");
        }
        var skies = Skies.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var map in Maps)
        {
            if (!skies.Contains(map.Sky))
            {
                throw new InvalidDataException($"Map {map.Number} uses the unknown sky '{map.Sky}'");
            }
            if (map.Track.Length > 0 && !Tracks.Contains(map.Track))
            {
                throw new InvalidDataException($"Map {map.Number} uses the unknown track '{map.Track}'");
            }
            var (a, b) = Spots(map);
            CheckGroup(map, "A", a);
            CheckGroup(map, "B", b);
            if (a.Length != b.Length || a.Length == 0)
            {
                throw new InvalidDataException($"Map {map.Number} has spawn groups of {a.Length} and {b.Length} spots; both need the same number, at least one");
            }
            float apart = Vector3.Distance(Centre(a), Centre(b));
            if (apart < MinGroupDistance)
            {
                throw new InvalidDataException($"Map {map.Number}'s spawn groups are {apart} apart, less than {MinGroupDistance}");
            }
            long cells = (long)map.FieldX * map.FieldY * map.FieldZ;
            if (cells is < 1 or > 4096 || map.FieldOffset <= 0f)
            {
                throw new InvalidDataException($"Map {map.Number}'s asteroid field of {cells} cells of {map.FieldOffset} cannot be built");
            }
        }
    }

    /// <summary>The spot positions of both groups: a row across x, the groups facing each other along z.</summary>
    public static (Vector3[] A, Vector3[] B) Spots(MapDescription map)
    {
        var a = new Vector3[map.SpotsPerGroup];
        var b = new Vector3[map.SpotsPerGroup];
        float half = map.GroupDistance / 2f;
        for (int i = 0; i < map.SpotsPerGroup; i++)
        {
            float x = (i - ((map.SpotsPerGroup - 1) / 2f)) * map.SpotSpacing;
            a[i] = new Vector3(x, 0f, -half);
            b[i] = new Vector3(-x, 0f, half);
        }
        return (a, b);
    }

    private static void CheckGroup(MapDescription map, string name, Vector3[] spots)
    {
        for (int i = 0; i < spots.Length; i++)
        {
            for (int j = i + 1; j < spots.Length; j++)
            {
                if (Vector3.Distance(spots[i], spots[j]) < MinSpotSpacing)
                {
                    throw new InvalidDataException($"Map {map.Number}'s group {name} has spots {i} and {j} closer than {MinSpotSpacing}");
                }
            }
        }
    }

    private static Vector3 Centre(Vector3[] spots)
    {
        var sum = Vector3.Zero;
        foreach (var s in spots)
        {
            sum += s;
        }
        return spots.Length > 0 ? sum / spots.Length : Vector3.Zero;
    }

    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    private static SkyDescription[] DefaultSkies() =>
    [
        new("sky-azure-nebula", C(0.02f, 0.03f, 0.08f), C(0.06f, 0.08f, 0.16f), C(0.01f, 0.01f, 0.03f), C(0.10f, 0.30f, 0.70f), C(0.50f, 0.20f, 0.60f), 0.9f, 2.2f, 11f, 0.035f, 1.2f),
        new("sky-ember-dust", C(0.05f, 0.02f, 0.02f), C(0.16f, 0.07f, 0.04f), C(0.02f, 0.01f, 0.01f), C(0.80f, 0.30f, 0.10f), C(0.60f, 0.10f, 0.20f), 0.8f, 1.8f, 23f, 0.025f, 1.0f),
        new("sky-jade-veil", C(0.01f, 0.05f, 0.05f), C(0.04f, 0.14f, 0.12f), C(0.01f, 0.02f, 0.02f), C(0.10f, 0.60f, 0.40f), C(0.10f, 0.30f, 0.60f), 0.7f, 2.6f, 37f, 0.03f, 1.1f),
        new("sky-violet-rift", C(0.04f, 0.01f, 0.07f), C(0.12f, 0.05f, 0.18f), C(0.02f, 0.01f, 0.03f), C(0.60f, 0.20f, 0.80f), C(0.90f, 0.40f, 0.50f), 1.0f, 2.0f, 41f, 0.04f, 1.3f),
        new("sky-amber-haze", C(0.05f, 0.04f, 0.02f), C(0.18f, 0.14f, 0.07f), C(0.02f, 0.02f, 0.01f), C(0.80f, 0.60f, 0.20f), C(0.40f, 0.30f, 0.70f), 0.6f, 1.6f, 53f, 0.02f, 0.9f),
        new("sky-quiet-deep", C(0.01f, 0.01f, 0.03f), C(0.03f, 0.04f, 0.08f), C(0.00f, 0.00f, 0.01f), C(0.20f, 0.30f, 0.50f), C(0.30f, 0.20f, 0.40f), 0.35f, 2.4f, 67f, 0.045f, 1.2f),
    ];

    private static MapDescription[] DefaultMaps() =>
    [
        Map(0, "sky-azure-nebula", C(0.20f, 0.24f, 0.34f), C(0.04f, 0.06f, 0.12f), 0.0022f, "battle-drift", new(35, 40, 0), 9, 3, 11, 1.35f, [new(0, 40, 0)], wreck: true, planet: true) with { SunColor = C(0.86f, 0.92f, 1.00f), SunIntensity = 1.10f },
        Map(1, "sky-ember-dust", C(0.32f, 0.20f, 0.14f), C(0.12f, 0.06f, 0.04f), 0.003f, "battle-pulse", new(25, 130, 0), 9, 3, 11, 1.45f, [new(-260, 0, 120), new(260, 30, -120)], wreck: false, planet: true) with { SunColor = C(1.00f, 0.78f, 0.58f), SunIntensity = 1.05f },
        Map(2, "sky-jade-veil", C(0.16f, 0.28f, 0.24f), C(0.03f, 0.11f, 0.09f), 0.0026f, "battle-storm", new(50, 220, 0), 11, 3, 9, 1.27f, [], wreck: true, planet: false) with { SunColor = C(0.80f, 1.00f, 0.90f), SunIntensity = 0.95f },
        Map(3, "sky-violet-rift", C(0.26f, 0.18f, 0.32f), C(0.08f, 0.04f, 0.13f), 0.0029f, "battle-drift", new(30, 300, 0), 9, 3, 11, 1.53f, [new(0, -20, 0)], wreck: false, planet: true) with { SunColor = C(0.90f, 0.80f, 1.00f), SunIntensity = 1.00f },
        Map(4, "sky-amber-haze", C(0.32f, 0.28f, 0.18f), C(0.13f, 0.10f, 0.05f), 0.0032f, "battle-pulse", new(40, 70, 0), 11, 3, 9, 1.39f, [new(300, 0, 0), new(-300, 0, 0)], wreck: false, planet: false) with { SunColor = C(1.00f, 0.90f, 0.66f), SunIntensity = 1.15f },
        Map(5, "sky-quiet-deep", C(0.18f, 0.20f, 0.26f), C(0.03f, 0.04f, 0.07f), 0.002f, "battle-drift", new(20, 160, 0), 9, 3, 11, 1.21f, [], wreck: false, planet: true) with { SunColor = C(0.92f, 0.94f, 1.00f), SunIntensity = 0.90f },
    ];

    private static MapDescription Map(int n, string sky, Color ambient, Color fog, float fogDensity, string track, Vector3 sun,
        int x, int y, int z, float noise, Vector3[] anomalies, bool wreck, bool planet)
        => new(n, sky, ambient, ambient * 0.6f, ambient * 0.3f, fog, fogDensity, Effects.PostProcessingBundle.MapName(n), track, sun, x, y, z, 120f, noise, 120f,
            1f, 1000 + n, anomalies, wreck, planet, 4, 40f, 900f);
}
