/*
 * Registers behaviours for the frame loop, builds copies of objects, searches the loaded scenes
 * and takes objects out of the world again. A new behaviour gets a creation number and joins the
 * lists for the callbacks it has, which `RunFrame` then walks. A destroy request normally waits in
 * a queue until `ProcessDestroys` near the end of the frame; `DestroyNow` skips that wait. Either
 * way a destroyed behaviour is only flagged at first, and leaves the lists when `ProcessDestroys`
 * compacts them. The lists are shared with the rest of the world class and carry no locks, so
 * callers stay on the main thread during a frame.
 */
using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Hosting;

public sealed partial class EngineWorld
{
    private readonly List<Behaviour> _behaviours = new();
    /// <summary>
    /// This list and the two below hold behaviours in the order they were added, disabled ones
    /// included; the frame loop skips those that are not started or not active. It reads each count
    /// once before walking, so entries may be appended during a walk but must not be removed.
    /// </summary>
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    /// <summary>
    /// Sorted by `CreationOrder`, without duplicates. `RunStarts` copies and clears it before
    /// calling anything, so a behaviour queued by another's `Start` waits for the next `RunStarts`.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// `Time` is an absolute value on the scaled game clock, not a remaining delay; with a time
    /// scale of 0 it is not reached.
    /// </summary>
    private readonly List<(float Time, EngineObject Target)> _delayedDestroys = new();
    private long _nextCreationOrder;
    /// <summary>
    /// Set when a behaviour is destroyed, so that `ProcessDestroys` scans the lists only in frames
    /// that need it.
    /// </summary>
    private bool _needsCompaction;
    /// <summary>
    /// A count rather than a flag, so suspensions can nest: after two calls, activation resumes
    /// only when both scopes are disposed. Each scope must be disposed exactly once.
    /// </summary>
    private int _activationSuspended;

    /// <summary>Installs the cloner used by <see cref="EngineObject.Instantiate{T}(T)"/>.</summary>
    public IObjectCloner? Cloner { get; set; }

    /// <summary>Number of live behaviours.</summary>
    public int BehaviourCount => _behaviours.Count;

    internal bool ActivationSuspended => _activationSuspended > 0;

    /// <summary>
    /// Suspends awake and enable callbacks while a tree of objects is built; dispose the scope, then call
    /// <see cref="ActivateTree"/> on the tree's root.
    /// </summary>
    public ActivationScope SuspendActivation()
    {
        _activationSuspended++;
        return new ActivationScope(this);
    }

    internal void ResumeActivation() => _activationSuspended--;

    /// <summary>Runs the awake and enable callbacks of a tree built under <see cref="SuspendActivation"/>.</summary>
    public void ActivateTree(GameObject root)
    {
        root.RecomputeActiveSilently();
        root.ActivateTree();
    }

