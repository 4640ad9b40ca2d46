namespace Velthornix.Engine.Core;

/// <summary>
/// A behaviour that is single in its engine world: it registers in <see cref="Awake"/> by its
/// <see cref="Duplicates"/> rule and clears the registration in <see cref="OnDestroy"/> only while it is still the
/// registered one, so destroying a duplicate never unregisters the first. Subclasses that override either method
/// call the base first.
/// </summary>
/// <typeparam name="T">The singleton's own type.</typeparam>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly WorldSingleton<T> s_registration = new();

    /// <summary>The registered instance of the current world while it is alive, else null.</summary>
    protected static T? Registered => s_registration.Instance;

    /// <summary>The registration itself, for the few singletons that set it directly or create their instance on demand.</summary>
    protected static WorldSingleton<T> Registration => s_registration;

    /// <summary>What happens when this wakes while another live instance is registered; by default the first is kept.</summary>
    protected virtual DuplicateRule Duplicates => DuplicateRule.KeepFirst;

    /// <summary>Whether this is the registered instance of its world.</summary>
    protected bool IsRegistered => s_registration.IsRegistered((T)this);

    /// <summary>Registers this instance by the <see cref="Duplicates"/> rule.</summary>
    protected internal override void Awake() => s_registration.Register((T)this, Duplicates);

    /// <summary>Clears the registration when this is the registered instance.</summary>
    protected internal override void OnDestroy() => s_registration.Release((T)this);
}
