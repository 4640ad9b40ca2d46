using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Ships;

/// <summary>
/// The subsystem module types: for each catalogue type name, the component its module template carries and the
/// ship builder's operation that builds it. The content build and the ship builder both read this one table.
/// </summary>
public static class SubsystemKinds
{
    /// <summary>One subsystem module type.</summary>
    /// <param name="TypeName">The module type's exact catalogue name.</param>
    /// <param name="Component">The subsystem component the type's templates carry.</param>
    /// <param name="Build">Builds a configured copy of the module's template (none when it can't be built).</param>
    public sealed record Kind(string TypeName, Type Component, Func<ResourceBuildManager, HttpModule, ResourceBuildManager.BuildType, Subsystem?> Build);

    /// <summary>Every subsystem type, in the catalogue's order of the record lists.</summary>
    public static IReadOnlyList<Kind> All { get; } =
    [
        new(CatalogueNames.AfterburnerInjector, typeof(AfterburnerInjector), (b, m, t) => b.BuildAfterburnerInjector(m, t)),
        new(CatalogueNames.ThrustersInjector, typeof(ThrustersInjector), (b, m, t) => b.BuildThrustersInjector(m, t)),
        new(CatalogueNames.HullOptimization, typeof(HullOptimization), (b, m, t) => b.BuildHullOptimization(m, t)),
        new(CatalogueNames.Radar, typeof(Radar), (b, m, t) => b.BuildRadar(m, t)),
        new(CatalogueNames.ShieldRecharger, typeof(ShieldRecharger), (b, m, t) => b.BuildShieldRecharger(m, t)),
        new(CatalogueNames.SightingSystem, typeof(SightingSystem), (b, m, t) => b.BuildSightingSystem(m, t)),
        new(CatalogueNames.EngineInjector, typeof(EngineInjector), (b, m, t) => b.BuildEngineInjector(m, t)),
        new(CatalogueNames.ShieldExtender, typeof(ShieldExtender), (b, m, t) => b.BuildShieldExtender(m, t)),
    ];

    private static readonly Dictionary<string, Kind> s_byName = All.ToDictionary(k => k.TypeName, StringComparer.Ordinal);

    /// <summary>The kind of the type named exactly <paramref name="typeName"/>; none for any other name.</summary>
    public static Kind? Find(string? typeName) => typeName is not null && s_byName.TryGetValue(typeName, out var kind) ? kind : null;
}