    internal void OnObjectCreated(GameObject go)
    {
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }
        b.CreationOrder = _nextCreationOrder++;
        _behaviours.Add(b);
        var traits = b.Traits;
        if (traits.HasUpdate)
        {
            _updaters.Add(b);
        }
        if (traits.HasLateUpdate)
        {
            _lateUpdaters.Add(b);
        }
        if (traits.HasFixedUpdate)
        {
            _fixedUpdaters.Add(b);
        }
    }

    internal void QueueStart(Behaviour b)
    {
        // Keep creation order: usually an append.
        int i = _pendingStart.Count;
        // Walks back from the end past later-created behaviours. With orders 3, 5, 9 queued and 7
        // arriving, it stops at index 2, giving 3, 5, 7, 9. The comparison is strict, so a
        // behaviour already queued ends up at `i - 1`, where the next check finds it.
        while (i > 0 && _pendingStart[i - 1].CreationOrder > b.CreationOrder)
        {
            i--;
        }
        if (i > 0 && ReferenceEquals(_pendingStart[i - 1], b))
        {
            return;
        }
        _pendingStart.Insert(i, b);
    }

    internal void AddRoot(GameObject go)
    {
        var roots = go.Scene.Roots;
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => go.Scene.Roots.Remove(go);

    internal int RootIndexOf(GameObject go) => go.Scene.Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.Scene.Roots;
        roots.Remove(go);
        // The clamp uses the count after removal, so a too-large index means last: moving A to 5
        // in A, B, C leaves B, C, clamps to 2 and gives B, C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        // Only a root can be kept; a call on a child does nothing.
        if (root.transform.parent is not null || ReferenceEquals(root.Scene, SceneManager.Kept))
        {
            return;
        }
        // Must come before the scene changes, because `RemoveRoot` looks in the object's current
        // scene.
        RemoveRoot(root);
        root.SetSceneRecursive(SceneManager.Kept);
        AddRoot(root);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        AssertMainThread();
        // Refused here so the caller gets the error. Once queued, the transform would make
        // `DestroyNow` throw out of `RunFrame` before the queue is cleared, and again in each
        // later frame.
        if (obj is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object instead.");
        }
        // A zero or negative delay still does not destroy at once: the object goes on the queue
        // and lasts until `ProcessDestroys`.
        if (delay > 0f)
        {
            _delayedDestroys.Add((Time.time + delay, obj));
            return;
        }
        if (obj is Behaviour { State: LifecycleState.Awake } b)
        {
            b.State = LifecycleState.DestroyPending;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys now: disable and destroy callbacks, then the object compares equal to null.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        AssertMainThread();
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Has to precede the `Component` case, since a transform is a component too.
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object instead.");
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        HierarchyChanged();
        // Only the top of the tree is unlinked; the objects below it go together with their
        // parents, so `DestroyTree` leaves their links alone.
        var parent = go.transform.parent;
        if (parent is not null)
        {
            parent.Children.Remove(go.transform);
        }
        else
        {
            RemoveRoot(go);
        }
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        go.MarkInactiveForDestroy();
        // Iterates over a copy, as destroy callbacks may change the list. An object's own
        // components go before its children's, and the transform is flagged last because the child
        // walk still reads it.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Transform)
            {
                DestroyComponent(c, detach: false);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        go.transform.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        HierarchyChanged();
        // Runs before the flag is set, so the callbacks still see a component that is not
        // destroyed.
        c.OnDestroyedInternal();
        c.IsDestroyed = true;
        if (detach)
        {
            c.gameObject.RemoveComponent(c);
        }
        if (c is Behaviour)
        {
            // The lists are not touched here: a destroy can happen inside a frame-loop walk, and
            // removing an entry would shift the rest below the count that walk already read.
            _needsCompaction = true;
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Time.time;
            // Backwards, so `RemoveAt` does not shift entries still to be checked. Targets due in
            // the same frame are therefore queued last-scheduled first.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Time <= now)
                {
                    _destroyQueue.Add(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroy callbacks may queue more destroys; take them in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            // The same object may be queued twice, or have gone already with its parent.
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }
        _destroyQueue.Clear();
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _behaviours.RemoveAll(s_isDestroyed);
            _updaters.RemoveAll(s_isDestroyed);
            _lateUpdaters.RemoveAll(s_isDestroyed);
            _fixedUpdaters.RemoveAll(s_isDestroyed);
            _pendingStart.RemoveAll(s_isDestroyed);
        }
    }

    private static readonly Predicate<Behaviour> s_isDestroyed = static b => b.IsDestroyed;

    /// <summary>
    /// Copies the whole game object even when given a component. The copy is named, parented and
    /// placed while activation is suspended, so its awake and enable callbacks already find it in
    /// its final place.
    /// </summary>
    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        AssertMainThread();
        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Only game objects and components can be instantiated, not {original.GetType().Name}."),
        };
        var cloner = Cloner ?? throw new InvalidOperationException("No object cloner is installed in this world.");
        GameObject clone;
        using (SuspendActivation())
        {
            clone = cloner.Clone(source);
            clone.name = source.name + "(Clone)";
            // The parent comes first because `position` and `rotation` are set on the transform
            // afterwards; the other way round, parenting could alter them.
            if (parent is not null)
            {
                clone.transform.SetParent(parent, worldPositionStays);
            }
            if (position is { } p)
            {
                clone.transform.position = p;
            }
            if (rotation is { } r)
            {
                clone.transform.rotation = r;
            }
        }
        // Must follow the end of the `using` block, when this method's suspension has been lifted.
        ActivateTree(clone);
        if (original is GameObject)
        {
            return (T)(EngineObject)clone;
        }
        // A component was given: answer the matching component of the copy.
        int index = source.Components.IndexOf((Component)(EngineObject)original);
        // Matches by position in the component list, so the cloner must keep the components in the
        // source's order.
        return (T)(EngineObject)clone.Components[index];
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // A leading slash is dropped and the rest split once: "/A/B/C" gives "A" for the root
            // and "B/C" for the search below it, while "/A" gives one part and matches roots only.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var scene in SceneManager.LoadedScenes())
            {
                foreach (var root in scene.Roots)
                {
                    if (root.activeInHierarchy && root.name == parts[0])
                    {
                        var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                        if (t is not null && t.gameObject.activeInHierarchy)
                        {
                            return t.gameObject;
                        }
                    }
                }
            }
            return null;
        }
        GameObject? found = null;
        // The walk does not stop at a match; the null check keeps the first one, parents before
        // children.
        Walk(go => { if (found is null && go.name == name) { found = go; } }, includeInactive: false);
        return found;
    }

    internal GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        Walk(go => { if (found is null && go.CompareTag(tag)) { found = go; } }, includeInactive: false);
        return found;
    }

    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Walk(go => { if (go.CompareTag(tag)) { list.Add(go); } }, includeInactive: false);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Costs a full search of the loaded scenes, even though only the first result is used.
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (root)
                {
                    root.CollectInChildren(list, includeInactive);
                }
            }
        }
        return list.ToArray();
    }

    private void Walk(Action<GameObject> visit, bool includeInactive)
    {
        foreach (var scene in SceneManager.LoadedScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                WalkTree(root, visit, includeInactive);
            }
        }
    }

    private static void WalkTree(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        // Skipping an inactive object skips its whole subtree, which cannot be active in the
        // hierarchy either.
        if (!go || (!includeInactive && !go.activeInHierarchy))
        {
            return;
        }
        visit(go);
        // Children are walked live, unlike the roots, so `visit` must not add, remove or reorder
        // them.
        foreach (var c in go.transform.Children)
        {
            WalkTree(c.gameObject, visit, includeInactive);
        }
    }
}
