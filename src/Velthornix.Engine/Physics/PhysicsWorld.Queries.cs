using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Predicate<IDynamicTreeProxy> s_isTriggerShape = IsTriggerShape;
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryIgnoreRoot;

    private bool Accepts(Collider c)
    {
        if (!c.InWorld || (_queryMask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !_queryTriggers))
        {
            return false;
        }
        return _queryIgnoreRoot is null || !c.transform.IsChildOf(_queryIgnoreRoot);
    }

    /// <summary>Adds the triggers the query takes to <see cref="_candidates"/> (after the tree's solids).</summary>
    private void AddQueriedTriggers()
    {
        if (!_queryTriggers)
        {
            return;
        }
        var triggers = _triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Attached is { RigidBody: not null } shape)
            {
                _candidates.Add(shape);
            }
        }
    }

    private static bool IsTriggerShape(IDynamicTreeProxy proxy) => proxy is IColliderShape { Owner.isTrigger: true };

    private bool PrepareQuery(int layerMask, QueryTriggerInteraction triggers, Transform? ignoreRoot)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
        _queryIgnoreRoot = ignoreRoot;
        return layerMask != 0;
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0f))
        {
            return false;
        }
        float length = direction.Length();
        if (!(length > 1e-12f))
        {
            return false;
        }
        direction /= length;
        return true;
    }

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>; never one the ray starts inside, nor one under <paramref name="ignoreRoot"/>.
    /// A zero or not-finite direction or a distance that is not positive hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin))
        {
            return false;
        }
        var ray = new RayDirection(direction);
        return Raycast(origin, ray, out hit, maxDistance, layerMask, triggers, ignoreRoot);
    }

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, Transform)"/> along a
    /// direction made ready beforehand: the same answer, without taking the direction's length and inverse again.
    /// </summary>
    public bool Raycast(Vector3 origin, in RayDirection direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !direction.IsValid || !(maxDistance > 0f) || !PrepareQuery(layerMask, triggers, ignoreRoot))
        {
            return false;
        }
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(direction.Unit);
        bool found = CastThroughTree(o, direction, maxDistance, out var proxy, out var normal, out float lambda);
        if (_queryTriggers)
        {
            var list = _triggers;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.Attached is { RigidBody: not null } shape && Accepts(t)
                    && shape.RayCast(o, d, out var tn, out float tl) && tl > 0f && tl < maxDistance && (!found || tl < lambda))
                {
                    found = true;
                    proxy = shape;
                    normal = tn;
                    lambda = tl;
                }
            }
        }
        _queryIgnoreRoot = null;
        if (!found || proxy is not IColliderShape { Owner: var c })
        {
            return false;
        }
        hit = new RaycastHit
        {
            point = origin + direction.Unit * lambda,
            normal = JitterMath.ToN(normal),
            distance = lambda,
            collider = c,
        };
        return true;
    }

    // The walk's stack of tree nodes, kept between queries.
    private int[] _rayStack = new int[64];

    /// <summary>
    /// The nearest solid the query accepts on the ray within <paramref name="maxLambda"/>, from Jitter's tree. The
    /// walk is Jitter's own (nearer child first, a node farther than the best hit so far is passed by), with the
    /// direction's inverse taken once per ray and each child's box met in one pass over its three slabs at once
    /// rather than two divisions and a branch per axis: the charges cast a ray each per frame.
    /// </summary>
    private bool CastThroughTree(in JVector origin, in RayDirection ray, float maxLambda,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }
        var nodes = tree.Nodes;
        var slabs = new RaySlabs(origin, ray, maxLambda);
        var direction = JitterMath.ToJ(ray.Unit);
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        bool found = false;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } leaf)
            {
                // Triggers stand in the tree as points (the query takes them from the trigger list); a ray that
                // starts inside a shape reports it at 0, and that collider is not hit.
                if (leaf is IColliderShape { Owner: { isTrigger: false } c } && Accepts(c)
                    && ((RigidBodyShape)leaf).RayCast(origin, direction, out var n, out float l) && l < lambda && l > 0f)
                {
                    proxy = leaf;
                    normal = n;
                    lambda = l;
                    found = true;
                }
                continue;
            }
            ref readonly var leftBox = ref nodes[node.Left].ExpandedBox;
            ref readonly var rightBox = ref nodes[node.Right].ExpandedBox;
            bool left = slabs.Enters(leftBox, lambda, out float leftEnter);
            bool right = slabs.Enters(rightBox, lambda, out float rightEnter);
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                stack = _rayStack;
            }
            if (left && right)
            {
                if (leftEnter < rightEnter)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (left)
            {
                stack[top++] = node.Left;
            }
            else if (right)
            {
                stack[top++] = node.Right;
            }
        }
        return found;
    }

    /// <summary>
    /// A ray's slabs, all three axes in one vector. An axis the ray hardly moves along (and the vector's fourth lane)
    /// is tested by the origin alone, as Jitter tests it: the origin must lie between the box's faces on it, and it
    /// limits neither the entry nor the exit. The ray enters a box where it has entered every slab, at
    /// max(0, nearest faces), and before it leaves any, at min(farthest faces): the same entry as taking the axes in
    /// turn, and the same answer, since each axis's exit is no nearer than any axis's entry exactly when the largest
    /// entry is no farther than the smallest exit. A ray of finite length first meets a box by its own box (both
    /// corners compared at once, the fourth lanes against 0, as Jitter compares two boxes).
    /// </summary>
    private readonly struct RaySlabs
    {
        private readonly Vector128<float> _origin;
        private readonly Vector128<float> _inverse;
        // Lanes that bound the entry and exit (the ray moves along them), and axes tested by the origin alone.
        private readonly Vector128<float> _moving;
        private readonly Vector128<float> _still;
        private readonly Vector128<float> _reachMin;
        private readonly Vector128<float> _reachMax;
        private readonly bool _bounded;

        public RaySlabs(in JVector origin, in RayDirection ray, float length)
        {
            var d = ray.Lanes;
            _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            _moving = ray.Moving;
            _still = Vector128.AndNot(Vector128.Create(-1, -1, -1, 0).AsSingle(), _moving);
            _inverse = ray.Inverse;
            _bounded = float.IsFinite(length);
            var end = _origin + d * (_bounded ? length : 0f);
            _reachMin = Vector128.MinNative(_origin, end);
            _reachMax = Vector128.MaxNative(_origin, end);
        }

        /// <summary>Whether the ray enters <paramref name="box"/> before <paramref name="limit"/>, and where.</summary>
        public bool Enters(in TreeBox box, float limit, out float enter)
        {
            var min = box.VectorMin;
            var max = box.VectorMax;
            enter = 0f;
            if (_bounded && (Vector128.LessThan(max, _reachMin) | Vector128.GreaterThan(min, _reachMax)).AsInt32() != Vector128<int>.Zero)
            {
                return false;
            }
            var t0 = (min - _origin) * _inverse;
            var t1 = (max - _origin) * _inverse;
            var near = Vector128.ConditionalSelect(_moving, Vector128.MinNative(t0, t1), Vector128.Create(float.NegativeInfinity));
            var far = Vector128.ConditionalSelect(_moving, Vector128.MaxNative(t0, t1), Vector128.Create(float.PositiveInfinity));
            var outside = Vector128.BitwiseAnd(_still, Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
            enter = MathF.Max(near.ToScalar(), 0f);
            float exit = MathF.Min(far.ToScalar(), float.MaxValue);
            return outside.AsInt32() == Vector128<int>.Zero && enter <= exit && !(enter > limit);
        }
    }

    /// <summary>
    /// Every collider on the ray (as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, Transform)"/> chooses them), nearest first, into
    /// <paramref name="results"/>; returns how many were written. Allocates nothing.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !ValidRay(origin, ref direction, maxDistance) || !PrepareQuery(layerMask, triggers, ignoreRoot))
        {
            return 0;
        }
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(direction);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, o, d);
        _candidates.RemoveAll(s_isTriggerShape);
        AddQueriedTriggers();
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Owner: var c } || !Accepts(c))
            {
                continue;
            }
            var shape = (RigidBodyShape)_candidates[i];
            if (!shape.RayCast(o, d, out var normal, out float lambda) || !(lambda > 0f) || !(lambda < maxDistance))
            {
                continue;
            }
            var h = new RaycastHit { point = origin + direction * lambda, normal = JitterMath.ToN(normal), distance = lambda, collider = c };
            // Keep the nearest ones, in order.
            int at = count;
            while (at > 0 && results[at - 1].distance > lambda)
            {
                at--;
            }
            if (at >= results.Length)
            {
                continue;
            }
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--)
            {
                results[k] = results[k - 1];
            }
            results[at] = h;
            count = Math.Min(count + 1, results.Length);
        }
        _candidates.Clear();
        _queryIgnoreRoot = null;
        return count;
    }

    /// <summary>
    /// The colliders that overlap the sphere, whose layer is in <paramref name="layerMask"/>, into
    /// <paramref name="results"/>; returns how many were written. Allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !JitterMath.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius)
            || !PrepareQuery(layerMask, triggers, null))
        {
            return 0;
        }
        var p = JitterMath.ToJ(position);
        var r = Math.Max(radius, 1e-6f);
        var box = new JBoundingBox(p - new JVector(r), p + new JVector(r));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        _candidates.RemoveAll(s_isTriggerShape);
        AddQueriedTriggers();
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not IColliderShape { Owner: var c } || !Accepts(c))
            {
                continue;
            }
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            if (body is null)
            {
                continue;
            }
            var q = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, p, bp))
            {
                results[count++] = c;
            }
        }
        _candidates.Clear();
        return count;
    }
}
