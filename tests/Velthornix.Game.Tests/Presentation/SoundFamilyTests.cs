/*
 * Runs the game's sound components against a real mixer and audio system, but with an output that
 * only records voices and gains. SoundWorld sets up that chain around a CameraWorld; tests add
 * ships and sound components, step once so they start, then trigger an event and read either the
 * AudioSource or the recorded output. Random draws are seeded, and the pool loader is replaced
 * through a static seam where an effect must be missing.
 */
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

public sealed class SoundFamilyTests
{
    /// <summary>
    /// The length is a sample count, so 2 s becomes 88200 mono samples at 44100 Hz.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, (int)(44100 * seconds), 1, 44100);

    /// <summary>A world with audio, a listener and the game's mixer at SFX -6 dB and Master -6 dB.</summary>
    private sealed class SoundWorld : IDisposable
    {
        /// <summary>
        /// Output and Mixer are set by their initialisers before this body runs, so they can be
        /// handed on here. The audio system, listener and manager must exist before the step that
        /// starts them.
        /// </summary>
        public SoundWorld()
        {
            Cameras = new CameraWorld();
            Host.World.AddSystem(new AudioSystem(Output));
            new GameObject("listener").AddComponent<AudioListener>();
            var manager = new GameObject("audio").AddComponent<AudioManager>();
            manager.audioMixer = Mixer;
            Host.Step(0f);
            // Written after the manager's first step, so these are the levels the tests hear. A
            // gain is 10^(dB / 20), so -6.0206 dB halves the signal and 0 dB leaves it unchanged.
            Mixer.SetFloat("SFX", -6.0206f);
            Mixer.SetFloat("Master", -6.0206f);
            Mixer.SetFloat("Music", 0f);
            SoundDraws.Random = new SeededRandom(5);
        }

        public CameraWorld Cameras { get; }
        public HeadlessHost Host => Cameras.Host;
        public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();
        public GainOutput Output { get; } = new();

        public static SFXPlayer Player(GameObject on, params AudioClip[] clips)
        {
            var source = on.AddComponent<AudioSource>();
            var player = on.AddComponent<SFXPlayer>();
            player.audioSource = source;
            player.audioClips = clips;
            player.random = new Random(1);
            return player;
        }

        public void Dispose() => Cameras.Dispose();
    }

    /// <summary>Records every voice started and its last gain.</summary>
    internal sealed class GainOutput : IAudioOutput
    {
        public List<(int Voice, string Clip)> Started { get; } = [];
        /// <summary>
        /// Keyed by voice and overwritten on each update, so only the latest gain remains.
        /// </summary>
        public Dictionary<int, float> Gains { get; } = [];

        /// <summary>
        /// Takes the latest voice that played the clip. It throws if the clip was never started or
        /// has had no gain yet, which fails the test outright.
        /// </summary>
        public float GainOf(string clip) => Gains[Started.Last(s => s.Clip == clip).Voice];

        public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop) => Started.Add((voice, clip.name));

        /// <summary>
        /// Keeps the recorded gain, so GainOf still answers after a voice has ended.
        /// </summary>
        public void StopVoice(int voice)
        {
        }

        public void SetVoicePaused(int voice, bool paused)
        {
        }

