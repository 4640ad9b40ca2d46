using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders in contact (first: the collider of Jitter's first body) or overlapping.</summary>
    private struct PairState
    {
        public Collider First;
        public Collider Second;
        public int SeenStep;
        public int ImpulseStep;
        public float Impulse;
        public bool Started;
    }

    /// <summary>An event of a step, dispatched in the callbacks phase.</summary>
    private struct PhysicsEvent
    {
        public CollisionEvent Kind;
        public bool Trigger;
        public Collider First;
        public Collider Second;
        public Vector3 Normal; // from first to second
        public float Impulse;
        public Vector3 RelativeVelocity; // second's relative to first's
        public int ContactStart;
        public int ContactCount;
    }

    private struct RawContact
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
    }

    private readonly Dictionary<ArbiterKey, PairState> _contacts = new(256);
    private readonly Dictionary<PairId, PairState> _overlaps = new(256);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<PhysicsEvent> _dispatching = new(64);
    private readonly List<RawContact> _contactPoints = new(256);
    private readonly List<RawContact> _dispatchPoints = new(256);
    private readonly List<PairId> _ended = new(32);
    private readonly List<ArbiterKey> _endedContacts = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly Collision _collision;
    private bool _dispatchingNow;

    private static PairId PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Serial, b.Serial);
        int hi = Math.Max(a.Serial, b.Serial);
        return new PairId(((long)lo << 32) | (uint)hi);
    }

    /// <summary>
    /// Two colliders' serials, lower first. Its hash mixes both halves: a plain long's (their exclusive or) gives the
    /// pairs of a fleet's regularly numbered ships and spheres long runs of equal hashes.
    /// </summary>
    private readonly struct PairId(long value) : IEquatable<PairId>
    {
        private readonly long _value = value;

        public bool Equals(PairId other) => _value == other._value;

        public override bool Equals(object? obj) => obj is PairId other && Equals(other);

        public override int GetHashCode() => (int)(((ulong)_value * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private static float UsedImpulse(in ContactData cd)
    {
        uint mask = cd.UsageMask;
        float sum = 0f;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            sum += cd.Contact0.Impulse;
        }
        if ((mask & ContactData.MaskContact1) != 0)
        {
            sum += cd.Contact1.Impulse;
        }
        if ((mask & ContactData.MaskContact2) != 0)
        {
            sum += cd.Contact2.Impulse;
        }
        if ((mask & ContactData.MaskContact3) != 0)
        {
            sum += cd.Contact3.Impulse;
        }
        return sum;
    }

    /// <summary>A contact's impulse over the substeps before the last, held by its place in Jitter's contact list.</summary>
    private struct HeldImpulse
    {
        public ArbiterKey Key;
        public float Impulse;
        public bool Held;
    }

    private HeldImpulse[] _held = new HeldImpulse[64];
    private int _heldCount;

    // The substeps of the current step seen so far.
    private int _substep;

    /// <summary>
    /// Each substep's accumulated normal impulse is what that substep applied: the step's impulse is their sum, in
    /// substep order. Jitter's contact list holds still between substeps, so the sums are held by place in it and
    /// the pair table is looked up once a step, at the last substep.
    /// </summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        var contacts = _world.RawData.ActiveContacts;
        bool last = ++_substep >= _world.SubstepCount;
        if (!last && _held.Length < contacts.Length)
        {
            Array.Resize(ref _held, Math.Max(contacts.Length, _held.Length * 2));
        }
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }
            float used = UsedImpulse(cd);
            bool held = i < _heldCount && _held[i].Held;
            bool mine = held && _held[i].Key.Equals(cd.Key);
            if (!last)
            {
                if (mine)
                {
                    _held[i].Impulse += used;
                    continue;
                }
                if (held)
                {
                    // Another contact came to this place: its sum goes to its pair now.
                    AddImpulse(_held[i].Key, _held[i].Impulse);
                }
                for (int k = _heldCount; k < i; k++)
                {
                    _held[k].Held = false;
                }
                _heldCount = Math.Max(_heldCount, i + 1);
                _held[i] = new HeldImpulse { Key = cd.Key, Impulse = used, Held = true };
                continue;
            }
            if (mine)
            {
                _held[i].Held = false;
                AddImpulse(cd.Key, _held[i].Impulse);
            }
            AddImpulse(cd.Key, used);
        }
        if (last)
        {
            for (int i = 0; i < _heldCount; i++)
            {
                if (_held[i].Held)
                {
                    _held[i].Held = false;
                    AddImpulse(_held[i].Key, _held[i].Impulse);
                }
            }
            _heldCount = 0;
            _substep = 0;
        }
    }

    private void AddImpulse(ArbiterKey key, float impulse)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool exists);
        if (!exists && !StartPair(ref pair, key))
        {
            return;
        }
        if (pair.ImpulseStep != _stepNumber)
        {
            pair.ImpulseStep = _stepNumber;
            pair.Impulse = 0f;
        }
        pair.Impulse += impulse;
    }

    /// <summary>Compares the step's contacts with the last step's: enter, stay, exit.</summary>
    private void FindContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        int seen = 0;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, cd.Key, out bool exists);
            if ((!exists && !StartPair(ref pair, cd.Key)) || pair.First is null || pair.SeenStep == _stepNumber)
            {
                continue;
            }
            pair.SeenStep = _stepNumber;
            seen++;
            var a = pair.First;
            var b = pair.Second;
            var kind = pair.Started ? CollisionEvent.Stay : CollisionEvent.Enter;
            pair.Started = true;
            var la = a.Link!;
            var lb = b.Link!;
            var e = new PhysicsEvent
            {
                Kind = kind,
                First = a,
                Second = b,
                Normal = JitterMath.ToN(cd.Contact0.Normal),
                Impulse = pair.ImpulseStep == _stepNumber ? pair.Impulse : 0f,
                RelativeVelocity = lb.StartVelocity - la.StartVelocity,
                ContactStart = _contactPoints.Count,
            };
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            AddPoint(cd.UsageMask, ContactData.MaskContact0, cd.Contact0, p1, p2);
            AddPoint(cd.UsageMask, ContactData.MaskContact1, cd.Contact1, p1, p2);
            AddPoint(cd.UsageMask, ContactData.MaskContact2, cd.Contact2, p1, p2);
            AddPoint(cd.UsageMask, ContactData.MaskContact3, cd.Contact3, p1, p2);
            e.ContactCount = _contactPoints.Count - e.ContactStart;
            _events.Add(e);
        }
        if (seen == _contacts.Count)
        {
            // Every pair was seen in this step: none ends.
            return;
        }
        foreach (var (key, pair) in _contacts)
        {
            if (pair.SeenStep != _stepNumber)
            {
                if (pair.Started)
                {
                    _events.Add(new PhysicsEvent { Kind = CollisionEvent.Exit, First = pair.First, Second = pair.Second });
                }
                _endedContacts.Add(key);
            }
        }
        foreach (var key in _endedContacts)
        {
            _contacts.Remove(key);
        }
        _endedContacts.Clear();
    }

    /// <summary>Fills a new contact pair from its shapes; false (and the pair left empty) for shapes that are not ours.</summary>
    private bool StartPair(ref PairState pair, ArbiterKey key)
    {
        if (!_byShape.TryGetValue(key.Key1, out var a) || !_byShape.TryGetValue(key.Key2, out var b))
        {
            return false;
        }
        pair.First = a;
        pair.Second = b;
        return true;
    }

    private void AddPoint(uint usage, uint mask, in ContactData.Contact contact, in JVector p1, in JVector p2)
    {
        if ((usage & mask) == 0)
        {
            return;
        }
        var a = JitterMath.ToN(p1 + contact.RelativePosition1);
        var b = JitterMath.ToN(p2 + contact.RelativePosition2);
        var n = JitterMath.ToN(contact.Normal);
        _contactPoints.Add(new RawContact { Point = (a + b) * 0.5f, Normal = n, Separation = Vector3.Dot(b - a, n) });
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    // The triggers' true boxes of this step, by their place in the trigger list.
    private JBoundingBox[] _triggerBoxes = new JBoundingBox[16];

    // The colliders of the bodies that changed since the last search, and a trigger's partners being recalled.
    private readonly List<Collider> _changedColliders = new(64);
    private readonly List<Collider> _recalled = new(16);

    // Past this many changed colliders a trigger that did not change looks through its candidates rather than
    // through the changed ones; each unchanged pair still keeps its last answer.
    private const int ChangedLookLimit = 16;

    /// <summary>How many trigger pairs the last overlap search tested exactly (the rest kept their last answer).</summary>
    internal int PairTests { get; private set; }

    /// <summary>
    /// Trigger overlaps of this step against the last step's: enter, stay, exit. Only pairs with a side that changed
    /// (moved, was re-posed, resized, joined, or changed layer) are tested; the others keep their last answer. A
    /// trigger that did not change, with nothing changed near it, reports its last partners again in the same order.
    /// Otherwise its true box is matched against the solids' broadphase boxes (found in Jitter's tree or, for a
    /// trigger whose layer meets few colliders such as a bot's wide targeting sphere that meets only ships, among
    /// those layers' colliders) and against the other triggers' true boxes; what touches is tested exactly.
    /// </summary>
    private void FindOverlaps()
    {
        var triggers = _triggers;
        var tree = _world.DynamicTree;
        if (_triggerBoxes.Length < triggers.Count)
        {
            _triggerBoxes = new JBoundingBox[Math.Max(triggers.Count, _triggerBoxes.Length * 2)];
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var body = triggers[i].Link!.Body;
            triggers[i].TriggerIndex = i;
            _triggerBoxes[i] = ColliderBounds.Search(triggers[i].Attached!, body.Orientation, body.Position);
        }
        // Past the limit no trigger looks through the changed colliders: they are not listed.
        bool fewChanged = triggers.Count > 0 && _changedCount <= ChangedLookLimit;
        _changedColliders.Clear();
        for (int l = 0; fewChanged && l < _changedLinks.Count; l++)
        {
            foreach (var c in _changedLinks[l].Colliders)
            {
                if (c.Attached is { RigidBody: not null })
                {
                    _changedColliders.Add(c);
                }
            }
        }
        fewChanged &= _changedColliders.Count <= ChangedLookLimit;
        PairTests = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var shape = trigger.Attached!;
            var box = _triggerBoxes[i];
            bool again = _allChanged || Changed(trigger.Link);
            if (!again && fewChanged && !ChangedNear(trigger, box))
            {
                Recall(trigger, shape);
                continue;
            }
            trigger.Partners.Clear();
            uint meets = ~_ignored[trigger.gameObject.layer];
            if (ListedIn(meets) * 4 <= _byShape.Count)
            {
                // Each listed collider near the box is taken as it is met, in the lists' order.
                var nodes = tree.Nodes;
                for (uint rest = meets; rest != 0; rest &= rest - 1)
                {
                    var listed = _byLayer[BitOperations.TrailingZeroCount(rest)];
                    for (int k = 0; k < listed.Count; k++)
                    {
                        var o = listed[k];
                        if (o.Attached is not { RigidBody: not null } os || ReferenceEquals(o, trigger))
                        {
                            continue;
                        }
                        bool near = o.isTrigger
                            ? ColliderBounds.Overlap(_triggerBoxes[o.TriggerIndex], box)
                            : !nodes[((IDynamicTreeProxy)os).NodePtr].ExpandedBox.Disjoint(box);
                        if (near)
                        {
                            TakeOverlap(trigger, shape, o, test: again || Changed(o.Link));
                        }
                    }
                }
            }
            else
            {
                _candidates.Clear();
                var sink = new ProxySink(_candidates);
                tree.Query(ref sink, box);
                // Triggers stand in the tree as points: they are matched by their true boxes below.
                _candidates.RemoveAll(static p => p is IColliderShape { Owner.isTrigger: true });
                for (int j = 0; j < triggers.Count; j++)
                {
                    if (j != i && ColliderBounds.Overlap(_triggerBoxes[j], box))
                    {
                        _candidates.Add(triggers[j].Attached!);
                    }
                }
                for (int j = 0; j < _candidates.Count; j++)
                {
                    if (_candidates[j] is IColliderShape { Owner: var other } && !ReferenceEquals(other, trigger))
                    {
                        TakeOverlap(trigger, shape, other, test: again || Changed(other.Link));
                    }
                }
            }
        }
        _candidates.Clear();
        _changedColliders.Clear();
        _changedLinks.Clear();
        _changedCount = 0;
        _allChanged = false;
        _search++;
        foreach (var (key, pair) in _overlaps)
        {
            if (pair.SeenStep != _stepNumber)
            {
                _events.Add(new PhysicsEvent { Kind = CollisionEvent.Exit, Trigger = true, First = pair.First, Second = pair.Second });
                _ended.Add(key);
            }
        }
        foreach (var key in _ended)
        {
            _overlaps.Remove(key);
        }
        _ended.Clear();
    }

    /// <summary>Whether a collider that changed could touch the trigger's box now (and so meet it).</summary>
    private bool ChangedNear(Collider trigger, in JBoundingBox box)
    {
        var nodes = _world.DynamicTree.Nodes;
        foreach (var c in _changedColliders)
        {
            if (ReferenceEquals(c, trigger) || !LayersMeet(trigger, c))
            {
                continue;
            }
            bool near = c.isTrigger
                ? ColliderBounds.Overlap(_triggerBoxes[c.TriggerIndex], box)
                : !nodes[((IDynamicTreeProxy)c.Attached!).NodePtr].ExpandedBox.Disjoint(box);
            if (near)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A trigger that did not change, with nothing changed near it: its last partners again, in their order. One
    /// that changed (it can only have moved away) is tested; the others stay without a test.
    /// </summary>
    private void Recall(Collider trigger, RigidBodyShape shape)
    {
        _recalled.AddRange(trigger.Partners);
        trigger.Partners.Clear();
        foreach (var other in _recalled)
        {
            TakeOverlap(trigger, shape, other, test: Changed(other.Link));
        }
        _recalled.Clear();
    }

    private int ListedIn(uint layers)
    {
        int count = 0;
        for (uint rest = layers; rest != 0; rest &= rest - 1)
        {
            count += _byLayer[BitOperations.TrailingZeroCount(rest)].Count;
        }
        return count;
    }

    /// <summary>
    /// Whether the trigger's shape and the other's touch. A sphere trigger answers at once for shapes wholly inside
    /// it or wholly outside it (a wide sensing sphere holds most of what it meets); the rest go to the narrow phase.
    /// </summary>
    private static bool Touch(Collider trigger, RigidBodyShape shape, RigidBodyShape other, float reach,
        in JQuaternion qt, in JQuaternion qo, in JVector pt, in JVector po)
    {
        if (trigger.Inner is SphereShape sphere)
        {
            var centre = pt;
            if (trigger.Placed is { } placed)
            {
                centre += JVector.Transform(placed.Translation, qt);
            }
            float distance = (po - centre).Length();
            float radius = sphere.Radius;
            if (distance + reach <= radius)
            {
                return true;
            }
            if (distance - reach > radius)
            {
                return false;
            }
        }
        return NarrowPhase.Overlap(shape, other, qt, qo, pt, po);
    }

    /// <summary>
    /// Notes a trigger's overlap with a candidate of this step when their layers meet and their shapes touch. Without
    /// <paramref name="test"/> (neither side changed) the pair keeps its last answer: it stays if it was there.
    /// </summary>
    private void TakeOverlap(Collider trigger, RigidBodyShape shape, Collider other, bool test)
    {
        // A trigger pair is found from both sides: the lower serial takes it.
        if (other.isTrigger && other.Serial < trigger.Serial)
        {
            return;
        }
        var lt = trigger.Link!;
        var lo = other.Link;
        if (lo is null || ReferenceEquals(lt, lo) || (lt.Owner is null && lo.Owner is null) || !LayersMeet(trigger, other))
        {
            return;
        }
        var key = PairKey(trigger, other);
        if (!test)
        {
            ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_overlaps, key);
            if (Unsafe.IsNullRef(ref kept) || kept.SeenStep == _stepNumber)
            {
                return;
            }
            Report(trigger, other, ref kept);
            return;
        }
        var os = other.Attached!;
        var bt = lt.Body;
        var bo = lo.Body;
        var pt = bt.Position;
        var po = bo.Position;
        var qt = bt.Orientation;
        var qo = bo.Orientation;
        PairTests++;
        if (!Touch(trigger, shape, os, other.Reach, qt, qo, pt, po))
        {
            return;
        }
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, key, out bool exists);
        if (!exists)
        {
            pair.First = trigger;
            pair.Second = other;
        }
        if (pair.SeenStep == _stepNumber)
        {
            return;
        }
        Report(trigger, other, ref pair);
    }

    private void Report(Collider trigger, Collider other, ref PairState pair)
    {
        pair.SeenStep = _stepNumber;
        _events.Add(new PhysicsEvent
        {
            Kind = pair.Started ? CollisionEvent.Stay : CollisionEvent.Enter,
            Trigger = true,
            First = pair.First,
            Second = pair.Second,
        });
        pair.Started = true;
        trigger.Partners.Add(other);
    }

    /// <summary>A collider left: its contacts and overlaps end, and their exits run in the next callbacks phase.</summary>
    private void EndPairs(Collider c)
    {
        EndPairs(_contacts, _endedContacts, c, trigger: false);
        EndPairs(_overlaps, _ended, c, trigger: true);
    }

    private void EndPairs<TKey>(Dictionary<TKey, PairState> pairs, List<TKey> ended, Collider c, bool trigger)
        where TKey : notnull
    {
        foreach (var (key, pair) in pairs)
        {
            if (ReferenceEquals(pair.First, c) || ReferenceEquals(pair.Second, c))
            {
                if (pair.Started)
                {
                    _events.Add(new PhysicsEvent { Kind = CollisionEvent.Exit, Trigger = trigger, First = pair.First, Second = pair.Second });
                }
                ended.Add(key);
            }
        }
        foreach (var key in ended)
        {
            pairs.Remove(key);
        }
        ended.Clear();
    }

    /// <summary>Runs the queued callbacks: to each side's collider object and, when it differs, its body's object.</summary>
    internal void DispatchEvents()
    {
        if (_dispatchingNow || _events.Count == 0)
        {
            return;
        }
        // Callbacks may end pairs (and queue exits) or step nothing: they queue into a fresh list.
        _dispatching.AddRange(_events);
        _dispatchPoints.AddRange(_contactPoints);
        _events.Clear();
        _contactPoints.Clear();
        _dispatchingNow = true;
        try
        {
            for (int i = 0; i < _dispatching.Count; i++)
            {
                var e = _dispatching[i];
                if (e.Trigger)
                {
                    SendTrigger(e.First, e.Kind, e.Second);
                    SendTrigger(e.Second, e.Kind, e.First);
                }
                else if (_engine.CollisionTakers > 0)
                {
                    // Asked at each event: a callback before it may have added the world's first taker.
                    SendCollision(e, receiverIsFirst: true);
                    SendCollision(e, receiverIsFirst: false);
                }
            }
        }
        finally
        {
            _dispatchingNow = false;
            _dispatching.Clear();
            _dispatchPoints.Clear();
            _collision.Clear();
        }
    }

    private static void SendTrigger(Collider receiver, CollisionEvent kind, Collider other)
    {
        var go = receiver.gameObject;
        if (go.ReceivesTrigger(kind) && go)
        {
            go.SendTrigger(kind, other);
        }
        var rb = receiver.LastOwner;
        if (rb && !ReferenceEquals(rb!.gameObject, go) && rb.gameObject)
        {
            rb.gameObject.SendTrigger(kind, other);
        }
    }

    private void SendCollision(in PhysicsEvent e, bool receiverIsFirst)
    {
        var receiver = receiverIsFirst ? e.First : e.Second;
        var go = receiver.gameObject;
        if (!Receives(go, e.Kind) && !Receives(receiver.LastOwner is { } owner && owner ? owner.gameObject : null, e.Kind))
        {
            // No behaviour on either object takes this callback: the collision is not even filled in.
            return;
        }
        var other = receiverIsFirst ? e.Second : e.First;
        // The normal points from the first collider to the second: the receiver's points away from the other.
        float sign = receiverIsFirst ? -1f : 1f;
        var relative = receiverIsFirst ? e.RelativeVelocity : -e.RelativeVelocity;
        _collision.Set(other, relative, e.Normal * (sign * e.Impulse));
        var list = _collision.ContactList;
        for (int i = 0; i < e.ContactCount; i++)
        {
            var p = _dispatchPoints[e.ContactStart + i];
            list.Add(new ContactPoint(p.Point, p.Normal * sign, p.Separation));
        }
        if (go)
        {
            go.SendCollision(e.Kind, _collision);
        }
        var rb = receiver.LastOwner;
        if (rb && !ReferenceEquals(rb!.gameObject, go) && rb.gameObject)
        {
            rb.gameObject.SendCollision(e.Kind, _collision);
        }
    }

    private static bool Receives(GameObject? go, CollisionEvent kind) => go is not null && go && go.ReceivesCollision(kind);
}
