/*
 * Drives a harness client through the daily bonus window and the battle result window, and
 * compares what the client shows with what the backend holds. Each test starts its own
 * GameHarness, brings one pilot to the hangar, then alternates client.Run for input, h.Eventually
 * for waiting and client.Read for state. Balances are read twice where it matters: h.Pilot gives
 * the server's figure and UserManager the client's copy. Advertisement outcomes are scripted
 * through HeadlessAdvertisementService before the click that uses them. Steps within a test depend
 * on the earlier ones, since the claims change the same pilot.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;
using Velthornix.Services.Backend.Storage;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The shipped hangar's greeting and result windows against the real backend: the entry check opens today's bonus,
/// the doubled claim of day 1 is credited by the server and shown as credited, a second claim is refused; a battle's
/// bonus is claimed once, and parked tasks run even when the unseen battle's bonus is already taken.
/// </summary>
public sealed class ShippedRewardsTests
{
    /// <summary>
    /// Groups the digits of displayed amounts, so 5000 credits are expected as 5, this character,
    /// then 000. An ordinary space would look the same in a failure message but would not compare
    /// equal.
    /// </summary>
    private const char Nbsp = '\u00A0';

    /// <summary>
    /// Runs one pilot through four stages in a fixed order: greeting, skipped video, doubled claim,
    /// refused claim. The refusal at the end only makes sense because the doubled claim has already
    /// used up the day.
    /// </summary>
    [Fact]
    public async Task A_new_pilot_is_greeted_by_the_daily_bonus_whose_doubled_first_day_the_backend_credits_once()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        // Created before any claim, because PopupRows falls back to these log entries when no
        // reward popup exists in the scene.
        using var log = client.Read(() => new WorldLogSink());
        h.ReachHangar("the pilot reaches the hangar", client);
        // Inactive objects are included so that a closed window is found too, and Single fails the
        // test if the scene holds none or more than one.
        var daily = client.Read(() => EngineObject.FindObjectsOfType<UIDailyBonus>(includeInactive: true).Single());
        // Waits for full alpha as well as isOpen, so the checks that follow meet a window that has
        // finished fading in.
        h.Eventually("the entry check opens today's bonus", () => client.Read(() => daily.isOpen && daily.alpha == 1f), detail: client.Describe);
        // The fallback of 0 makes a key that was never written fail here; one arrival in the
        // hangar must leave exactly 1.
        Assert.Equal(1, client.Preferences.GetInt(UIBehaviour.CheckCountKey, 0));

        // The shipped scene: one result window, seven day tiles from the backend's table, the banner's stars and links.
        client.Run(() =>
        {
            var results = EngineObject.FindObjectsOfType<UIDetailedBattleResult>(includeInactive: true);
            Assert.Same(UIDetailedBattleResult.Instance, Assert.Single(results));
            Assert.Equal(7, daily.items.Count);
            Assert.Equal(["DAY 1", "DAY 2", "DAY 7"], new[] { daily.items[0].day!.text, daily.items[1].day!.text, daily.items[6].day!.text });
            Assert.Equal($"5{Nbsp}000 CR", daily.items[0].itemName!.text);
            Assert.Equal("25 CRY", daily.items[6].itemName!.text);
            Assert.NotNull(daily.items[0].icon!.sprite);
            // Day 1 carries the selection mark and day 2 does not, which shows that the mark
            // follows the pilot's current day.
            Assert.True(daily.items[0].selection!.enabled);
            Assert.False(daily.items[1].selection!.enabled);
            var banner = EngineObject.FindObjectsOfType<UISocialBanner>(includeInactive: true).Single();
            var stars = banner.GetComponentInChildren<UISocialRateUs>(includeInactive: true)!;
            Assert.Equal(5, stars.stars.Count);
            Assert.NotNull(stars.fullStar);
            Assert.Equal(3, banner.GetComponentsInChildren<Button>(includeInactive: true).Count(b => b.gameObject.name is "Facebook" or "VK" or "Youtube"));
            Assert.Same(daily, EngineObject.FindObjectOfType<UIBehaviour>()!.dailyBonus);
        });

        // The daily button reopens it with a doubling video ready.
        client.Run(() =>
        {
            daily.Close();
            ((HeadlessAdvertisementService)PlatformServices.Advertisements).SetReady("doubleDailyBonus", true);
        });
        // Waiting for showProcess to be null as well means that the button press below does not
        // meet a show or hide still in progress.
        h.Eventually("the window closes", () => client.Read(() => !daily.isOpen && daily.showProcess is null), detail: client.Describe);
        client.Run(() => GameObject.Find("DailyBonusButton")!.GetComponent<Button>()!.onClick.Invoke());
        h.Eventually("the daily button opens it", () => client.Read(() => daily.isOpen && daily.alpha == 1f), detail: client.Describe);
        Assert.True(client.Analytics.Contains("Show daily"));
        // With a doubling video ready, the double button takes the place of the plain one; they
        // are not shown side by side.
        Assert.True(client.Read(() => daily.doubleBonusButton!.gameObject.activeSelf && !daily.bonusButton!.gameObject.activeSelf));

        // A video that does not finish claims nothing and leaves the window as it was.
        double before = h.Pilot(client).Credits;
        // The result is Skipped only around this click and goes back to Finished in the same Run,
        // so the next click on the button completes its video. This relies on the click taking its
        // result immediately.
        client.Run(() =>
        {
            var ads = (HeadlessAdvertisementService)PlatformServices.Advertisements;
            ads.SetResult("doubleDailyBonus", ShowResult.Skipped);
            daily.doubleBonusButton!.onClick.Invoke();
            ads.SetResult("doubleDailyBonus", ShowResult.Finished);
        });
        // Nothing is expected to happen, so there is no condition to wait for; a fixed stretch of
        // steps gives a wrong claim time to show up.
        h.Steps.Run(1f);
        Assert.True(client.Read(() => daily.isOpen && UIGlobalOverlayProcessing.Instance!.alpha == 0f));
        Assert.Equal(before, h.Pilot(client).Credits);

        client.Run(() => daily.doubleBonusButton!.onClick.Invoke());
        // All three conditions are needed: rows prove that the reward was reported, the closed
        // window that the claim went through, and the lowered overlay that processing is over.
        h.Eventually("the doubled claim is shown as credited", () => client.Read(() => PopupRows(log).Count > 0 && !daily.isOpen
            && UIGlobalOverlayProcessing.Instance!.alpha == 0f), detail: client.Describe);
        // Day 1 is worth 5000 credits, so the doubled claim must read 10000, and the same figure
        // is checked against the balances below.
        Assert.Contains($"10{Nbsp}000 CR", client.Read(() => PopupRows(log)));
        Assert.Equal(before + 10000, h.Pilot(client).Credits);
        Assert.Equal(before + 10000, client.Read(() => UserManager.Instance!.userInfo.credits));

        // Today's bonus is gone: the backend refuses a second claim; cancel leaves the window open and lowers the overlay.
        client.Run(daily.ShowDailyBonusFormHangar);
        h.Eventually("the window reopens", () => client.Read(() => daily.isOpen && daily.alpha == 1f), detail: client.Describe);
        // Calls the claim directly instead of through a button, so the request goes out whichever
        // of the two buttons is showing.
        client.Run(daily.GetBonus);
        string refusal = client.Read(() => LocalizationManager.GetTermTranslation("daily-bonus-unavailable"));
        // Guards the comparison below: with an empty translation, a dialog without any text would
        // count as the refusal.
        Assert.NotEqual("", refusal);
        h.Eventually("the refusal is shown", () => client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true } d && d.alpha == 1f && d.contentText!.text == refusal),
            detail: client.Describe);
        client.Run(() => UIGlobalDialogWindow.Hide());
        h.Eventually("cancel lowers the overlay", () => client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha == 0f), detail: client.Describe);
        // Unlike the successful claim, which closes the window, a refused one must leave it open.
        Assert.True(client.Read(() => daily.isOpen));
        Assert.Equal(before + 10000, h.Pilot(client).Credits);
    }

    /// <summary>
    /// Claims the bonus of one seeded battle, tries again, then reuses that claimed battle as the
    /// unseen one. The last part needs the bonus flag set by the first.
    /// </summary>
    [Fact]
    public async Task A_battle_bonus_is_claimed_once_and_parked_tasks_run_when_the_unseen_battle_has_its_bonus()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        // The figures feed the assertions below: 2 kills and 1 death match the 66.7% label (2 of
        // 3), and the base of 100 credits gives the +100 on the balance.
        h.AddBattle(client, new BattleRow { Id = "battle-1", Date = "2026-12-28T10:00:00.000Z", Win = true, Kills = 2, Deaths = 1, Credits = 100, Exp = 50 });
        h.RefreshProfile("the battle arrives", client);
        client.Run(() =>
        {
            ((HeadlessAdvertisementService)PlatformServices.Advertisements).SetReady("rewardedVideo", true);
            EngineObject.FindObjectsOfType<UIDailyBonus>(includeInactive: true).Single().Close();
        });
        var window = client.Read(() => UIDetailedBattleResult.Instance!);
        client.Run(() => window.Open(UserManager.Instance!.userInfo.GetBattle("battle-1")));
        Assert.Equal("66.7%", client.Read(() => window.efficiencyLabel!.text));
        Assert.True(client.Read(() => window.standardBonusButton!.gameObject.activeSelf && window.standardBonusButton.interactable));

        double before = h.Pilot(client).Credits;
        client.Run(() => window.standardBonusButton!.onClick.Invoke());
        // The bonus flag on the window's battle shows that the client has taken over the claimed
        // state, not merely that the request was sent.
        h.Eventually("the bonus is claimed and shown", () => client.Read(() => window.battle is { bonus: true }
            && UIGlobalOverlayProcessing.Instance!.alpha == 0f), detail: client.Describe);
        Assert.Equal(before + 100, h.Pilot(client).Credits);
        // The label shows the total for the battle, 100 earned plus 100 bonus, while the balance
        // above rises by the bonus alone.
        Assert.Equal("+ 200 CR", client.Read(() => window.standardCRLabel!.text));
        Assert.Equal("+ 250 CR", client.Read(() => window.advancedCRLabel!.text));
        Assert.False(client.Read(() => window.standardBonusButton!.interactable));

        // A second claim of the same battle: the backend's refusal, translated.
        client.Run(() => window.HandleAdsShowResult(true));
        // The claim above enters at the advert's result handler, because the bonus button no
        // longer accepts clicks once the battle is claimed.
        string refusal = client.Read(() => LocalizationManager.GetTermTranslation("already-claimed"));
        h.Eventually("the second claim is refused", () => client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true } d && d.alpha == 1f && d.contentText!.text == refusal),
            detail: client.Describe);
        client.Run(() => UIGlobalDialogWindow.Hide());
        h.Eventually("cancel lowers the overlay", () => client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha == 0f), detail: client.Describe);
        Assert.Equal(before + 100, h.Pilot(client).Credits);

        // The unseen battle's bonus is taken: a parked battle task still runs now, and the refresh announces once more.
        int completes = 0;
        client.Run(() =>
        {
            // Closed first, so that finding it open again later is evidence that the parked task
            // opened it.
            window.Close();
            HangarHub.lastBattle = UserManager.Instance!.userInfo.GetBattle("battle-1");
            ApplicationManager.Instance!.scheduledTasks["battleId"] = "battle-1";
            HangarHub.onDataProcessComplete += () => completes++;
            // The counter is attached just before this call, so that it counts only what this call
            // sets off.
            window.OnDataProcessComplete();
        });
        // An empty scheduledTasks shows that the task was consumed and did not stay parked for
        // another refresh.
        h.Eventually("the parked task opens its battle", () => client.Read(() => window.isOpen && ApplicationManager.Instance!.scheduledTasks.Count == 0
            && UIGlobalOverlayProcessing.Instance!.alpha == 0f), detail: client.Describe);
        Assert.Equal("battle-1", client.Read(() => window.battle?._id));
        Assert.Equal(1, completes);
    }

    // The rows of the reward popup, or of the line logged when there is no popup.
    private static List<string> PopupRows(WorldLogSink log) => UIGlobalRewardWindow.Instance is { } popup
        ? [.. (popup.rewardList ?? []).Select(r => r.itemName?.text ?? "")]
        : [.. log.Entries.Where(e => e.Source == nameof(UIGlobalRewardWindow))
            .SelectMany(e => e.Text[(e.Text.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split("; ")).Select(r => r[(r.IndexOf(' ', StringComparison.Ordinal) + 1)..])];
}
