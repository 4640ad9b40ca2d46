/*
 * Checks the cooldown, daily limit and countdown of rewarded-advertisement offers, and the two
 * components that react to whether a video is ready. Each test builds its objects by hand, writes
 * claims or counts straight into the stored preferences, then moves two independent times: _clock
 * for the wall time that cooldowns and dates use, and _world.Step for the frames in which
 * components update. Advancing the clock alone changes no text or visibility until a step follows.
 * The constructor installs the clock and the advertisement service in static seams, so both are in
 * place before a test creates an offer.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The offers' cooldown, daily count, countdown texts and stored dates, and the container and checker, on a stepped world and a manual wall clock.</summary>
public sealed class RewardedOfferTests : IDisposable
{
    /// <summary>
    /// 10:00 on 28 December: adding 14 hours lands exactly on midnight of the 29th, which the
    /// daily-limit test uses.
    /// </summary>
    private static readonly DateTimeOffset s_start = new(2026, 12, 28, 10, 0, 0, TimeSpan.Zero);
    private readonly ShellWorld _world = new();
    private readonly WorldLogSink _log = new();
    private readonly FakeTimeProvider _clock = new(s_start);
    private readonly HeadlessAdvertisementService _ads = new();
    /// <summary>
    /// Taken before the test body runs, because one test switches the current culture and Dispose
    /// puts this one back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public RewardedOfferTests()
    {
        // With UTC as the local zone, stored local times and dates come out the same on a machine
        // in any time zone.
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        ShellSeams.Clock = _clock;
        PlatformServices.Advertisements = _ads;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _log.Dispose();
        _world.Dispose();
    }

    private static DateTime Local(DateTimeOffset time) => time.UtcDateTime;

    /// <summary>
    /// Builds an offer with the objects it writes to. The body is a child object, so hiding it
    /// leaves the offer's own object active and still updating.
    /// </summary>
    private UIStoreAdsRewardedOffer Offer(CurrencyType type, string name = "offer")
    {
        var go = new GameObject(name);
        var offer = go.AddComponent<UIStoreAdsRewardedOffer>();
        offer.currencyType = type;
        offer.offerObject = new GameObject("body");
        offer.offerObject.transform.SetParent(go.transform, false);
        offer.timerText = new GameObject("timer").AddComponent<Text>();
        offer.countText = new GameObject("count").AddComponent<Text>();
        return offer;
    }

    /// <summary>
    /// Writes a claim the way the offer reads it: invariant "G" text, such as "12/28/2026
    /// 10:00:00", under the key for the currency.
    /// </summary>
    private void Claimed(string kind, DateTimeOffset at) =>
        _world.Preferences.SetString("adsKey_" + kind, Local(at).ToString("G", CultureInfo.InvariantCulture));

    /// <summary>
    /// The cooldown is 900 s, so a claim 899 s ago leaves 1 and one 900 s ago leaves 0. A claim
    /// 3600 s in the future does not leave 4500 but a full 900, so setting the clock back cannot
    /// lock the offer for longer than one cooldown.
    /// </summary>
    public static TheoryData<string, string?, int, bool> Cooldowns => new()
    {
        // The stored last claim (relative to now, or a text), the cooldown left in seconds, whether the claim time is rewritten to now.
        { "never claimed", null, 0, false },
        { "14:59 ago", "-899", 1, false },
        { "15:00 ago", "-900", 0, false },
        { "an hour ahead (clock set back)", "3600", 900, true },
        { "unreadable", "the 31st of Smarch", 0, false },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void The_cooldown_runs_fifteen_minutes_from_the_last_claim(string _, string? stored, int left, bool rewritten)
    {
        var offer = Offer(CurrencyType.CRY);
        // With the video ready, availability depends on the cooldown alone.
        _ads.SetReady("freeRewardedCry", true);
        if (stored is not null)
        {
            // A number is an offset in seconds from the start time; other text is stored as it is,
            // to stand for a damaged date.
            if (int.TryParse(stored, CultureInfo.InvariantCulture, out int seconds))
            {
                Claimed("CRY", s_start.AddSeconds(seconds));
            }
            else
            {
                _world.Preferences.SetString("adsKey_CRY", stored);
            }
        }
        Assert.Equal(TimeSpan.FromSeconds(left), offer.GetRemainedTime());
        Assert.Equal(left == 0, offer.IsAvailable());
        if (rewritten)
        {
            Assert.Equal("12/28/2026 10:00:00", _world.Preferences.GetString("adsKey_CRY"));
        }
        // Reads once more so the count below proves that an unreadable date is reported a single
        // time, however often it is read.
        offer.GetRemainedTime();
        Assert.Equal(stored == "the 31st of Smarch" ? 1 : 0, _log.Entries.Count(e => e.Level == Velthornix.Engine.Logging.LogLevel.Warning && e.Text.Contains("adsKey_CRY", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Leading units are left out when they are zero, but seconds keep two digits. Hours do not
    /// roll over into days: 25 * 3600 + 62 seconds read "25:01:02". Zero gives an empty text.
    /// </summary>
    public static TheoryData<int, string> Countdowns => new()
    {
        { 9 * 60 + 5, "09:05" },
        { 42, "42" },
        { 7, "07" },
        { 3600, "01:00:00" },
        { 25 * 3600 + 62, "25:01:02" },
        { 0, "" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_countdown_reads_hours_minutes_and_seconds_as_needed(int seconds, string text)
    {
        Assert.Equal(text, UIStoreAdsRewardedOffer.GetFormatedTimeSpan(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void A_cooling_offer_counts_down_each_whole_second_and_reloads_while_it_runs()
    {
        var offer = Offer(CurrencyType.CR);
        var animator = Velthornix.Game.Presentation.HUD.HudAnimators.Parameters(offer.gameObject, (UIStoreAdsRewardedOffer.ReloadingHash, AnimatorControllerParameterType.Bool));
        offer.animator = animator;
        // Claimed 355 s ago, which leaves 545 s of the 900, shown as 09:05.
        Claimed("CR", s_start.AddSeconds(-(900 - 545)));
        _world.Step();
        Assert.Equal("09:05", offer.timerText!.text);
        Assert.True(animator.GetBool(UIStoreAdsRewardedOffer.ReloadingHash));
        // 503 s pass, so 42 s are left and the minutes drop out of the text.
        _clock.Advance(TimeSpan.FromSeconds(545 - 42));
        _world.Step();
        Assert.Equal("42", offer.timerText.text);
        _clock.Advance(TimeSpan.FromSeconds(42));
        _world.Step();
        Assert.False(animator.GetBool(UIStoreAdsRewardedOffer.ReloadingHash));
        // When the cooldown ends the animator's flag is cleared, but the text keeps the last value
        // written.
        Assert.Equal("42", offer.timerText.text);
    }

    [Fact]
    public void The_offer_hides_after_two_claims_a_day_and_returns_at_the_next_date()
    {
        // Russian dates are written day first with dots, so this shows that the key keeps its
        // month/day/year form whatever the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
        var offer = Offer(CurrencyType.CONSUMABLES);
        Assert.Equal("adsWatchCount_CONSUMABLES_12/28/2026", offer.WatchCountKey);
        // Two is the daily limit, so the body must be hidden on the next step.
        _world.Preferences.SetInt(offer.WatchCountKey, 2);
        _world.Step();
        Assert.False(offer.offerObject!.activeSelf);
        Assert.Equal("50 ", offer.countText!.text);
        // From 10:00 to midnight. The date is part of the key, so the new day reads a key that
        // holds nothing and the count is 0 without a reset.
        _clock.Advance(TimeSpan.FromHours(14));
        _world.Step();
        Assert.True(offer.offerObject.activeSelf);
        Assert.Equal(0, offer.GetWatchCount());
        Assert.Equal("adsWatchCount_CONSUMABLES_12/29/2026", offer.WatchCountKey);
    }

    [Fact]
    public void A_stored_count_that_is_not_a_number_reads_as_none_with_one_warning()
    {
        var offer = Offer(CurrencyType.CR);
        _world.Preferences.SetString(offer.WatchCountKey, "two");
        Assert.Equal(0, offer.GetWatchCount());
        // The second read must not add a second warning.
        Assert.Equal(0, offer.GetWatchCount());
        Assert.Single(_log.Entries, e => e.Level == Velthornix.Engine.Logging.LogLevel.Warning);
    }

    [Fact]
    public void The_container_shows_only_its_first_available_offer_and_polls_each_second()
    {
        var container = new GameObject("container").AddComponent<UIRewardOfferContainer>();
        var cr = Offer(CurrencyType.CR, "cr");
        var cry = Offer(CurrencyType.CRY, "cry");
        // The order of the list is the priority: with both videos ready, cr wins and cry stays
        // hidden.
        container._offers.AddRange([cr, cry]);
        _ads.SetReady("freeRewardedCr", true);
        _ads.SetReady("freeRewardedCry", true);
        _world.Step();
        Assert.True(cr.gameObject.activeSelf);
        Assert.False(cry.gameObject.activeSelf);

        Claimed("CR", s_start);
        // One step after the claim the container has not polled again, so the cooling offer is
        // still shown; nine further steps carry it past the second.
        _world.Step();
        Assert.True(cr.gameObject.activeSelf);
        _world.Step(9);
        Assert.False(cr.gameObject.activeSelf);
        Assert.True(cry.gameObject.activeSelf);

        // Now cr is cooling and cry has no video, so no offer may be left showing.
        _ads.SetReady("freeRewardedCry", false);
        _world.Step(9);
        Assert.False(cr.gameObject.activeSelf || cry.gameObject.activeSelf);
    }

    [Fact]
    public void The_checker_shows_its_widget_while_a_video_is_ready()
    {
        var checker = new GameObject("checker").AddComponent<UIAdsReadyChecker>();
        // The placement decides which video the checker asks about; it matches the
        // "freeRewardedCry" made ready below.
        checker.placement = AdsPlacementType.FreeRewardedCRY;
        checker.adsWidget = new GameObject("badge").AddComponent<LayoutElement>();
        _world.Step();
        Assert.False(checker.adsWidget.gameObject.activeSelf);
        _ads.SetReady("freeRewardedCry", true);
        // The checker polls too, so it gets several steps to notice the change.
        _world.Step(9);
        Assert.True(checker.adsWidget.gameObject.activeSelf);
    }
}
