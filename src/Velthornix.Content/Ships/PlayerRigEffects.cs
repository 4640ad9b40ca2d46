using System.Numerics;
using Velthornix.Content.Effects;
using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Content.Ships;

/// <summary>
/// The camera rig's screen effects: on the controller's object (the game camera) the field of view, the warp with its
/// animator (triggers "warpin" and "warpout", its three animation events) and its three sounds, the shake generator
/// and its global level, the colour grading with its filter and the flare camera; under it the space dust
/// "SpaceDust" and the near-pass volume "NearPass" (layer 15, which passing charges and ships hear); under the rig
/// the lens-dirt overlay "LensDirt" (a canvas of its own) and the sun's flares "Flares" with their scaler. The warp
/// camera becomes the static camera the warp shows and hides, and shakes with the global level.
/// </summary>
internal static class PlayerRigEffects
{
    /// <summary>The lens-dirt overlay's object.</summary>
    public const string LensDirt = "LensDirt";

    /// <summary>The flares' object.</summary>
    public const string Flares = "Flares";

    /// <summary>The space dust's object.</summary>
    public const string SpaceDust = "SpaceDust";

    /// <summary>The near-pass volume's object.</summary>
    public const string NearPass = "NearPass";

    /// <summary>The near-pass volume's radius.</summary>
    public const float NearPassRadius = 25f;

    /// <summary>The warp's states, in order: at rest, warping in, in warp, warping out.</summary>
    public static IReadOnlyList<string> WarpStates { get; } = ["idle", "warpin", "warp", "warpout"];

    /// <summary>Seconds from the warp-in trigger to the arrival in warp (its start sound plays one second in).</summary>
    public const float WarpInLength = 4f;

    /// <summary>Seconds from the warp-out trigger to its end (the end sound plays 2.1 s in).</summary>
    public const float WarpOutLength = 3f;

    /// <summary>The rig's own sounds: the warp's start, loop and end, and the near passes of a ship and of a charge.</summary>
    public sealed record Sounds(AudioClip WarpStart, AudioClip WarpLoop, AudioClip WarpEnd, AudioClip NearShip, AudioClip NearCharge);

    /// <summary>Synthesises the rig's sounds into <paramref name="bundle"/>.</summary>
    public static Sounds AddSounds(ContentTemplates t, BundleWriter bundle, string bundleName)
    {
        AudioClip Clip(string name, Synth synth)
        {
            var bytes = synth.Normalize(0.6f).ToWav();
            bundle.Add(name, AssetKind.Audio, bytes);
            return t.Asset(AudioClip.FromBytes(name, bytes), bundleName, name);
        }
        return new Sounds(
            Clip("warp-start", new Synth(3f).Tone(Waveform.Square, 0f, 3f, 40f, 320f, 0.35f, 0.8f, 0.4f).Tone(Waveform.Noise, 0.5f, 2.5f, 0f, 0f, 0.25f, 1.5f, 0.3f)),
            Clip("warp-loop", new Synth(2f).Tone(Waveform.Triangle, 0f, 2f, 70f, 70f, 0.4f, 0f, 0f).Tone(Waveform.Noise, 0f, 2f, 0f, 0f, 0.2f, 0f, 0f)),
            Clip("warp-end", new Synth(1.6f).Tone(Waveform.Square, 0f, 1.6f, 300f, 45f, 0.35f, 0.02f, 0.8f).Tone(Waveform.Noise, 0f, 0.8f, 0f, 0f, 0.3f, 0.01f, 0.6f)),
            Clip("near-ship", new Synth(1.2f).Tone(Waveform.Noise, 0f, 1.2f, 0f, 0f, 0.5f, 0.4f, 0.6f).Tone(Waveform.Triangle, 0f, 1.2f, 160f, 70f, 0.3f, 0.4f, 0.6f)),
            Clip("near-charge", new Synth(0.35f).Tone(Waveform.Sine, 0f, 0.3f, 1800f, 600f, 0.4f, 0.02f, 0.2f).Tone(Waveform.Noise, 0f, 0.3f, 0f, 0f, 0.2f, 0.02f, 0.2f)));
    }

