using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Physics;

/// <summary>
/// The physics of one engine world, over one Jitter world. In each fixed step (the <see cref="FramePhase.PhysicsStep"/>
/// phase) transforms that changed are taken in, pending forces become velocity changes, Jitter steps once
/// (single-threaded, <see cref="SubstepCount"/> substeps) and dynamic bodies move their transforms; trigger overlaps
/// and contacts are compared with the last step's. In the <see cref="FramePhase.PhysicsCallbacks"/> phase the
/// enter, stay and exit callbacks run on the main thread: exits of colliders that left since the last step first,
/// then this step's events in a fixed order.
/// </summary>
/// <remarks>Created on first use by <see cref="For"/>; main thread only.</remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Solver substeps per fixed step: 0.02 s gives two of 0.01 s, within Jitter's 1/60 s.</summary>
    public const int SubstepCount = 2;

    private static readonly Logging.Logger s_log = Log.For("Physics");
    private readonly World _world;
    private readonly EngineWorld _engine;
    private readonly List<BodyLink> _moving = new();
    private readonly List<BodyLink> _statics = new();

    // The statics looked at in every step: those whose pose a write to another transform can change, or that compare
    // unequal to themselves. The others are looked at when a transform placing a static was written since the last
    // step (a transform tells its world, see Transform.StaticBodies), so a field of resting rocks costs one test.
    private readonly List<BodyLink> _looseStatics = new();

    /// <summary>Set when a transform placing a static collider's body is written, or a static body comes or goes.</summary>
    internal bool StaticsWritten = true;
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _triggers = new();
    private readonly uint[] _ignored = new uint[32];

    // The attached colliders of each layer (in no particular order): what a trigger meeting few layers looks through.
    private readonly List<Collider>[] _byLayer = CreateLayerLists();

    // Set when the layer matrix or a solid collider's layer changed: the broadphase's pairs are sorted again.
    private bool _pairsStale;

    // The number of the coming overlap search; the bodies whose pose or colliders changed since the last one (listed
    // only while they are few) and how many; whether the matrix changed (then every trigger pair is tested again).
    private int _search;
    private readonly List<BodyLink> _changedLinks = new();
    private int _changedCount;
    private bool _allChanged;
    private int _nextSerial;
    private float _dampingStep = -1f;
    private int _stepNumber;

    private PhysicsWorld(EngineWorld engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = false,
            SubstepCount = SubstepCount,
        };
        // The tree's filter is the only one: Jitter asks a broadphase filter again for every kept pair in every step.
        _world.DynamicTree.Filter = KeepsPair;
        _world.PostSubStep += OnPostSubStep;
        _collision = new Collision();
    }

    /// <summary>The physics of <paramref name="world"/>, made and added to its systems on first use.</summary>
    public static PhysicsWorld For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetSystem<PhysicsWorld>();
        if (existing is not null)
        {
            return existing;
        }
        var created = new PhysicsWorld(world);
        world.AddSystem(created);
        return created;
    }

    /// <summary>The physics of the current world.</summary>
    internal static PhysicsWorld Current => For(EngineWorld.Current);

    /// <summary>Whether queries report triggers unless told otherwise (on by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>The Jitter world (the benchmarks compare against it).</summary>
    internal World Jitter => _world;

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep)
        {
            Step(world.Time.fixedDeltaTime);
        }
        else if (phase == FramePhase.PhysicsCallbacks)
        {
            DispatchEvents();
        }
    }

    /// <summary>Releases the Jitter world's memory.</summary>
    public void Dispose() => _world.Dispose();

    // ---- Layers ----------------------------------------------------------------------------------------------

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "A layer is a number from 0 to 31.");
        }
        uint before = _ignored[a];
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
        if (_ignored[a] != before && _byShape.Count > 0)
        {
            _pairsStale = true;
            _allChanged = true;
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "A layer is a number from 0 to 31.");
        }
        return (_ignored[a] & (1u << b)) != 0;
    }

    private bool LayersMeet(Collider a, Collider b) => (_ignored[a.gameObject.layer] & (1u << b.gameObject.layer)) == 0;

    private static List<Collider>[] CreateLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<Collider>();
        }
        return lists;
    }

    /// <summary>
    /// The broadphase keeps only pairs of solid colliders on different bodies whose layers meet, not both standing
    /// alone as static bodies: triggers find their overlaps themselves, and pairs the matrix parts never reach the
    /// narrow phase. Jitter asks this for every kept pair in every step, so it reads only the shapes' tags. What a
    /// pair's answer rests on changes only with a trigger flag or a body (the collider joins a body again, retagged),
    /// a layer (retagged) or the matrix (the pairs are sorted again before the next step).
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var ta = ColliderShapes.TagOf(proxyA);
        var tb = ColliderShapes.TagOf(proxyB);
        if (ta.IsNone || tb.IsNone)
        {
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        }
        return !ta.Trigger && !tb.Trigger && !(ta.Static && tb.Static)
            && !ReferenceEquals(((RigidBodyShape)proxyA).RigidBody, ((RigidBodyShape)proxyB).RigidBody)
            && (_ignored[ta.Layer] & (1u << tb.Layer)) == 0;
    }

    private readonly List<Arbiter> _parted = new();

    /// <summary>
    /// After a layer or matrix change: a new filter makes the broadphase find its pairs afresh, and the contacts of
    /// pairs that no longer meet are dropped (they end with an exit, as if the colliders had parted).
    /// </summary>
    private void SortPairsAgain()
    {
        _pairsStale = false;
        _world.DynamicTree.Filter = KeepsPair;
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var key = cd.Key;
            if (_byShape.TryGetValue(key.Key1, out var a) && _byShape.TryGetValue(key.Key2, out var b)
                && !LayersMeet(a, b) && _world.GetArbiter(key.Key1, key.Key2, out var arbiter))
            {
                _parted.Add(arbiter);
            }
        }
        foreach (var arbiter in _parted)
        {
            _world.Remove(arbiter);
        }
        _parted.Clear();
    }

    /// <summary>A collider's object moved to another layer.</summary>
    internal void OnLayerChanged(Collider c)
    {
        Unlist(c);
        List(c);
        ColliderShapes.Retag(c);
        if (c.Link is { } link)
        {
            MarkChanged(link);
        }
        if (!c.isTrigger)
        {
            _pairsStale = true;
        }
    }

    /// <summary>Notes that the body's trigger pairs are to be tested again at the next overlap search.</summary>
    private void MarkChanged(BodyLink link)
    {
        if (link.ChangedFor != _search)
        {
            link.ChangedFor = _search;
            if (++_changedCount <= ChangedLookLimit)
            {
                _changedLinks.Add(link);
            }
        }
    }

    private bool Changed(BodyLink? link) => link is null || link.ChangedFor == _search;

    private void List(Collider c)
    {
        var list = _byLayer[c.gameObject.layer];
        c.ListedLayer = c.gameObject.layer;
        c.ListedIndex = list.Count;
        list.Add(c);
    }

    private void Unlist(Collider c)
    {
        if (c.ListedIndex < 0)
        {
            return;
        }
        var list = _byLayer[c.ListedLayer];
        int last = list.Count - 1;
        var moved = list[last];
        list[c.ListedIndex] = moved;
        moved.ListedIndex = c.ListedIndex;
        list.RemoveAt(last);
        c.ListedIndex = -1;
    }

    // ---- Stepping --------------------------------------------------------------------------------------------

    /// <summary>Runs one fixed step of <paramref name="dt"/> seconds: sync in, one Jitter step, sync out, contacts and overlaps.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var link in _moving)
            {
                UpdateDamping(link);
            }
        }
        _stepNumber++;
        if (_pairsStale)
        {
            SortPairsAgain();
        }
        ResolveReparented();
        _substep = 0;
        _heldCount = 0;
        SyncIn(dt);
        _world.Step(dt, false);
        SyncOut();
        FindContacts();
        FindOverlaps();
    }

    private void SyncIn(float dt)
    {
        float inverseDt = 1f / dt;
        var moving = CollectionsMarshal.AsSpan(_moving);
        for (int i = 0; i < moving.Length; i++)
        {
            var link = moving[i];
            var body = link.Body;
            var owner = link.Owner!;
            var t = link.Transform;
            bool moved = link.TransformChanged();
            if (moved)
            {
                link.Remember();
                if (!link.PoseIsFinite(s_log))
                {
                    if (link.Kinematic)
                    {
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    continue;
                }
                RefreshPoses(link, force: true);
            }
            else if (link.HasChildColliders)
            {
                RefreshPoses(link, force: false);
            }
            if (link.Kinematic)
            {
                FollowTransform(link, inverseDt);
            }
            else
            {
                if (moved)
                {
                    body.Position = JitterMath.ToJ(t.position);
                    body.Orientation = JitterMath.ToJ(t.rotation);
                }
                if (owner.HasPending)
                {
                    ApplyPending(owner, ref link.Handle.Data, dt);
                }
            }
            link.StartVelocity = JitterMath.ToN(link.Handle.Data.Velocity);
        }
        if (StaticsWritten)
        {
            // Cleared first: a write from here on is seen at the next step.
            StaticsWritten = false;
            _looseStatics.Clear();
            var statics = CollectionsMarshal.AsSpan(_statics);
            for (int i = 0; i < statics.Length; i++)
            {
                var link = statics[i];
                SyncStatic(link);
                if (!link.RestsUntilWritten)
                {
                    _looseStatics.Add(link);
                }
            }
        }
        else
        {
            var loose = CollectionsMarshal.AsSpan(_looseStatics);
            for (int i = 0; i < loose.Length; i++)
            {
                SyncStatic(loose[i]);
            }
        }
    }

    private void SyncStatic(BodyLink link)
    {
        if (!link.TransformChanged())
        {
            return;
        }
        link.Remember();
        if (!link.PoseIsFinite(s_log))
        {
            return;
        }
        link.Body.Position = JitterMath.ToJ(link.Transform.position);
        link.Body.Orientation = JitterMath.ToJ(link.Transform.rotation);
        RefreshPoses(link, force: true);
        MarkChanged(link);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyPending(Rigidbody owner, ref RigidBodyData data, float dt)
    {
        float inverseMass = 1f / owner.Mass;
        var linear = (owner.PendingForce * dt + owner.PendingImpulse) * inverseMass;
        var angular = JitterMath.ToJ(owner.PendingTorque * dt + owner.PendingAngularImpulse);
        owner.ClearPending();
        // Velocities are written straight into the body's data: nothing sleeps, so no activation is needed.
        data.Velocity += JitterMath.ToJ(linear);
        if (angular.X != 0f || angular.Y != 0f || angular.Z != 0f)
        {
            // Δω = I⁻¹ L with the world-space inverse inertia the solver keeps.
            data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
        }
    }

    private static void FollowTransform(BodyLink link, float inverseDt)
    {
        var body = link.Body;
        var target = JitterMath.ToJ(link.Transform.position);
        var targetRotation = JitterMath.ToJ(link.Transform.rotation);
        body.Velocity = (target - body.Position) * inverseDt;
        var delta = JQuaternion.MultiplyConjugate(targetRotation, body.Orientation);
        if (delta.W < 0f)
        {
            delta = new JQuaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }
        float sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sin < 1e-7f)
        {
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            float angle = 2f * MathF.Atan2(sin, delta.W);
            body.AngularVelocity = new JVector(delta.X, delta.Y, delta.Z) * (angle / sin * inverseDt);
        }
    }

    private void SyncOut()
    {
        var moving = CollectionsMarshal.AsSpan(_moving);
        // The change notes serve this step's overlap search only: with no trigger it has nothing to look for.
        bool noteChanges = _triggers.Count > 0;
        for (int i = 0; i < moving.Length; i++)
        {
            var link = moving[i];
            ref var data = ref link.Handle.Data;
            // Whatever moved the body (its transform, its velocity, a push), its trigger pairs are tested again. A
            // body that did not move leaves its transform as it is: the transform still holds the last pose written
            // (unless a pose that is not finite was refused: the body's pose goes back to the transform).
            if (data.Position == link.SteppedPosition && data.Orientation == link.SteppedOrientation && !link.RefusedPose)
            {
                continue;
            }
            link.SteppedPosition = data.Position;
            link.SteppedOrientation = data.Orientation;
            if (noteChanges)
            {
                MarkChanged(link);
            }
            if (link.Kinematic)
            {
                continue;
            }
            var t = link.Transform;
            if (t.parent is null && link.RememberedLocal)
            {
                link.MoveRoot(JitterMath.ToN(data.Position), JitterMath.ToN(data.Orientation));
                continue;
            }
            if (t.parent is null)
            {
                t.SetLocalPositionAndRotation(JitterMath.ToN(data.Position), JitterMath.ToN(data.Orientation));
            }
            else
            {
                t.SetPositionAndRotation(JitterMath.ToN(data.Position), JitterMath.ToN(data.Orientation));
            }
            link.Remember();
        }
    }

    /// <summary>Moves the Jitter body to its transform at once (a set position or rotation).</summary>
    internal void Teleport(BodyLink link)
    {
        var t = link.Transform;
        if (!link.PoseIsFinite(s_log))
        {
            link.Remember();
            return;
        }
        link.Body.Position = JitterMath.ToJ(t.position);
        link.Body.Orientation = JitterMath.ToJ(t.rotation);
        link.Remember();
    }

    // ---- Registration ----------------------------------------------------------------------------------------

    private readonly List<GameObject> _reparented = new();

    // The colliders under one reparented object; reused, since pooled objects are reparented on every use.
    private readonly List<Collider> _reparentedColliders = new();

    /// <summary>An object changed parent: at the next step its colliders join the body they now belong to.</summary>
    internal void OnParentChanged(GameObject go)
    {
        if (_byShape.Count > 0 || _moving.Count > 0)
        {
            _reparented.Add(go);
        }
    }

    private void ResolveReparented()
    {
        if (_reparented.Count == 0)
        {
            return;
        }
        foreach (var go in _reparented)
        {
            if (!go)
            {
                continue;
            }
            _reparentedColliders.Clear();
            go.CollectInChildren(_reparentedColliders, includeInactive: true);
            foreach (var c in _reparentedColliders)
            {
                if (!c.InWorld)
                {
                    continue;
                }
                var link = FindBody(c);
                if (ReferenceEquals(link, c.Link) || (link is null && c.Link!.Owner is null))
                {
                    continue;
                }
                // Moving between bodies keeps the collider's pairs: no exit, no new enter.
                Detach(c);
                Attach(c, link ?? CreateStatic(c));
            }
        }
        _reparented.Clear();
        _reparentedColliders.Clear();
    }

    internal void RegisterBody(Rigidbody rb)
    {
        var t = rb.transform;
        if (!JitterMath.IsFinite(t.position) || !JitterMath.IsFinite(t.rotation))
        {
            s_log.Warning($"Rigidbody on '{rb.name}': position {t.position} is not finite; the body stays out of the simulation.");
            return;
        }
        var body = _world.CreateRigidBody();
        body.AffectedByGravity = false;
        body.Position = JitterMath.ToJ(t.position);
        body.Orientation = JitterMath.ToJ(t.rotation);
        var link = new BodyLink(this, body, rb, t);
        link.Remember();
        rb.Link = link;
        _moving.Add(link);
        UpdateMotion(link);
        if (!rb.isKinematic)
        {
            body.Velocity = JitterMath.ToJ(rb.StoredVelocity);
            body.AngularVelocity = JitterMath.ToJ(rb.StoredAngularVelocity);
        }
        // Colliders below that belong to this body now leave their old body (static or an outer one).
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.InWorld && !ReferenceEquals(c.Link, link) && ReferenceEquals(FindBody(c), link))
            {
                Detach(c);
                Attach(c, link);
            }
        }
        UpdateMass(link);
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null)
        {
            return;
        }
        rb.StoreVelocities(JitterMath.ToN(link.Body.Velocity), JitterMath.ToN(link.Body.AngularVelocity));
        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            Detach(c);
        }
        rb.Link = null;
        _moving.Remove(link);
        _world.Remove(link.Body);
        // The colliders join an outer body, or stand alone as static ones; those that go away end their contacts.
        foreach (var c in colliders)
        {
            if (c.Wanted)
            {
                Attach(c, FindBody(c) ?? CreateStatic(c));
            }
            else
            {
                EndPairs(c);
            }
        }
    }

    internal void Register(Collider c)
    {
        if (c.InWorld)
        {
            return;
        }
        if (c.Serial < 0)
        {
            c.Serial = _nextSerial++;
        }
        var link = FindBody(c);
        if (link is null)
        {
            var t = c.transform;
            if (!JitterMath.IsFinite(t.position) || !JitterMath.IsFinite(t.rotation) || !JitterMath.IsFinite(t.lossyScale))
            {
                s_log.Warning($"{c.GetType().Name} on '{c.name}': position {t.position} or scale is not finite; it stays out of the simulation.");
                return;
            }
            link = CreateStatic(c);
        }
        Attach(c, link);
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld)
        {
            return;
        }
        Detach(c);
        EndPairs(c);
    }

    private BodyLink CreateStatic(Collider c)
    {
        var t = c.transform;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.AffectedByGravity = false;
        body.Position = JitterMath.ToJ(t.position);
        body.Orientation = JitterMath.ToJ(t.rotation);
        var link = new BodyLink(this, body, null, t);
        link.Remember();
        _statics.Add(link);
        t.StaticBodies++;
        t.StaticsWorld = this;
        StaticsWritten = true;
        return link;
    }

    /// <summary>The registered body on the collider's object or nearest above it.</summary>
    private static BodyLink? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb?.Link is not null)
            {
                return rb.Link;
            }
        }
        return null;
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        c.LastOwner = link.Owner;
        link.Colliders.Add(c);
        link.RefreshChildColliders();
        ComputePose(c, link, out var pos, out var rot, out var scale);
        c.PosePosition = pos;
        c.PoseRotation = rot;
        c.PoseScale = scale;
        if (c.Inner is null)
        {
            c.Inner = c.CreateShape(scale);
        }
        else
        {
            c.Resize(c.Inner, scale);
        }
        if (c.Inner is null)
        {
            return;
        }
        Place(c);
        ColliderShapes.Retag(c);
        var shape = c.Attached!;
        link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape[shape.ShapeId] = c;
        List(c);
        if (c.isTrigger)
        {
            _triggers.Add(c);
        }
        MarkChanged(link);
        if (link.IsDynamic)
        {
            UpdateMass(link);
        }
    }

    private void Detach(Collider c)
    {
        var link = c.Link!;
        var shape = c.Attached;
        if (shape?.RigidBody is not null)
        {
            link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(shape.ShapeId);
        }
        _triggers.Remove(c);
        Unlist(c);
        link.Colliders.Remove(c);
        link.RefreshChildColliders();
        MarkChanged(link);
        c.Link = null;
        if (link.Owner is null)
        {
            _statics.Remove(link);
            _looseStatics.Remove(link);
            if (--link.Transform.StaticBodies == 0)
            {
                link.Transform.StaticsWorld = null;
            }
            _world.Remove(link.Body);
        }
        else if (link.IsDynamic)
        {
            UpdateMass(link);
        }
    }

    /// <summary>Where the collider sits in its body's frame (unscaled) and its lossy scale.</summary>
    private static void ComputePose(Collider c, BodyLink link, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var ct = c.transform;
        scale = ct.lossyScale;
        if (ReferenceEquals(ct, link.Transform))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Inverse(link.Transform.rotation);
        position = Vector3.Transform(ct.position - link.Transform.position, inverse);
        rotation = Quaternion.Normalize(inverse * ct.rotation);
    }

    /// <summary>Places the primitive in the body and notes how far from the body's origin it reaches.</summary>
    private void Place(Collider c)
    {
        PlaceShape(c);
        var box = ColliderBounds.True(c.Attached!, JQuaternion.Identity, JVector.Zero);
        var far = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max));
        c.Reach = far.Length();
    }

    /// <summary>Places the primitive in the body: a plain shape at the origin, else the placed wrapper.</summary>
    private void PlaceShape(Collider c)
    {
        var inner = c.Inner!;
        var offset = c.PosePosition + Vector3.Transform(c.LocalCenter * c.PoseScale, c.PoseRotation);
        var turn = c.PoseRotation * c.LocalTurn;
        bool scaled = c.ScalesByPlacement && c.PoseScale != Vector3.One;
        bool needed = offset != Vector3.Zero || !turn.IsIdentity || scaled;
        if (!needed && c.Placed is null)
        {
            return;
        }
        if (c.Placed is null)
        {
            var wasAttached = inner.RigidBody is not null ? c.Link : null;
            if (wasAttached is not null)
            {
                wasAttached.Body.RemoveShape(inner, MassInertiaUpdateMode.Preserve);
                _byShape.Remove(inner.ShapeId);
            }
            c.Placed = new PlacedColliderShape(c, inner);
            if (wasAttached is not null)
            {
                wasAttached.Body.AddShape(c.Placed, MassInertiaUpdateMode.Preserve);
                _byShape[c.Placed.ShapeId] = c;
            }
        }
        c.Placed.Translation = JitterMath.ToJ(offset);
        c.Placed.Transformation = c.ScalesByPlacement
            ? JitterMath.RotationScale(turn, c.PoseScale)
            : JMatrix.CreateFromQuaternion(JitterMath.ToJ(turn));
    }

    /// <summary>Takes in colliders whose place in the body or scale changed.</summary>
    private void RefreshPoses(BodyLink link, bool force)
    {
        bool changed = false;
        var colliders = link.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!force && (ReferenceEquals(c.transform, link.Transform) || !ChainChanged(c.transform, link.Transform)))
            {
                continue;
            }
            ComputePose(c, link, out var pos, out var rot, out var scale);
            if (pos == c.PosePosition && rot == c.PoseRotation && scale == c.PoseScale)
            {
                continue;
            }
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(scale))
            {
                continue;
            }
            bool rescaled = scale != c.PoseScale;
            c.PosePosition = pos;
            c.PoseRotation = rot;
            c.PoseScale = scale;
            if (c.Inner is null)
            {
                continue;
            }
            if (rescaled)
            {
                c.Resize(c.Inner, scale);
            }
            Place(c);
            UpdateBounds(c);
            changed = true;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            for (var t = colliders[i].transform; t is not null && !ReferenceEquals(t, link.Transform); t = t.parent)
            {
                t.LocalPoseChanged = false;
            }
        }
        if (changed)
        {
            MarkChanged(link);
            if (link.IsDynamic)
            {
                UpdateMass(link);
            }
        }
    }

    /// <summary>
    /// Whether a transform from the collider's up to (not including) its body's changed its own local pose or parent
    /// since the body's colliders were last placed: a body that moves as a whole leaves its children where they sit.
    /// </summary>
    private static bool ChainChanged(Transform collider, Transform body)
    {
        for (var t = collider; t is not null && !ReferenceEquals(t, body); t = t.parent)
        {
            if (t.LocalPoseChanged)
            {
                return true;
            }
        }
        return false;
    }

    private void UpdateBounds(Collider c)
    {
        var shape = c.Attached;
        if (shape?.RigidBody is not null)
        {
            shape.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(shape);
        }
    }

    /// <summary>A collider's size or centre changed.</summary>
    internal void OnGeometryChanged(Collider c)
    {
        if (c.Link is not { } link || c.Inner is null)
        {
            return;
        }
        c.Resize(c.Inner, c.PoseScale);
        Place(c);
        UpdateBounds(c);
        MarkChanged(link);
        if (link.IsDynamic)
        {
            UpdateMass(link);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        // Leaving and joining again ends the pairs of the old kind and lets the new kind start afresh.
        var link = c.Link!;
        Detach(c);
        EndPairs(c);
        Attach(c, link.Owner is null ? CreateStatic(c) : link);
    }

    internal void UpdateMotion(BodyLink link)
    {
        var body = link.Body;
        link.Kinematic = link.Owner is { isKinematic: true };
        if (link.Kinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Damping = (0f, 0f);
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            UpdateDamping(link);
            UpdateMass(link);
            link.Remember();
        }
    }

    /// <summary>Drag per second as Jitter's per-step damping: v / (1 + dt drag) = v (1 - damping).</summary>
    internal void UpdateDamping(BodyLink link)
    {
        if (link.Owner is not { } rb || rb.isKinematic)
        {
            return;
        }
        float dt = _dampingStep > 0f ? _dampingStep : _engine.Time.fixedDeltaTime;
        link.Body.Damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
    }

    private static float Damping(float drag, float dt)
    {
        float k = drag * dt;
        return float.IsPositiveInfinity(k) ? 1f : k / (1f + k);
    }

    /// <summary>Mass from the body, inertia from its radii of gyration when it has them, else from its solid colliders scaled to that mass.</summary>
    internal void UpdateMass(BodyLink link)
    {
        if (link.Owner is not { } rb)
        {
            return;
        }
        float mass = rb.Mass;
        if (rb.HasGyrationRadii)
        {
            var k = rb.gyrationRadii;
            link.Body.SetMassInertia(JSymmetricMatrix.CreateScale(mass * k.X * k.X, mass * k.Y * k.Y, mass * k.Z * k.Z), mass, false);
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        var moment = JVector.Zero;
        float volume = 0f;
        foreach (var c in link.Colliders)
        {
            if (c.isTrigger || c.Attached is not { } shape)
            {
                continue;
            }
            shape.CalculateMassInertia(out var inertia, out var com, out var m);
            if (!(m > 0f) || !float.IsFinite(m))
            {
                continue;
            }
            sum = JSymmetricMatrix.Add(sum, inertia);
            moment += com * m;
            volume += m;
        }
        JSymmetricMatrix result;
        if (volume > 0f)
        {
            // Inertia about the centre of mass, at the body's mass.
            var centre = moment * (1f / volume);
            float cc = JVector.Dot(centre, centre);
            var shift = JSymmetricMatrix.Subtract(JSymmetricMatrix.CreateScale(cc, cc, cc), JSymmetricMatrix.Outer(centre));
            result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Subtract(sum, JSymmetricMatrix.Multiply(shift, volume)), mass / volume);
        }
        else
        {
            result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        }
        try
        {
            link.Body.SetMassInertia(result, mass, false);
        }
        catch (ArgumentException)
        {
            link.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass), mass, false);
        }
    }
}
