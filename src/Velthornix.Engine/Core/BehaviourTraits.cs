using System.Collections.Concurrent;
using System.Reflection;

namespace Velthornix.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop calls only those.</summary>
internal sealed class BehaviourTraits
{
    // Process-wide by nature: a cache per type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> s_cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    public static BehaviourTraits Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTraits
    {
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
