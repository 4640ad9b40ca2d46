using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Core;

/// <summary>
/// Base of every engine object (game objects, components, assets). A destroyed object compares equal to null
/// through <c>==</c> and converts to <c>false</c>, so engine objects are tested with <c>== null</c> or as a bool,
/// never with <c>is null</c>.
/// </summary>
public abstract class EngineObject
{
    // Process-wide by nature: instance ids are unique across every world of the process.
    private static int s_nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    private string _name = "";

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => _instanceId;

    /// <inheritdoc />
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <inheritdoc />
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    /// <inheritdoc />
    public override int GetHashCode() => _instanceId;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Equality that treats a destroyed object as null.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    /// <summary>Inequality that treats a destroyed object as null.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>
    /// Destroys a game object or a component at the end of the current frame, or after <paramref name="delay"/>
    /// seconds of game time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineWorld.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys a game object or component at once, running its disable and destroy callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineWorld.Current.DestroyNow(obj);
    }

    /// <summary>Keeps the game object (or the object of the component) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null)
        {
            return;
        }
        EngineWorld.Current.KeepAcrossLoads(go.transform.root.gameObject);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (interfaces allowed), or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineWorld.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of type <typeparamref name="T"/> (interfaces allowed).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineWorld.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Instantiates a copy of a game object tree, or of the object that holds a component.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiate(original, null, false);

    /// <summary>Instantiates a copy under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return EngineWorld.Current.Instantiate(original, parent, worldPositionStays, null, null);
    }

    /// <summary>Instantiates a copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return EngineWorld.Current.Instantiate(original, parent, false, position, rotation);
    }
}
