namespace Velthornix.Engine.Hosting;

/// <summary>
/// An event whose handlers belong to one engine world, as <see cref="WorldLocal{T}"/> holds a value: declare it as a
/// static field and forward a static event's accessors to <see cref="Add"/> and <see cref="Remove"/>; every access
/// without a world argument works on <see cref="EngineWorld.Current"/>, so a handler added in one world is raised only
/// in that world.
/// </summary>
/// <typeparam name="T">The handler's delegate type.</typeparam>
/// <remarks>Adding and removing are thread-safe, as a field-like event's; raising follows the world's rules.</remarks>
public sealed class WorldEvent<T>
    where T : Delegate
{
    private readonly WorldLocal<Slot> _slots = new(static () => new Slot());

    /// <summary>The current world's handlers, null when there are none: raise them with <c>Handlers?.Invoke(...)</c>.</summary>
    /// <exception cref="InvalidOperationException">No world is running on the calling flow.</exception>
    public T? Handlers => _slots.Value.Handlers;

    /// <summary>Adds <paramref name="handler"/> to the current world's handlers (null adds nothing).</summary>
    public void Add(T? handler) => Update(handler, static (current, h) => Delegate.Combine(current, h));

    /// <summary>Removes the last occurrence of <paramref name="handler"/> from the current world's handlers.</summary>
    public void Remove(T? handler) => Update(handler, static (current, h) => Delegate.Remove(current, h));

    private void Update(T? handler, Func<Delegate?, Delegate?, Delegate?> change)
    {
        var slot = _slots.Value;
        T? current = slot.Handlers, seen;
        do
        {
            seen = current;
            current = Interlocked.CompareExchange(ref slot.Handlers, (T?)change(seen, handler), seen);
        }
        while (!ReferenceEquals(current, seen));
    }

    private sealed class Slot
    {
        public T? Handlers;
    }
}
