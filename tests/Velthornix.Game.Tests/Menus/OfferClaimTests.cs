/*
 * Drives the rewarded offer on the crystallit page from click to result, behind a backend proxy
 * that counts requests and can fail them. OnCrystallitPage marks the advertisement ready and shows
 * the page, and Claim clicks the offer and lets its video finish. The tests then compare the
 * pilot's credits on the backend with what the client shows and stores. Results come from the
 * headless advertisement service, so a test decides when and how a video ends.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Menus;

/// <summary>Claims of the shipped crystallit page's offers against the real backend: paid, unfinished, and refused.</summary>
public sealed class OfferClaimTests
{
    private static UIStoreAdsRewardedOffer CrOffer() =>
        UIStore.Instance!.CRYContainer!.GetComponentsInChildren<UIStoreAdsRewardedOffer>(true).Single(o => o.currencyType == CurrencyType.CR);

    /// <summary>
    /// The cast reaches the controls the tests need, such as SetReady, HoldResults and Answer; it
    /// throws if another advertisement service is installed.
    /// </summary>
    private static HeadlessAdvertisementService Ads() => (HeadlessAdvertisementService)PlatformServices.Advertisements;

    private static HarnessClient OnCrystallitPage(GameHarness h)
    {
        var pilot = Store.Open(h);
        pilot.Run(() =>
        {
            Ads().SetReady("freeRewardedCr", true);
            UIStore.Instance!.ShowCRY();
        });
        Store.Eventually(h, pilot, "the crystallit page shows", () => pilot.Read(() => Store.OnPage(UIStore.Instance!.CRYContainer)));
        return pilot;
    }

    /// <summary>
    /// Clicks the CR offer; its video ends only once the start notice has reached the backend, as a real video
    /// outlasts the notice (nothing in the game waits for it).
    /// </summary>
    private static void Claim(GameHarness h, HarnessClient pilot)
    {
        // Read before the click, because in the cooldown case one start is already counted: the
        // wait below then needs a count of 2, not the 1 left by the first claim.
        int starts = h.BackendProxy!.Count("/advert/start");
        pilot.Run(() =>
        {
            Ads().HoldResults = true;
            CrOffer().OnClickGetReward();
        });
        Store.Eventually(h, pilot, "the start notice reached the backend", () => h.BackendProxy.Count("/advert/start") > starts);
        pilot.Run(() =>
        {
            Ads().HoldResults = false;
            Ads().Answer(ShowResult.Finished);
        });
    }

    [Fact]
    public async Task A_watched_video_is_paid_by_the_backend_shown_as_credited_and_starts_the_cooldown()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = OnCrystallitPage(h);
        // Taken before the claim, so the later check measures the payment alone, whatever the
        // pilot started with.
        double credits = h.Character(pilot).Credits;
        Claim(h, pilot);
        Store.Eventually(h, pilot, "the popup shows the reward", () => pilot.Read(Store.PopupShown));
        Store.WaitOverlayDown(h, pilot);
        h.Check("the start and the finish were sent", () => h.BackendProxy!.Count("/advert/start") == 1 && h.BackendProxy.Count("/advert/finish") == 1
            && h.BackendProxy.Requests.Last(r => r.Path == "/advert/finish").Target == "/advert/finish?type=1");
        h.Check("the backend credited 5 000 CR", () => h.Character(pilot).Credits == credits + 5000);
        // The amount is grouped with a no-break space (U+00A0); an ordinary space in the expected
        // text would not match.
        h.Check("the popup shows what was credited", () => pilot.Read(() => UIGlobalRewardWindow.Instance!.rewardList!.Single().itemName!.text) == "5\u00A0000 CR");
        // The wait counts whole seconds from the claim, and the clock may have passed a second since.
        h.Check("one claim today, cooling down", () => pilot.Read(() => CrOffer().GetWatchCount() == 1
            && CrOffer().GetRemainedTime() >= UIStoreAdsRewardedOffer.TimeToWait - TimeSpan.FromSeconds(2) && !CrOffer().IsAvailable()));
    }

    [Fact]
    public async Task An_unfinished_video_changes_nothing()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = OnCrystallitPage(h);
        pilot.Run(() =>
        {
            Ads().SetResult("freeRewardedCr", ShowResult.Skipped);
            CrOffer().OnClickGetReward();
        });
        // Gives a wrongly sent finish request or a late popup time to appear; checked at once, the
        // absences below would prove little.
        h.Steps.Run(2f);
        h.Check("no finish request, no overlay, nothing stored", () => h.BackendProxy!.Count("/advert/finish") == 0
            && pilot.Read(() => UIGlobalOverlayProcessing.Instance!.alpha == 0f && !UIGlobalRewardWindow.Instance!.isOpen
                && CrOffer().GetWatchCount() == 0 && CrOffer().IsAvailable()));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // The client forgets its cooldown, so only the backend's stops the second claim.
        { "cooldown", "The next advertisement is not ready yet." },
        // The start never reaches the backend.
        { "no start", "The advertisement was not started." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_finish_shows_the_reason_and_stores_nothing(string refusal, string text)
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = OnCrystallitPage(h);
        // The watch count expected at the end: 1 after the paid claim of the cooldown case, 0 when
        // the start fails.
        int claims = 0;
        if (refusal == "cooldown")
        {
            Claim(h, pilot);
            Store.Eventually(h, pilot, "the first claim is paid", () => pilot.Read(Store.PopupShown));
            Store.WaitOverlayDown(h, pilot);
            pilot.Run(() =>
            {
                UIGlobalRewardWindow.Hide();
                // The watch count stays at 1 without this key, and a key present at the end would
                // mean that the refused claim stored one.
                Velthornix.Engine.Storage.Preferences.Current!.DeleteKey(CrOffer().AdsKey);
            });
            claims = 1;
        }
        else
        {
            // Claim still gets past its wait, since the proxy counts the failed request too.
            h.BackendProxy!.FailNext("/advert/start", 1);
        }
        // Read after any first claim, so its 5 000 CR are already included and only a payment for
        // the refused claim could change the figure.
        double credits = h.Character(pilot).Credits;
        Claim(h, pilot);
        Store.WaitDialog(h, pilot, "ERROR");
        h.Check("the dialog names the refusal", () => pilot.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text) == text);
        pilot.Run(() => UIGlobalDialogWindow.Instance!.OnCloseButton());
        Store.WaitOverlayDown(h, pilot);
        h.Check("nothing is stored or paid", () => h.Character(pilot).Credits == credits
            && pilot.Read(() => CrOffer().GetWatchCount() == claims && !Velthornix.Engine.Storage.Preferences.Current!.HasKey(CrOffer().AdsKey)));
    }
}
