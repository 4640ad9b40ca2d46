/*
 * Drives UINotification with recording elements and checks which requests it makes and when they
 * are due, how texts and buttons change, how an acknowledgement blocks the panel, and how the
 * static Instance is kept. Panel wires the elements under a root, ShowAll flags them as shown, and
 * _log collects what they are asked to do. Effects that come later are reached by running the
 * UiHost.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class NotificationTests
{
    /// <summary>
    /// Shared by the elements of each panel a test builds, so a test that reads it should keep to
    /// one panel or clear it first.
    /// </summary>
    private readonly RequestLog _log = new();

    private UINotification Panel(bool withBackground = true)
    {
        var root = new GameObject("panel");
        var panel = root.AddComponent<UINotification>();
        // Leaving the background null selects the hide path that keeps the button objects active.
        if (withBackground)
        {
            panel.background = ElementFixture.Create<RecordingElement>("background", x => x.Log = _log, root.transform);
        }
        panel.loaderIcon = ElementFixture.Create<RecordingElement>("loader", x => x.Log = _log, root.transform);
        panel.messageIcon = ElementFixture.Create<RecordingElement>("icon", x => x.Log = _log, root.transform);
        // Gets a real Text component, because the tests read the wording from uiText as well as
        // the recorded requests.
        panel.message = ElementFixture.Create<RecordingText>("message", x => { x.Log = _log; x.uiText = x.gameObject.AddComponent<Text>(); }, root.transform);
        panel.positioveButtom = ElementFixture.Create<RecordingButton>("positive", x => x.Log = _log, root.transform);
        panel.negativeButtom = ElementFixture.Create<RecordingButton>("negative", x => x.Log = _log, root.transform);
        return panel;
    }

    private static void ShowAll(UINotification p)
    {
        // The element type is nullable because a panel may have been built without its background.
        foreach (var e in new UIElement?[] { p.background, p.loaderIcon, p.messageIcon, p.message, p.positioveButtom, p.negativeButtom })
        {
            if (e is not null)
            {
                // Sets the flag directly and so records no request; the log holds only what the
                // tested call asks for.
                e.isShow = true;
            }
        }
    }

    /// <summary>
    /// Hiding with a delay of 1 moves each row of the plain hide by exactly 1, such as the
    /// background from 0.8 to 1.8. A question without a negative callback loses only the "negative
    /// show 1" row. In both question rows the message is asked to hide, not show, since its old
    /// text has to go before the new one appears.
    /// </summary>
    public static TheoryData<string, string[]> Stages => new()
    {
        // Operation -> the element requests it makes at once, each with the time its clip is due.
        { "full", ["background show 0", "loader hide 0", "icon show 0.25", "message hide 0.5", "positive show 0.75", "negative show 1"] },
        { "full positive only", ["background show 0", "loader hide 0", "icon show 0.25", "message hide 0.5", "positive show 0.75"] },
        { "loader", ["background show 0.2", "loader show 0.2", "message show 0.4", "icon hide 0"] },
        { "switch 0.2", ["background show 0", "loader show 1", "icon hide 0.2", "message hide 0.9", "positive hide 0.2", "negative hide 0.2"] },
        { "hide", ["background hide 0.8", "loader hide 0", "icon hide 0", "message hide 0", "positive hide 0.1", "negative hide 0.2"] },
        { "hide 1", ["background hide 1.8", "loader hide 1", "icon hide 1", "message hide 1", "positive hide 1.1", "negative hide 1.2"] },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Staged_sequences_follow_the_stage_table(string operation, string[] expected)
    {
        using var host = new UiHost();
        var p = Panel();
        ShowAll(p);
        Action<Dictionary<string, string>> press = _ => { };
        switch (operation)
        {
            case "full": p.ShowFullNotification("q", "YES", "y", press, "NO", "n", press); break;
            case "full positive only": p.ShowFullNotification("q", "YES", "y", press, "NO", "n", null); break;
            case "loader": p.ShowLoaderNotification("wait", null); break;
            case "switch 0.2": p.SwitchToProcess(0.2f, "working", null); break;
            case "hide": p.Hide(); break;
            case "hide 1": p.Hide(1f); break;
        }
        // Sorted on both sides: the element, the action and the due time matter, not the order in
        // which the requests were made.
        Assert.Equal(expected.Order(), _log.Due().Order());
    }

    [Fact]
    public void A_question_configures_only_the_buttons_that_have_callbacks()
    {
        using var host = new UiHost();
        var p = Panel();
        Dictionary<string, string>? got = null;
        // The negative button is given a label and a parameter but no callback, and the missing
        // callback alone keeps its object off.
        p.ShowFullNotification("buy?", "BUY", "ship-1", t => got = t, "NO", "n", null);
        Assert.True(p.positioveButtom!.gameObject.activeSelf);
        Assert.False(p.negativeButtom!.gameObject.activeSelf);
        Assert.False(p.positioveButtom.m_playAnimation);
        // The wording does not change within the call, so the test waits for the swap.
        host.Until("text swapped", () => p.message!.uiText!.text == "buy?");
        p.positioveButtom.ButtonAction();
        // The string passed with the button comes back to the callback under the key "params".
        Assert.Equal("ship-1", got!["params"]);
    }

    [Fact]
    public void A_question_after_progress_swaps_the_text_behind_the_message_clips()
    {
        using var host = new UiHost();
        var p = Panel();
        bool loaded = false;
        p.ShowLoaderNotification("connecting", () => loaded = true);
        // Progress text is in place as soon as the call returns, unlike the text of a question.
        Assert.Equal("connecting", p.message!.uiText!.text);
        host.Until("message shown", () => loaded);
        p.ShowFullNotification("retry?", "RETRY", "", _ => { }, "", "", null);
        // The stage table has the message hide due at 0.5, so at 0.25 the old wording must still
        // be there.
        host.Run(0.25f);
        Assert.Equal("connecting", p.message.uiText.text);
        host.Until("swapped", () => p.message.uiText.text == "retry?");
    }

    [Fact]
    public void The_acknowledgement_blocks_the_panel_until_its_button_is_pressed()
    {
        using var host = new UiHost();
        var p = Panel();
        ShowAll(p);
        p.ShowError("failed");
        // Nothing is requested and the block is not yet set when ShowError returns; both have come
        // half a second later.
        Assert.Empty(_log.Requests);
        Assert.False(p.block);
        host.Run(0.5f);
        Assert.True(p.block);
        Assert.True(p.positioveButtom!.gameObject.activeSelf);
        Assert.False(p.negativeButtom!.gameObject.activeSelf);
        // Counted from the loader hide at 0.5, the icon follows 0.25 later, and the message and
        // the positive button 0.75 later. The background is not asked for anything.
        Assert.Equal(new[] { "icon show 0.75", "message hide 1.25", "positive show 1.25", "loader hide 0.5" }.Order(), _log.Due().Order());

        // Emptied so that the check below sees only what the four calls ask for while the panel is
        // blocked.
        _log.Requests.Clear();
        bool ran = false;
        p.Hide();
        p.ShowFullNotification("q", "A", "", _ => { }, "B", "", _ => { });
        p.SwitchToProcess(0f, "x");
        // The blocked request shows nothing, yet its callback runs within the call, before the
        // host moves on. A caller waiting for it would otherwise be stuck.
        p.ShowLoaderNotification("wait", () => ran = true);
        Assert.True(ran); // the caller's chain goes on
        Assert.Empty(_log.Requests);

        host.Until("text", () => p.message!.uiText!.text == "failed");
        // Pressing the button lifts the block and also hides the panel, so no separate Hide is
        // needed.
        p.positioveButtom.ButtonAction();
        Assert.False(p.block);
        Assert.Contains(_log.Requests, r => r.Element == "background" && r.What == "hide");
    }

    [Fact]
    public void Notification_variants_run_their_follow_up_on_release()
    {
        using var host = new UiHost();
        var p = Panel();
        var menuObject = new GameObject("menu");
        var menu = menuObject.AddComponent<UIMainMenuController>();
        int backs = 0;
        // The panel is never handed this menu, so the count shows whether a release reaches it by
        // itself.
        menu.ShipsBackRequested += () => backs++;
        int callbacks = 0;

        p.ShowNotification("saved", () => callbacks++);
        host.Run(0.5f);
        p.positioveButtom!.ButtonAction();
        // With a callback given, the release runs that callback and sends no back request.
        Assert.Equal((1, 0), (callbacks, backs));

        p.ShowNotification("done");
        host.Run(0.5f);
        p.positioveButtom.ButtonAction();
        // Without a callback, the release asks the menu to go back to the ships; the earlier
        // callback must not run again, so its count stays at 1.
        Assert.Equal((1, 1), (callbacks, backs));
    }

    [Fact]
    public void Without_a_background_a_hide_leaves_the_button_objects_on()
    {
        using var host = new UiHost();
        var p = Panel(withBackground: false);
        ShowAll(p);
        p.Hide();
        // Two seconds go well past the latest due time of a hide, 0.8, so a switch-off would have
        // happened by now.
        host.Run(2f);
        Assert.True(p.positioveButtom!.gameObject.activeSelf);
        var withBackground = Panel();
        ShowAll(withBackground);
        withBackground.Hide();
        host.Run(2f);
        Assert.False(withBackground.positioveButtom!.gameObject.activeSelf);
        Assert.False(withBackground.negativeButtom!.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_panel_registers_and_a_destroyed_one_clears_the_registration()
    {
        using var host = new UiHost();
        var first = Panel();
        var second = Panel();
        Assert.Same(first, UINotification.Instance);
        EngineObject.DestroyImmediate(first.gameObject);
        // The second panel is still alive but does not take over: the registration simply becomes
        // empty.
        Assert.Null(UINotification.Instance);
        _ = second;
    }
}
