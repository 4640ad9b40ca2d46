using System.Runtime.CompilerServices;

namespace Velthornix.Engine.Hosting;

/// <summary>
/// A value that belongs to one engine world: the game runs one world, while headless hosts run several side by side
/// in one process, each with its own singletons, services and settings. Declare it as a static field; every access
/// without a world argument reads or writes the value of <see cref="EngineWorld.Current"/>. A value goes away with
/// its world.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
/// <remarks>Thread-safe as a table; the values themselves follow the rules of the world they belong to.</remarks>
public sealed class WorldLocal<T>
{
    private readonly ConditionalWeakTable<EngineWorld, Box> _values = new();
    private readonly Func<T>? _initial;

    /// <summary>A value that is the type's default in a world until set.</summary>
    public WorldLocal()
    {
    }

    /// <summary>A value that <paramref name="initial"/> creates the first time a world reads it.</summary>
    public WorldLocal(Func<T> initial)
    {
        _initial = initial ?? throw new ArgumentNullException(nameof(initial));
    }

    /// <summary>The value of the current world (created first when the value has an initial value).</summary>
    /// <exception cref="InvalidOperationException">No world is running on the calling flow.</exception>
    public T Value
    {
        get => Get(EngineWorld.Current);
        set => Set(EngineWorld.Current, value);
    }

    /// <summary>The value of <paramref name="world"/> (created first when the value has an initial value).</summary>
    public T Get(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_values.TryGetValue(world, out var box) && box.HasValue)
        {
            return box.Value;
        }
        return _initial is null ? default! : GetOrCreate(world, _initial);
    }

    /// <summary>Sets the value of <paramref name="world"/>.</summary>
    public void Set(EngineWorld world, T value)
    {
        ArgumentNullException.ThrowIfNull(world);
        _values.GetValue(world, static _ => new Box()).Value = value;
    }

    /// <summary>The value of the current world when one was set or created; false (and the default) otherwise.</summary>
    public bool TryGet(out T value)
    {
        if (_values.TryGetValue(EngineWorld.Current, out var box) && box.HasValue)
        {
            value = box.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The value of the current world, made by <paramref name="create"/> and kept when there is none yet.</summary>
    public T GetOrCreate(Func<T> create) => GetOrCreate(EngineWorld.Current, create);

    /// <summary>The value of <paramref name="world"/>, made by <paramref name="create"/> and kept when there is none yet.</summary>
    public T GetOrCreate(EngineWorld world, Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(create);
        var box = _values.GetValue(world, static _ => new Box());
        lock (box)
        {
            if (!box.HasValue)
            {
                box.Value = create();
            }
            return box.Value;
        }
    }

    /// <summary>
    /// Puts the current world's value back to its start (the default, or a fresh initial value on the next read), but
    /// only while it is still <paramref name="expected"/>: a value that something else has set since stays.
    /// </summary>
    /// <returns>True when the value was cleared.</returns>
    public bool ClearIfSame(T expected) => ClearIfSame(EngineWorld.Current, expected);

    /// <summary>Puts <paramref name="world"/>'s value back to its start while it is still <paramref name="expected"/>.</summary>
    /// <returns>True when the value was cleared.</returns>
    public bool ClearIfSame(EngineWorld world, T expected)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_values.TryGetValue(world, out var box))
        {
            return false;
        }
        lock (box)
        {
            bool same = typeof(T).IsValueType
                ? EqualityComparer<T>.Default.Equals(box.Value, expected)
                : ReferenceEquals(box.Value, expected);
            if (!box.HasValue || !same)
            {
                return false;
            }
            box.Reset();
            return true;
        }
    }

    /// <summary>Puts the current world's value back to its start (the default, or a fresh initial value on the next read).</summary>
    public void Clear()
    {
        if (_values.TryGetValue(EngineWorld.Current, out var box))
        {
            lock (box)
            {
                box.Reset();
            }
        }
    }

    private sealed class Box
    {
        private T _value = default!;

        public bool HasValue { get; private set; }

        public T Value
        {
            get => _value;
            set
            {
                _value = value;
                HasValue = true;
            }
        }

        public void Reset()
        {
            _value = default!;
            HasValue = false;
        }
    }
}
