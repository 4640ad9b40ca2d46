/*
 * Covers AudioManager from stored volume levels to mixer parameters, and from a button press to a
 * started voice. A level between 0 and 1 is kept in the preferences under a key, turned into
 * decibels by the volume curve and written to the mixer parameter of that group. The manager
 * registers itself in the static m_instance, which the static setters, GetOutput and the tests
 * share. The sound tests replace the output device with RecordingOutput and step the world so that
 * the audio system can start voices.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Audio;

public class AudioManagerTests
{
    // Uneven on purpose, so a level applied to the wrong parameter or read from the wrong key shows.
    private static AnimationCurve Curve() => new(
        new Keyframe(0f, -80f, 0f, 0f), new Keyframe(0.2f, -40f, 0f, 0f), new Keyframe(0.75f, -12f, 0f, 0f), new Keyframe(1f, 6f, 0f, 0f));

    /// <summary>
    /// Each row ties a mixer parameter to its preference key and its setter, so a setter wired to
    /// another group's key or parameter fails.
    /// </summary>
    public static TheoryData<string, string, Action<float>> Setters => new()
    {
        { "Master", "master", AudioManager.SetMasterLevel },
        { "ShipSystems", "ship-systems", AudioManager.SetSystemLevel },
        { "Music", "music", AudioManager.SetMusicLevel },
        { "SFX", "sfx", AudioManager.SetSFXLevel },
        { "Voice", "voice", AudioManager.SetVoiceLevel },
    };

    /// <summary>
    /// With nothing stored, the expected values are points on the curve: a default of 0.75 gives
    /// -12 and the voice default of 1 gives 6.
    /// </summary>
    [Fact]
    public void A_fresh_install_starts_at_three_quarters_and_full_voices()
    {
        using var world = new ShellWorld();
        var mixer = Manager(world);

        Assert.Equal(-12f, Parameter(mixer, "Master"), 3);
        Assert.Equal(-12f, Parameter(mixer, "ShipSystems"), 3);
        Assert.Equal(-12f, Parameter(mixer, "Music"), 3);
        Assert.Equal(-12f, Parameter(mixer, "SFX"), 3);
        Assert.Equal(6f, Parameter(mixer, "Voice"), 3);
    }

    [Fact]
    public void Stored_levels_go_to_their_own_parameters_through_the_curve()
    {
        using var world = new ShellWorld();
        var levels = new Dictionary<string, (string Key, float Level)>
        {
            ["Master"] = ("master", 0.1f),
            ["ShipSystems"] = ("ship-systems", 0.3f),
            ["Music"] = ("music", 0.5f),
            ["SFX"] = ("sfx", 0.9f),
            ["Voice"] = ("voice", 0f),
        };
        foreach (var (_, (key, level)) in levels)
        {
            // The levels must be stored before the manager is created, because it applies them as
            // it starts.
            world.Preferences.SetFloat(key, level);
        }

        var mixer = Manager(world);

        var curve = Curve();
        foreach (var (parameter, (_, level)) in levels)
        {
            // Voice is stored as 0, which the curve turns into -80. A zero that was taken for "not
            // stored" would give the default of 6 instead.
            Assert.Equal(curve.Evaluate(level), Parameter(mixer, parameter), 3);
        }
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_changes_its_parameter_at_once_and_the_next_start_applies_it_again(string parameter, string key, Action<float> set)
    {
        using var world = new ShellWorld();
        var first = Manager(world);

        set(0.2f);

        // 0.2 is a key of the curve, so the expected value is exactly -40.
        Assert.Equal(-40f, Parameter(first, parameter), 3);
        Assert.Equal(0.2f, world.Preferences.GetFloat(key));
        // The other groups must keep their starting values, 6 for Voice and -12 for the rest,
        // which catches a setter that touches more than its own group.
        foreach (string other in AudioMixer.DefaultGroupNames.Where(n => n != parameter))
        {
            Assert.Equal(other == "Voice" ? 6f : -12f, Parameter(first, other), 3);
        }

        // The first manager has to go at once, since a later one does not replace a registered
        // one. The second gets a new mixer, so its -40 can only come from the preferences.
        EngineObject.DestroyImmediate(AudioManager.m_instance!.gameObject);
        var second = Manager(world);
        Assert.Equal(-40f, Parameter(second, parameter), 3);
    }

    [Fact]
    public void Setters_without_a_registered_manager_fail_clearly()
    {
        using var world = new ShellWorld();

        Assert.Throws<InvalidOperationException>(() => AudioManager.SetMusicLevel(0.5f));
        // The failed call must not store the level either, or it would quietly apply at the next
        // start.
        Assert.False(world.Preferences.HasKey("music"));
    }

    [Fact]
    public void The_first_manager_is_registered_and_later_ones_neither_replace_it_nor_clear_it()
    {
        using var world = new ShellWorld();
        var mixer = Manager(world);
        var first = AudioManager.m_instance;
        var later = ShellWorld.Add<AudioManager>("later");
        world.Step();

        Assert.Same(first, AudioManager.m_instance);
        // Destroying an unregistered manager must leave the registration alone; only the
        // registered one clears it, after which GetOutput gives null.
        EngineObject.DestroyImmediate(later.gameObject);
        Assert.Same(first, AudioManager.m_instance);
        Assert.Same(mixer.FindMatchingGroups("Music")[0], AudioManager.GetOutput("Music"));
        Assert.Null(AudioManager.GetOutput("Ambience"));
        EngineObject.DestroyImmediate(first!.gameObject);
        Assert.Null(AudioManager.m_instance);
        Assert.Null(AudioManager.GetOutput("Music"));
    }

    [Fact]
    public void A_manager_without_a_mixer_applies_nothing()
    {
        using var world = new ShellWorld();
        var manager = ShellWorld.Add<AudioManager>("audio");
        world.Step();

        AudioManager.SetSFXLevel(0.4f); // stores the level even so

        Assert.Equal(0.4f, world.Preferences.GetFloat("sfx"));
        Assert.Null(AudioManager.GetOutput("SFX"));
        Assert.Same(manager, AudioManager.m_instance);
    }

    /// <summary>
    /// Two presses before a step ask for the same sound twice, and only one voice may start. The
    /// clip holds 44100 samples at 44100 per second, so it lasts one second and has ended after the
    /// longer step below.
    /// </summary>
    [Fact]
    public void A_second_click_sound_is_dropped_while_the_first_still_plays()
    {
        using var world = new ShellWorld();
        var output = new RecordingOutput();
        world.Host.World.AddSystem(new AudioSystem(output));
        var camera = new GameObject("camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        var source = camera.AddComponent<AudioSource>();
        var button = ShellWorld.Add<Button>("button");
        var sound = button.gameObject.AddComponent<UIButtonAudio>();
        sound.m_OverrideClip = AudioClip.Create("click", 44100, 1, 44100); // one second
        world.Step();

        button.Press();
        button.Press();
        world.Step();
        Assert.Equal(["click"], output.Started);
        Assert.Null(source.clip);
        // A single listener means that each press asks for one sound, so the lone start above is
        // due to the second press being dropped.
        Assert.Equal(1, button.onClick.ListenerCount);

        world.Step(12); // 1.5 s: the first click has ended
        button.Press();
        world.Step();
        Assert.Equal(["click", "click"], output.Started);
    }

    /// <summary>
    /// Adds the requirements one at a time and plays with one missing each time: no camera, then no
    /// source, then no clip. Nothing may throw or start until all three are there.
    /// </summary>
    [Fact]
    public void Interface_sounds_need_a_clip_a_camera_and_a_source()
    {
        using var world = new ShellWorld();
        var output = new RecordingOutput();
        world.Host.World.AddSystem(new AudioSystem(output));
        var clip = AudioClip.Create("click", 44100, 1, 44100);

        AudioManager.PlayUISound(clip); // no camera
        var camera = new GameObject("camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        world.Step();
        AudioManager.PlayUISound(clip); // no source
        camera.AddComponent<AudioSource>();
        AudioManager.PlayUISound(null);
        // Without this step the check below could pass merely because the audio system had not yet
        // run.
        world.Step();
        Assert.Empty(output.Started);

        AudioManager.PlayUISound(clip);
        world.Step();
        Assert.Equal(["click"], output.Started);
    }

    /// <summary>
    /// Mixer and curve are assigned before the step, which starts the manager and applies the
    /// stored levels. The assertion makes this helper usable only while no other manager is
    /// registered.
    /// </summary>
    private static AudioMixer Manager(ShellWorld world)
    {
        var mixer = AudioMixer.CreateDefault();
        var manager = ShellWorld.Add<AudioManager>("audio");
        manager.audioMixer = mixer;
        manager.volumeCurve = Curve();
        world.Step();
        Assert.Same(manager, AudioManager.m_instance);
        return mixer;
    }

    private static float Parameter(AudioMixer mixer, string name)
    {
        // Fails on a name the mixer does not expose, so a misspelt parameter is reported as such
        // and not as a wrong level.
        Assert.True(mixer.GetFloat(name, out float value), $"no exposed parameter {name}");
        return value;
    }

    /// <summary>
    /// Stands in for the audio device and notes the names of started clips in order. The other
    /// calls do nothing, as the tests look only at starts.
    /// </summary>
    internal sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Started { get; } = new();

        public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop) => Started.Add(clip.name);

        public void StopVoice(int voice)
        {
        }

        public void SetVoicePaused(int voice, bool paused)
        {
        }

        public void SetVoiceParameters(int voice, float gain, float pitch)
        {
        }
    }
}