    /// <summary>Adds the effects to a rig whose controller, HUD camera and warp camera exist.</summary>
    public static void Add(GameObject rig, GameObject controllerObject, Camera hudCamera, Camera warpCamera) => Add(rig, controllerObject, hudCamera, warpCamera, null);

    /// <summary>Adds the effects and, when given, the rig's sounds.</summary>
    public static void Add(GameObject rig, GameObject controllerObject, Camera hudCamera, Camera warpCamera, Sounds? sounds)
    {
        var gameCamera = controllerObject.GetComponent<Camera>()!;

        // The warp shows the static camera by activating its object: it is kept inactive with its camera on.
        warpCamera.enabled = true;
        warpCamera.gameObject.SetActive(false);

        var fov = controllerObject.AddComponent<FXFieldOfView>();
        fov.gameCam = gameCamera;
        fov.hudCam = hudCamera;
        fov.staticCamera = warpCamera;
        fov.defaultValue = 60f;
        fov.activeValue = 72f;
        fov.staticActive = 95f;
        fov.staticSmooth = 2f;

        var dirt = AddLensDirt(rig, warpCamera);

        var warp = controllerObject.AddComponent<FXWarp>();
        warp.fxFOV = fov;
        warp.m_dirtFX = dirt;
        warp.m_animator = WarpAnimator(controllerObject);
        var warpSource = controllerObject.AddComponent<AudioSource>();
        warp.sfxPlayer = controllerObject.AddComponent<SFXPlayer>();
        warp.sfxPlayer.audioSource = warpSource;
        warp.sfxPlayer.fadeTime = 0.3f;
        warp.sfxPlayer.audioClips = sounds is null ? [] : [sounds.WarpStart, sounds.WarpLoop, sounds.WarpEnd];

        // The static camera shakes with the global level (the speed's share and the warp's over-G).
        var noise = warpCamera.gameObject.AddComponent<FXTransformNoise>();
        noise.globalMasterControl = true;
        noise.positionIntensity = new Vector3(0.4f, 0.4f, 0f);
        noise.rotationIntensity = new Vector3(1.2f, 1.2f, 0.6f);
        noise.positionSpeed = 1.5f;
        noise.rotationSpeed = 1.5f;
        noise.smooth = 8f;

        AddSpaceDust(controllerObject);
        AddNearPass(controllerObject, sounds);

        var shake = controllerObject.AddComponent<FXCameraNoiseGenerator>();
        shake.noiseDelay = 0.1f;
        shake.noiseFXs = [.. rig.GetComponentsInChildren<NoiseFX>(true)];
        controllerObject.AddComponent<FXGlobalNoiseIntensityController>().smooth = 2f;

        var filter = controllerObject.AddComponent<ColorGradingFilter>();
        controllerObject.AddComponent<FXCameraPostProcessController>().amplifyPost = filter;

        var flares = new GameObject(Flares);
        flares.transform.SetParent(rig.transform, false);
        flares.AddComponent<FXProFlaresController>().flareSetupResource = FlaresBundle.Sun;
        // Missions hide the sun's flare and bring it back with this.
        flares.AddComponent<FXProFlareScaler>();
        controllerObject.AddComponent<FXProFlaresCamera>().mainCamera = gameCamera;
    }