        public void SetVoiceParameters(int voice, float gain, float pitch) => Gains[voice] = gain;
    }

    /// <summary>
    /// SFX gives 0.8 * 0.5 * 0.5 = 0.2, and Music at 0 dB gives 0.8 * 0.5 = 0.4. An unknown group
    /// leaves the source unrouted, so not even the master level applies and it sounds at 0.8.
    /// </summary>
    [Theory]
    [InlineData("SFX", 0.8f * 0.5f * 0.5f)]
    [InlineData("Music", 0.8f * 0.5f)]
    [InlineData("NoSuchGroup", 0.8f)]
    public void A_player_routes_its_source_by_name_and_sounds_at_source_times_group_times_master(string output, float gain)
    {
        using var world = new SoundWorld();
        var player = SoundWorld.Player(new GameObject("sfx"), Clip("shot"));
        player.audioSource!.volume = 0.8f;
        player.audioOutput = output;
        world.Host.Step();

        player.Play(0);
        world.Host.StepFrames(2);

        Assert.Equal(output == "NoSuchGroup" ? null : output, player.audioSource.outputAudioMixerGroup?.name);
        Assert.Equal(gain, world.Output.GainOf("shot"), 3);
    }

    [Fact]
    public void Overlapping_one_shots_get_a_voice_each()
    {
        using var world = new SoundWorld();
        var source = new GameObject("radio").AddComponent<AudioSource>();
        world.Host.Step();

        source.PlayOneShot(Clip("a"));
        source.PlayOneShot(Clip("b"), 0.5f);
        world.Host.Step();

        Assert.Equal(["a", "b"], world.Output.Started.Select(s => s.Clip));
        Assert.Equal(2, world.Output.Started.Select(s => s.Voice).Distinct().Count());
        // Compares the two gains with each other, so a common factor such as the group or master
        // level cancels out.
        Assert.Equal(0.5f, world.Output.GainOf("b") / world.Output.GainOf("a"), 3);
    }

    /// <summary>
    /// The volume is the impulse over 1000, capped at 1: 400 gives 0.4 and 3000 gives 1. NaN falls
    /// to the light clip at volume 0 instead of passing an invalid gain on.
    /// </summary>
    [Theory]
    [InlineData(400f, "light", 0.4f)]
    [InlineData(3000f, "light", 1f)]
    [InlineData(6000f, "heavy", 1f)]
    [InlineData(float.NaN, "light", 0f)]
    public void An_impact_plays_a_light_or_heavy_clip_at_the_impulse_over_1000(float impulse, string clip, float volume)
    {
        using var world = new SoundWorld();
        var ship = CameraWorld.MakeShip("own", 1001, local: true);
        var hits = ship.gameObject.AddComponent<SFXCollisionHits>();
        hits.audioSource = ship.gameObject.AddComponent<AudioSource>();
        hits.lightDamageClips = [Clip("light")];
        hits.heavyDamageDamageClips = [Clip("heavy")];
        world.Host.Step();

        hits.OnContact(GameLayers.World, impulse);
        // Strong enough for the heavy clip, so it would show up in the started list if a busy
        // source accepted it. It is blocked even in the NaN case, where the first impact plays at
        // zero gain.
        hits.OnContact(GameLayers.World, 6000f);
        world.Host.Step();

        // The second contact came while the first impact played.
        Assert.Equal([clip], world.Output.Started.Select(s => s.Clip));
        Assert.Equal(volume, world.Output.GainOf(clip), 3);
    }

    /// <summary>
    /// The speed of the passing ship and its speed relative to the local one both count. At 110
    /// beside a ship doing 100 the first is high enough, but the difference is only 10, so nothing
    /// is heard.
    /// </summary>
    [Theory]
    [InlineData(0f, 29f, false)]
    [InlineData(0f, 31f, true)]
    [InlineData(100f, 110f, false)]
    public void A_passing_ship_sounds_only_at_30_or_more_own_and_relative_speed(float localSpeed, float otherSpeed, bool heard)
    {
        using var world = new SoundWorld();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        own.rigidbody!.velocity = new Vector3(0f, 0f, localSpeed);
        var other = CameraWorld.MakeShip("other", 2001, local: false);
        other.gameObject.layer = GameLayers.Ships;
        other.rigidbody!.velocity = new Vector3(0f, 0f, otherSpeed);
        var hull = other.gameObject.AddComponent<SphereCollider>();
        var near = own.gameObject.AddComponent<SFXNear>();
        near.nearShipPlayer = SoundWorld.Player(new GameObject("pass"), Clip("pass"));
        world.Host.Step();

        // The collider is passed in directly, so the result depends on layer and speeds and not on
        // a physics contact.
        near.Near(hull);

        Assert.Equal(heard, near.nearShipPlayer.audioSource!.isPlaying);
    }

    /// <summary>
    /// The last two attack arguments are the ids of the ship hit and of the attacker. An attacker
    /// id of 1001 is the local ship itself, which keeps the hit silent.
    /// </summary>
    [Theory]
    [InlineData(false, 2001, true)]
    [InlineData(true, 2001, false)]
    [InlineData(false, 1001, false)]
    public void A_hit_sounds_on_the_local_ship_unless_it_burns_or_hit_itself(bool burning, int attacker, bool heard)
    {
        using var world = new SoundWorld();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        var hit = own.gameObject.AddComponent<SFXBulletHit>();
        hit.audioSource = own.gameObject.AddComponent<AudioSource>();
        hit.audioClips = [Clip("hit")];
        world.Host.Step();
        own.isFireOnBoard = burning;

        own.ForceApplyDamage(1f, 1f, new AttackArgs(2f, default, default, 1001, attacker));

        // Checked without a step in between: the sound has to start within the damage call.
        Assert.Equal(heard, hit.audioSource.isPlaying);
    }

    /// <summary>
    /// Builds a local ship with a running engine sound. In the throttle player clip 0 is for
    /// speeding up and clip 1 for slowing down, and the closing step starts the loop.
    /// </summary>
    private static (SFXEngine Engine, SFXPlayer Throttle, SpaceShipFighter Ship) Engine(SoundWorld world)
    {
        var ship = CameraWorld.MakeShip("own", 1001, local: true);
        var engine = ship.gameObject.AddComponent<SFXEngine>();
        engine.gameplayScene = true;
        engine.startAndFinishPlayer = SoundWorld.Player(new GameObject("throttle"), Clip("up", 2f), Clip("down", 2f));
        // Equal limits remove the random part of the pitch, which the timing in the throttle test
        // relies on.
        engine.startAndFinishPlayer.minRndPitch = engine.startAndFinishPlayer.maxRndPitch = 1f;
        engine.loopPlayer = SoundWorld.Player(new GameObject("loop"), Clip("loop", 3f));
        engine.minPitch = 0.8f;
        engine.maxPitch = 1.6f;
        world.Host.Step();
        return (engine, engine.startAndFinishPlayer, ship);
    }

    [Fact]
    public void Throttle_moves_play_the_up_or_down_clip_and_none_while_the_afterburner_clip_plays_out()
    {
        using var world = new SoundWorld();
        var (engine, throttle, ship) = Engine(world);
        Assert.True(engine.loopPlayer!.audioSource!.isPlaying);

        ship.SetThrottle(1f);
        Assert.Equal("up", throttle.audioSource!.clip!.name);
        world.Cameras.Run(1f);
        ship.SetThrottle(0.2f);
        Assert.Equal("down", throttle.audioSource.clip!.name);
        world.Cameras.Run(1f);
        // The 2 s clip is already over after 1 s, so an ordinary throttle clip gets cut short,
        // unlike the afterburner clip that follows.
        Assert.False(throttle.audioSource.isPlaying);

        engine.SetForsage(true);
        // A throttle move during the afterburner must not replace or stop its clip. Still playing
        // after 1 s is what sets it apart from an ordinary move.
        engine.SetThrottle(0.9f);
        world.Cameras.Run(1f);
        Assert.Equal(("up", true, true), (throttle.audioSource.clip!.name, throttle.audioSource.isPlaying, engine.m_forsage));
        // The clip plays at the engine's resting pitch 0.8: 2.5 s in all, so it ends inside a frame.
        world.Cameras.Run(1.5f);
        world.Host.Step();
        Assert.False(engine.m_forsage);
        Assert.False(throttle.audioSource.isPlaying);
        // With the afterburner flag cleared by the end of its clip, throttle moves are heard
        // again.
        engine.SetThrottle(0.1f);
        Assert.Equal(("down", true), (throttle.audioSource.clip!.name, throttle.audioSource.isPlaying));
    }

    /// <summary>
    /// The factor is 0.8 + 0.016 * speed, so 10 gives 0.96 and 100 gives 2.4, beyond maxPitch,
    /// which is therefore no ceiling. Reverse speed counts as zero and keeps 0.8.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0.8f)]
    [InlineData(0f, 0.8f)]
    [InlineData(10f, 0.96f)]
    [InlineData(100f, 2.4f)]
    public void The_engine_pitch_rises_with_the_forward_speed_past_its_slope_and_never_plays_backwards(float forward, float factor)
    {
        using var world = new SoundWorld();
        var (engine, _, ship) = Engine(world);
        ship.rigidbody!.velocity = new Vector3(0f, 0f, forward);

        // A very short step updates the pitch while leaving the speed practically as set.
        world.Host.Step(0.001f);

        Assert.Equal(factor * engine.loopPlayer!.startPitch, engine.loopPlayer.audioSource!.pitch, 3);
    }

    [Theory]
    [InlineData("../fxs/ship-disable")]
    [InlineData("no-such-effect")]
    public void A_death_effect_that_is_no_content_name_or_missing_is_logged_once_and_the_death_goes_on(string effect)
    {
        using var world = new SoundWorld();
        using var log = new WorldLogSink();
        // Replaces the shared loader before the ship is built, so an effect request cannot find
        // real content.
        Velthornix.Game.Shell.Helpers.ShellSeams.Pool = new MissingPool();
        var ship = CameraWorld.MakeShip("own", 1001, local: true);
        ship.gameObject.AddComponent<SFXShipDisable>().deathEffect = effect;
        var deaths = 0;
        ship.DeathSpaceObjectEvent += _ => deaths++;
        world.Host.Step();

        ship.ForceDisableSpaceObject();
        // A second death asks for the same effect again. Both deaths must reach the subscriber,
        // while the log keeps one error.
        ship.ForceDisableSpaceObject();

        Assert.Equal(2, deaths);
        Assert.Single(log.Entries, e => e.Level == Velthornix.Engine.Logging.LogLevel.Error && e.Text.Contains(effect, StringComparison.Ordinal));
    }

    /// <summary>A loader that has nothing, and says so as the game's loader does.</summary>
    private sealed class MissingPool : Velthornix.Game.Shell.Helpers.IPooledObjectSource
    {
        /// <summary>
        /// Throws instead of returning null, so the sound component has to contain the exception
        /// for the death event to carry on.
        /// </summary>
        public GameObject? Load(string path, bool isReusable) => throw new InvalidOperationException(path + " Resource does not exist");

        public void PutReusableInPool(GameObject reusable)
        {
        }
    }
}
