using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Tests.Physics;

/// <summary>
/// Which behaviours a trigger or collision callback reaches as an object's behaviours come, go, turn on and off, also
/// from inside the callbacks themselves: an object is passed over only when none of its behaviours takes the callback.
/// </summary>
public sealed class CallbackReceiverTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Writes "label other" for each stay in a trigger, then runs its hook.</summary>
    public class Taker : Behaviour
    {
        public string Label = "";
        public List<string> Log = null!;
        public Action<Taker>? Then;

        protected internal override void OnTriggerStay(Collider other)
        {
            Log.Add($"{Label} {other.gameObject.name}");
            Then?.Invoke(this);
        }
    }

    /// <summary>Takes the stays by its base type's override.</summary>
    public sealed class InheritedTaker : Taker;

    /// <summary>Takes only the trigger's enter, and every collision stage.</summary>
    public sealed class EnterTaker : Behaviour
    {
        public List<string> Log = null!;

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.gameObject.name}");

        protected internal override void OnCollisionEnter(Collision collision) => Log.Add($"hit {collision.gameObject.name}");

        protected internal override void OnCollisionStay(Collision collision) => Log.Add($"touch {collision.gameObject.name}");
    }

    /// <summary>What a ship inside the zone carries from the start, and what is done to it after its second step.</summary>
    public sealed record Receivers(string Name, Action<GameObject, List<string>> Start, Action<GameObject, List<string>>? Later, string[] Expected)
    {
        public override string ToString() => Name;
    }

    private static T Add<T>(GameObject go, List<string> log, string label, bool enabled = true) where T : Taker, new()
    {
        var t = go.AddComponent<T>();
        t.Label = label;
        t.Log = log;
        t.enabled = enabled;
        return t;
    }

    private static Taker Get(GameObject go, string label) => go.GetComponents<Taker>().Single(t => t.Label == label);

    public static TheoryData<Receivers> Cases() =>
    [
        new("an override inherited from the base type",
            (go, log) => Add<InheritedTaker>(go, log, "a"), null,
            ["a zone", "a zone", "a zone"]),
        new("a taker added while inside gets the stays from the next step",
            (go, log) => { }, (go, log) => Add<Taker>(go, log, "a"),
            ["a zone", "a zone"]),
        new("one of two destroyed: the other keeps its stays",
            (go, log) => { Add<Taker>(go, log, "a"); Add<Taker>(go, log, "b"); },
            (go, log) => EngineObject.DestroyImmediate(Get(go, "a")),
            ["a zone", "b zone", "b zone", "b zone"]),
        new("the only taker turned off",
            (go, log) => Add<Taker>(go, log, "a"), (go, log) => Get(go, "a").enabled = false,
            ["a zone"]),
        new("turned off by the one before it in the same stay",
            (go, log) =>
            {
                Add<Taker>(go, log, "a").Then = t => Get(t.gameObject, "b").enabled = false;
                Add<Taker>(go, log, "b");
            }, null,
            ["a zone", "a zone", "a zone"]),
        new("turned on by the one before it in the same stay",
            (go, log) =>
            {
                Add<Taker>(go, log, "a").Then = t => Get(t.gameObject, "b").enabled = true;
                Add<Taker>(go, log, "b", enabled: false);
            }, null,
            ["a zone", "b zone", "a zone", "b zone", "a zone", "b zone"]),
        new("added by a stay: called from the next step",
            (go, log) => Add<Taker>(go, log, "a").Then = t =>
            {
                t.Then = null;
                Add<Taker>(t.gameObject, log, "c");
            }, null,
            ["a zone", "a zone", "c zone", "a zone", "c zone"]),
        new("an object that takes only the enter gets no stays",
            (go, log) => go.AddComponent<EnterTaker>().Log = log, null,
            ["enter zone"]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stay_reaches_the_behaviours_that_take_it_when_it_is_dispatched(Receivers receivers)
    {
        PhysicsScene.Sphere("zone", Vector3.Zero, 3f, body: false, trigger: true);
        var ship = PhysicsScene.Sphere("ship", new Vector3(0.5f, 0f, 0f));
        var log = new List<string>();
        receivers.Start(ship, log);
        // The first step enters, each later one stays.
        _scene.Run(2);
        receivers.Later?.Invoke(ship, log);
        _scene.Run(2);
        Assert.Equal(receivers.Expected, log);
    }

    [Fact]
    public void A_body_whose_child_collider_has_no_behaviours_gets_its_collisions_and_triggers()
    {
        var ball = new GameObject("ball");
        var rb = ball.AddComponent<Rigidbody>();
        rb.drag = 0f;
        var hull = new GameObject("hull");
        hull.transform.SetParent(ball.transform, false);
        hull.AddComponent<SphereCollider>().radius = 0.5f;
        var onBall = new List<string>();
        ball.AddComponent<EnterTaker>().Log = onBall;
        var zone = PhysicsScene.Sphere("zone", new Vector3(0, 0, 1.5f), 0.5f, body: false, trigger: true);
        var onZone = new List<string>();
        zone.AddComponent<EnterTaker>().Log = onZone;
        PhysicsScene.Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        rb.velocity = new Vector3(0, 0, 10);
        _scene.Run(20);
        Assert.Equal(["enter zone", "hit wall", "touch wall"], onBall.Distinct());
        Assert.Equal(["enter hull"], onZone);
    }

    /// <summary>Pushes its body along +z in every fixed step; takes no physics callback.</summary>
    public sealed class Pusher : Behaviour
    {
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 5f));
    }

    /// <summary>On a trigger's exit, runs its hook; takes no collision callback.</summary>
    public sealed class ExitHook : Behaviour
    {
        public Action? OnExit;

        protected internal override void OnTriggerExit(Collider other) => OnExit?.Invoke();
    }

    /// <summary>A change to who takes collisions in the world, made while a ball rests against a wall.</summary>
    public sealed record TakerChange(string Name, Action<GameObject> Start, Action<GameObject, GameObject> Later)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<TakerChange> TakerChanges() =>
    [
        new("a taker elsewhere comes and goes",
            ball => ball.AddComponent<Recorder>(),
            (ball, marker) =>
            {
                var far = new GameObject("far");
                var taker = far.AddComponent<EnterTaker>();
                taker.Log = [];
                EngineObject.DestroyImmediate(taker);
            }),
        new("a trigger-only behaviour leaves the taker's object",
            ball =>
            {
                ball.AddComponent<Recorder>();
                var t = ball.AddComponent<Taker>();
                t.Log = [];
            },
            (ball, marker) => EngineObject.DestroyImmediate(ball.GetComponent<Taker>()!)),
        new("the world's only taker goes and another comes",
            ball => ball.AddComponent<Recorder>(),
            (ball, marker) =>
            {
                EngineObject.DestroyImmediate(ball.GetComponent<Recorder>()!);
                ball.AddComponent<Recorder>();
            }),
        new("the world's first taker is added by an exit dispatched before the stay",
            ball => { },
            (ball, marker) => EngineObject.DestroyImmediate(marker)),
    ];

    [Theory]
    [MemberData(nameof(TakerChanges))]
    public void A_collision_reaches_its_taker_whatever_the_other_objects_of_the_world_take(TakerChange change)
    {
        var ball = PhysicsScene.Sphere("ball", Vector3.Zero);
        ball.AddComponent<Pusher>();
        PhysicsScene.Box("wall", new Vector3(0, 0, 1f), new Vector3(4, 4, 1));
        // A zone whose exit gives the ball its recorder, and a marker inside it to leave.
        var zone = PhysicsScene.Sphere("zone", new Vector3(10, 0, 0), 2f, body: false, trigger: true);
        var marker = PhysicsScene.Sphere("marker", new Vector3(10, 0, 0));
        zone.AddComponent<ExitHook>().OnExit = () => ball.AddComponent<Recorder>();
        change.Start(ball);
        _scene.Run(10);
        var before = ball.GetComponent<Recorder>();
        int seen = before?.Lines.Count ?? 0;
        change.Later(ball, marker);
        _scene.Run(2);
        // The ball touches the wall in every step: the recorder on it now has the stays of both steps.
        var recorder = ball.GetComponents<Recorder>().Single();
        Assert.Equal(["Stay wall", "Stay wall"], recorder.Lines.Skip(ReferenceEquals(recorder, before) ? seen : 0));
    }
}
