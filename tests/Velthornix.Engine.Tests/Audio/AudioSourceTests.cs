/*
 * Tests the playback state of an audio source and what the audio system passes on to its output.
 * The constructor adds an AudioSystem that writes to a recording output, then a listener and one
 * source. Each test sets up the source, steps quarter-second frames and compares its time and
 * isPlaying, or the recorded calls and parameters. The source's time moves only with those frames,
 * so the results do not depend on real time.
 */
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so whole frames add up without rounding
    /// error.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioOutput _output = new();
    private readonly AudioSource _source;
    private readonly AudioClip _oneSecond = AudioClip.Create("engine", 44100, 1, 44100);
    /// <summary>
    /// 22050 samples at 44100 Hz last 0.5 s, which is two frames.
    /// </summary>
    private readonly AudioClip _halfSecond = AudioClip.Create("click", 22050, 1, 44100);

    /// <summary>
    /// Field initialisers run before this body, so the host's world already exists when the objects
    /// are created.
    /// </summary>
    public AudioSourceTests()
    {
        _host.World.AddSystem(new AudioSystem(_output));
        new GameObject("camera").AddComponent<AudioListener>();
        _source = new GameObject("source").AddComponent<AudioSource>();
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n) => _host.StepFrames(n, Frame);

    /// <summary>
    /// Position is frames × 0.25 × pitch, less the delay. Five looping frames reach 1.25 s and wrap
    /// to 0.25. With a 0.5 s delay, three frames leave 0.25 s played and six reach the end. A
    /// source waiting out its delay already counts as playing, and one that has ended reports time
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("half way", false, 1f, 0f, 2, true, 0.5f)]
    [InlineData("reaches the end", false, 1f, 0f, 4, false, 0f)]
    [InlineData("loops around", true, 1f, 0f, 5, true, 0.25f)]
    [InlineData("double pitch", false, 2f, 0f, 1, true, 0.5f)]
    [InlineData("double pitch ends sooner", false, 2f, 0f, 2, false, 0f)]
    [InlineData("half pitch", false, 0.5f, 0f, 4, true, 0.5f)]
    [InlineData("still in its delay", false, 1f, 0.5f, 2, true, 0f)]
    [InlineData("after its delay", false, 1f, 0.5f, 3, true, 0.25f)]
    [InlineData("delay then end", false, 1f, 0.5f, 6, false, 0f)]
    public void Play_state_follows_clip_length_pitch_loop_and_delay(string why, bool loop, float pitch, float delay, int frames, bool playing, float time)
    {
        _source.clip = _oneSecond;
        _source.loop = loop;
        _source.pitch = pitch;
        _source.PlayDelayed(delay);
        Frames(frames);

        Assert.True(playing == _source.isPlaying, why);
        Assert.Equal(time, _source.time, 4);
    }

    [Fact]
    public void Play_between_frames_counts_from_the_next_frame_and_the_output_follows()
    {
        _source.clip = _halfSecond;
        _source.Play();
        Frames(1);
        // The start reaches the output during the frame, after that frame's time has been added,
        // so the voice begins at 0.25 and not at 0.
        Assert.Equal(new[] { "start click at 0.25" }, _output.Calls);
        Assert.Equal(0.25f, _source.time);

        Frames(1);
        Assert.False(_source.isPlaying);
        Assert.Equal(new[] { "start click at 0.25", "stop" }, _output.Calls);
    }

    [Fact]
    public void A_one_shot_plays_alongside_and_does_not_replace_the_clip()
    {
        Assert.False(_source.playOnAwake);
        _source.PlayOneShot(_halfSecond, 0.5f);
        Assert.Null(_source.clip);
        Assert.True(_source.isPlaying);
        Frames(1);
        Assert.True(_source.isPlaying);
        // That makes 0.75 s in all, past the end of the half-second one-shot, which alone kept
        // isPlaying true.
        Frames(2);
        Assert.False(_source.isPlaying);

        _source.clip = _oneSecond;
        _source.Play();
        _source.PlayOneShot(_halfSecond);
        Frames(3);
        Assert.Same(_oneSecond, _source.clip);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.75f, _source.time, 4);

        _source.PlayOneShot(_halfSecond);
        // Stop ends the one-shot as well as the main clip; otherwise isPlaying would still be true
        // here.
        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_resumes_from_there()
    {
        _source.clip = _oneSecond;
        _source.Play();
        Frames(2);
        _source.Pause();
        // Two seconds pass, longer than the whole clip, so a position that went on while paused
        // would show.
        Frames(8);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 4);
        Assert.Contains("pause", _output.Calls);

        _source.UnPause();
        Frames(1);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.75f, _source.time, 4);
        Assert.Equal("resume", _output.Calls[^1]);
    }

    /// <summary>
    /// The object is inactive while its clip is set, so activation is the moment at which
    /// playOnAwake is looked at. It is looked at again on the second activation, after the flag has
    /// been turned on.
    /// </summary>
    [Fact]
    public void Play_on_awake_is_off_unless_set_and_a_disabled_source_stops_and_cannot_play()
    {
        var go = new GameObject("quiet");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = _oneSecond;
        go.SetActive(true);
        Assert.False(source.isPlaying);

        go.SetActive(false);
        source.playOnAwake = true;
        go.SetActive(true);
        Assert.True(source.isPlaying);

        source.enabled = false;
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Gain_combines_volume_mixer_groups_and_the_listener()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("Master", -6.0206f);
        _source.outputAudioMixerGroup = mixer.FindMatchingGroups("Music")[0];
        _source.volume = 0.5f;
        _source.pitch = 1.5f;
        _source.clip = _oneSecond;
        _source.Play();
        Frames(1);
        var (gain, pitch) = _output.Parameters.Single().Value;
        // Master at about 0.5, Music at 1 and volume 0.5 multiply to 0.25. Pitch is handed over
        // unchanged.
        Assert.Equal(0.25f, gain, 3);
        Assert.Equal(1.5f, pitch);

        _source.mute = true;
        Frames(1);
        Assert.Equal(0f, _output.Parameters.Single().Value.Gain);
    }

    /// <summary>
    /// Logarithmic falloff is min / distance, with the distance held between min and max: at 40
    /// with a range of 2 to 10 it is 2 / 10 = 0.2. Linear falls from 1 at min to 0 at max. The
    /// blend mixes this with full gain: 0.5 × 1 + 0.5 × 0.25 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 1f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 10f, 40f, 1f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.5f, 0.625f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 20f, 15f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 20f, 25f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 20f, 5f, 1f, 1f)]
    public void Distance_falloff(AudioRolloffMode mode, float min, float max, float distance, float blend, float expected)
    {
        _source.rolloffMode = mode;
        _source.minDistance = min;
        _source.maxDistance = max;
        _source.spatialBlend = blend;
        _source.transform.position = new Vector3(0, 0, distance);
        Assert.Equal(expected, _source.GetDistanceGain(Vector3.Zero), 4);
    }
    [Fact]
    public void A_clip_started_during_a_frame_first_advances_in_the_next_frame()
    {
        // Work posted from another thread runs at the very start of a frame, before the audio step.
        _source.clip = _oneSecond;
        _host.World.MainThread.Post(() => _source.Play());
        Frames(1);
        Assert.True(_source.isPlaying);
        // Unlike a Play between frames, which gains a full frame at the next step, this one is
        // still at 0 because it began inside the frame.
        Assert.Equal(0f, _source.time);
        Frames(1);
        Assert.Equal(0.25f, _source.time, 4);
    }
}
