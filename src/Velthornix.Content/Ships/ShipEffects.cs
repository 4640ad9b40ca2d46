using System.Globalization;
using System.Numerics;
using Velthornix.Content.Effects;
using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Ships;

/// <summary>
/// The effect parts of a ship template: per nozzle a flame, an engine flare, afterburner sparks and a trail; the
/// manoeuvring thrusters; the highlight lights; the shield bubble (shown from quality 1) with its two sounds; on the
/// root the destroyed-ship and on-board fire effects, the decals and the shader swap.
/// </summary>
internal static class ShipEffects
{
    /// <summary>USI engines burn blue, MARS engines orange.</summary>
    public static Color EngineColor(Faction faction) =>
        faction == Faction.MARS ? new Color(1f, 0.55f, 0.2f, 1f) : new Color(0.45f, 0.72f, 1f, 1f);

    /// <summary>The engine flare of the bundle "flares" that a ship of <paramref name="faction"/> shows.</summary>
    public static string EngineFlareOf(Faction faction) =>
        FlaresBundle.EngineFlares[faction == Faction.MARS ? 1 : 0].Name;

    /// <summary>The ship animator's states: at rest, and the special weapon ready (entered while the bool "Weapon" holds).</summary>
    public static IReadOnlyList<string> AnimatorStates { get; } = ["idle", "special-weapon"];

