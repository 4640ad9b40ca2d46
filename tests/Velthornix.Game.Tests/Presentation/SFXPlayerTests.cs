/*
 * Covers how an SFXPlayer drives its AudioSource: start volume, fades, delayed stops, random pitch
 * and the disabled state. MakePlayer builds the pair, one host step lets the player start, and the
 * tests then call Play or Stop and step time by hand. Volume 0.8 and pitch 1.5 set on the source
 * beforehand are the reference levels the player has to return to or scale from.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Presentation.Audio;

namespace Velthornix.Game.Tests.Presentation;

public sealed class SFXPlayerTests
{
    private static SFXPlayer MakePlayer(float fadeTime, float volume = 0.8f, float pitch = 1.5f)
    {
        var o = new GameObject("sfx");
        var source = o.AddComponent<AudioSource>();
        source.volume = volume;
        source.pitch = pitch;
        var player = o.AddComponent<SFXPlayer>();
        player.audioSource = source;
        // Ten seconds of sound outlast the longest test, about 4.25 s at a pitch of at most 1.5,
        // so a source that falls silent was stopped and did not run out.
        player.audioClips = [AudioClip.Create("a", 44100 * 10, 1, 44100), AudioClip.Create("b", 44100 * 10, 1, 44100)];
        player.fadeTime = fadeTime;
        player.random = new Random(3);
        return player;
    }

    [Fact]
    public void With_no_fade_a_play_has_the_full_start_volume_on_the_next_frame_and_a_stop_restores_it_after_stopping()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(fadeTime: 0f);
        host.Step();
        // Moves the volume away from its start level, so reading 0.8 later proves that Play
        // restored it.
        player.audioSource!.volume = 0.1f;
        player.Play(1, loop: true);
        host.Step();
        Assert.True(player.audioSource.isPlaying);
        Assert.True(player.audioSource.loop);
        Assert.Same(player.audioClips[1], player.audioSource.clip);
        Assert.Equal(0.8f, player.audioSource.volume);

        // The stop takes 0.5 s: at 0.25 s the source still plays, and by 1 s it has ended with its
        // volume intact.
        player.Stop(0.5f);
        host.Step(0.25f);
        Assert.True(player.audioSource.isPlaying);
        host.StepFrames(3, 0.25f);
        Assert.False(player.audioSource.isPlaying);
        Assert.Equal(0.8f, player.audioSource.volume);
    }

    [Fact]
    public void A_fade_out_ramps_down_then_leaves_the_volume_at_its_former_level_once_stopped()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(fadeTime: 1f);
        host.Step();
        player.Play(0);
        // 2.5 s is well past the 1 s fade-in, so the fade-out starts from the full 0.8.
        host.StepFrames(10, 0.25f);
        Assert.Equal(0.8f, player.audioSource!.volume);

        player.Stop();
        host.StepFrames(3, 0.25f);
        // 0.75 s into a 1 s fade. The wide range asks only for a level clearly between silence and
        // full.
        Assert.InRange(player.audioSource.volume, 0.05f, 0.75f);
        Assert.True(player.audioSource.isPlaying);
        host.StepFrames(4, 0.25f);
        Assert.False(player.audioSource.isPlaying);
        Assert.Equal(0.8f, player.audioSource.volume);
    }

    [Fact]
    public void Each_play_draws_a_pitch_within_the_range_times_the_start_pitch_and_a_disabled_player_stays_silent()
    {
        using var host = new HeadlessHost();
        var player = MakePlayer(fadeTime: 0f);
        host.Step();
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            player.Play();
            // The factor lies between 0.98 and 1, giving a pitch from 1.47 to 1.5.
            Assert.InRange(player.audioSource!.pitch, 1.5f * 0.98f, 1.5f);
            pitches.Add(player.audioSource.pitch);
        }
        Assert.True(pitches.Count > 1, "the pitch was not drawn anew");

        // Stopped first, as the last Play would otherwise still be sounding and hide whether the
        // disabled player had started anything.
        player.audioSource!.Stop();
        player.enabled = false;
        player.Play(0);
        Assert.False(player.audioSource.isPlaying);
        Assert.Equal("SFX", player.audioOutput);
    }
}
