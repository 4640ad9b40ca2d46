/*
 * Tests the global overlays: the shared dialog, screen fade, processing overlay, exit prompt and
 * external links. GlobalOverlaysBuilder creates the overlays inside a UiHost, and the static
 * request methods then act on the single Instance. A dialog sets its texts at once but opens and
 * closes through fades, so tests run frames between a request, a press and its callback. Callbacks
 * append to a shared log that shows which ran and in what order.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class DialogTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _log = new();

    private Action Note(string what) => () => _log.Add(what);

    /// <summary>
    /// Needs a host to exist already, since the build creates its objects in the current world and
    /// sets Instance.
    /// </summary>
    private static UIGlobalDialogWindow Built()
    {
        GlobalOverlaysBuilder.Build();
        return UIGlobalDialogWindow.Instance!;
    }

    /// <summary>
    /// Flattens texts and button visibility into one string, so a failed row shows the whole dialog
    /// state at once.
    /// </summary>
    private static string Texts(UIDialogWindow d) =>
        $"{d.labelText!.text}|{d.contentText!.text}|{d.closeButtonText!.text}|{d.actionButtonText!.text}|close {d.closeButton!.activeSelf}|privacy {d.privacyButton!.activeSelf}";

    public static TheoryData<string, string> Requests => new()
    {
        // Request -> texts and button visibility of the dialog.
        { "notify", "ERROR|Try again.||RETRY|close False|privacy False" },
        { "dialog", "EXIT|Really?|CANCEL|EXIT|close True|privacy False" },
        { "privacy", "PRIVACY|Read it.||I AGREE|close False|privacy True" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_show_their_texts_and_buttons_and_open_over_the_fade(string request, string expected)
    {
        using var host = new UiHost();
        var d = Built();
        switch (request)
        {
            case "notify": UIGlobalDialogWindow.GlobalNotify("ERROR", "Try again.", "RETRY", null); break;
            case "dialog": UIGlobalDialogWindow.GlobalDialog("EXIT", "Really?", "CANCEL", "EXIT", null, null); break;
            case "privacy": UIGlobalDialogWindow.GlobalPrivacyPolicyNotify("PRIVACY", "Read it.", "I AGREE", null); break;
        }
        // No frame has run yet: texts, buttons and the open-window count are all updated within
        // the request itself. Only alpha needs time.
        Assert.Equal(expected, Texts(d));
        Assert.True(d.isOpen);
        Assert.Equal(1, UIWindow.openedWindows);
        host.Run(0.25f);
        Assert.Equal(1f, d.alpha);
        Assert.True(d.canvasGroup!.interactable);
    }

    [Theory]
    // which button -> which callback runs, after the 0.2 s fade-out.
    [InlineData(true, "complete")]
    [InlineData(false, "close")]
    public void A_button_closes_the_dialog_and_then_runs_its_callback(bool action, string expected)
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalDialog("T", "C", "NO", "YES", Note("close"), Note("complete"));
        host.Run(0.25f);
        if (action)
        {
            d.OnActionButton();
        }
        else
        {
            UIGlobalDialogWindow.Hide();
        }
        // 0.125 s is short of the 0.2 s fade-out, so no callback may run yet; the second 0.125 s
        // brings the total to 0.25 s and passes it.
        host.Run(0.125f);
        Assert.Empty(_log);
        host.Run(0.125f);
        Assert.Equal(new[] { expected }, _log);
        Assert.False(d.isOpen);
        Assert.False(d.gameObject.activeSelf);
        Assert.Equal(0, UIWindow.openedWindows);
    }

    [Fact]
    public void A_null_callback_only_closes_the_dialog()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("T", "C", "OK", null);
        host.Run(0.25f);
        d.OnActionButton();
        host.Run(0.25f);
        Assert.False(d.isOpen);
    }

    /// <summary>
    /// The first request is dropped entirely: neither its text nor its callback survives, although
    /// it had been open for a frame.
    /// </summary>
    [Fact]
    public void A_second_request_before_the_fade_in_ends_replaces_the_first()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("FIRST", "1", "OK", Note("first"));
        host.Step();
        UIGlobalDialogWindow.GlobalNotify("SECOND", "2", "OK", Note("second"));
        host.Run(0.25f);
        Assert.True(d.isOpen);
        Assert.Equal("SECOND", d.labelText!.text);
        d.OnActionButton();
        host.Run(0.25f);
        Assert.Equal(new[] { "second" }, _log);
    }

    /// <summary>
    /// A press made before the fade-in ends is discarded, not delayed. The 0.5 s run would reveal a
    /// callback that was merely postponed.
    /// </summary>
    [Fact]
    public void A_press_during_the_fade_in_does_nothing()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("T", "C", "OK", Note("pressed"));
        host.Step();
        d.OnActionButton();
        host.Run(0.5f);
        Assert.Empty(_log);
        Assert.True(d.isOpen);
        Assert.Equal(1f, d.alpha);
    }

    [Fact]
    public void A_two_button_dialog_puts_close_first_and_a_later_notice_drops_its_close_callback()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("N", "n", "OK", null);
        // Follows a one-button notice on the same dialog, so it also shows that the hidden close
        // button is brought back and placed first.
        UIGlobalDialogWindow.GlobalDialog("D", "d", "CANCEL", "GO", Note("old close"), null);
        Assert.Equal(0, d.closeButton!.transform.GetSiblingIndex());
        Assert.True(d.closeButton.activeSelf);
        host.Run(0.25f);
        UIGlobalDialogWindow.GlobalNotify("N2", "n2", "OK", Note("notice"));
        Assert.False(d.closeButton.activeSelf);
        // The notice has no close callback of its own, so hiding it runs nothing: neither the old
        // dialog's callback nor the notice's action.
        UIGlobalDialogWindow.Hide();
        host.Run(0.25f);
        Assert.Empty(_log); // the replaced dialog's close callback does not run from the new notice
        Assert.False(d.isOpen);
    }

    [Fact]
    public void A_request_during_the_close_after_a_press_is_shown_afterwards_and_keeps_its_own_callback()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("A", "a", "OK", Note("A"));
        host.Run(0.25f);
        d.OnActionButton();
        host.Step();
        // Arrives one frame into A's fade-out. It must not overwrite A's pending callback, so B
        // waits: A closes, its callback runs, and only then does B open with its own callback.
        UIGlobalDialogWindow.GlobalNotify("B", "b", "OK", Note("B"));
        host.Run(0.25f);
        Assert.Equal(new[] { "A" }, _log);
        Assert.True(d.isOpen);
        Assert.Equal("B", d.labelText!.text);
        // B began its fade-in after A had closed, so it needs this extra time before a press
        // counts.
        host.Run(0.25f);
        Assert.Equal(1f, d.alpha);
        d.OnActionButton();
        host.Run(0.25f);
        Assert.Equal(new[] { "A", "B" }, _log);
    }

    [Fact]
    public void A_callback_that_asks_again_reopens_the_dialog()
    {
        using var host = new UiHost();
        var d = Built();
        // The request comes from inside the close callback, so the dialog must have finished
        // closing before callbacks run, or the closing would hide B as well.
        UIGlobalDialogWindow.GlobalNotify("A", "a", "RETRY", () => UIGlobalDialogWindow.GlobalNotify("B", "b", "OK", Note("B")));
        host.Run(0.25f);
        d.OnActionButton();
        // Long enough for the fade-out of A followed by the fade-in of B.
        host.Run(0.5f);
        Assert.True(d.isOpen);
        Assert.Equal(1f, d.alpha);
        Assert.Equal("B", d.labelText!.text);
    }

    [Fact]
    public void The_drawn_action_button_is_pressed_with_the_pointer()
    {
        using var host = new UiHost();
        var d = Built();
        UIGlobalDialogWindow.GlobalNotify("T", "C", "OK", Note("clicked"));
        host.Run(0.25f);
        // Goes through the pointer and hit testing, unlike the other tests, which call
        // OnActionButton directly. It fails if something covers the button or it is not wired to
        // the dialog.
        host.Click(d.actionButton!.transform);
        host.Run(0.25f);
        Assert.Equal(new[] { "clicked" }, _log);
    }

    [Fact]
    public void Without_a_dialog_the_requests_fail_with_instance_is_null()
    {
        using var host = new UiHost();
        // None of these overlays has been built, so each call must throw the same exception with
        // the same message instead of a null reference error.
        var calls = new Action[]
        {
            () => UIGlobalDialogWindow.GlobalNotify("", "", "", null),
            () => UIGlobalDialogWindow.GlobalDialog("", "", "", "", null, null),
            () => UIGlobalDialogWindow.GlobalPrivacyPolicyNotify("", "", "", null),
            UIGlobalDialogWindow.Hide,
            () => UIGlobalOverlayProcessing.Show("x", 1f),
            () => UIGlobalOverlayProcessing.ChangeText("x"),
        };
        foreach (var call in calls)
        {
            Assert.Equal("Instance is null", Assert.Throws<InvalidOperationException>(call).Message);
        }
    }

    [Fact]
    public void The_screen_fade_covers_at_once_and_is_skipped_without_an_instance()
    {
        // The block disposes this host before the next one is created. Without an Instance, FadeTo
        // neither throws nor runs its callback, so a caller cannot count on the callback when no
        // overlays exist.
        using (var bare = new UiHost())
        {
            UIGlobalScreenFade.FadeTo(1f, 0.5f, Note("never"));
            bare.Run(1f);
            Assert.Empty(_log);
        }
        using var host = new UiHost();
        GlobalOverlaysBuilder.Build();
        var fade = UIGlobalScreenFade.Instance!;
        // The image itself stays opaque; what is seen depends on the group's alpha, which FadeTo
        // changes.
        Assert.Equal(1f, fade.splashImage!.color.a);
        UIGlobalScreenFade.FadeTo(1f);
        Assert.Equal(1f, fade.alpha);
        Assert.True(fade.canvasGroup!.blocksRaycasts);
        UIGlobalScreenFade.SetFadeAlpha(0.5f);
        // A half-transparent fade still blocks clicks.
        Assert.True(fade.canvasGroup.blocksRaycasts);
        UIGlobalScreenFade.FadeTo(0f, 1f, Note("uncovered"));
        host.Run(1f);
        Assert.Equal(new[] { "uncovered" }, _log);
    }

    [Fact]
    public void The_overlays_live_on_one_root_kept_across_scene_loads_above_every_scene_canvas()
    {
        using var host = new UiHost();
        SceneManager.RegisterScene("next", _ => new GameObject("scene canvas").AddComponent<Canvas>());
        var root = GlobalOverlaysBuilder.Build();
        // A second build returns the existing root instead of stacking another set of overlays.
        Assert.Same(root, GlobalOverlaysBuilder.Build());
        SceneManager.LoadScene("next");
        host.Frames(2);
        Assert.True(root);
        Assert.NotNull(UIGlobalDialogWindow.Instance);
        Assert.NotNull(UITutorialDialog.Instance);
        Assert.NotNull(UIGlobalOverlayProcessing.Instance);
        Assert.NotNull(UIGlobalLoadingScreen.Instance);
        Assert.NotNull(UINotification.Instance);
        var canvases = new List<Canvas>();
        UISystem.Current.GetCanvasesInDrawOrder(canvases);
        // The last root canvas in draw order is painted on top, and it must be the overlays' even
        // though the scene's canvas was created later.
        Assert.Same(root.gameObject, canvases.Last(c => c.isRootCanvas).gameObject);
        Assert.False(UIGlobalDialogWindow.Instance!.gameObject.activeSelf); // every overlay starts hidden
        Assert.False(UIGlobalOverlayProcessing.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void The_back_key_asks_before_leaving_only_with_no_window_open()
    {
        using var host = new UiHost();
        var keys = new SyntheticTextInput();
        // Replaces the keyboard of this host's event system so that the test can press Escape
        // itself.
        EventSystem.For(host.Host.World).textInput = keys;
        var d = Built();
        var exit = new GameObject("exit").AddComponent<UIExit>();

        var other = UiHost.Faded<UIWindow>(0f, active: false);
        // A zero-length fade opens the window at once. It counts as open, so the first Escape must
        // not bring up the exit prompt.
        other.Show(1f, 0f);
        keys.Press(UIKey.Escape);
        host.Frames(2);
        Assert.False(exit.isOpen);
        other.Show(0f, 0f);

        keys.Press(UIKey.Escape);
        host.Frames(2);
        Assert.True(exit.isOpen);
        // The exit prompt is shown through the global dialog, so both report open.
        Assert.True(d.isOpen);
        // Lets the prompt finish opening before the second Escape, which cancels it and closes
        // both.
        host.Run(0.25f);
        keys.Press(UIKey.Escape);
        host.Frames(2);
        host.Run(0.25f);
        Assert.False(exit.isOpen);
        Assert.False(d.isOpen);
    }

    /// <summary>
    /// Acceptance depends on the scheme: the web and mail rows pass, while a file address, a bare
    /// program name and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe", false)]
    public void Only_web_and_mail_addresses_are_opened(string address, bool opened)
    {
        using var host = new HeadlessHost();
        Uri? got = null;
        // Stands in for the real opener, so nothing is launched. The variable stays null when an
        // address is refused, which proves that the opener was not called.
        ExternalLinks.Opener = u => got = u;
        Assert.Equal(opened, ExternalLinks.Open(address));
        Assert.Equal(opened, got is not null);
    }
}
