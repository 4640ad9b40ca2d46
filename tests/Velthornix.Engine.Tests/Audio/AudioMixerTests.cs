/*
 * Exercises the default mixer in three respects: its groups and their exposed volume parameters,
 * how gains combine down the group tree, and how snapshots blend over time. Volumes are set and
 * read in decibels, while a group's gain is a linear factor. A transition moves on only when the
 * host steps a frame, so the tests start one, step a known amount of time and read the Music
 * parameter through a small helper.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The group paths are compared in order, the exposed names only as a sorted set. A group can
    /// be looked up by its bare name or its full path, and an unknown name gives an empty result.
    /// </summary>
    [Fact]
    public void The_game_mixer_has_five_groups_each_exposed_under_its_name()
    {
        Assert.Equal(new[] { "Master", "Master/ShipSystems", "Master/Music", "Master/SFX", "Master/Voice" }, _mixer.groups.Select(g => g.path));
        Assert.Equal(new[] { "Master", "ShipSystems", "Music", "SFX", "Voice" }.Order(), _mixer.exposedParameters.Order());
        Assert.Same(_mixer.groups[2], _mixer.FindMatchingGroups("Music").Single());
        Assert.Same(_mixer.groups[2], _mixer.FindMatchingGroups("Master/Music").Single());
        Assert.Empty(_mixer.FindMatchingGroups("Ambience"));
    }

    [Fact]
    public void Exposed_parameters_are_decibels_set_read_and_cleared()
    {
        Assert.True(_mixer.SetFloat("Music", -12f));
        Assert.True(_mixer.GetFloat("Music", out var music));
        Assert.Equal(-12f, music);
        // Too low a value is accepted but clamped to the minimum, where the linear gain is exactly
        // zero.
        Assert.True(_mixer.SetFloat("Voice", -200f));
        Assert.True(_mixer.GetFloat("Voice", out var voice));
        Assert.Equal(AudioMixer.MinVolumeDecibels, voice);
        Assert.Equal(0f, _mixer.FindMatchingGroups("Voice")[0].gain);

        Assert.False(_mixer.SetFloat("Ambience", 0f));
        Assert.False(_mixer.GetFloat("Ambience", out _));
        Assert.False(_mixer.ClearFloat("Ambience"));

        Assert.True(_mixer.ClearFloat("Music"));
        Assert.True(_mixer.GetFloat("Music", out var cleared));
        Assert.Equal(0f, cleared);
    }

    /// <summary>
    /// A factor is 10^(dB/20), and the factors multiply: -6.0206 dB is about 0.5, so master and
    /// music together give 0.25, while +20 and -20 dB give 10 × 0.1 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(20f, -20f, 1f)]
    [InlineData(0f, -80f, 0f)]
    public void A_group_gain_multiplies_down_from_the_master(float master, float music, float gain)
    {
        _mixer.SetFloat("Master", master);
        _mixer.SetFloat("Music", music);
        Assert.Equal(gain, _mixer.FindMatchingGroups("Music")[0].gain, 3);
    }

    [Fact]
    public void A_snapshot_transition_blends_over_its_time_and_overrides_win()
    {
        var music = _mixer.FindMatchingGroups("Music")[0];
        var normal = _mixer.currentSnapshot!;
        var paused = _mixer.AddSnapshot("Paused").SetVolume(music, -20f);

        paused.TransitionTo(2f);
        Assert.Equal(0f, Music());
        // Four frames of 0.25 s are half of the 2 s transition, hence -10 dB on the way from 0 to
        // -20.
        _host.StepFrames(4, 0.25f);
        Assert.Equal(-10f, Music(), 3);
        _host.StepFrames(4, 0.25f);
        Assert.Equal(-20f, Music(), 3);
        _host.StepFrames(4, 0.25f);
        Assert.Equal(-20f, Music(), 3);
        Assert.Same(paused, _mixer.currentSnapshot);

        _mixer.SetFloat("Music", -3f);
        Assert.Equal(-3f, Music());
        _mixer.ClearFloat("Music");
        Assert.Equal(-20f, Music(), 3);

        // Going back mid-way starts from where the group is, not from the snapshot's value.
        normal.TransitionTo(1f);
        _host.StepFrames(2, 0.25f);
        normal.audioMixer.FindSnapshot("Paused")!.TransitionTo(1f);
        Assert.Equal(-10f, Music(), 3);
        // A zero-length transition takes effect at once, without a frame being stepped.
        paused.TransitionTo(0f);
        Assert.Equal(-20f, Music());
    }

    /// <summary>
    /// With a time scale of 0, game time stands still and the volume stays at 0 dB. Unscaled time
    /// still gains 1.25 s over five frames, which completes the 1 s transition.
    /// </summary>
    [Theory]
    [InlineData(AudioMixerUpdateMode.Normal, -0f)]
    [InlineData(AudioMixerUpdateMode.UnscaledTime, -20f)]
    public void Transitions_follow_the_chosen_time(AudioMixerUpdateMode mode, float expected)
    {
        var music = _mixer.FindMatchingGroups("Music")[0];
        _mixer.updateMode = mode;
        var quiet = _mixer.AddSnapshot("Quiet").SetVolume(music, -20f);
        Time.timeScale = 0f;
        quiet.TransitionTo(1f);
        _host.StepFrames(5, 0.25f);
        Assert.Equal(expected, Music(), 3);
    }

    private float Music()
    {
        Assert.True(_mixer.GetFloat("Music", out var value));
        return value;
    }
}
