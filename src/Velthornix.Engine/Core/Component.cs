using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Core;

/// <summary>A part of a game object. Components are created only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // The object's transform, kept here: behaviours read it every frame, and going through the object costs a
    // dependent load of the object's memory on each read.
    private Transform? _transform;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => _gameObject ?? NotAttached();

    /// <summary>The object's transform, or null before the component is attached.</summary>
    internal Transform? attachedTransform => _transform;

    /// <summary>The object this component belongs to, or null before it is attached.</summary>
    internal GameObject? attachedObject => _gameObject;

    /// <summary>The object's transform.</summary>
    public Transform transform => _transform ?? NotAttached().transform;

    /// <summary>The object's name.</summary>
    public override string name
    {
        get => _gameObject?.name ?? "";
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.name = value;
            }
        }
    }

    /// <summary>The object's tag.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Whether the object's tag is <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.transform;
    }

    // Thrown out of line, so the getter above stays small enough to be inlined where it is read.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    /// <summary>The world this component lives in.</summary>
    internal EngineWorld World => gameObject.World;

    /// <summary>A component of type <typeparamref name="T"/> on the same object (interfaces allowed), or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>A component of <paramref name="type"/> on the same object, or null.</summary>
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    /// <summary>Every component of type <typeparamref name="T"/> on the same object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Tries to find a component of type <typeparamref name="T"/> on the same object.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = gameObject.GetComponent<T>();
        return component is not null;
    }

    /// <summary>A component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>A component on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Every component on this object and its ancestors, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called when the component is attached, before any lifecycle callback. Engine use only.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state or the component's own enabled state changes.</summary>
    internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called once when the component is destroyed (directly or with its object).</summary>
    internal virtual void OnDestroyedInternal()
    {
    }

    /// <summary>Called during activation of a newly active object: awake stage.</summary>
    internal virtual void ActivateAwake()
    {
    }
}
