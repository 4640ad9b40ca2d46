/*
 * Steps the animators that NamedStateAnimators makes for a window and for the loader, checking the
 * body, the group's alpha and the end events during and after each state. Make builds what those
 * factories need: a root with the owner component and a CanvasGroup, and a child body. Each test
 * assigns the animator to its owner, then opens, closes, shows or hides it while the UiHost moves
 * time on.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

/// <summary>The named-state animators of the animator-driven windows and the loader, stepped in a headless world.</summary>
public sealed class NamedStateAnimatorTests : IDisposable
{
    /// <summary>
    /// A field, so the world exists before a test body creates its first object.
    /// </summary>
    private readonly UiHost _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Counts the end events, so a test can tell one raise from several.
    /// </summary>
    private sealed class CountingWindow : UIWindowOld2
    {
        public int opened;
        public int closed;

        public override void OnOpen()
        {
            base.OnOpen();
            opened++;
        }

        public override void OnClose()
        {
            base.OnClose();
            closed++;
        }
    }

    private static (T Owner, GameObject Body, CanvasGroup Group) Make<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        var body = new GameObject("Body");
        // The factories throw for a body that is not a child of the animated object.
        body.transform.SetParent(go.transform, false);
        var owner = go.AddComponent<T>();
        // Reuses a group the owner may have brought along, and adds one only when none is found.
        return (owner, body, go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>());
    }

    [Fact]
    public void A_window_rests_hidden_opens_and_closes_in_its_length_and_raises_each_end_event_once()
    {
        var (window, body, group) = Make<CountingWindow>("window");
        window.anim = NamedStateAnimators.Window(window.gameObject, body);
        // A second at rest shows that the hidden state raises neither event.
        _ui.Run(1f);
        Assert.False(body.activeSelf);
        Assert.Equal(0f, group.alpha);
        Assert.Equal((0, 0), (window.opened, window.closed));

        window.Open();
        Assert.True(body.activeSelf, "the body shows from the start of the open state");
        _ui.Run(NamedStateAnimators.WindowLength / 2f);
        // A wide band, so the test asks only for a fade in progress and not for an exact curve.
        Assert.InRange(group.alpha, 0.2f, 0.8f);
        Assert.Equal(0, window.opened);
        _ui.Run(NamedStateAnimators.WindowLength);
        Assert.Equal(1f, group.alpha);
        // A further second would reveal an open event raised again while the window rests open.
        _ui.Run(1f);
        Assert.Equal((1, 0), (window.opened, window.closed));

        window.Close();
        _ui.Run(NamedStateAnimators.WindowLength / 2f);
        Assert.True(body.activeSelf, "the body stays until the close state ends");
        _ui.Run(NamedStateAnimators.WindowLength + 1f);
        Assert.False(body.activeSelf);
        Assert.Equal(0f, group.alpha);
        Assert.Equal((1, 1), (window.opened, window.closed));

        // Opening again plays from the start: the event comes once more.
        window.Open();
        _ui.Run(NamedStateAnimators.WindowLength + 0.1f);
        Assert.Equal(2, window.opened);
    }

    [Fact]
    public void The_loader_comes_in_on_show_and_goes_on_hide()
    {
        var (loader, body, group) = Make<UILoader>("loader");
        loader.loaderAnimator = NamedStateAnimators.Loader(loader.gameObject, body);
        Assert.True(loader.loaderAnimator.HasState(0, UILoader.ShowState) && loader.loaderAnimator.HasState(0, UILoader.HideState));
        _ui.Step();
        loader.ShowLoader(true);
        // Runs slightly past the state's length, so the asserts see its end values.
        _ui.Run(NamedStateAnimators.LoaderLength + 0.1f);
        Assert.True(body.activeSelf);
        Assert.Equal(1f, group.alpha);
        loader.ShowLoader(false);
        _ui.Run(NamedStateAnimators.LoaderLength + 0.1f);
        Assert.False(body.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_body_that_is_no_child_of_the_animated_object_is_refused()
    {
        var go = new GameObject("window");
        // Never parented to the window object, which is what the factory must reject.
        var stray = new GameObject("Body");
        Assert.Throws<ArgumentException>(() => NamedStateAnimators.Window(go, stray));
    }
}
