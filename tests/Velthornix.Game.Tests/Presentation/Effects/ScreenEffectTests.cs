/*
 * Drives the camera rig, the weapon animation hub and the muzzle flame through a stepped world and
 * checks what reaches cameras, audio sources, flares and particles. Rig wires a warp to a game
 * camera and a static one, and Hub wires a gun to its handler and records when the finish event
 * fires. Tests set the fields first, then run a frame so the components can start, then trigger
 * something and run on for a measured time. The world is a field shared by the helpers and the
 * test body.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>The camera rig's warp, shake and flares, the weapon hub's timing and the muzzle flame.</summary>
public sealed class ScreenEffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees objects or
    /// elapsed time left by another.
    /// </summary>
    private readonly EffectsWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (FXWarp Warp, Camera Game, Camera Static) Rig()
    {
        var rig = new GameObject("rig");
        var game = new GameObject("game").AddComponent<Camera>();
        // This mask and the solid colour clearing differ from what the warp sets, so a call that
        // did nothing would be noticed.
        game.cullingMask = new LayerMask(0x0F0F);
        game.clearFlags = CameraClearFlags.SolidColor;
        var still = new GameObject("static").AddComponent<Camera>();
        // The static camera starts switched off, which makes its activation by Init visible.
        still.gameObject.SetActive(false);
        var fov = rig.AddComponent<FXFieldOfView>();
        fov.gameCam = game;
        fov.staticCamera = still;
        var warp = rig.AddComponent<FXWarp>();
        warp.fxFOV = fov;
        return (warp, game, still);
    }

    /// <summary>
    /// 36375 is 0x8E17. It holds the bits 0x8000 and 0x0010, which the starting 0x0F0F lacks, so
    /// Init replaces the mask instead of intersecting with it. Recovery returns the saved mask but
    /// sets the clear flags to Skybox, although the camera began with SolidColor.
    /// </summary>
    [Fact]
    public void The_warp_narrows_the_game_camera_to_36375_and_puts_back_its_exact_mask_with_skybox_clearing()
    {
        var (warp, game, still) = Rig();
        warp.Init();
        Assert.Equal(36375, game.cullingMask.value);
        Assert.Equal(CameraClearFlags.Depth, game.clearFlags);
        Assert.True(still.gameObject.activeSelf);
        warp.RecoveryCameras();
        Assert.Equal(0x0F0F, game.cullingMask.value);
        Assert.Equal(CameraClearFlags.Skybox, game.clearFlags);
        Assert.False(still.gameObject.activeSelf);
    }

    /// <summary>
    /// With the source's own volume at 0.8, an over-G of 0.25 gives 0.8 × (1 - 0.5) = 0.4, and 0.5
    /// gives silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(0.25f, 0.4f)]
    [InlineData(0.5f, 0f)]
    public void The_ships_own_sounds_follow_their_own_volume_times_1_minus_twice_the_over_G(float overG, float volume)
    {
        var ship = EffectsWorld.Ship(local: true);
        var source = ship.gameObject.AddComponent<AudioSource>();
        source.volume = 0.8f;
        var (warp, _, _) = Rig();
        _world.Run(EffectsWorld.Frame);
        warp.Init();
        warp.inWarp = true; // holds the level
        warp.m_currentOverGFX = overG;
        _world.Run(EffectsWorld.Frame);
        Assert.Equal(volume, source.volume, 3);
    }

    /// <summary>
    /// At 0.3 the volume falls to 0.6 × 0.4 = 0.24. Coming back to 0.6 needs the source's own
    /// volume to be remembered apart from the scaled one; scaling the current value would leave it
    /// at 0.24.
    /// </summary>
    [Fact]
    public void The_sounds_get_their_own_volume_back_when_the_over_G_returns_to_0()
    {
        var ship = EffectsWorld.Ship(local: true);
        var source = ship.gameObject.AddComponent<AudioSource>();
        source.volume = 0.6f;
        var (warp, _, _) = Rig();
        _world.Run(EffectsWorld.Frame);
        warp.Init();
        warp.inWarp = true;
        warp.m_currentOverGFX = 0.3f;
        _world.Run(EffectsWorld.Frame);
        warp.m_currentOverGFX = 0f;
        _world.Run(EffectsWorld.Frame);
        Assert.Equal(0.6f, source.volume, 3);
    }

    [Fact]
    public void Two_over_G_jolts_of_0_7_within_one_delay_give_one_shake_of_1()
    {
        var ship = EffectsWorld.Ship(local: true);
        var noise = new GameObject("noise").AddComponent<NoiseFX>();
        var generator = new GameObject("shake").AddComponent<FXCameraNoiseGenerator>();
        generator.noiseFXs = [noise];
        generator.noiseDelay = 0.5f;
        _world.Run(EffectsWorld.Frame);
        ship.AddOverGFX(0.7f);
        ship.AddOverGFX(0.7f);
        // The sum 0.7 + 0.7 = 1.4 is capped at 1, and it is there before another frame runs, so
        // jolts are gathered at the moment of the call.
        Assert.Equal(1f, FXCameraNoiseGenerator.noiseIntensity);
        // Running 0.6 s passes the 0.5 s delay once. The gathered intensity becomes the length of
        // the random vector and is then reset to 0.
        _world.Run(0.6f);
        Assert.Equal(1f, noise.randomVector.Length(), 3);
        Assert.Equal(0f, FXCameraNoiseGenerator.noiseIntensity);
    }

    [Fact]
    public void A_cleared_flare_stays_invisible_until_StartShow_brings_it_near_100_within_a_second()
    {
        var flare = new GameObject("flare").AddComponent<LensFlare>();
        var scaler = flare.gameObject.AddComponent<FXProFlareScaler>();
        scaler.proFlare = flare;
        scaler.Clear();
        _world.Run(1f);
        Assert.Equal(0f, flare.globalScale);
        scaler.StartShow(100f);
        _world.Run(1f);
        Assert.InRange(flare.globalScale, 95f, 100.5f);
        // Once the flare has been shown, a further Clear does not hide it: a second later its
        // scale is still near 100.
        scaler.Clear();
        _world.Run(1f);
        Assert.InRange(flare.globalScale, 95f, 100.5f);
    }

    /// <summary>
    /// Lets a test raise the gun's preparation and shot signals directly, without going through the
    /// firing logic.
    /// </summary>
    private sealed class HubGun : Gun
    {
        public void Prepare() => RaisePreparationProcess(0.5f);

        public void Shot() => RaiseShoot();
    }

    /// <summary>
    /// The owner is set before the handler is added, since the handler's behaviour depends on whose
    /// ship carries the gun. The closing frame lets it start listening before a test raises a
    /// signal.
    /// </summary>
    private (FXWeaponAnimationHandler Hub, HubGun Gun, List<float> Finishes) Hub(bool local)
    {
        var ship = EffectsWorld.Ship(local);
        var gun = new GameObject("gun").AddComponent<HubGun>();
        gun.owner = ship;
        var hub = gun.gameObject.AddComponent<FXWeaponAnimationHandler>();
        hub.weapon = gun;
        hub.stopAnimPlayDelay = 0.25f;
        var finishes = new List<float>();
        hub.finishAnimationEvent += () => finishes.Add(Velthornix.Engine.Timing.Time.time);
        _world.Run(EffectsWorld.Frame);
        return (hub, gun, finishes);
    }

    [Fact]
    public void The_finish_comes_two_delays_after_the_last_preparation_tick_and_one_after_a_shot()
    {
        var (_, gun, finishes) = Hub(local: true);
        // Eight ticks, one frame apart, must lead to a single finish, so each tick starts the wait
        // afresh.
        for (int i = 0; i < 8; i++)
        {
            gun.Prepare();
            _world.Run(EffectsWorld.Frame);
        }
        // The clock already stands one frame past the last tick, because the world ran after it.
        float lastTick = Velthornix.Engine.Timing.Time.time - EffectsWorld.Frame;
        _world.Run(1f);
        var finish = Assert.Single(finishes);
        // Two delays of 0.25 s make 0.5 s. The finish can be noticed up to a frame late, and 0.001
        // covers rounding.
        Assert.InRange(finish - lastTick, 0.5f, 0.5f + EffectsWorld.Frame + 0.001f);

        // The shot falls one delay into the two-delay wait, so both waits would end at about the
        // same moment. A total of 2 shows that they give one finish between them.
        gun.Prepare();
        _world.Run(0.25f);
        gun.Shot();
        float shot = Velthornix.Engine.Timing.Time.time;
        _world.Run(1f);
        Assert.Equal(2, finishes.Count);
        Assert.InRange(finishes[1] - shot, 0.25f, 0.25f + EffectsWorld.Frame + 0.001f);
    }

    [Fact]
    public void The_hub_stays_silent_for_another_players_weapon()
    {
        var (_, gun, finishes) = Hub(local: false);
        gun.Prepare();
        gun.Shot();
        _world.Run(1f);
        Assert.Empty(finishes);
    }

    [Fact]
    public void A_flame_chance_of_0_never_shows_the_flame_but_emits_a_particle_every_tick()
    {
        var gun = new GameObject("gun").AddComponent<HubGun>();
        var o = new GameObject("flame");
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        // A lifetime far beyond the run keeps the particles alive, and a rate of 0 stops the
        // system emitting by itself, so the count shows what the flame emitted.
        sparks.startLifetime = 10f;
        sparks.emissionRate = 0f;
        var flame = o.AddComponent<FXShootFlame>();
        flame.particleSystems = [sparks];
        flame.frontSprites = [Velthornix.Engine.Assets.Texture2D.FromPng(Velthornix.Content.Imaging.PngEncoder.Encode(1, 1, [255, 255, 255, 255]))];
        flame.backSprites = flame.frontSprites;
        flame.flameChansePercent = 0;
        flame.duration = 0.3f;
        _world.Run(EffectsWorld.Frame);
        flame.Play(0);
        // The run outlasts the 0.3 s duration, so the whole play is over when the counts are read.
        _world.Run(0.5f);
        Assert.Equal(0, flame.shownTicks);
        Assert.False(o.GetComponent<MeshRenderer>()!.enabled);
        Assert.InRange(sparks.particleCount, 4, 12);
    }
}
