namespace Velthornix.Engine.UI;

/// <summary>A list of listeners taking one value, raised when a control's value changes.</summary>
/// <remarks>
/// Listeners run in the order they were added. A listener added or removed while the event runs takes effect
/// from the next invocation. Invoking does not allocate.
/// </remarks>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener (the same delegate may be added more than once).</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>; nothing when it is absent.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, index), .. _listeners.AsSpan(index + 1)];
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener with <paramref name="value"/>; an exception from a listener propagates to the caller.</summary>
    public void Invoke(T value)
    {
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            l(value);
        }
    }
}
