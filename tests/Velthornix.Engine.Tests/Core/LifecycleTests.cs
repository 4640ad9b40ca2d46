/*
 * Pins down when the engine calls behaviours and in which order: waking, enabling, frame phases,
 * fixed steps, destruction, pausing and quitting. Most tests create objects in the headless host's
 * world through Make, whose Recorder components write "id.Callback" entries into one shared list.
 * A test clears that list once its set-up is done, steps the host by chosen times and compares
 * what was added. Smaller probe behaviours cover throwing, pause and quit.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calls stays null until Make fills it in, so callbacks fired inside AddComponent on an active
    /// object are dropped instead of throwing.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string>? Calls;
        public string Id = "";
        private void Add(string what) => Calls?.Add($"{Id}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    // Sets fields before the object is activated, like data in a template.
    private Recorder Make(string id, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(id);
        if (parent is not null)
        {
            go.transform.SetParent(parent.transform, false);
        }
        // An inactive object holds back Awake, which would otherwise run inside AddComponent
        // before Calls and Id are set.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Calls = _calls;
        r.Id = id;
        // With active true and active parents, Awake and OnEnable run within this call. With false
        // the recorder never wakes.
        go.SetActive(active);
        return r;
    }

    /// <summary>
    /// Awake and OnEnable belong to each Make call, so they come object by object. Within a frame
    /// the order goes phase by phase: both Start calls precede either Update.
    /// </summary>
    [Fact]
    public void Phases_run_in_frame_order_and_behaviours_in_creation_order()
    {
        Make("a");
        Make("b");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, _calls);
        _calls.Clear();

        // A behaviour's first fixed update comes after its Start, so the first frame has none.
        _host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _calls);
        _calls.Clear();

        _host.Step(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _calls);
    }

    /// <summary>
    /// The counts match a fixed step of 0.02 s: 0.05 s holds two whole steps. A 1 s frame is cut to
    /// 1/3 s, which would still hold 16, so the limit of 8 decides.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1f, 8)] // capped: the frame's delta is at most 1/3 s, and at most 8 steps run
    public void Fixed_steps_follow_accumulated_game_time(float frame, int expectedSteps)
    {
        Make("a");
        // A tiny frame gets Start out of the way, since no fixed update comes before it; only the
        // next frame is measured.
        _host.Step(0.001f);
        _calls.Clear();
        _host.Step(frame);
        Assert.Equal(expectedSteps, _calls.Count(c => c == "a.FixedUpdate"));
    }

    [Theory]
    [InlineData(false, 8)] // the set-up's half second is caught up, to the cap
    [InlineData(true, 1)] // one frame's time, as if the set-up took none
    public void A_restarted_frame_clock_leaves_out_the_set_up_time_before_the_next_frame(bool restart, int expectedSteps)
    {
        Make("a");
        _host.Step(0.001f);
        _calls.Clear();
        // Moves the clock without running a frame. Unless the frame clock is restarted, the next
        // frame sees 0.52 s.
        _host.Clock.Advance(0.5);
        if (restart)
        {
            _host.World.RestartFrameClock();
        }
        _host.Step(0.02f);
        Assert.Equal(expectedSteps, _calls.Count(c => c == "a.FixedUpdate"));
        // The cap holds for the unscaled delta too: 0.52 s is reported as 1/3 s.
        Assert.Equal(restart ? 0.02f : 1f / 3f, _host.World.Time.unscaledDeltaTime, 4);
    }

    [Fact]
    public void Awake_runs_inside_AddComponent_on_an_active_object_only()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(LifecycleState.Awake, r.State);

        var inactive = new GameObject("y");
        inactive.SetActive(false);
        var r2 = inactive.AddComponent<Recorder>();
        Assert.Equal(LifecycleState.Created, r2.State);
        inactive.SetActive(true);
        // Waking and enabling leave the state at Awake; no frame has run yet in which Start could
        // be called.
        Assert.Equal(LifecycleState.Awake, r2.State);
        Assert.True(r2.isActiveAndEnabled);
    }

    /// <summary>
    /// Callbacks run parent first, in both directions. An object's own activeSelf flag is untouched
    /// by its parents; activeInHierarchy combines it with theirs.
    /// </summary>
    [Fact]
    public void Enable_and_disable_propagate_through_parents()
    {
        var root = Make("root");
        var child = Make("child", root.gameObject);
        var grandChild = Make("grand", child.gameObject);
        _calls.Clear();

        root.gameObject.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "grand.OnDisable" }, _calls);
        Assert.False(grandChild.gameObject.activeInHierarchy);
        Assert.True(grandChild.gameObject.activeSelf);
        _calls.Clear();

        // A child switched off stays off when its parent comes back.
        child.gameObject.SetActive(false);
        // Switching the child off while its parent was already inactive recorded nothing, as it
        // was not enabled at that point. Only the root comes back here.
        root.gameObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable" }, _calls);
        _calls.Clear();

        child.gameObject.SetActive(true);
        Assert.Equal(new[] { "child.OnEnable", "grand.OnEnable" }, _calls);
        _calls.Clear();

        // Disabling the component alone.
        grandChild.enabled = false;
        // Setting the same value again must not call OnDisable a second time.
        grandChild.enabled = false;
        Assert.Equal(new[] { "grand.OnDisable" }, _calls);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var r = Make("r");
        _calls.Clear();
        // The object's own flag is still on. Its new parent alone disables it, and OnDisable runs
        // inside SetParent, without a frame.
        r.transform.SetParent(off.transform);
        Assert.Equal(new[] { "r.OnDisable" }, _calls);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_enabled()
    {
        var r = Make("a");
        // Awake and OnEnable have already run in Make, so only Start is still outstanding. It runs
        // in the first frame after enabling, and once only.
        r.enabled = false;
        _host.StepFrames(2);
        Assert.DoesNotContain("a.Start", _calls);
        r.enabled = true;
        _host.Step();
        Assert.Single(_calls, "a.Start");
        _host.Step();
        Assert.Single(_calls, "a.Start");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_compares_equal_to_null()
    {
        var r = Make("a");
        _host.Step();
        _calls.Clear();

        Behaviour? seenDuringFrame = null;
        var go = r.gameObject;
        // Right after Destroy the component can still be found on its object, because nothing is
        // removed before the end of the frame.
        Object_destroy_then_look(go, r, ref seenDuringFrame);
        Assert.True(go); // still alive until the frame ends
        Assert.NotNull(seenDuringFrame);

        _host.Step();
        // The engine's == and its conversion to bool treat a destroyed object as null, which a
        // plain reference test does not.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
        Assert.False(r is null); // the C# reference still exists
        // Filtered because the last frame records its ordinary phases, such as Update, in the same
        // list.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, _calls.Where(c => c is "a.OnDisable" or "a.OnDestroy"));
        Assert.Null(GameObject.Find("a"));
    }

    private static void Object_destroy_then_look(GameObject go, Behaviour r, ref Behaviour? seen)
    {
        EngineObject.Destroy(go);
        seen = go.GetComponent<Recorder>();
    }

    [Fact]
    public void Destroy_of_a_component_leaves_its_object()
    {
        var r = Make("a");
        var go = r.gameObject;
        EngineObject.Destroy(r);
        _host.Step();
        Assert.True(r == null);
        Assert.True(go);
        Assert.Null(go.GetComponent<Recorder>());
        // An object's transform cannot be destroyed on its own, so this throws at the call itself
        // and not at the end of the frame.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.transform));
    }

    [Fact]
    public void Destroy_after_a_delay_follows_game_time()
    {
        var r = Make("a");
        EngineObject.Destroy(r.gameObject, 1f);
        _host.StepFrames(5, 0.1f);
        Assert.True(r.gameObject);
        // Eleven frames make 1.1 s. The extra frame past 1 s keeps rounding in the sum of 0.1
        // steps from deciding the result.
        _host.StepFrames(6, 0.1f);
        Assert.True(r == null);
    }

    /// <summary>
    /// DestroyImmediate takes the whole subtree within the call, with no frame needed. OnDestroy
    /// pairs with Awake, so the sleeper, which never woke, is destroyed silently.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_destroys_children_and_never_calls_OnDestroy_on_never_awoken_behaviours()
    {
        var root = Make("root");
        var child = Make("child", root.gameObject);
        var sleeper = Make("sleeper", root.gameObject, active: false);
        _calls.Clear();
        EngineObject.DestroyImmediate(root.gameObject);
        Assert.True(child == null);
        Assert.True(sleeper == null);
        Assert.Contains("child.OnDestroy", _calls);
        Assert.DoesNotContain("sleeper.OnDestroy", _calls);
    }

    [Fact]
    public void Exceptions_in_callbacks_do_not_stop_other_behaviours()
    {
        // Created first, so its Update throws before the good one's turn in each frame. Its own
        // count shows that throwing does not switch it off.
        var bad = new GameObject("bad").AddComponent<Thrower>();
        var good = Make("good");
        _host.StepFrames(2);
        Assert.Equal(2, _calls.Count(c => c == "good.Update"));
        Assert.True(bad.Updates >= 2);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Finding_objects_and_components()
    {
        // Both objects carry the same tag, and only "a" is active, so each search shows whether it
        // skips inactive objects. Searches in children or parents start at the object itself,
        // hence two recorders under "a". Searching by IMarker shows that an interface works as
        // well as a class.
        var a = Make("a");
        var hidden = Make("hidden", a.gameObject, active: false);
        hidden.gameObject.tag = "Enemy";
        a.gameObject.tag = "Enemy";
        var marker = a.gameObject.AddComponent<MarkedBehaviour>();

        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Same(marker, EngineObject.FindObjectOfType<IMarker>());
        Assert.Same(a.gameObject, GameObject.FindWithTag("Enemy"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("a/hidden"));
        Assert.Same(a, a.GetComponentInChildren<Recorder>());
        Assert.Same(hidden, hidden.gameObject.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(2, a.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Same(marker, hidden.GetComponentInParent<IMarker>(includeInactive: true));
        // The parent is active, so it counts even when asked from an inactive child.
        Assert.Same(marker, hidden.GetComponentInParent<IMarker>());
        a.gameObject.SetActive(false);
        Assert.Null(hidden.GetComponentInParent<IMarker>());
    }

    private interface IMarker
    {
    }

    private sealed class MarkedBehaviour : Behaviour, IMarker
    {
    }

    [Fact]
    public void Application_pause_reaches_active_behaviours()
    {
        var p = new GameObject("p").AddComponent<PauseProbe>();
        _host.World.SetApplicationPaused(true);
        // The repeated value is not passed on; behaviours hear only about changes.
        _host.World.SetApplicationPaused(true);
        _host.World.SetApplicationPaused(false);
        Assert.Equal(new[] { true, false }, p.Seen);
    }

    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    /// <summary>
    /// Disposing alone must still announce the quit first. A repeated quit, or one after disposal,
    /// must add nothing.
    /// </summary>
    public static TheoryData<string[]> QuitAndDisposeOrders => new()
    {
        new[] { "dispose" },
        new[] { "quit", "dispose" },
        new[] { "quit", "quit", "dispose" },
        new[] { "dispose", "quit", "dispose" },
    };

    [Theory]
    [MemberData(nameof(QuitAndDisposeOrders))]
    public void Quit_reaches_behaviours_once_and_before_the_world_destroys_them(string[] order)
    {
        var probe = new GameObject("q").AddComponent<QuitProbe>();
        var kept = new GameObject("kept").AddComponent<QuitProbe>();
        // Objects kept across loads get the same two calls when the world itself goes away.
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        foreach (var step in order)
        {
            if (step == "quit")
            {
                _host.World.NotifyQuit();
            }
            else
            {
                // The class's own Dispose disposes the host once more after the test, so repeated
                // disposal has to be harmless.
                _host.Dispose();
            }
        }
        Assert.Equal(new[] { "OnApplicationQuit", "OnDestroy" }, probe.Seen);
        Assert.Equal(new[] { "OnApplicationQuit", "OnDestroy" }, kept.Seen);
    }

    private sealed class QuitProbe : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnApplicationQuit() => Seen.Add("OnApplicationQuit");
        protected internal override void OnDestroy() => Seen.Add("OnDestroy");
    }
}
