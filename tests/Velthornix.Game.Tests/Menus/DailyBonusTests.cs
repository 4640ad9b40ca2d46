/*
 * Covers the daily bonus window, the check that greets a user on entering the menu, and the social
 * banner with its stars and links. Both windows are built once per case on the same test world,
 * the bonus window from a three-day table parsed out of JSON. The user's current day, the ad
 * state, the remote settings and the stored rating are the inputs; a case sets them before it
 * shows a window or runs the check, then reads back tiles, buttons, preferences and opened pages.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The daily bonus window's tiles and claims on a small local table, the entry check's visits and the rating stars.</summary>
public sealed class DailyBonusTests : IDisposable
{
    // Day 1: 500 CR, doubled; day 2: a ship; day 3: three repair kits, never doubled.
    private const string Table = """
        [{"rewardType": "CR", "rewardName": "CR", "rewardCount": 500, "canBeDoubled": true},
         {"rewardType": "SHIP", "rewardName": "ship-term", "rewardCount": 1, "canBeDoubled": true},
         {"rewardType": "REPAIRKIT", "rewardName": "consumableRepairKit", "rewardCount": 3, "canBeDoubled": false}]
        """;

    private readonly ResultsWorld _world = new();
    private readonly UIDailyBonus _window;
    private readonly UISocialBanner _banner;

    public DailyBonusTests()
    {
        _window = HangarResultsBuilder.BuildDailyBonus(_world.Canvas, DailyBonusConfig.Parse(Table));
        _banner = HangarResultsBuilder.BuildSocialBanner(_world.Canvas);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The day counts from 0, so 1 means the second tile. The double claim needs both a ready video
    /// and a reward that may be doubled, hence the plain one on the third day. Past either end of
    /// the table (3 or -1) the plain button stays visible but cannot be pressed, and one warning is
    /// logged.
    /// </summary>
    public static TheoryData<int, bool, string, string, int> Days => new()
    {
        // today, doubling video ready; per tile claimed (C) / selected (S) / neither (-); the claim offered
        // (double, plain; upper case when it can be pressed); warnings
        { 0, true, "S--", "D", 0 },
        { 1, true, "CS-", "D", 0 },
        { 2, true, "CCS", "P", 0 },
        { 1, false, "CS-", "P", 0 },
        { 3, true, "CCC", "p", 1 },
        { -1, true, "---", "p", 1 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_tiles_mark_the_days_before_today_and_today_and_offer_one_claim(int today, bool ready, string marks, string claim, int warnings)
    {
        _world.Users.userInfo.dailyCurrentDay = today;
        _world.Ads.SetReady("doubleDailyBonus", ready);

        _window.Show();
        _world.Settle();

        // Claimed is tested first, so a tile with both marks would read C and fail where S is
        // expected.
        string shown = string.Concat(_window.items.Select(t => t.claimed!.enabled ? 'C' : t.selection!.enabled ? 'S' : '-'));
        Assert.Equal(marks, shown);
        var offered = _window.doubleBonusButton!.gameObject.activeSelf ? _window.doubleBonusButton : _window.bonusButton!;
        // Exactly one of the two buttons may be active, which is what makes the choice of the
        // offered one above valid.
        Assert.NotEqual(_window.doubleBonusButton.gameObject.activeSelf, _window.bonusButton!.gameObject.activeSelf);
        string expected = (offered == _window.doubleBonusButton ? "D" : "P");
        Assert.Equal(claim, offered.interactable ? expected : expected.ToLowerInvariant());
        Assert.Equal(warnings, _world.Warnings(nameof(UIDailyBonus)));
        Assert.Equal(["DAY 1", "500 CR", "Hornet", "3 Repair kit"],
            [_window.items[0].day!.text, _window.items[0].itemName!.text, _window.items[1].itemName!.text, _window.items[2].itemName!.text]);
        // Days outside the table have no tile to look up, so the colour check is limited to valid
        // indexes.
        if (today is >= 0 and < 3)
        {
            Assert.Equal(_window.items[today].selectionColor, _window.items[today].day!.color);
        }
    }

    /// <summary>
    /// Doubling changes the count and, where the text carries it, the text: 500 becomes 1000,
    /// written with a non-breaking space between the thousands. A ship's text shows no count, so it
    /// stays "Hornet" while the count goes from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, false, "500 CR", 500)]
    [InlineData(0, true, "1\u00A0000 CR", 1000)]
    [InlineData(1, true, "Hornet", 2)]
    [InlineData(2, false, "3 Repair kit", 3)]
    public void The_popup_shows_the_day_claimed_doubled_for_a_doubled_claim(int day, bool doubled, string text, int count)
    {
        _world.Users.userInfo.dailyCurrentDay = day;
        _window.GenerateBonus();
        // The flag is set by hand in place of a finished claim, and must be set before the reward
        // is read.
        _window.claimedDoubleReward = doubled;

        var reward = _window.ClaimedReward()!;

        Assert.Equal(text, reward.rewardName);
        Assert.Equal(count, reward.rewardCount);
    }

    /// <summary>
    /// With N = 3 and no bonus, visits 1 to 3 show nothing, visit 4 shows the banner, and visit 7
    /// the next. Visits with a bonus count too, but the bonus goes first: in the fourth row the
    /// banner due on visit 4 gives way and appears on visit 5. A switched-off offer or a stored top
    /// rating stops the banner only; the bonus still opens.
    /// </summary>
    public static TheoryData<int, bool, bool, string, string> Visits => new()
    {
        // threshold N, rate offer on, top rating stored, daily bonus per visit (D waiting, - none); banner per visit (B shown)
        { 1, true, false, "-----", "-BBBB" },
        { 3, true, false, "-------", "---B--B" },
        { 1, true, false, "D-D--", "-B-BB" },
        { 3, true, false, "D--D---", "----B--" },
        { 1, false, false, "-----", "-----" },
        { 1, true, true, "-----", "-----" },
        { 3, true, true, "D------", "-------" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_entry_check_greets_with_the_bonus_or_every_n_visits_with_the_banner(int threshold, bool rateUs, bool marker, string bonuses, string banners)
    {
        RemoteSettingsVariables.OffersShowInMenuCount = threshold;
        RemoteSettingsVariables.OffersRateUs = rateUs;
        if (marker)
        {
            // 4 is the index of the fifth star, the same value that a click on the top star
            // stores.
            _world.Preferences.SetInt(UISocialRateUs.RATE_US_USED_MARKER, 4);
        }
        var shown = new System.Text.StringBuilder();
        foreach (char visit in bonuses)
        {
            _world.Users.userInfo.dailyAvailable = visit == 'D';
            // Each visit gets a new check component, so the visit count has to survive outside it,
            // as it must between real entries to the menu.
            var check = Velthornix.Game.Tests.Shell.Helpers.ShellWorld.Add<UIBehaviour>("UIBehaviour");
            check.dailyBonus = _window;
            check.socialBanner = _banner;

            check.Check();
            _world.Settle();

            shown.Append(_banner.isOpen ? 'B' : '-');
            Assert.Equal(visit == 'D', _window.isOpen);
            // Both windows are closed and settled before the next visit; otherwise a banner left
            // open would be counted again.
            _banner.Close();
            _window.Close();
            _world.Settle();
            UnityDestroy(check);
        }
        Assert.Equal(banners, shown.ToString());
    }

    [Fact]
    public void The_top_star_opens_the_store_page_once_and_is_remembered_a_lower_star_is_not()
    {
        Velthornix.Game.Shell.Helpers.Utilities.RateUsUrl = "https://store.example/velthornix";
        var opened = new List<string>();
        // The opener is replaced by a local list, so no browser starts and repeated openings can
        // be counted.
        Velthornix.Game.Shell.Helpers.ShellSeams.OpenUrl = opened.Add;
        var stars = _banner.GetComponentInChildren<UISocialRateUs>(includeInactive: true)!;
        // Two distinct sprites are needed because filled and empty stars are told apart by
        // reference.
        stars.emptyStar = Velthornix.Game.Tests.Shell.Helpers.ShellWorld.NewSprite("empty");
        stars.fullStar = Velthornix.Game.Tests.Shell.Helpers.ShellWorld.NewSprite("full");
        _banner.Show(1f, 0f, null);
        _world.Step();

        // Index 2 fills stars 0 to 2 and stores nothing, so the user can still choose again.
        stars.OnStarClicked(2);
        Assert.False(_world.Preferences.HasKey(UISocialRateUs.RATE_US_USED_MARKER));
        Assert.Equal([true, true, true, false, false], stars.stars.Select(s => ReferenceEquals(s.sprite, stars.fullStar)));

        // After the first top click the rating is final: the second opens no further page, and the
        // lower click neither empties a star nor changes the stored 4.
        stars.OnStarClicked(4);
        stars.OnStarClicked(4);
        stars.OnStarClicked(1);

        Assert.Equal(["https://store.example/velthornix"], opened);
        Assert.Equal(4, _world.Preferences.GetInt(UISocialRateUs.RATE_US_USED_MARKER, -1));
        Assert.All(stars.stars, s => Assert.Same(stars.fullStar, s.sprite));
    }

    [Fact]
    public void The_banner_links_open_the_pages_from_the_settings()
    {
        var settings = new Dictionary<string, string> { ["FacebookUrl"] = "https://fb.example/v", ["VKUrl"] = "https://vk.example/v", ["YoutubeUrl"] = "https://yt.example/v" };
        // The links must be loaded before the buttons are used. The lookup returns null for a key
        // the settings lack.
        Velthornix.Game.Shell.ApplicationManager.LoadCommunityLinks(key => settings.GetValueOrDefault(key));

        _banner.Facebook();
        _banner.Vkontankte();
        _banner.Youtube();

        Assert.Equal(["https://fb.example/v", "https://vk.example/v", "https://yt.example/v"], _world.Opened);
        Assert.True(_world.Analytics.Contains("Open Facebook") && _world.Analytics.Contains("Open VK") && _world.Analytics.Contains("Open Youtube"));
    }

    /// <summary>
    /// Destroys the whole game object at once, so the finished check is gone before the next visit
    /// begins.
    /// </summary>
    private static void UnityDestroy(Velthornix.Engine.Core.Component component) => Velthornix.Engine.Core.EngineObject.DestroyImmediate(component.gameObject);
}
