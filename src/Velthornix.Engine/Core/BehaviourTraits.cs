/*
 * Inspects a behaviour type by reflection and keeps the answer for later lookups. On a cache miss,
 * Of tests each frame callback through Overrides, while PhysicsOf folds the trigger and collision
 * results into one mask. GameObject builds its masks with the same PhysicsCallbacksOf shifts, so
 * the flag values and the order of CollisionEvent must stay in step.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velthornix.Engine.Core;

/// <summary>Which per-frame and physics callbacks a behaviour type overrides, so the engine calls only those.</summary>
internal sealed class BehaviourTraits
{
    // Process-wide by nature: a cache per type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> s_cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    /// <summary>The trigger and collision callbacks the type overrides.</summary>
    public PhysicsCallbacks Physics { get; private init; }

    /// <summary>
    /// Racing threads may both run the factory, but one result is stored and returned to both.
    /// </summary>
    public static BehaviourTraits Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTraits
    {
        HasUpdate = Overrides(t, "Update", Type.EmptyTypes),
        HasLateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes),
        HasFixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes),
        Physics = PhysicsOf(t),
    });

    private static PhysicsCallbacks PhysicsOf(Type t)
    {
        Type[] trigger = [typeof(Physics.Collider)];
        Type[] collision = [typeof(Physics.Collision)];
        var found = PhysicsCallbacks.None;
        for (int kind = 0; kind < 3; kind++)
        {
            var stage = (CollisionEvent)kind;
            // The name is built from the enum member, so Enter gives "OnTriggerEnter"; renaming a
            // member would make the lookup miss silently.
            if (Overrides(t, "OnTrigger" + stage, trigger))
            {
                found |= PhysicsCallbacksOf.Trigger(stage);
            }
            if (Overrides(t, "OnCollision" + stage, collision))
            {
                found |= PhysicsCallbacksOf.Collision(stage);
            }
        }
        return found;
    }

    private static bool Overrides(Type t, string method, Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition rules out a same-named method that hides Behaviour's or is unrelated
        // to it; the last test rules out one merely inherited. An override in an intermediate base
        // class counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Trigger and collision callbacks, one flag per stage.</summary>
[Flags]
internal enum PhysicsCallbacks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}

internal static class PhysicsCallbacksOf
{
    public static PhysicsCallbacks Trigger(CollisionEvent kind) => (PhysicsCallbacks)(1 << (int)kind);

    /// <summary>
    /// Collision flags start three bits above the trigger ones: Stay is 1, so 8 &lt;&lt; 1 gives
    /// 16, CollisionStay.
    /// </summary>
    public static PhysicsCallbacks Collision(CollisionEvent kind) => (PhysicsCallbacks)(8 << (int)kind);
}
