/*
 * Checks when the AdsController shows interstitials on entry to the hangar scene and how it
 * reports results. The constructor installs a headless advertisement service and a recording
 * analytics service in the static PlatformServices, opens preferences in a temporary folder and
 * registers two empty scenes. StartRun then stands for one run of the game, and EnterHangar loads
 * the hangar repeatedly and notes which entries added a shown advertisement. Counters kept in
 * preferences carry over from earlier runs, so tests preset them before StartRun.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Backend;

public sealed class AdsCadenceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so stored counters cannot leak between
    /// tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velthornix-ads-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly HeadlessAdvertisementService _ads = new();
    private readonly List<string> _events = [];
    private readonly Preferences _prefs;

    /// <summary>
    /// Writes event names into the test's list; errors get a prefix, so an unexpected one would
    /// show up in a comparison of that list.
    /// </summary>
    private sealed class Events(List<string> events) : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => events.Add(name);

        public void LogError(string? condition, string? detail) => events.Add("error " + condition);
    }

    public AdsCadenceTests()
    {
        Directory.CreateDirectory(_folder);
        _prefs = Preferences.Open(_folder);
        PlatformServices.Advertisements = _ads;
        PlatformServices.Analytics = new Events(_events);
        _ads.SetReady("video", true);
        RemoteSettingsVariables.AdsInMenu = true;
        // The scenes build nothing: the tests need the load itself, not any content.
        SceneManager.RegisterScene(AdsController.HangarScene, _ => { });
        SceneManager.RegisterScene("gameplay-scene", _ => { });
    }

    public void Dispose()
    {
        // The host goes first, so the world is gone before its storage folder is deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Creates the controller and steps one frame, after which the stored interleaving has been
    /// read. Preferences to be picked up at start must therefore be set before this call.
    /// </summary>
    private AdsController StartRun(AdsMainMenuType behaviour = AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU)
    {
        var go = new GameObject("ads");
        // Loading a scene would otherwise destroy the controller together with its counters.
        EngineObject.DontDestroyOnLoad(go);
        var controller = go.AddComponent<AdsController>();
        controller.preferences = _prefs;
        controller.behaviour = behaviour;
        _host.Step();
        return controller;
    }

    private void Enter(string scene)
    {
        SceneManager.LoadScene(scene);
        // The frame lets the load and the controller's reaction to it take place before the caller
        // looks at the results.
        _host.Step();
    }

    /// <summary>The hangar entries (1-based, this run) that showed an interstitial.</summary>
    private List<int> EnterHangar(int times)
    {
        var shown = new List<int>();
        for (int i = 1; i <= times; i++)
        {
            // Comparing the count before and after ties a shown advertisement to the entry that
            // caused it.
            int before = _ads.Shown.Count;
            Enter(AdsController.HangarScene);
            if (_ads.Shown.Count > before)
            {
                shown.Add(i);
            }
        }
        return shown;
    }

    [Fact]
    public void With_built_in_values_the_first_interstitial_comes_at_the_fifth_entry_then_every_second()
    {
        StartRun();

        // Entries 1 to 4 show nothing, the fifth does, and from then on one entry is skipped
        // between two advertisements.
        Assert.Equal([5, 7, 9], EnterHangar(9));
        Assert.Equal(9, _prefs.GetInt(AdsController.MenuLaunchCount));
        Assert.All(_ads.Shown, p => Assert.Equal("video", p));
    }

    [Fact]
    public void A_later_run_waits_for_its_second_entry_and_reads_the_stored_interleaving()
    {
        // Ten stored entries put this run past the wait of a first run, yet its first entry still
        // shows nothing. The four entries raise the stored total from 10 to 14.
        _prefs.SetInt(AdsController.MenuLaunchCount, 10);
        _prefs.SetInt(AdsController.MenuLaunchInterleavingCount, 3);
        var controller = StartRun();
        Assert.Equal(3, controller.mainMenuLaunchInterleaving);

        Assert.Equal([2, 4], EnterHangar(4));
        Assert.Equal(14, _prefs.GetInt(AdsController.MenuLaunchCount));
    }

    /// <summary>
    /// The three reasons for which an entry must neither count nor show anything.
    /// </summary>
    public enum QuietEntry
    {
        AdsInMenuOff,
        AdvertisingDisabled,
        OtherScene,
    }

    [Theory]
    [InlineData(QuietEntry.AdsInMenuOff)]
    [InlineData(QuietEntry.AdvertisingDisabled)]
    [InlineData(QuietEntry.OtherScene)]
    public void Only_hangar_loads_count_and_only_while_advertisements_are_on(QuietEntry entry)
    {
        _prefs.SetInt(AdsController.MenuLaunchCount, 7);
        _prefs.SetInt(AdsController.MenuLaunchInterleavingCount, 3);
        // This mode shows an interstitial on every counted entry, so an empty list can be put down
        // to the quiet condition and not to the cadence.
        var controller = StartRun(AdsMainMenuType.ALWAYS_SHOW);
        RemoteSettingsVariables.AdsInMenu = entry != QuietEntry.AdsInMenuOff;
        if (entry == QuietEntry.AdvertisingDisabled)
        {
            _prefs.SetString(AdsController.AdvertisingDisabledKey, "1");
        }

        for (int i = 0; i < 3; i++)
        {
            Enter(entry == QuietEntry.OtherScene ? "gameplay-scene" : AdsController.HangarScene);
        }

        // Both the counters in memory and the stored ones must keep the values they had before the
        // three loads.
        Assert.Equal((0, 3), (controller.mainMenuLoadedCount, controller.mainMenuLaunchInterleaving));
        Assert.Equal((7, 3), (_prefs.GetInt(AdsController.MenuLaunchCount), _prefs.GetInt(AdsController.MenuLaunchInterleavingCount)));
        Assert.Empty(_ads.Shown);
    }

    [Fact]
    public void Always_show_asks_for_an_interstitial_on_every_hangar_entry()
    {
        StartRun(AdsMainMenuType.ALWAYS_SHOW);

        Assert.Equal([1, 2, 3], EnterHangar(3));
    }

    [Fact]
    public void Only_a_finished_advertisement_calls_the_latest_requester()
    {
        var controller = StartRun();
        var calls = new List<string>();
        _ads.SetReady("rewardedVideo", true);
        // Results wait for Answer, so two requests can be open at the same time.
        _ads.HoldResults = true;

        controller.ShowAds(ok => calls.Add("first " + ok), AdsPlacementType.Rewarded);
        // The second request replaces the first one's callback; the finished result therefore
        // yields "second True" and nothing for the first.
        controller.ShowAds(ok => calls.Add("second " + ok), AdsPlacementType.Rewarded);
        _ads.Answer(ShowResult.Finished);
        // A skipped advertisement logs a failure but calls nobody.
        _ads.Answer(ShowResult.Skipped);
        // This placement was not made ready, so the request leaves neither a call nor an event.
        controller.ShowAds(ok => calls.Add("unready " + ok), AdsPlacementType.DoubleDailyBonus);

        Assert.Equal(["second True"], calls);
        Assert.Equal(["Advertisement Success!", "Advertisement failed!"], _events);
    }

    /// <summary>
    /// The last case casts 7 to the enum and expects the same name as the standard placement.
    /// </summary>
    [Theory]
    [InlineData(AdsPlacementType.Standart, "video")]
    [InlineData(AdsPlacementType.Rewarded, "rewardedVideo")]
    [InlineData(AdsPlacementType.FreeRewardedCRY, "freeRewardedCry")]
    [InlineData(AdsPlacementType.FreeRewardedCR, "freeRewardedCr")]
    [InlineData(AdsPlacementType.FreeRewardedConsumables, "freeRewardedConsumables")]
    [InlineData(AdsPlacementType.DoubleDailyBonus, "doubleDailyBonus")]
    [InlineData(AdsPlacementType.DoubleMissionReward, "doubleMissionReward")]
    [InlineData((AdsPlacementType)7, "video")]
    public void Placements_map_to_the_services_names(AdsPlacementType placement, string name)
    {
        Assert.Equal(name, AdsPlacementMethods.GetPlacementId(placement));
        // Readiness is set under the expected name, so IsAvailable succeeds if it asks the service
        // for that same name.
        _ads.SetReady(name, true);
        Assert.True(AdsPlacementMethods.IsAvailable(placement));
    }

    [Fact]
    public void Clearing_the_trackers_restarts_the_interleaving_count()
    {
        var controller = StartRun();
        // Four entries stay below the first interstitial at the fifth, so the interleaving count
        // has grown to 4 without being restarted by a shown advertisement.
        EnterHangar(4);
        Assert.Equal(4, controller.mainMenuLaunchInterleaving);
        controller.ClearTrackers();

        Assert.Equal(0, controller.mainMenuLaunchInterleaving);
        Assert.Equal("", _ads.GameId);
    }
}
