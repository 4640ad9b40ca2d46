using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Benchmarks.Hangar;

/// <summary>
/// The shipped hangar's reward windows at rest, over the content build, with the hub's object removed so no fetch
/// runs: a frame with the store open on its crystallit page (kit labels, three offers cooling down with their
/// countdowns, the header's offer container and the store button's ready checker polling), which should add at
/// most 10 us to the hangar's frame and allocate nothing; and the reward popup filled with six rows, which should
/// take at most 0.2 ms (one frame follows, so the replaced rows go). With the daily bonus tiles and the result window
/// open as well, a frame at rest should again add at most 10 us and allocate nothing: their labels are written only
/// when something changes.
/// </summary>
[MemoryDiagnoser]
public class HangarMenusBenchmark
{
    private ShippedScene _hangar = null!;
    private HeadlessHost _host = null!;
    private List<Reward> _rewards = null!;

    /// <summary>Whether the store stands open (closed: the hangar alone, the baseline the open store adds to).</summary>
    [Params(false, true)]
    public bool StoreOpen { get; set; }

    /// <summary>Whether the daily bonus tiles and the battle-result window (on the local sample battle) stand open too.</summary>
    [Params(false, true)]
    public bool ResultsOpen { get; set; }

    /// <summary>Loads the scene, opens the store with every offer cooling down and runs past the first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _hangar = ShippedScene.Hangar(services: true, hangar =>
        {
            var ads = (HeadlessAdvertisementService)PlatformServices.Advertisements;
            foreach (var placement in new[] { "freeRewardedCr", "freeRewardedCry", "freeRewardedConsumables" })
            {
                ads.SetReady(placement, true);
            }
            string now = ShellSeams.Clock.GetLocalNow().DateTime.ToString(UIStoreAdsRewardedOffer.StoredTimeFormat, CultureInfo.InvariantCulture);
            foreach (var kind in new[] { "CR", "CRY", "CONSUMABLES" })
            {
                hangar.Preferences.SetString(UIStoreAdsRewardedOffer.AdsKeyPrefix + kind, now);
            }
        });
        _host = _hangar.Host;
        if (StoreOpen)
        {
            UIStore.Instance!.ShowCRY();
        }
        if (ResultsOpen)
        {
            HangarResultsBuilder.OpenDailyBonus();
            HangarResultsBuilder.OpenBattleResult();
        }
        _host.StepFrames(300, 1f / 60f);
        _rewards =
        [
            new Reward("100 000 CR", RewardType.CR.GetIcon(), RewardType.CR, 100000),
            new Reward("5 CRY", RewardType.CRY.GetIcon(), RewardType.CRY, 5),
            new Reward("3 Repair kit", RewardType.REPAIRKIT.GetIcon(), RewardType.REPAIRKIT, 3),
            new Reward("3 Shield booster", RewardType.SHIELDKIT.GetIcon(), RewardType.SHIELDKIT, 3),
            new Reward("1 000 EXP", RewardType.EXP.GetIcon(), RewardType.EXP, 1000),
            new Reward("Advanced pilot license", RewardType.LICENSE.GetIcon(), RewardType.LICENSE, 0),
        ];
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _hangar.Dispose();

    /// <summary>A frame of the hangar at rest, the store open or not.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);

    /// <summary>The reward popup filled with six rows, then one frame.</summary>
    [Benchmark]
    public void ShowRewardSixRows()
    {
        UIGlobalRewardWindow.ShowReward(_rewards);
        _host.Step(1f / 60f);
    }
}
