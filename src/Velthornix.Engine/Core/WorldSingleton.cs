using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Core;

/// <summary>
/// The registration of a component that is single in its engine world: registered when it wakes, by a
/// <see cref="DuplicateRule"/>, and cleared when it is destroyed, but only while it is still the registered one.
/// <see cref="SingletonBehaviour{T}"/> wraps this for behaviours that derive from <see cref="Behaviour"/> directly;
/// components with another base class keep a static one of these and call it from their own Awake and OnDestroy.
/// </summary>
/// <typeparam name="T">The component's type.</typeparam>
/// <remarks>Main thread only.</remarks>
public sealed class WorldSingleton<T> where T : Component
{
    private readonly WorldLocal<T?> _registered = new();

    /// <summary>The registered instance of the current world while it is alive, else null.</summary>
    public T? Instance => _registered.Value is { } live && live ? live : null;

    /// <summary>Whether <paramref name="candidate"/> is the current world's registered instance.</summary>
    public bool IsRegistered(T candidate) => ReferenceEquals(_registered.Value, candidate);

    /// <summary>
    /// Registers <paramref name="candidate"/> when no live instance is registered; otherwise applies
    /// <paramref name="rule"/> (keep the first, destroy the newcomer's game object, or replace).
    /// </summary>
    /// <returns>True when <paramref name="candidate"/> is the registered instance afterwards.</returns>
    public bool Register(T candidate, DuplicateRule rule = DuplicateRule.KeepFirst)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var live = Instance;
        if (live is not null && !ReferenceEquals(live, candidate) && rule != DuplicateRule.Replace)
        {
            if (rule == DuplicateRule.DestroyNewcomer)
            {
                EngineObject.Destroy(candidate.gameObject);
            }
            return false;
        }
        _registered.Value = candidate;
        return true;
    }

    /// <summary>Sets the registration directly (null clears it), whatever is registered now.</summary>
    public void Set(T? value) => _registered.Value = value;

    /// <summary>Clears the registration, but only while <paramref name="candidate"/> is the registered one.</summary>
    /// <returns>True when the registration was cleared.</returns>
    public bool Release(T candidate) => _registered.ClearIfSame(candidate);
}
