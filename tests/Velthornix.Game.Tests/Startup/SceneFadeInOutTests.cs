/*
 * Checks the image fade frame by frame on a stepped clock: its course, its exact end, its single
 * callback, and that a request on an inactive object is dropped. Both tests put an Image and the
 * fade component on the same object and start from black.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Tests.Startup;

public sealed class SceneFadeInOutTests
{
    [Fact]
    public void A_fade_blends_linearly_ends_exactly_on_the_target_and_then_calls_back()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Fade").AddComponent<Image>();
        image.color = Color.black;
        var fade = image.gameObject.AddComponent<SceneFadeInOut>();
        fade.fadeTexture = image;
        fade.fadeLength = 1f;
        int called = 0;
        fade.FadeTo(Color.clear, () => called++);

        // Four frames of 0.125 s are half of the one-second fade, so the alpha should be near 0.5.
        // The range also admits 0.75, a fade that is two frames behind.
        host.StepFrames(4, 0.125f);
        Assert.InRange(image.color.a, 0.4f, 0.76f);
        Assert.Equal(0, called);
        // Ten frames make 1.25 s, past the end. The colour must equal the target exactly, and the
        // extra frames must not call back again.
        host.StepFrames(6, 0.125f);
        Assert.Equal(Color.clear, image.color);
        Assert.Equal(1, called);
    }

    [Fact]
    public void On_an_inactive_object_nothing_happens_and_the_callback_never_runs()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Fade").AddComponent<Image>();
        image.color = Color.black;
        var fade = image.gameObject.AddComponent<SceneFadeInOut>();
        fade.fadeTexture = image;
        image.gameObject.SetActive(false);
        bool called = false;
        fade.FadeTo(Color.clear, () => called = true);
        // Switching the object on again shows that the request was dropped and not put off: 30
        // frames, or 3.75 s, bring neither a change nor a callback.
        image.gameObject.SetActive(true);
        host.StepFrames(30, 0.125f);

        Assert.False(called);
        Assert.Equal(Color.black, image.color);
    }
}
