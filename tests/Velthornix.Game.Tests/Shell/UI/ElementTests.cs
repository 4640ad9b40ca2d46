/*
 * Tests how elements, widgets, menus, buttons and texts answer show and hide requests. Each test
 * opens a UiHost first, because elements need its world, then builds elements with ElementFixture
 * and moves game time on with Run, Step or Until. Results are read from the elements, from the
 * callback notes in _log, or from a RequestLog that recording elements share. Much rests on
 * isShow, the logical state, which changes with the request while the clip follows later.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class ElementTests
{
    /// <summary>
    /// Holds callback notes in the order they ran. xUnit creates a new instance for each test case,
    /// so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    private Action Note(string what) => () => _log.Add(what);

    [Fact]
    public void A_newer_request_restarts_the_clip_and_drops_the_earlier_callback()
    {
        using var host = new UiHost();
        var e = ElementFixture.Create<UIElement>("e");
        e.Show(0.5f, Note("A"));
        // The logical state flips with the request, although the clip still has 0.5 s to wait.
        Assert.True(e.isShow);
        // The hide arrives at 0.1875 s, while the show is still waiting out its delay of 0.5 s.
        host.Run(0.1875f);
        e.Hide(0f, Note("B"));
        Assert.False(e.isShow);
        host.Until("hide clip", () => ElementFixture.Playing(e, UIElement.HideClip));
        Assert.False(ElementFixture.Playing(e, UIElement.ShowClip));
        host.Until("hide callback", () => _log.Count > 0);
        // The extra second runs past the moment the show was due, so a surviving "A" would have
        // reached the log by now.
        host.Run(1f);
        Assert.Equal(new[] { "B" }, _log);
    }

    [Fact]
    public void Requests_matching_the_logical_state_complete_at_once_without_a_clip()
    {
        using var host = new UiHost();
        var e = ElementFixture.Create<UIElement>("e");
        // A new element counts as hidden, so this hide has nothing to do and its callback runs
        // inside the call.
        e.Hide(0f, Note("hidden"));
        Assert.Equal(new[] { "hidden" }, _log);
        // The callback that has already run must not stay stored, or a later clip could run it
        // again.
        Assert.Null(e.m_processAnimationCallback);
        e.Show(0f, Note("shown"));
        host.Until("shown", () => _log.Count == 2);
        // No time passes between this call and the check, so "again" can only come from within the
        // call.
        e.Show(0f, Note("again"));
        Assert.Equal(new[] { "hidden", "shown", "again" }, _log);
    }

    [Fact]
    public void A_breaking_hide_plays_the_clip_even_when_hidden_and_calls_back_after_it()
    {
        using var host = new UiHost();
        var e = ElementFixture.Create<UIElement>("e");
        // The true argument forces the clip on an element that is already hidden. Without it the
        // callback would run at once, as in the test above.
        e.Hide(0f, true, Note("broken"));
        Assert.Empty(_log);
        host.Until("hide clip", () => ElementFixture.Playing(e, UIElement.HideClip));
        Assert.Empty(_log);
        host.Until("callback", () => _log.Count == 1, 100);
        // The callback belongs to the end of the clip, so the clip must no longer be playing once
        // the note is there.
        Assert.False(ElementFixture.Playing(e, UIElement.HideClip));
    }

    /// <summary>
    /// Showing activates the child in both cases. Hiding deactivates it only when disableIfHide is
    /// true; with false the child stays active after the clip.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Children_follow_the_clips_when_switching_is_on(bool disableIfHide)
    {
        using var host = new UiHost();
        var e = ElementFixture.Create<UIElement>("e", x => x.disableIfHide = disableIfHide);
        var child = new GameObject("child");
        child.transform.SetParent(e.transform, false);
        // The child starts inactive, so finding it active after the show proves that the element
        // switched it.
        child.SetActive(false);
        e.Show(0f, Note("shown"));
        host.Until("shown", () => _log.Count == 1);
        Assert.True(child.activeSelf);
        e.Hide(0f, Note("hidden"));
        host.Until("hidden", () => _log.Count == 2);
        Assert.Equal(!disableIfHide, child.activeSelf);
    }

    [Theory]
    // widget type, broadcast state -> shown after 0.4 s, or hidden.
    [InlineData(UIMenuController.MenuState.store | UIMenuController.MenuState.settings, UIMenuController.MenuState.settings, true)]
    [InlineData(UIMenuController.MenuState.store, UIMenuController.MenuState.store | UIMenuController.MenuState.exit, true)]
    [InlineData(UIMenuController.MenuState.store, UIMenuController.MenuState.settings, false)]
    public void Widgets_show_for_a_shared_bit_after_the_widget_delay(UIMenuController.MenuState type, UIMenuController.MenuState state, bool shown)
    {
        using var host = new UiHost();
        var log = new RequestLog();
        var w = ElementFixture.Create<RecordingWidget>("w", x => { x.widgetType = type; x.Log = log; });
        // The state is preset to the opposite of the expected one, so the broadcast has to change
        // it and the check cannot pass by default.
        w.isShow = !shown;
        w.OnWidgetAction(state);
        Assert.Equal(shown, w.isShow);
        // One broadcast must lead to exactly one request. Only the show carries the 0.4 s delay; a
        // hide starts with none.
        var r = Assert.Single(log.Requests);
        Assert.Equal(shown ? ("show", 0.4f) : ("hide", 0f), (r.What, r.Delay));
    }

    [Fact]
    public void Menu_states_select_the_entries_sharing_a_bit_and_ignore_a_repeat()
    {
        using var host = new UiHost();
        var log = new RequestLog();
        var outfitting = ElementFixture.Create<RecordingMenuElement>("outfitting", x => { x.menuState = UIMenuController.MenuState.outfitting; x.Log = log; });
        var store = ElementFixture.Create<RecordingMenuElement>("store", x => { x.menuState = UIMenuController.MenuState.store | UIMenuController.MenuState.outfitting; x.Log = log; });
        var exit = ElementFixture.Create<RecordingMenuElement>("exit", x => { x.menuState = UIMenuController.MenuState.exit; x.Log = log; });
        // The null entry checks that the controller steps over gaps in its list and still reaches
        // the entries behind it.
        var menu = ElementFixture.Create<UIMenuController>("menu", x => x.menuUIElements = [outfitting, null, store, exit]);

        // The state arrives as text and may be a decimal number: "16" selects outfitting. The
        // store entry carries that bit beside its own, so it shows as well.
        menu.OnMenuStateChange("16");
        Assert.Equal(UIMenuController.MenuState.outfitting, menu.currentMenuState);
        Assert.Equal(new[] { "outfitting show", "store show", "exit hide" }, log.Requests.Select(r => $"{r.Element} {r.What}"));

        log.Requests.Clear();
        // This is the same state given by name, so the controller compares parsed values and not
        // texts, and sends nothing.
        menu.OnMenuStateChange("outfitting");
        Assert.Empty(log.Requests);

        menu.OnMenuStateChange("exit");
        Assert.Equal(new[] { "outfitting hide", "store hide", "exit show" }, log.Requests.Select(r => $"{r.Element} {r.What}"));

        // An unknown name must throw before the current state is touched, which the next check
        // confirms.
        Assert.ThrowsAny<ArgumentException>(() => menu.OnMenuStateChange("nowhere"));
        Assert.Equal(UIMenuController.MenuState.exit, menu.currentMenuState);
    }

    [Fact]
    public void A_menu_entry_button_passes_its_decimal_state_to_the_controller()
    {
        using var host = new UiHost();
        var button = ElementFixture.Create<UIActionButton>("button");
        var entry = ElementFixture.Create<UIMenuElement>("entry", x => { x.menuState = UIMenuController.MenuState.shipsList; x.button = button; });
        var menu = ElementFixture.Create<UIMenuController>("menu", x => x.menuUIElements = [entry]);
        // The entry has written its state into the button's parameters as a decimal number by the
        // time it is active: shipsList is 262144, or 2 to the power of 18.
        Assert.Equal("262144", button.m_buttonParams["params"]);
        // The press carries that number to the controller, which selects shipsList and in turn
        // shows the entry.
        button.ButtonAction();
        Assert.Equal(UIMenuController.MenuState.shipsList, menu.currentMenuState);
        Assert.True(entry.isShow);
    }

    /// <summary>
    /// The size is button + offset + progress * (content + scalable offset). Row one gives 60 + 10
    /// + 0.5 * (200 + 20) = 180. In row two the fixed height of 100 replaces the content height: 60
    /// + 10 + 1 * (100 + 20) = 190. The horizontal row ignores the fixed height: 60 + 10 + 0.25 *
    /// (200 + 20) = 125.
    /// </summary>
    [Theory]
    // type, fixed height, button size, offset, content size, scalable offset, progress -> preferred size along the type's axis.
    [InlineData(UIMenuElement.MenuType.vertical, 0f, 60f, 10f, 200f, 20f, 0.5f, 180f)]
    [InlineData(UIMenuElement.MenuType.vertical, 100f, 60f, 10f, 200f, 20f, 1f, 190f)]
    [InlineData(UIMenuElement.MenuType.horizontal, 100f, 60f, 10f, 200f, 20f, 0.25f, 125f)]
    public void Menu_entries_grow_from_the_button_by_the_open_progress(UIMenuElement.MenuType type, float fixedHeight, float button, float offset,
        float content, float scalable, float progress, float expected)
    {
        using var host = new UiHost();
        var buttonObject = new GameObject("button");
        RectTransform.Of(buttonObject).sizeDelta = new Vector2(button, button);
        var contentRect = RectTransform.Of(new GameObject("content"));
        contentRect.sizeDelta = new Vector2(content, content);
        var entry = ElementFixture.Create<UIMenuElement>("entry", x =>
        {
            x.gameObject.AddComponent<LayoutElement>();
            x.button = buttonObject.AddComponent<UIActionButton>();
            x.menuType = type;
            x.fixedHeight = fixedHeight;
            x.offset = offset;
            x.scalleableOffset = scalable;
            x.contentRectTransform = contentRect;
        });
        entry.openProgress = progress;
        // The layout is read only after one step, which gives the entry a frame to turn the new
        // progress into a preferred size.
        host.Step();
        var layout = entry.gameObject.GetComponent<LayoutElement>()!;
        Assert.Equal(expected, type == UIMenuElement.MenuType.vertical ? layout.preferredHeight : layout.preferredWidth, 3);
    }

    /// <summary>
    /// Hiding needs both the flag and a callback; either one alone leaves the button shown. The
    /// click sounds in all three cases.
    /// </summary>
    [Theory]
    // hide on press, callback given -> sound played, hidden, callback got the table.
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void Action_buttons_play_the_click_then_hide_only_with_a_callback(bool playAnimation, bool withCallback, bool hides)
    {
        using var host = new UiHost();
        var sound = new CountingSound();
        // The button starts as shown, so that a hide is a real change of state.
        var b = ElementFixture.Create<UIActionButton>("b", x => { x.m_UIPlayer = sound; x.isShow = true; });
        b.SetPlayAnimation(playAnimation);
        b.SetParams("p");
        b.AddParams("slot", "2");
        Dictionary<string, string>? got = null;
        if (withCallback)
        {
            b.SetCallback(t => got = t);
        }
        b.ButtonAction();
        Assert.Equal(1, sound.Plays);
        Assert.Equal(!hides, b.isShow);
        // SetParams stores its text under "params" and AddParams adds further keys to the same
        // table, so the callback sees "p" and "2" together.
        Assert.Equal(withCallback ? "p,2" : null, got is null ? null : got["params"] + "," + got["slot"]);
        // A key can be added only once; a second "slot" throws instead of replacing the first
        // value.
        Assert.Throws<ArgumentException>(() => b.AddParams("slot", "3"));
    }

    [Fact]
    public void Text_swaps_behind_a_hide_and_a_show()
    {
        using var host = new UiHost();
        // The text starts as shown, because a hide that matches the logical state would complete
        // at once and there would be no clip to swap behind.
        var t = ElementFixture.Create<UIText>("t", x => { x.uiText = x.gameObject.AddComponent<Text>(); x.isShow = true; });
        t.SetText("old");
        t.ChangeText(0.25f, "new", Note("done"));
        host.Run(0.125f);
        // The old text must stay readable at 0.125 s; the new one may appear only once the hide
        // has covered the change.
        Assert.Equal("old", t.uiText!.text);
        host.Until("done", () => _log.Count == 1);
        Assert.Equal("new", t.uiText.text);
        Assert.True(t.isShow);
    }

    private sealed class CountingSound : IUISoundPlayer
    {
        public int Plays;

        /// <summary>
        /// Clip 0 counts as 1 and any other clip as 100, so a total of 1 proves both a single play
        /// and the right clip.
        /// </summary>
        public void Play(int audioClipId) => Plays += audioClipId == 0 ? 1 : 100;
    }
}
