using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Tests.Physics;

/// <summary>A headless world with helpers to build bodies and step whole fixed steps.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Host = new HeadlessHost();
        Host.World.Time.fixedDeltaTime = Step;
        // The first frame sees no elapsed time; from then on each frame of one step runs one fixed step.
        Host.Step(0f);
    }

    public HeadlessHost Host { get; }

    public EngineWorld World => Host.World;

    public PhysicsWorld Physics => PhysicsWorld.For(World);

    public void Dispose() => Host.Dispose();

    /// <summary>Runs <paramref name="steps"/> frames of exactly one fixed step each.</summary>
    public void Run(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            Host.Step(Step);
        }
    }

    public static GameObject Sphere(string name, Vector3 at, float radius = 0.5f, bool body = true, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.drag = 0f;
            rb.angularDrag = 0f;
        }
        return go;
    }

    public static GameObject Box(string name, Vector3 at, Vector3 size, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.drag = 0f;
            rb.angularDrag = 0f;
        }
        return go;
    }
}

/// <summary>Writes every physics callback of its object as a line: "Enter other", "TriggerExit other"...</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Lines { get; } = new();

    public List<(string Kind, string Other, Vector3 Impulse, Vector3 Relative, int Contacts, Vector3 Normal)> Collisions { get; } = new();

    private void Add(string kind, Collision c)
    {
        Lines.Add($"{kind} {c.gameObject.name}");
        Collisions.Add((kind, c.gameObject.name, c.impulse, c.relativeVelocity, c.contactCount, c.contactCount > 0 ? c.GetContact(0).normal : default));
    }

    protected internal override void OnCollisionEnter(Collision collision) => Add("Enter", collision);

    protected internal override void OnCollisionStay(Collision collision) => Add("Stay", collision);

    protected internal override void OnCollisionExit(Collision collision) => Add("Exit", collision);

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"TriggerEnter {other.gameObject.name}");

    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"TriggerStay {other.gameObject.name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"TriggerExit {other.gameObject.name}");

    /// <summary>The lines without repeated stays: "Enter b", "Stay b", "Exit b".</summary>
    public List<string> Compact()
    {
        var list = new List<string>();
        foreach (var l in Lines)
        {
            if (list.Count == 0 || list[^1] != l)
            {
                list.Add(l);
            }
        }
        return list;
    }
}
