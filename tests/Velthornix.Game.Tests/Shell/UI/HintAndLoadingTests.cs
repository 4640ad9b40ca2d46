/*
 * Runs the hint dialog, the tip text and the global loading screen in a stepped world, with
 * preferences kept in a temporary folder. NewHost comes first and makes its store the static
 * Preferences.Current; GlobalOverlaysBuilder.Build follows where a test needs the dialog or screen
 * Instance. host.Run and host.Until then move time on, and the asserts between them pin what must
 * have happened by that moment. Callbacks made by Note write to a shared log, which shows which of
 * them ran and in what order.
 */
using Velthornix.Engine.Localization;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

/// <summary>The hint dialog and the loading screen over their world's tunables, preferences and terms.</summary>
public sealed class HintAndLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a hint silenced in one case
    /// is not still silenced in the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velthornix-ui-").FullName;
    /// <summary>
    /// Kept so that Dispose can close each store; a test that builds two hosts has two stores over
    /// the same file.
    /// </summary>
    private readonly List<Preferences> _stores = new();
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // The stores go first, because the recursive delete removes the folder their file lives
        // in.
        foreach (var store in _stores)
        {
            store.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }

    // A world with its own preferences store over the test's folder.
    private UiHost NewHost()
    {
        var host = new UiHost();
        var store = Preferences.Load(Path.Combine(_dir, Preferences.FileName));
        _stores.Add(store);
        // The current store is static, so a second host in the same test replaces the first one's
        // store here.
        Preferences.Current = store;
        return host;
    }

    /// <summary>
    /// Only builds the delegate; nothing reaches the log until the code under test invokes it.
    /// </summary>
    private Action Note(string what) => () => _log.Add(what);

    /// <summary>
    /// An absent value or "false" lets the hint through, while both "" and "seen" silence it. With
    /// the remote setting off, the hint stays hidden even when nothing is stored.
    /// </summary>
    [Theory]
    // remote setting, stored value (null: absent) -> shown.
    [InlineData(true, null, true)]
    [InlineData(true, "false", true)]
    [InlineData(true, "", false)]
    [InlineData(true, "seen", false)]
    [InlineData(false, null, false)]
    public void A_hint_shows_only_while_switched_on_and_not_silenced(bool tips, string? stored, bool shown)
    {
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        RemoteSettingsVariables.TutorialTips = tips;
        if (stored is not null)
        {
            Preferences.Current!.SetString("tutorial-messages-chat", stored);
        }
        UITutorialDialog.GlobalNotify("tutorial-messages-chat", "CHAT", "Talk here.", "OK", Note("ok"));
        var hint = UITutorialDialog.Instance!;
        Assert.Equal(shown, hint.isOpen);
        if (shown)
        {
            Assert.Equal("Talk here.", hint.contentText!.text);
        }
        // Half a second passes without a press, to show that neither opening nor suppressing a
        // hint runs its callback.
        host.Run(0.5f);
        Assert.Empty(_log);
    }

    [Theory]
    // box ticked on confirm -> stored value afterwards, and whether the next request shows the hint again.
    [InlineData(false, "false", true)]
    [InlineData(true, "", false)]
    public void Confirming_with_the_box_ticked_silences_the_hint_for_good(bool ticked, string storedAfter, bool shownAgain)
    {
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        RemoteSettingsVariables.TutorialTips = true;
        const string key = "tutorial-outfitting-main";
        var hint = UITutorialDialog.Instance!;
        // Ticked before the request, so that the check after it proves a reset and not merely a
        // box that started clear.
        hint.toggle!.isOn = true;
        UITutorialDialog.GlobalNotify(key, "OUTFITTING", "Fit your ship.", "OK", Note("ok"));
        Assert.False(hint.toggle.isOn); // every request starts with the box clear
        host.Run(0.25f);
        hint.toggle.isOn = ticked;
        hint.OnActionButton();
        host.Run(0.25f);
        Assert.Equal(new[] { "ok" }, _log);
        // The fallback "false" also matches an absent key, so the unticked case does not prove a
        // write. The ticked case does, as "" can only come from the store.
        Assert.Equal(storedAfter, Preferences.Current!.GetString(key, "false"));
        UITutorialDialog.GlobalNotify(key, "OUTFITTING", "Fit your ship.", "OK", null);
        Assert.Equal(shownAgain, hint.isOpen);
    }

    [Fact]
    public void Only_the_action_button_of_a_two_button_hint_silences_it()
    {
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        RemoteSettingsVariables.TutorialTips = true;
        var hint = UITutorialDialog.Instance!;
        UITutorialDialog.GlobalDialog("tutorial-character-main", "T", "C", "LATER", "GOT IT", Note("close"), Note("complete"));
        host.Run(0.25f);
        hint.toggle!.isOn = true;
        // Hide takes the close path: "close" is logged, "complete" is not, and the ticked box is
        // not saved, whereas OnActionButton does save it.
        UITutorialDialog.Hide();
        host.Run(0.25f);
        Assert.Equal(new[] { "close" }, _log);
        Assert.Equal("false", Preferences.Current!.GetString("tutorial-character-main", "false"));
    }

    [Fact]
    public void Without_a_hint_dialog_a_silenced_hint_is_quiet_and_a_live_one_fails()
    {
        // No overlays are built here, so there is no dialog instance. The silenced key returns
        // before the instance is needed; the live key gets as far as needing it and throws.
        using var host = NewHost();
        RemoteSettingsVariables.TutorialTips = true;
        Preferences.Current!.SetString("silenced", "");
        UITutorialDialog.GlobalNotify("silenced", "", "", "", null);
        Assert.Equal("Instance is null", Assert.Throws<InvalidOperationException>(() => UITutorialDialog.GlobalNotify("live", "", "", "", null)).Message);
    }

    /// <summary>
    /// Writes terms 1 to count plus Tip14. With a count of 12, Tip13 is the gap and Tip14 lies
    /// beyond it; with a count of 1, the gap is already at Tip02.
    /// </summary>
    private static string TipsJson(int count) =>
        "{ \"English\": {" + string.Join(",", Enumerable.Range(1, count).Select(n => $"\"{UITips.TipTerm(n)}\": \"tip {n}\"")) + ", \"Tips/Tip14\": \"after a gap\" } }";

    [Fact]
    public void Hints_are_counted_up_to_the_first_gap_and_each_can_be_shown()
    {
        using var host = NewHost();
        LocalizationManager.Package.LoadTables(TipsJson(12));
        Assert.Equal("Tips/Tip01", UITips.TipTerm(1));
        Assert.Equal("Tips/Tip12", UITips.TipTerm(12));
        var go = new Velthornix.Engine.Core.GameObject("tip");
        var text = go.AddComponent<Velthornix.Engine.UI.Text>();
        var tips = go.AddComponent<UITips>();
        // A fixed seed makes the draws the same on each run.
        tips.random = new Random(7);
        var seen = new HashSet<string>();
        using (var log = new WorldLogSink())
        {
            // With twelve tips, 400 draws leave practically no chance that one of them is never
            // picked.
            for (int i = 0; i < 400; i++)
            {
                tips.UpdateTip();
                seen.Add(text.text);
            }
            // The gap that ends the count is expected: it is not reported as a missing term.
            Assert.DoesNotContain(log.Entries, e => e.Text.Contains("Tips/Tip13", StringComparison.Ordinal));
        }
        // Both sides are sorted because a set has no order. Picking Tip14 would add "after a gap"
        // and fail the comparison, as would a blank text.
        Assert.Equal(Enumerable.Range(1, 12).Select(n => $"tip {n}").Order(), seen.Order());
        // With no terms at all, the text is cleared and does not keep the last tip.
        LocalizationManager.Package = new LocalizationPackage();
        tips.UpdateTip();
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Showing_the_loading_screen_brings_a_hint_the_version_and_a_splash_then_calls_back_once()
    {
        using var host = NewHost();
        // With a single tip, the random choice can only be "tip 1".
        LocalizationManager.Package.LoadTables(TipsJson(1));
        GlobalOverlaysBuilder.Build();
        var screen = UIGlobalLoadingScreen.Instance!;
        int calls = 0;
        UIGlobalLoadingScreen.ShowScreen(1, 0.5f, () => calls++);
        Assert.Equal("tip 1", screen.uiTips!.gameObject.GetComponent<Velthornix.Engine.UI.Text>()!.text);
        Assert.Equal("BETA <b>" + GameVersion.Text + "</b>", screen.versionLabel!.text);
        var splash = screen.currentSplash!;
        Assert.Equal(1, screen.currentSplashId);
        Assert.Equal(screen.splash[1].name, splash.name);
        host.Run(0.25f);
        Assert.Equal(0, calls);
        // Together with the first run this makes 0.5625 s, just past the 0.5 s fade, so the
        // screen, the splash and the callback have all reached their end.
        host.Run(0.3125f);
        Assert.Equal((1f, 1f, 1), (screen.alpha, splash.alpha, calls));
        // A further second would expose a callback that is repeated on later steps.
        host.Run(1f);
        Assert.Equal(1, calls);
        UIGlobalLoadingScreen.SetLoadingState("authentication <b>50%</b>");
        Assert.Equal("authentication <b>50%</b>", screen.loadingState!.text);
    }

    [Fact]
    public void Hiding_fades_the_screen_then_the_splash_and_calls_back_after_the_splash_is_gone()
    {
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        var screen = UIGlobalLoadingScreen.Instance!;
        // A fade of zero and no callback: this only puts a screen and splash in place for the hide
        // to work on.
        UIGlobalLoadingScreen.ShowScreen(0, 0f, null);
        var splash = screen.currentSplash!;
        UIGlobalLoadingScreen.HideScreen(0.1f, Note("hidden"));
        // Just past the 0.1 s screen fade: the screen is already clear while the splash is still
        // fading, so the callback has to wait.
        host.Run(0.125f);
        Assert.Equal(0f, screen.alpha);
        Assert.True(splash.alpha > 0f);
        Assert.Empty(_log);
        host.Run(1f);
        host.Until("callback", () => _log.Count > 0, 10);
        // The local variable still holds its reference, so this tests the object's own conversion
        // to bool, which is false once the splash is gone.
        Assert.False(splash);
        Assert.Null(screen.currentSplash);
        Assert.Equal(new[] { "hidden" }, _log);
    }

    [Fact]
    public void Hiding_without_a_splash_calls_back_after_the_screen_fade_and_without_a_screen_never()
    {
        // This host has no overlays, so the request finds no screen and its callback is dropped.
        // The log is shared with the second half, where the empty check would also catch a late
        // "never".
        using (var bare = NewHost())
        {
            UIGlobalLoadingScreen.HideScreen(0.1f, Note("never"));
            bare.Run(0.5f);
        }
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        var screen = UIGlobalLoadingScreen.Instance!;
        // Calls Show on the screen itself and not ShowScreen, so no splash is chosen and the hide
        // has only the screen to fade.
        screen.Show(1f, 0f);
        UIGlobalLoadingScreen.HideScreen(1f, Note("hidden"));
        // 0.9375 s is just short of the 1 s fade, and the next 0.125 s carries it past the end.
        host.Run(0.9375f);
        Assert.Empty(_log);
        host.Run(0.125f);
        Assert.Equal(new[] { "hidden" }, _log);
    }

    [Fact]
    public void A_hide_asked_for_during_the_fade_in_leaves_no_cover_on_screen()
    {
        using var host = NewHost();
        GlobalOverlaysBuilder.Build();
        var screen = UIGlobalLoadingScreen.Instance!;
        UIGlobalLoadingScreen.ShowScreen(0, 1f, Note("shown"));
        host.Run(0.25f);
        // Arrives a quarter of the way into the 1 s fade-in. The log below shows that the show
        // still reports first, and the hide after it.
        UIGlobalLoadingScreen.HideScreen(0.5f, Note("hidden"));
        host.Run(3f);
        Assert.Equal(new[] { "shown", "hidden" }, _log);
        Assert.Equal(0f, screen.alpha);
        // Zero alpha is not enough: an invisible cover that still blocked raycasts would swallow
        // input meant for the screen beneath it.
        Assert.False(screen.canvasGroup!.blocksRaycasts);
        Assert.False(screen.gameObject.activeSelf);
    }
}
