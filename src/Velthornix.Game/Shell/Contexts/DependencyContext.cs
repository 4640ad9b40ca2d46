namespace Velthornix.Game.Shell.Contexts;

/// <summary>
/// One named context of the dependency container: services registered by type, as ready instances or as factories
/// run on first use (or all at once by <see cref="CreateAll"/>). A lookup that the context cannot answer goes to its
/// parent.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class DependencyContext
{
    private readonly Dictionary<Type, object> _instances = [];
    private readonly Dictionary<Type, Func<DependencyContext, object>> _factories = [];

    internal DependencyContext(string name, DependencyContext? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The context's name, unique in its container.</summary>
    public string Name { get; }

    /// <summary>The context lookups fall back to, or null for a root context.</summary>
    public DependencyContext? Parent { get; }

    /// <summary>False once the context was destroyed: it then answers no lookup.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Registers a ready instance as the service <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _factories.Remove(typeof(T));
        _instances[typeof(T)] = instance;
    }

    /// <summary>Registers a factory for the service <typeparamref name="T"/>, run once on first use or by <see cref="CreateAll"/>.</summary>
    public void Register<T>(Func<DependencyContext, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        _instances.Remove(typeof(T));
        _factories[typeof(T)] = factory;
    }

    /// <summary>Creates every registered service that has not been created yet.</summary>
    public void CreateAll()
    {
        foreach (var type in _factories.Keys.ToArray())
        {
            Create(type);
        }
    }

    /// <summary>The service <typeparamref name="T"/> from this context or its ancestors, or null.</summary>
    public T? TryResolve<T>() where T : class
    {
        for (var context = this; context is not null; context = context.Parent)
        {
            if (!context.IsAlive)
            {
                return null;
            }
            if (context._instances.TryGetValue(typeof(T), out var instance))
            {
                return (T)instance;
            }
            if (context._factories.ContainsKey(typeof(T)))
            {
                return (T)context.Create(typeof(T));
            }
        }
        return null;
    }

    /// <summary>The service <typeparamref name="T"/> from this context or its ancestors.</summary>
    /// <exception cref="InvalidOperationException">No context on the way knows the service.</exception>
    public T Resolve<T>() where T : class =>
        TryResolve<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in context '{Name}' or its parents.");

    internal void Clear()
    {
        IsAlive = false;
        foreach (var instance in _instances.Values)
        {
            (instance as IDisposable)?.Dispose();
        }
        _instances.Clear();
        _factories.Clear();
    }

    private object Create(Type type)
    {
        var factory = _factories[type];
        _factories.Remove(type);
        var instance = factory(this);
        _instances[type] = instance;
        return instance;
    }
}
