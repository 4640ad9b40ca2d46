using System.Numerics;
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
        if (!ValidRay(origin, ref direction, maxDistance) || !PrepareQuery(layerMask, triggers, ignoreRoot))
        {
            return false;
        }
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(direction);
        bool found = CastThroughTree(o, d, maxDistance, out var proxy, out var normal, out float lambda);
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
            point = origin + direction * lambda,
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
    /// direction's inverse taken once per ray rather than two divisions per axis at every node: the charges cast a
    /// ray each per frame.
    /// </summary>
    private bool CastThroughTree(in JVector origin, in JVector direction, float maxLambda,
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
        var inverse = new JVector(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        // A ray of finite length first meets a node's box by its own box: one comparison of both corners.
        bool bounded = float.IsFinite(maxLambda);
        var end = origin + direction * (bounded ? maxLambda : 0f);
        var reach = new TreeBox(JVector.Min(origin, end), JVector.Max(origin, end));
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
            float leftEnter = 0f;
            float rightEnter = 0f;
            bool left = (!bounded || !TreeBox.Disjoint(leftBox, reach)) && Enters(leftBox, origin, direction, inverse, lambda, out leftEnter);
            bool right = (!bounded || !TreeBox.Disjoint(rightBox, reach)) && Enters(rightBox, origin, direction, inverse, lambda, out rightEnter);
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

    // Axes the ray hardly moves along are tested by the origin alone (as Jitter tests them).
    private static float Inverse(float d) => d * d < 1e-24f ? 0f : 1f / d;

    /// <summary>Whether the ray enters <paramref name="box"/> before <paramref name="limit"/>, and where.</summary>
    private static bool Enters(in TreeBox box, in JVector origin, in JVector direction, in JVector inverse, float limit, out float enter)
    {
        enter = 0f;
        float exit = float.MaxValue;
        return Slab(origin.X, direction.X, inverse.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, inverse.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, inverse.Z, box.Min.Z, box.Max.Z, ref enter, ref exit)
            && !(enter > limit);
    }

    private static bool Slab(float start, float d, float inverse, float min, float max, ref float enter, ref float exit)
    {
        if (d * d < 1e-24f)
        {
            return start >= min && start <= max;
        }
        float t0 = (min - start) * inverse;
        float t1 = (max - start) * inverse;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        if (t0 > exit || t1 < enter)
        {
            return false;
        }
        if (t0 > enter)
        {
            enter = t0;
        }
        if (t1 < exit)
        {
            exit = t1;
        }
        return true;
    }

    /// <summary>
    /// Every collider on the ray (as <see cref="Raycast"/> chooses them), nearest first, into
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