    // The warp's states: the warp-in clip raises the warp-in start at once and the arrival at its end, the warp holds
    // until "warpout", whose clip ends the warp; "warpout" during the warp-in goes straight there.
    private static Animator WarpAnimator(GameObject o)
    {
        var controller = new AnimatorController("warp");
        controller.AddParameter("warpin", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("warpout", AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState(WarpStates[0]);
        var warpinClip = new AnimationClip("warp-in") { length = WarpInLength };
        warpinClip.AddEvent(new AnimationEvent(0f, FXWarp.WarpinStartEvent));
        warpinClip.AddEvent(new AnimationEvent(WarpInLength, FXWarp.WarpinEvent));
        var warpin = controller.AddState(WarpStates[1], warpinClip);
        var inWarp = controller.AddState(WarpStates[2], new AnimationClip("warp") { wrapMode = WrapMode.Loop, length = 1f });
        var warpoutClip = new AnimationClip("warp-out") { length = WarpOutLength };
        warpoutClip.AddEvent(new AnimationEvent(WarpOutLength, FXWarp.WarpoutEvent));
        var warpout = controller.AddState(WarpStates[3], warpoutClip);
        idle.AddTransition(warpin).AddCondition(AnimatorConditionMode.If, 0f, "warpin");
        warpin.AddTransition(warpout).AddCondition(AnimatorConditionMode.If, 0f, "warpout");
        warpin.AddTransition(inWarp).hasExitTime = true;
        inWarp.AddTransition(warpout).AddCondition(AnimatorConditionMode.If, 0f, "warpout");
        warpout.AddTransition(idle).hasExitTime = true;
        controller.defaultState = idle;
        var animator = o.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    // Faint dust around the camera, stretched along its motion by the speed (the dust component sets the length).
    private static void AddSpaceDust(GameObject controllerObject)
    {
        var o = new GameObject(SpaceDust);
        o.transform.SetParent(controllerObject.transform, false);
        var dust = o.AddComponent<ParticleSystem>();
        dust.maxParticles = 300;
        dust.startLifetime = 6f;
        dust.startSpeed = 0.2f;
        dust.startSize = 0.12f;
        dust.emissionRate = 50f;
        dust.shapeAngle = 180f;
        dust.shapeRadius = 60f;
        dust.startColor = new Color(0.8f, 0.85f, 1f, 0.35f);
        dust.colorOverLifetimeStart = Color.white;
        dust.colorOverLifetimeEnd = Color.white with { a = 0f };
        dust.simulationSpace = ParticleSystemSimulationSpace.World;
        dust.renderMode = ParticleSystemRenderMode.Stretch;
        dust.lengthScale = 2f;
        dust.playOnAwake = true;
        dust.material = EffectTextures.Material(EffectTextures.SoftDot);
        var space = o.AddComponent<FXSpaceParticles>();
        space._particleSystem = dust;
        space.maxDistance = 200f;
    }

    // The volume that passing charges and ships enter: a trigger on "near-pass" (layer 15) that moves to the local
    // ship once it exists, joining its body (charges have none of their own).
    private static void AddNearPass(GameObject controllerObject, Sounds? sounds)
    {
        var o = new GameObject(NearPass) { layer = GameLayers.NearPass };
        o.transform.SetParent(controllerObject.transform, false);
        o.AddComponent<NearPassVolume>();
        var volume = o.AddComponent<SphereCollider>();
        volume.radius = NearPassRadius;
        volume.isTrigger = true;
        var near = o.AddComponent<SFXNear>();
        near.nearShipPlayer = Player(o, sounds?.NearShip);
        near.nearBulletPlayer = Player(o, sounds?.NearCharge);
    }

    private static SFXPlayer Player(GameObject o, AudioClip? clip)
    {
        var player = o.AddComponent<SFXPlayer>();
        player.audioSource = o.AddComponent<AudioSource>();
        player.audioClips = clip is null ? [] : [clip];
        player.minRndPitch = 0.9f;
        player.maxRndPitch = 1.1f;
        return player;
    }

    // A full-screen additive overlay below the HUD; the map's dirt texture and the sun's glare come at run time.
    private static ImageProcessing AddLensDirt(GameObject rig, Camera staticCamera)
    {
        var root = new GameObject(LensDirt);
        root.transform.SetParent(rig.transform, false);
        root.layer = LayerMask.NameToLayer("UI");
        var rect = RectTransform.Of(root);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().sortingOrder = -1;
        var image = root.AddComponent<RawImage>();
        image.raycastTarget = false;
        image.material = new Material(Color.white, "lens-dirt") { shader = RawImage.AdditiveShader };
        var dirt = root.AddComponent<ImageProcessing>();
        dirt.image = image;
        dirt.material = image.material;
        dirt.staticCamera = staticCamera;
        return dirt;
    }
}
