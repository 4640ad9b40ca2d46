/*
 * Exercises the soundtrack player against an asset source whose asynchronous loads stay pending
 * until the test finishes them by path. Each test configures the player through Setuo, steps the
 * world so the load begins, then decides when or whether a clip arrives. That split lets the tests
 * check readiness, clip assignment and playback separately before and after completion. The
 * AudioSource is attached and assigned by hand before Setuo is called.
 */
using Velthornix.Engine.Audio;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Audio;

public class SoundtrackPlayerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_track_loads_from_soundtracks_onto_the_music_group_and_plays_only_when_asked(bool playOnReady)
    {
        using var world = new ShellWorld();
        var mixer = AudioMixer.CreateDefault();
        ShellWorld.Add<AudioManager>("audio").audioMixer = mixer;
        var track = AudioClip.Create("theme", 44100 * 60, 2, 44100);
        var assets = new FakeAssets().With("soundtracks", "theme", track);
        ShellSeams.Assets = assets;
        var player = ShellWorld.Add<SoundtrackPlayer>("music");
        player.audioSource = player.gameObject.AddComponent<AudioSource>();
        player.Setuo("theme", playOnReady);

        world.Step(3);
        // The request is logged once although three frames have run, so waiting for the load does
        // not issue it again.
        Assert.Equal(["start soundtracks/theme"], assets.Log);
        Assert.False(player.isReady);
        Assert.Null(player.audioSource.clip);

        // Finish only marks the operation done; the player notices in the frames stepped
        // afterwards.
        assets.Finish("soundtracks/theme");
        world.Step(2);

        Assert.True(player.isReady);
        Assert.Same(track, player.audioSource.clip);
        Assert.Same(mixer.FindMatchingGroups("Music")[0], player.audioSource.outputAudioMixerGroup);
        Assert.Equal(playOnReady, player.audioSource.isPlaying);

        player.Play();
        Assert.True(player.audioSource.isPlaying);
        // In the false case this shows that Play turns the flag on. Stop below halts the sound but
        // leaves both flag and clip in place.
        Assert.True(player.playOnReady);
        player.Stop();
        Assert.False(player.audioSource.isPlaying);
        Assert.True(player.playOnReady);
        Assert.Same(track, player.audioSource.clip);
    }

    [Fact]
    public void Play_before_the_load_ends_starts_the_track_when_it_arrives()
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets().With("soundtracks", "theme", AudioClip.Create("theme", 44100, 1, 44100));
        ShellSeams.Assets = assets;
        var player = ShellWorld.Add<SoundtrackPlayer>("music");
        player.audioSource = player.gameObject.AddComponent<AudioSource>();
        player.Setuo("theme", false);
        world.Step();

        // Setuo was given false, so the playback seen after the load can only come from this early
        // call being remembered.
        player.Play();
        Assert.False(player.audioSource.isPlaying);
        assets.Finish("soundtracks/theme");
        world.Step(2);

        Assert.True(player.audioSource.isPlaying);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("missing", true)]
    public void No_track_name_loads_nothing_and_a_missing_track_is_ready_and_silent(string name, bool ready)
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets();
        ShellSeams.Assets = assets;
        var player = ShellWorld.Add<SoundtrackPlayer>("music");
        player.audioSource = player.gameObject.AddComponent<AudioSource>();
        player.Setuo(name, true);
        world.Step();
        // Finish throws when no pending load has that path, and an empty name starts none.
        if (name.Length > 0)
        {
            assets.Finish("soundtracks/" + name);
        }

        world.Step(2);

        // An empty name leaves the player not ready, while a missing asset completes with null and
        // counts as ready.
        Assert.Equal(ready, player.isReady);
        Assert.Null(player.audioSource.clip);
        Assert.False(player.audioSource.isPlaying);
        Assert.Equal(name.Length > 0 ? 1 : 0, assets.Log.Count);
    }

    [Fact]
    public void Without_an_asset_source_the_load_ends_at_once_without_a_clip()
    {
        // No asset source is assigned here, yet the player still becomes ready, just with no clip.
        using var world = new ShellWorld();
        var player = ShellWorld.Add<SoundtrackPlayer>("music");
        player.audioSource = player.gameObject.AddComponent<AudioSource>();
        player.Setuo("theme", true);

        world.Step(2);

        Assert.True(player.isReady);
        Assert.Null(player.audioSource.clip);
    }
}
