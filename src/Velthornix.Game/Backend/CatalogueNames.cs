namespace Velthornix.Game.Backend;

/// <summary>The catalogue's own texts that the client branches on: placeholder entries and module type names.</summary>
public static class CatalogueNames
{
    /// <summary>The id of the placeholder module of an empty weapon slot.</summary>
    public const string EmptyWeaponId = "57a7129b4c3bbe3c24f539e7";

    /// <summary>The id of the placeholder module of an empty subsystem slot.</summary>
    public const string EmptySubsystemId = "57a712bf4c3bbe3c24f539e8";

    /// <summary>The name of the placeholder ship of a free ship slot.</summary>
    public const string EmptyShip = "empty-ship";

    /// <summary>The name of the placeholder module of an empty weapon slot.</summary>
    public const string EmptyWeapon = "empty-weapon";

    /// <summary>The name of the placeholder module of an empty subsystem slot.</summary>
    public const string EmptySubsystem = "empty-subsystem";

    /// <summary>Module type names: the guns.</summary>
    public const string Projectile = "projectile";

    /// <summary>Module type names: the missile launchers.</summary>
    public const string Launcher = "launcher";

    /// <summary>Module type names of the subsystems.</summary>
    public const string AfterburnerInjector = "afterburnerinjector";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string ThrustersInjector = "thrustersinjector";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string HullOptimization = "hulloptimization";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string Radar = "radar";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string ShieldRecharger = "shieldrecharger";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string SightingSystem = "sightingSystem";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string EngineInjector = "engineinjector";

    /// <inheritdoc cref="AfterburnerInjector"/>
    public const string ShieldExtender = "shieldextender";

    /// <summary>Currency names.</summary>
    public const string CR = "CR";

    /// <inheritdoc cref="CR"/>
    public const string CRY = "CRY";
}