    /// <summary>
    /// The ship's animator on <paramref name="root"/>, driven by <see cref="SpaceShipAnimations"/> (float "Speed", bool
    /// "Weapon"): the special weapon's state glows with a particle burst and sounds on entry and exit.
    /// </summary>
    public static void Animations(GameObject root, AudioClip? weaponOn, AudioClip? weaponOff)
    {
        var controller = new AnimatorController("ship");
        controller.AddParameter(SpaceShipAnimations.SpeedParameter, AnimatorControllerParameterType.Float, -1f);
        controller.AddParameter(SpaceShipAnimations.WeaponParameter, AnimatorControllerParameterType.Bool);
        var idle = controller.AddState(AnimatorStates[0]);
        var ready = controller.AddState(AnimatorStates[1]);
        ready.AddBehaviour(new ShipSpecialWeaponAnimationState { activateSound = weaponOn, deactivateSound = weaponOff });
        idle.AddTransition(ready).AddCondition(AnimatorConditionMode.If, 0f, SpaceShipAnimations.WeaponParameter);
        ready.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, SpaceShipAnimations.WeaponParameter);
        controller.defaultState = idle;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var glowObject = Child(root, "SpecialWeaponGlow");
        var glow = glowObject.AddComponent<ParticleSystem>();
        glow.maxParticles = 40;
        glow.startLifetime = 0.8f;
        glow.startSpeed = 2f;
        glow.startSize = 1.2f;
        glow.emissionRate = 30f;
        glow.shapeAngle = 180f;
        glow.startColor = new Color(1f, 0.85f, 0.4f, 0.8f);
        glow.colorOverLifetimeEnd = Color.white with { a = 0f };
        glow.material = EffectTextures.Material(EffectTextures.SoftDot);
        var animations = root.AddComponent<SpaceShipAnimations>();
        animations.shipAnimator = animator;
        animations.shipWeaponAudioSource = root.AddComponent<AudioSource>();
        animations.shipWeaponParticleSystem = glow;
    }

    /// <summary>The engines' glow: hidden while the ship is down (<see cref="FXEmissionMesh"/>), pulsing in the hangar (<see cref="FXEmissionColor"/>).</summary>
    public static void EngineGlow(GameObject root, Faction faction)
    {
        var engines = root.transform.Find("Hull/Engines")?.GetComponent<MeshRenderer>();
        if (engines is null)
        {
            return;
        }
        var fighter = root.GetComponent<SpaceShipFighter>();
        var mesh = root.AddComponent<FXEmissionMesh>();
        mesh.spaceShipFighter = fighter;
        mesh.meshRenderers = [engines];
        var pulse = root.AddComponent<FXEmissionColor>();
        pulse.renderers = [engines];
        var color = EngineColor(faction);
        pulse.colorStart = color * 0.35f;
        pulse.colorEnd = color;
        pulse.duration = 1.5f;
    }

    /// <summary>The shield's material: the shield package's surface, cyan.</summary>
    public static MaterialData ShieldMaterial()
    {
        var m = new MaterialData { shader = ShieldShaders.Surface, color = new Color(0.35f, 0.8f, 1f, 0.5f), transparent = true, renderQueue = 3000 };
        m.floats[ShieldShaders.PatternScale] = 6f;
        m.floats[ShieldShaders.ActivationRim] = 0.2f;
        return m;
    }

    /// <summary>An ellipsoid around a hull of <paramref name="length"/>.</summary>
    public static MeshData ShieldMesh(float length)
    {
        const int segments = 20, rings = 12;
        var radii = new Vector3(length * 0.55f, length * 0.35f, length * 0.75f);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * radii);
                normals.Add(Vector3.Normalize(n / radii));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new MeshData([.. positions], [.. normals], [], [.. triangles]);
    }

    /// <summary>Adds the shield's activation and deactivation sounds to the bundle.</summary>
    public static AudioClip[] AddSounds(ContentTemplates t, BundleWriter bundle, string bundleName)
    {
        var up = new Synth(0.5f).Tone(Waveform.Sine, 0f, 0.45f, 320f, 760f, 0.5f, 0.01f, 0.2f).Normalize(0.6f).ToWav();
        var down = new Synth(0.5f).Tone(Waveform.Sine, 0f, 0.45f, 700f, 240f, 0.5f, 0.01f, 0.25f).Normalize(0.6f).ToWav();
        bundle.Add("shield-up", AssetKind.Audio, up);
        bundle.Add("shield-down", AssetKind.Audio, down);
        return [t.Asset(AudioClip.FromBytes("shield-up", up), bundleName, "shield-up"), t.Asset(AudioClip.FromBytes("shield-down", down), bundleName, "shield-down")];
    }

    /// <summary>A nozzle's flame, flare, afterburner sparks and trail.</summary>
    public static void Nozzle(GameObject nozzle, Faction faction, float length)
    {
        var color = EngineColor(faction);
        var flame = nozzle.AddComponent<ParticleSystem>();
        flame.maxParticles = 48;
        flame.startLifetime = 0.25f;
        flame.startSpeed = length * 0.6f;
        flame.startSize = length * 0.07f;
        flame.emissionRate = 90f;
        flame.shapeAngle = 4f;
        flame.startColor = color;
        flame.colorOverLifetimeStart = Color.white;
        flame.colorOverLifetimeEnd = color with { a = 0f };
        flame.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        flame.playOnAwake = true;
        flame.material = EffectTextures.Material(EffectTextures.SoftDot);
        nozzle.AddComponent<FXEngineJetFlame>().jetsFlame = [flame];

        // The engine flare is built from the bundle "flares" by faction; its strength follows the throttle.
        var flareObject = Child(nozzle, "Flare");
        flareObject.AddComponent<FXProFlaresInstantiator>().flareResourceName = EngineFlareOf(faction);
        var intensity = flareObject.AddComponent<FXFlareIntensity>();
        nozzle.AddComponent<FXEngineJetFlare>().jetsFlare = [intensity];

        var sparksObject = Child(nozzle, "Sparks");
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.maxParticles = 32;
        sparks.startLifetime = 0.5f;
        sparks.startSpeed = length * 1.2f;
        sparks.startSize = length * 0.02f;
        sparks.emissionRate = 50f;
        sparks.shapeAngle = 10f;
        sparks.startColor = new Color(1f, 0.9f, 0.6f, 1f);
        sparks.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.material = EffectTextures.Material(EffectTextures.Spark);
        nozzle.AddComponent<FXEngineJetForsage>().jetSparks = sparks;
        // The sparks' cone turns about the jet with the throttle, so the afterburner swirls.
        sparksObject.AddComponent<FXEngineJetRotate>().speed = 180f;

        var trailObject = Child(nozzle, "Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = length * 0.08f;
        trail.endWidth = 0f;
        trail.startColor = color with { a = 0.8f };
        trail.endColor = color with { a = 0f };
        trail.minVertexDistance = length * 0.05f;
        trail.maxPoints = 48;
        trail.material = EffectTextures.Material(EffectTextures.Streak);
        trailObject.AddComponent<FXTrail>().trail = trailObject;
    }

    /// <summary>Four manoeuvring thrusters at the hull's corners, puffing outwards.</summary>
    public static void Thrusters(GameObject root, float length)
    {
        var group = Child(root, "Thrusters");
        var corners = new (Vector3 At, Vector3 Out)[]
        {
            (new(length * 0.2f, 0f, length * 0.3f), Vector3.UnitY),
            (new(-length * 0.2f, 0f, length * 0.3f), -Vector3.UnitY),
            (new(length * 0.2f, 0f, -length * 0.3f), Vector3.UnitX),
            (new(-length * 0.2f, 0f, -length * 0.3f), -Vector3.UnitX),
        };
        for (int i = 0; i < corners.Length; i++)
        {
            var o = Child(group, "Thruster_" + i.ToString(CultureInfo.InvariantCulture));
            o.transform.localPosition = corners[i].At;
            o.transform.localRotation = Velthornix.Engine.Maths.Rotation.LookRotation(corners[i].Out);
            var p = o.AddComponent<ParticleSystem>();
            p.maxParticles = 16;
            p.startLifetime = 0.2f;
            p.startSpeed = length * 0.3f;
            p.startSize = length * 0.03f;
            p.emissionRate = 40f;
            p.shapeAngle = 8f;
            p.startColor = new Color(0.85f, 0.9f, 1f, 0.7f);
            p.material = EffectTextures.Material(EffectTextures.Smoke);
        }
        group.AddComponent<FXThrusters>().updateInterval = 0.1f;
    }

    /// <summary>Two highlight lights on the hull's flanks.</summary>
    public static void Highlights(GameObject root, float length)
    {
        var group = Child(root, "Highlights");
        for (int i = 0; i < 2; i++)
        {
            var o = Child(group, "Highlight_" + i.ToString(CultureInfo.InvariantCulture));
            o.transform.localPosition = new Vector3((i == 0 ? 1f : -1f) * length * 0.4f, length * 0.1f, 0f);
            var light = o.AddComponent<Light>();
            light.color = new Color(0.7f, 0.85f, 1f, 1f);
            light.intensity = 0.4f;
            o.AddComponent<FXShipHighligh>();
        }
    }

    /// <summary>The shield object: the bubble, its post-pass surface, its quality gate and sounds; shown from quality 1.</summary>
    public static void Shield(GameObject root, MeshData mesh, MaterialData material, AudioClip[] sounds)
    {
        var o = Child(root, "Shield");
        o.layer = GameLayers.Ships;
        var model = o.AddComponent<MeshModel>();
        model.mesh = mesh;
        model.material = material;
        o.AddComponent<ShieldSurface>();
        var source = o.AddComponent<AudioSource>();
        var player = o.AddComponent<SFXPlayer>();
        player.audioSource = source;
        player.audioClips = sounds;
        var shield = o.AddComponent<ForceShield>();
        shield.sfxPlayer = player;
        o.AddComponent<LodSfxController>().minimumGraphicLevel = 1;
    }

    /// <summary>The root's parts: destroyed-ship and on-board fire effects, decals, the shader swap and highlight controller.</summary>
    public static void Root(GameObject root)
    {
        root.AddComponent<FXSpaceObjectDestroyHandler>();
        root.AddComponent<FXSpaceShipFireHandler>();
        root.AddComponent<SpaceShipDecals>();
        var optimizer = root.AddComponent<ShipOptimizer>();
        optimizer.graphicsLevels = [new() { shader = ShipMaterials.Shader, graphicLevel = 0 }, new() { shader = ShipMaterials.Shader, graphicLevel = 1 },
            new() { shader = ShipMaterials.Shader, graphicLevel = 2 }];
        var highlights = root.AddComponent<FXShipHiglightController>();
        highlights.shipHighlight = [.. root.GetComponentsInChildren<FXShipHighligh>(includeInactive: true)];
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name) { layer = parent.layer };
        o.transform.SetParent(parent.transform, false);
        return o;
    }
}
