using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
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

    // Triggers stand in Jitter's tree as points: the queries take them from the trigger list instead.
    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape { Owner: { isTrigger: false } c } && Accepts(c);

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

    // A ray that starts inside a shape reports it at 0: that collider is not hit.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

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
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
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
