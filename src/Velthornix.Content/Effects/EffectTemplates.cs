using System.Numerics;
using Velthornix.Content.Imaging;
using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Content.Effects;

/// <summary>
/// The effect templates: each pooled effect is a root with an <see cref="FXController"/> and its particle system
/// (a fixed capacity, so nothing a peer sends can grow it), explosions with a fading lens flash, a ship's death
/// ("ship-disable", "ship-death") with its sound.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The ships' pooled effects.</summary>
    public static IReadOnlyList<string> ShipEffects { get; } = ["ship-fire", "ship-disable", "ship-death", "pickup"];

    /// <summary>One effect's look.</summary>
    /// <param name="Color">Start colour.</param>
    /// <param name="Count">Particles of the burst (the looping fire: per second).</param>
    /// <param name="Size">Start size.</param>
    /// <param name="Speed">Start speed.</param>
    /// <param name="Lifetime">Seconds a particle lives.</param>
    /// <param name="Looping">Emits steadily instead of one burst.</param>
    /// <param name="Flash">Flash brightness (0 for none).</param>
    public sealed record Look(Color Color, int Count, float Size, float Speed, float Lifetime, bool Looping, float Flash);

    /// <summary>The look of the effect <paramref name="name"/>.</summary>
    public static Look For(string name) => name switch
    {
        "ship-death" => new(new Color(1f, 0.75f, 0.35f, 1f), 60, 3.5f, 12f, 2.5f, false, 3f),
        "ship-disable" => new(new Color(1f, 0.55f, 0.2f, 1f), 30, 4f, 12f, 1f, false, 1.2f),
        "ship-fire" => new(new Color(1f, 0.45f, 0.1f, 1f), 30, 1.6f, 3f, 0.6f, true, 0f),
        "explosion-missile" => new(new Color(1f, 0.7f, 0.3f, 1f), 40, 5f, 16f, 0.9f, false, 2f),
        "hit-plasma" => new(new Color(0.5f, 0.9f, 1f, 1f), 16, 1.2f, 8f, 0.35f, false, 0f),
        "hit-beam" => new(new Color(1f, 0.4f, 0.9f, 1f), 16, 1f, 6f, 0.3f, false, 0f),
        "hit-dust" => new(new Color(0.6f, 0.55f, 0.5f, 1f), 14, 1.5f, 4f, 0.8f, false, 0f),
        "pickup" => new(new Color(0.5f, 1f, 0.6f, 1f), 24, 1.5f, 6f, 0.7f, false, 0f),
        _ => new(new Color(1f, 0.85f, 0.5f, 1f), 14, 0.8f, 10f, 0.3f, false, 0f),
    };

    /// <summary>Adds a template per name to <paramref name="bundle"/>.</summary>
    public static void AddEffects(BundleWriter bundle, string bundleName, IEnumerable<string> names)
    {
        var t = new ContentTemplates();
        var splash = t.Asset(new Ships.MeshBuilder().Box(Vector3.Zero, new Vector3(1f, 1f, 0.01f)).ToMesh(), bundleName, "splash-quad");
        bundle.Add(splash.name, AssetKind.Mesh, splash.ToBytes());
        var sparkTexture = t.Asset(Texture2D.FromPng(EffectTextures.Draw(EffectTextures.Spark)), bundleName, EffectTextures.Spark);
        var flash = new Dictionary<string, MaterialData>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var look = For(name);
            MaterialData? splashMaterial = null;
            if (name.StartsWith("hit-", StringComparison.Ordinal))
            {
                splashMaterial = t.Asset(new MaterialData
                {
                    color = look.Color with { a = 0.8f }, emission = look.Color, transparent = true,
                    texture = EffectTextures.PathOf(EffectTextures.Spark),
                }, bundleName, "splash-" + name);
                bundle.Add(splashMaterial.name, AssetKind.Material, splashMaterial.ToJson());
                flash[name] = splashMaterial;
            }
            var blast = Blast(t, bundle, bundleName, name);
            bundle.Add(name, AssetKind.Template, t.Write(() =>
            {
                var root = Build(name, look);
                if (splashMaterial is not null)
                {
                    AddSplash(root, splash, splashMaterial, sparkTexture, look.Size);
                }
                if (blast is not null)
                {
                    // The controller plays it with the effect; it is heard wherever the scene's listener is.
                    var source = root.GetComponent<AudioSource>()!;
                    source.clip = blast;
                    root.GetComponent<FXController>()!.audioSource = source;
                }
                return root;
            }));
        }
    }

    // A ship's death sounds: a crackling burst as it is disabled, a deep boom as the wreck goes; other effects have none.
    private static AudioClip? Blast(ContentTemplates t, BundleWriter bundle, string bundleName, string name)
    {
        var synth = name switch
        {
            "ship-disable" => new Synth(1.2f)
                .Tone(Waveform.Noise, 0f, 1.1f, 0f, 0f, 0.6f, 0.002f, 0.9f)
                .Tone(Waveform.Square, 0f, 0.5f, 160f, 60f, 0.25f, 0.002f, 0.4f),
            "ship-death" => new Synth(2.2f)
                .Tone(Waveform.Noise, 0f, 2f, 0f, 0f, 0.7f, 0.003f, 1.7f)
                .Tone(Waveform.Sine, 0f, 1.8f, 80f, 28f, 0.7f, 0.003f, 1.5f),
            _ => null,
        };
        if (synth is null)
        {
            return null;
        }
        string clipName = name + "-blast";
        var wav = synth.Normalize(0.8f).ToWav();
        bundle.Add(clipName, AssetKind.Audio, wav);
        return t.Asset(AudioClip.FromBytes(clipName, wav), bundleName, clipName);
    }

    // A hit's short splash: a bright quad shown for a moment, turned and sized at random, played with the effect.
    private static void AddSplash(GameObject root, MeshData quad, MaterialData material, Texture2D texture, float size)
    {
        var o = new GameObject("Splash");
        o.transform.SetParent(root.transform, false);
        o.transform.localScale = new Vector3(size * 2f);
        var model = o.AddComponent<MeshModel>();
        model.mesh = quad;
        model.material = material;
        o.GetComponent<MeshRenderer>()!.enabled = false;
        var splash = o.AddComponent<FXShortSplash>();
        splash.mRenderer = o.GetComponent<MeshRenderer>();
        splash.textures = [texture];
        var controller = root.GetComponent<FXController>()!;
        controller.IFXObjects = [.. controller.IFXObjects, splash];
    }

    /// <summary>The effect's object tree.</summary>
    public static GameObject Build(string name, Look look)
    {
        var root = new GameObject(name);
        if (name is "ship-disable" or "ship-death")
        {
            // The sound comes first: the controller plays everything as the effect is enabled, and a source is
            // enabled in its turn.
            root.AddComponent<AudioSource>();
        }
        var particles = root.AddComponent<ParticleSystem>();
        particles.maxParticles = Math.Max(look.Count * 2, 16);
        particles.looping = look.Looping;
        particles.duration = look.Looping ? 1f : look.Lifetime;
        particles.startLifetime = look.Lifetime;
        particles.startSpeed = look.Speed;
        particles.startSize = look.Size;
        particles.startColor = look.Color;
        particles.colorOverLifetimeStart = Color.white;
        particles.colorOverLifetimeEnd = look.Color with { a = 0f };
        particles.shapeAngle = look.Looping ? 20f : 180f;
        particles.simulationSpace = look.Looping ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        particles.emissionRate = look.Looping ? look.Count : 0f;
        if (!look.Looping)
        {
            particles.bursts.Add(new ParticleBurst(0f, look.Count));
        }
        particles.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, look.Looping ? 0.3f : 1.8f);
        particles.additive = true;
        particles.material = EffectTextures.Material(TextureOf(name));
        var controller = root.AddComponent<FXController>();
        controller.FXParticleSystem = particles;
        if (look.Flash > 0f)
        {
            var flare = root.AddComponent<LensFlare>();
            flare.color = look.Color;
            flare.size = 0.12f * look.Flash;
            flare.brightness = 0f;
            var flash = root.AddComponent<FXExpFlare>();
            flash.lensFlare = flare;
            flash.engineStrength = look.Flash;
            controller.FXFlare = flare;
            controller.IFXObjects = [flash];
        }
        return root;
    }

    /// <summary>The texture of the effect <paramref name="name"/>'s particles: smoke for fires, dust and explosions, a soft dot for the pick-up, sparks for hits.</summary>
    public static string TextureOf(string name) => name switch
    {
        "ship-fire" or "ship-death" or "ship-disable" or "explosion-missile" or "hit-dust" => EffectTextures.Smoke,
        "pickup" => EffectTextures.SoftDot,
        _ => EffectTextures.Spark,
    };

    /// <summary>A square of two-octave Perlin noise as a grey PNG with alpha, for lens dirt.</summary>
    public static byte[] PerlinDirt(int size, float scale, float offset)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = 0.65f * Mathf.PerlinNoise(offset + x * scale, offset + y * scale)
                    + 0.35f * Mathf.PerlinNoise(offset * 2f + x * scale * 3f, y * scale * 3f);
                byte v = (byte)Math.Clamp((int)(MathF.Pow(n, 2.2f) * 255f), 0, 255);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = v;
            }
        }
        return PngEncoder.Encode(size, size, rgba);
    }

    /// <summary>A strip colour table (16 slices of 16 × 16) that tints toward <paramref name="tint"/> by <paramref name="amount"/> and lifts contrast slightly.</summary>
    public static byte[] TintLut(Color tint, float amount)
    {
        const int n = 16;
        var rgba = new byte[n * n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n * n; x++)
            {
                var c = new Vector3(x % n, y, x / n) / (n - 1);
                c = Vector3.Clamp((c - new Vector3(0.5f)) * 1.08f + new Vector3(0.5f), Vector3.Zero, Vector3.One);
                c = Vector3.Lerp(c, c * new Vector3(tint.r, tint.g, tint.b) * 1.25f, amount);
                int i = (y * n * n + x) * 4;
                rgba[i] = Byte(c.X);
                rgba[i + 1] = Byte(c.Y);
                rgba[i + 2] = Byte(c.Z);
                rgba[i + 3] = 255;
            }
        }
        return PngEncoder.Encode(n * n, n, rgba);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
