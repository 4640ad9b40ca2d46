using System.Collections.Concurrent;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Animation;

/// <summary>
/// Handlers of named clip events, registered in code per (component type, event name). When a clip raises an
/// event, every component of the animated object whose type (or a base type) has a handler for that name gets it.
/// Event names come from data; no method is looked up by name.
/// </summary>
/// <remarks>An event nobody handles is logged as an error once per clip and name. Thread-safe registration.</remarks>
public static class AnimationEventRegistry
{
    private static readonly Logger s_log = Log.For("Animation");
    // Process-wide by nature: a registry of handlers per component type, the same in every world.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>> s_handlers = new();
    // Process-wide like the log it feeds: an event with no handler is reported once per process.
    private static readonly ConcurrentDictionary<(string, string), byte> s_reported = new();

    /// <summary>Registers (or replaces) the handler of <paramref name="eventName"/> on components of type <typeparamref name="T"/>.</summary>
    public static void Register<T>(string eventName, Action<T, AnimationEvent> handler) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        s_handlers[(typeof(T), eventName)] = (c, e) => handler((T)c, e);
    }

    /// <summary>Removes the handler of <paramref name="eventName"/> on <typeparamref name="T"/>.</summary>
    public static bool Unregister<T>(string eventName) where T : Component => s_handlers.TryRemove((typeof(T), eventName), out _);

    /// <summary>Delivers <paramref name="e"/> to the handling components of <paramref name="target"/>.</summary>
    /// <returns>The number of components that handled it.</returns>
    public static int Dispatch(GameObject target, AnimationEvent e, string clipName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(e);
        int handled = 0;
        var components = target.Components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            for (Type? t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                if (s_handlers.TryGetValue((t, e.functionName), out var handler))
                {
                    handled++;
                    try
                    {
                        handler(c, e);
                    }
                    catch (Exception ex)
                    {
                        s_log.Error($"Animation event '{e.functionName}' of clip '{clipName}' failed on {c.GetType().Name} of '{target.name}': {ex}");
                    }
                    break;
                }
            }
        }
        if (handled == 0 && s_reported.TryAdd((clipName, e.functionName), 0))
        {
            s_log.Error($"Animation event '{e.functionName}' of clip '{clipName}' on '{target.name}' has no handler.");
        }
        return handled;
    }
}
