/*
 * Plays animation clips on a small object tree in a headless host and checks property values,
 * raised events and playing state after fixed time steps. Most playback tests build a clip with
 * Fade and hand it to Rig, then call Play and advance the host, since time moves only when the
 * host is stepped. Events and the custom property reach an EventSink through handlers that the
 * static constructor registers for the test process. The last tests work without that rig,
 * sampling a clip directly or looping one whose event has no handler.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Tests.Logging;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.Animation;

/// <summary>
/// Tests of one xUnit collection don't run in parallel, so other classes in this collection can't
/// log while this one is capturing.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class AnimationClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();

    /// <summary>
    /// The host goes first, so the log capture still exists while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    /// <summary>Receives clip events through the registry.</summary>
    private sealed class EventSink : Behaviour
    {
        public readonly List<string> Received = new();
    }

    /// <summary>
    /// Runs once, before the first test instance is made, so "custom" is known by the time a test
    /// passes it to SetCurve, which throws for an unregistered property. The handlers capture
    /// nothing and write to the sink they are given, which keeps tests apart.
    /// </summary>
    static AnimationClipTests()
    {
        AnimationEventRegistry.Register<EventSink>("Mark", static (s, e) => s.Received.Add($"{e.stringParameter}@{e.time}"));
        PropertyBindings.Register<EventSink>("custom", static (s, v) => s.Received.Add($"custom={v}"));
    }

    /// <summary>
    /// Both curves run linearly over one second, so at 0.25 s alpha is 0.25 and the child's x is
    /// 2.5. The events sit at the start, middle and end to cover both boundaries.
    /// </summary>
    private static AnimationClip Fade(string name, WrapMode mode)
    {
        var clip = new AnimationClip(name) { wrapMode = mode };
        clip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("child", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.AddEvent(new AnimationEvent(0f, "Mark") { stringParameter = "start" });
        clip.AddEvent(new AnimationEvent(0.5f, "Mark") { stringParameter = "half" });
        clip.AddEvent(new AnimationEvent(1f, "Mark") { stringParameter = "end" });
        return clip;
    }

    /// <summary>
    /// The child's name must match the "child" path used in Fade, because the curve finds its
    /// target by that path.
    /// </summary>
    private (GameObject Root, CanvasGroup Group, Transform Child, EventSink Sink, LegacyAnimation Player) Rig(AnimationClip clip)
    {
        var root = new GameObject("root");
        var group = root.AddComponent<CanvasGroup>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var sink = root.AddComponent<EventSink>();
        var player = root.AddComponent<LegacyAnimation>();
        // Playback must begin only at a test's own Play call, or the expected times would shift.
        player.playAutomatically = false;
        player.AddClip(clip);
        return (root, group, child.transform, sink, player);
    }

    [Fact]
    public void Once_clip_drives_properties_raises_each_event_once_and_stops_at_its_last_frame()
    {
        var (_, group, child, sink, player) = Rig(Fade("show", WrapMode.Once));
        Assert.True(player.Play("show"));
        _host.Step(0.25f);
        Assert.Equal(0.25f, group.alpha, 4);
        Assert.Equal(2.5f, child.localPosition.X, 4);
        Assert.Equal(new[] { "start@0" }, sink.Received);
        Assert.True(player.IsPlaying("show"));

        // Time goes 0.55, 0.85, 1.15: the first step crosses the half event, the last one
        // overshoots the end, and alpha must still land on exactly 1.
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        Assert.Equal(new[] { "start@0", "half@0.5", "end@1" }, sink.Received);
        Assert.Equal(1f, group.alpha);
        Assert.False(player.isPlaying);
        // A further step after the end must not raise any event again.
        _host.Step(0.3f);
        Assert.Equal(3, sink.Received.Count);
    }

    [Fact]
    public void Looping_clip_wraps_and_raises_events_every_pass()
    {
        var (_, group, _, sink, player) = Rig(Fade("pulse", WrapMode.Loop));
        player.Play("pulse");
        // Frames are at most a third of a second long, so five quarter-second frames.
        _host.StepFrames(5, 0.25f);
        // Five frames make 1.25 s, which wraps to 0.25 s in the second pass; hence the second
        // "start" after "end".
        Assert.Equal(0.25f, group.alpha, 3);
        Assert.Equal(new[] { "start@0", "half@0.5", "end@1", "start@0" }, sink.Received);
        Assert.True(player.IsPlaying("pulse"));
        player.Stop();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Clamp_forever_holds_the_last_frame_and_keeps_playing()
    {
        var (_, group, _, _, player) = Rig(Fade("hold", WrapMode.ClampForever));
        player.Play("hold");
        _host.StepFrames(5, 0.25f);
        // At 1.25 s the clip is past its end, yet unlike Once it still counts as playing.
        Assert.Equal(1f, group.alpha);
        Assert.True(player.IsPlaying("hold"));
    }

    [Fact]
    public void Play_restarts_a_clip_from_its_start_and_stops_the_others()
    {
        var (_, group, _, _, player) = Rig(Fade("a", WrapMode.Once));
        var b = new AnimationClip("b");
        b.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Constant(0f, 1f, 0.9f));
        player.AddClip(b);
        player.Play("a");
        _host.Step(0.3f);
        player.Play("a");
        _host.Step(0.1f);
        // Alpha would be 0.4 here if the second Play had carried on from 0.3 s.
        Assert.Equal(0.1f, group.alpha, 4);
        player.Play("b");
        Assert.False(player.IsPlaying("a"));
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void Custom_properties_resolve_through_the_registry_and_unknown_ones_are_refused()
    {
        var clip = new AnimationClip("c");
        clip.SetCurve("", typeof(EventSink), "custom", AnimationCurve.Constant(0f, 1f, 3f));
        var root = new GameObject("r");
        var sink = root.AddComponent<EventSink>();
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(new[] { "custom=3" }, sink.Received);
        // "Destroy" has no registered binding for this type, so the curve is refused when it is
        // set, not when it is sampled.
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(EventSink), "Destroy", AnimationCurve.Constant(0f, 1f, 0f)));
    }

    [Fact]
    public void Event_without_handler_is_logged_once()
    {
        var clip = new AnimationClip("unhandled-" + Guid.NewGuid().ToString("N")) { wrapMode = WrapMode.Loop };
        // The clip has no curves, so its length is set by hand to give the loop a one-second pass.
        clip.length = 1f;
        clip.AddEvent(new AnimationEvent(0.1f, "NobodyListens"));
        var root = new GameObject("r");
        var player = root.AddComponent<LegacyAnimation>();
        player.clip = clip;
        player.Play();
        // In 2.5 s the event at 0.1 s comes round three times (0.1, 1.1 and 2.1), but only one log
        // entry may name it.
        _host.StepFrames(10, 0.25f);
        Assert.Single(_logs.From("Animation"), e => e.Text.Contains("NobodyListens"));
    }
}
