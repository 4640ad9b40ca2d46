/*
 * Exercises the radio voice: which line may play, which faction's container supplies it and how
 * containers are loaded. Requests go through the static VoiceController.PlayVoice, which acts on
 * the controller created last by the Controller helper. The last line id and the random source are
 * static too, so the helper seeds the latter anew. World adds an audio system for tests in which a
 * clip has to run out; the others check lookup, loading or a destroyed controller.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

public sealed class VoiceControllerTests
{
    /// <summary>
    /// Sixteen of these frames make exactly one second, since 0.0625 is a power of two.
    /// </summary>
    private const float Frame = 0.0625f;

    /// <summary>
    /// 4410 samples at 44100 Hz last 0.1 s, so a clip is long finished after sixteen frames.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, 4410, 1, 44100);

    /// <summary>
    /// Builds a container whose lines keep the order given, which lets tests refer to them by
    /// index. A count of 0 yields a line that exists but has no clips.
    /// </summary>
    private static VoiceContainer Container(string name, Faction faction, params (string Id, int Clips)[] lines)
    {
        var o = new GameObject(name);
        // Made inactive before the component is added, so the container is only a holder of data
        // and does not run in the scene.
        o.SetActive(false);
        var container = o.AddComponent<VoiceContainer>();
        container.faction = faction;
        foreach (var (id, clips) in lines)
        {
            container.voices.Add(new VoiceReference { voiceId = id, voiceClips = [.. Enumerable.Range(0, clips).Select(i => Clip($"{name}-{id}-{i}"))] });
        }
        return container;
    }

    private static VoiceController Controller(params VoiceContainer[] loaded)
    {
        var o = new GameObject("Voice");
        var source = o.AddComponent<AudioSource>();
        var controller = o.AddComponent<VoiceController>();
        controller.voiceSource = source;
        controller.voices = [.. loaded];
        VoiceController.WorldRandom = new SeededRandom(11);
        return controller;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it; the tests do so with a
    /// discard-named using.
    /// </summary>
    private static (HeadlessHost Host, VoiceController Voice) World(params (string Id, int Clips)[] usiLines)
    {
        var host = new HeadlessHost();
        host.World.AddSystem(new AudioSystem(new NullAudioOutput()));
        host.Step(0f);
        return (host, Controller(Container("usi", Faction.USI, usiLines)));
    }

    [Fact]
    public void A_repeated_line_stays_muted_until_another_has_played_and_a_busy_radio_drops_requests()
    {
        var (host, voice) = World(("init", 2), ("alert", 1), ("scaning", 1));
        using var _ = host;

        VoiceController.PlayVoice("init", Faction.USI, 1f, true);
        Assert.True(voice.voiceSource!.isPlaying);
        // The radio is still busy with "init", so this request is dropped without being queued or
        // recorded as the last line.
        VoiceController.PlayVoice("alert", Faction.USI, 1f, true);
        Assert.Equal("init", VoiceController.lastVoiceId);

        host.StepFrames(16, Frame);
        Assert.False(voice.voiceSource.isPlaying);
        // The radio is free now, yet the line stays silent because it was the last one played. The
        // final argument switches this muting on.
        VoiceController.PlayVoice("init", Faction.USI, 1f, true);
        Assert.False(voice.voiceSource.isPlaying);

        // Another line becomes the last one, which lifts the mute on "init".
        VoiceController.PlayVoice("scaning", Faction.USI, 1f, true);
        host.StepFrames(16, Frame);
        VoiceController.PlayVoice("init", Faction.USI, 1f, true);
        Assert.Equal(("init", true), (VoiceController.lastVoiceId, voice.voiceSource.isPlaying));
    }

    [Fact]
    public void A_line_no_voice_holds_plays_nothing_and_keeps_the_last_line_muted()
    {
        var (host, voice) = World(("init", 1));
        using var _ = host;
        VoiceController.PlayVoice("init", Faction.USI, 1f, true);
        host.StepFrames(16, Frame);

        // A failed lookup must not count as the last line, or the request after it would wrongly
        // be allowed to repeat "init".
        VoiceController.PlayVoice("no-such-line", Faction.USI, 1f, true);
        VoiceController.PlayVoice("init", Faction.USI, 1f, true);

        Assert.Equal(("init", false), (VoiceController.lastVoiceId, voice.voiceSource!.isPlaying));
    }

    /// <summary>
    /// At chance 0.1 about 100 of 1000 requests speak. The bounds lie 40 either side, roughly four
    /// standard deviations, and chance 1 must never miss.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60, 140)]
    [InlineData(1f, 1000, 1000)]
    public void The_chance_decides_how_often_a_free_radio_speaks(float chance, int least, int most)
    {
        var (host, voice) = World(("fire_range", 1));
        using var _ = host;
        int spoken = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The final false permits the same line over and over; with muting on, only the first
            // request could speak.
            VoiceController.PlayVoice("fire_range", Faction.USI, chance, false);
            if (voice.voiceSource!.isPlaying)
            {
                spoken++;
                // Frees the radio for the next pass, as a busy source would drop the request
                // whatever the chance.
                voice.voiceSource.Stop();
            }
        }
        Assert.InRange(spoken, least, most);
    }

    [Fact]
    public void The_cached_voice_answers_first_whatever_faction_is_asked_and_lines_without_clips_are_skipped()
    {
        using var host = new HeadlessHost();
        var usi = Container("usi", Faction.USI, ("init", 1), ("alert", 1));
        var mars = Container("mars", Faction.MARS, ("alert", 0), ("alert", 1), ("ship_damaged", 1));
        var voice = Controller(usi, mars);

        // This first hit makes the USI container the cached one, so the MARS request for "alert"
        // is still answered by it. "ship_damaged" is missing there, so the search moves on to MARS
        // and caches that instead.
        Assert.Same(usi.voices[0], voice.GetVoiceReference("init", Faction.USI));
        Assert.Same(usi.voices[1], voice.GetVoiceReference("alert", Faction.MARS));
        Assert.Same(mars.voices[2], voice.GetVoiceReference("ship_damaged", Faction.MARS));
        Assert.Same(mars, voice.chachedVoice);
        // Without a cache the faction decides. The first MARS "alert" has no clips, so the second
        // one is returned.
        voice.chachedVoice = null;
        Assert.Same(mars.voices[1], voice.GetVoiceReference("alert", Faction.MARS));
    }

    [Fact]
    public void A_faction_voice_loads_once_and_a_missing_one_is_logged_once_and_never_added()
    {
        using var host = new HeadlessHost();
        using var log = new WorldLogSink();
        var source = new CountingAssets();
        ShellSeams.Assets = source;
        var voice = Controller();

        voice.InitializeVoiceResources(Faction.MARS);
        voice.InitializeVoiceResources(Faction.MARS);
        // Three requests for a faction whose voice cannot be loaded must cause one load attempt
        // and one error, not three.
        for (int i = 0; i < 3; i++)
        {
            VoiceController.PlayVoice("alert", Faction.USI, 1f, false);
        }

        Assert.Equal(["voices/mars", "voices/usi"], source.Loads);
        Assert.Equal(["mars"], voice.voices!.Select(v => v.gameObject.name));
        Assert.Equal(Faction.MARS, voice.voices![0].faction);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(voice.voiceSource!.isPlaying);
    }

    [Fact]
    public void Without_a_controller_a_request_does_nothing()
    {
        using var host = new HeadlessHost();
        var voice = Controller(Container("usi", Faction.USI, ("init", 1)));
        // Destroyed at once, so the static request finds no controller. It must return without
        // throwing and without recording "init" as the last line.
        EngineObject.DestroyImmediate(voice.gameObject);

        VoiceController.PlayVoice("init", Faction.USI, 1f, true);

        Assert.Equal("", VoiceController.lastVoiceId);
    }

    /// <summary>Has the MARS voice only (a container without clips), and counts the loads.</summary>
    private sealed class CountingAssets : IShellAssetSource
    {
        public List<string> Loads { get; } = [];

        public EngineObject? Load(string bundleName, string assetName, Type type)
        {
            // Recorded before the outcome is known, so failed loads are counted as well.
            Loads.Add(bundleName + "/" + assetName);
            if (assetName != "mars")
            {
                return null;
            }
            var root = new GameObject("mars");
            root.AddComponent<VoiceContainer>().faction = Faction.MARS;
            // The container is turned into template bytes and the live object destroyed, so what
            // the controller ends up with must be created from the asset.
            var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
            EngineObject.DestroyImmediate(root);
            return new TemplateAsset(bytes) { name = "mars" };
        }

        public void LoadAssetAsync(string bundleName, string assetName, Type type, out IAssetLoadOperation? assetOperation, out AssetLoadRequest? requestOperation)
        {
            assetOperation = null;
            requestOperation = null;
        }
    }
}
