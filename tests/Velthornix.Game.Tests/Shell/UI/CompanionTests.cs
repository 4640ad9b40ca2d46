/*
 * Tests small UI helper components: a height animation, a toggle-driven fade, a size fitter, a
 * raycast filter and an animation event proxy. Each test builds its objects inside a UiHost, sets
 * the component's fields, and reads the result directly or after running frames. Animated results
 * are checked only after running longer than the animation lasts.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class CompanionTests
{
    [Fact]
    public void A_resize_to_the_current_height_calls_back_at_once_and_a_second_one_keeps_the_first_target()
    {
        using var host = new UiHost();
        var go = new GameObject("info");
        RectTransform.Of(go).sizeDelta = new Vector2(300f, 100f);
        var resize = go.AddComponent<UIRectSizeAnimation>();
        var log = new List<string>();
        // The height is already 100, so there is nothing to animate and the callback runs before
        // Resize returns.
        resize.Resize(100f, 0.2f, () => log.Add("same"));
        Assert.Equal(new[] { "same" }, log);
        resize.Resize(200f, 0.25f, () => log.Add("first"));
        host.Step();
        // Called one frame into the first resize, this neither restarts nor redirects it: the
        // height still ends at 200, not 50. Its callback is not lost, though, and runs after the
        // first one. The width of 300 is left alone.
        resize.Resize(50f, 0.25f, () => log.Add("second"));
        host.Run(0.5f);
        Assert.Equal(new[] { "same", "first", "second" }, log);
        Assert.Equal(new Vector2(300f, 200f), RectTransform.Of(go).sizeDelta);
    }

    /// <summary>
    /// While active, the fade goes down to minAlpha, 0.5. While inactive it ignores the toggle and
    /// alpha stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void A_toggle_fade_follows_its_toggle_only_while_active(bool active, float alphaAfterOff)
    {
        using var host = new UiHost();
        var go = new GameObject("fade");
        var toggle = new GameObject("toggle").AddComponent<Toggle>();
        toggle.isOn = true;
        var fade = go.AddComponent<UIToggleFade>();
        fade.toggle = toggle;
        fade.canvasGroup = go.AddComponent<CanvasGroup>();
        fade.minAlpha = 0.5f;
        fade.animationLength = 0.25f;
        host.Step();
        Assert.Equal(1f, fade.canvasGroup.alpha);
        go.SetActive(active);
        toggle.isOn = false;
        // 0.5 s is twice the animation length, so the fade has ended by then; alpha is compared to
        // three decimal places.
        host.Run(0.5f);
        Assert.Equal(alphaAfterOff, fade.canvasGroup.alpha, 3);
    }

    /// <summary>
    /// The width is 100 + 20 = 120. The height would be 500 + 40 = 540 but is capped at 300.
    /// </summary>
    [Fact]
    public void The_content_fitter_follows_its_target_within_bounds()
    {
        using var host = new UiHost();
        var target = RectTransform.Of(new GameObject("target"));
        target.sizeDelta = new Vector2(100f, 500f);
        var go = new GameObject("fitted");
        var fitter = go.AddComponent<UIExternalContentSizeFitter>();
        fitter.targetContainer = target;
        fitter.horizontalOffset = 20f;
        fitter.verticalOffset = 40f;
        fitter.maxVerticalOffset = 300f;
        host.Frames(2);
        Assert.Equal(new Vector2(120f, 300f), RectTransform.Of(go).sizeDelta);
    }

    [Fact]
    public void The_raycast_filter_answers_by_activity()
    {
        using var host = new UiHost();
        var go = new GameObject("filtered");
        var filter = go.AddComponent<IgnoreUiRaycastWhenInactive>();
        Assert.True(filter.IsRaycastLocationValid(Vector2.Zero));
        go.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero));
    }

    /// <summary>
    /// The event is dispatched on the proxy's object under the proxy's fixed event name. The proxy
    /// then looks up methodName among the handlers registered for the receiver, so that
    /// registration has to exist before the dispatch.
    /// </summary>
    [Fact]
    public void The_animation_event_proxy_forwards_the_event_by_name_to_the_receiver()
    {
        using var host = new UiHost();
        AnimationEventRegistry.Register<Receiver>("OnShotFired", static (r, _) => r.Calls++);
        var receiver = new GameObject("receiver").AddComponent<Receiver>();
        var proxy = new GameObject("proxy").AddComponent<AnimationEventHandlerProxy>();
        proxy.receiver = receiver;
        proxy.methodName = "OnShotFired";
        AnimationEventRegistry.Dispatch(proxy.gameObject, new AnimationEvent(0f, AnimationEventHandlerProxy.EventName), "shot");
        Assert.Equal(1, receiver.Calls);
    }

    /// <summary>
    /// Counts calls so that the test can tell one forwarded event from none or two.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Calls;
    }
}
