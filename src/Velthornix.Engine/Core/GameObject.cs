using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;

namespace Velthornix.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
/// <remarks>Create, change and destroy objects on the main thread only.</remarks>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = Tags.Untagged;
    private int _layer;

    // The physics callbacks any behaviour of the object overrides (an object without any is passed over).
    private PhysicsCallbacks _physicsReceivers;

    // Where the object sits in its scene's root list while it is a root (see SceneRoots).
    internal int RootSlot = -1;

    /// <summary>Creates an active object in the active scene.</summary>
    public GameObject() : this("GameObject")
    {
    }

    /// <summary>Creates an active object with a name in the active scene.</summary>
    public GameObject(string name) : this(name, EngineWorld.Current)
    {
    }

    /// <summary>Creates an active object with a name and components in the active scene.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components)
        {
            AddComponent(t);
        }
    }

    internal GameObject(string name, EngineWorld world)
    {
        World = world;
        world.AssertMainThread();
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Scene = world.SceneManager.ActiveSceneOrDefault;
        world.AddRoot(this);
        _activeInHierarchy = true;
        world.OnObjectCreated(this);
    }

    internal EngineWorld World { get; }

    /// <summary>The object's transform.</summary>
    public Transform transform { get; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    /// <summary>The object's layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            // The physics sorts its colliders by layer: those on this object are sorted again.
            foreach (var c in _components)
            {
                if (c is Physics.Collider { InWorld: true } collider)
                {
                    collider.Link!.World.OnLayerChanged(collider);
                }
            }
        }
    }

    /// <summary>The scene that holds the object.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The components in the order they were added; the transform comes first.</summary>
    internal List<Component> Components => _components;

    /// <summary>Whether the object's tag is <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => _tag == t;

    /// <summary>
    /// Switches the object on or off. Behaviours below it receive enable or disable callbacks as their
    /// active-in-hierarchy state changes; turning off stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        World.AssertMainThread();
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        World.HierarchyChanged();
        RefreshActive();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object its <c>Awake</c> and <c>OnEnable</c> run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        return (T)AddComponentInstance(new T());
    }

    /// <summary>Adds a component of <paramref name="type"/>.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        }
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create '{type.FullName}'."));
        return AddComponentInstance(c);
    }

    internal Component AddComponentInstance(Component c)
    {
        World.AssertMainThread();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{name}'.");
        }
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b)
        {
            var before = _physicsReceivers;
            _physicsReceivers |= b.Traits.Physics;
            CountCollisionTaker(before);
        }
        World.HierarchyChanged();
        World.OnComponentAdded(c);
        c.OnAttached();
        if (activeInHierarchy && !World.ActivationSuspended)
        {
            c.OnActiveChanged(true);
        }
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        if (c is Behaviour { Traits.Physics: not PhysicsCallbacks.None })
        {
            var before = _physicsReceivers;
            _physicsReceivers = PhysicsCallbacks.None;
            foreach (var other in _components)
            {
                if (other is Behaviour b)
                {
                    _physicsReceivers |= b.Traits.Physics;
                }
            }
            CountCollisionTaker(before);
        }
        World.HierarchyChanged();
    }

    private const PhysicsCallbacks CollisionCallbacks =
        PhysicsCallbacks.CollisionEnter | PhysicsCallbacks.CollisionStay | PhysicsCallbacks.CollisionExit;

    /// <summary>Keeps the world's count of objects that take a collision callback as this object's receivers change.</summary>
    private void CountCollisionTaker(PhysicsCallbacks before)
    {
        bool was = (before & CollisionCallbacks) != 0;
        bool now = (_physicsReceivers & CollisionCallbacks) != 0;
        if (was != now)
        {
            World.CollisionTakers += now ? 1 : -1;
        }
    }

    /// <summary>A component of type <typeparamref name="T"/> (interfaces allowed), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>A component of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Tries to find a component of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    /// <summary>A component on this object or below, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component on this object and below, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>A component on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
            {
                continue;
            }
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component on this object and its ancestors, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy)
            {
                t.gameObject.CollectOwn(list);
            }
        }
        return list.ToArray();
    }

    internal void CollectOwn<T>(List<T> list) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        CollectOwn(list);
        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first active object named <paramref name="name"/>, or null. A "/" in the name is a path from a root.</summary>
    public static GameObject? Find(string name) => EngineWorld.Current.Find(name);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineWorld.Current.FindWithTag(tag);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => EngineWorld.Current.FindWithTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineWorld.Current.FindGameObjectsWithTag(tag);

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
        {
            World.RemoveRoot(this);
        }
        if (newParent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            SetSceneRecursive(newParent.gameObject.Scene);
        }
        RefreshActive();
        // Colliders below may now belong to another body (or to none).
        World.GetSystem<Physics.PhysicsWorld>()?.OnParentChanged(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in transform.Children)
        {
            c.gameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and raises the callbacks of every change.</summary>
    internal void RefreshActive()
    {
        bool parentActive = transform.parent is null || transform.parent.gameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // Callbacks may add or remove components and children, so each pass walks a snapshot; the snapshots are
        // pooled because pooled objects switch on and off all the time.
        if (!World.ActivationSuspended)
        {
            int count = _components.Count;
            var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            _components.CopyTo(components);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (!c.IsDestroyed && c.gameObject == this && _activeInHierarchy == now)
                    {
                        c.OnActiveChanged(now);
                    }
                }
            }
            finally
            {
                Array.Clear(components, 0, count);
                System.Buffers.ArrayPool<Component>.Shared.Return(components);
            }
        }
        var childList = transform.Children;
        int childCount = childList.Count;
        if (childCount == 0)
        {
            return;
        }
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        childList.CopyTo(children);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                children[i].gameObject.RefreshActive();
            }
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            System.Buffers.ArrayPool<Transform>.Shared.Return(children);
        }
    }

    /// <summary>Runs awake and enable for a tree that was built while activation was suspended.</summary>
    internal void ActivateTree()
    {
        if (!activeInHierarchy)
        {
            return;
        }
        // Awake every component of the tree first, then enable: references between the new objects are in place
        // by the time any OnEnable runs.
        var all = new List<Component>();
        CollectInChildren(all, includeInactive: false);
        foreach (var c in all)
        {
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy)
            {
                c.ActivateAwake();
            }
        }
        foreach (var c in all)
        {
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy)
            {
                c.OnActiveChanged(true);
            }
        }
    }

    internal void MarkInactiveForDestroy() => _activeInHierarchy = false;

    /// <summary>Internal: sets the active flag without callbacks (templates build trees this way).</summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}

public sealed partial class GameObject
{
    /// <summary>Recomputes active-in-hierarchy for the subtree without callbacks.</summary>
    internal void RecomputeActiveSilently()
    {
        bool parentActive = transform.parent is null || transform.parent.gameObject._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive && !IsDestroyed;
        foreach (var child in transform.Children)
        {
            child.gameObject.RecomputeActiveSilently();
        }
    }
}
