using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The gauges of one module, by its module type: nine for weapons, four for radars, two for the other subsystems;
/// the gauges a type does not use stay hidden. Factors show in percent (a factor of 0.15 reads 15.00%).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIModuleInfo : GaugeGroup
{
    /// <summary>
    /// Shows <paramref name="baseModule"/>: every gauge emptied and hidden, then, unless it is a placeholder or has
    /// no name, the gauges of its type initialised and shown.
    /// </summary>
    public void ShowModule(HttpModule? baseModule)
    {
        ResetInfo();
        if (baseModule is null || Placeholders.IsUnnamedOrEmptyModule(baseModule))
        {
            Reset();
            return;
        }
        Dispatch(baseModule, compare: false);
    }

    /// <summary>Compares a candidate: the gauges of its own type shown and compared with its values.</summary>
    public void Compare(HttpModule? compareModule)
    {
        if (compareModule is not null)
        {
            Dispatch(compareModule, compare: true);
        }
    }

    /// <summary>Every gauge emptied and hidden.</summary>
    public override void ResetInfo()
    {
        base.ResetInfo();
        for (int i = 0; i < radialsInfo.Length; i++)
        {
            SetGaugeShown(i, false);
        }
    }

    /// <summary>The nine weapon gauges of a gun or launcher.</summary>
    public void ShowProjectile(HttpProjectile projectile) => Projectile(projectile, false);

    /// <inheritdoc cref="ShowProjectile"/>
    public void CompareProjectile(HttpProjectile projectile) => Projectile(projectile, true);

    /// <summary>The four radar gauges.</summary>
    public void ShowRadar(HttpRadar radar) => Radar(radar, false);

    /// <inheritdoc cref="ShowRadar"/>
    public void CompareRadar(HttpRadar radar) => Radar(radar, true);

    /// <summary>Mass and resistance to electronic warfare.</summary>
    public void ShowSightingSystem(HttpSightingSystem system) => Pair(system.mass, "resistance-to-ew", system.accuracy, "", false);

    /// <inheritdoc cref="ShowSightingSystem"/>
    public void CompareSightingSystem(HttpSightingSystem system) => Pair(system.mass, "resistance-to-ew", system.accuracy, "", true);

    /// <summary>Mass and afterburner power in percent.</summary>
    public void ShowAfterburnerinjector(HttpAfterburnerInjector injector) => Percent(injector.mass, "afterburner-power", injector.boostFactor, false);

    /// <inheritdoc cref="ShowAfterburnerinjector"/>
    public void CompareAfterburnerinjector(HttpAfterburnerInjector injector) => Percent(injector.mass, "afterburner-power", injector.boostFactor, true);

    /// <summary>Mass and full speed in percent.</summary>
    public void ShowEngineinjector(HttpEngineInjector injector) => Percent(injector.mass, "full-speed", injector.boostFactor, false);

    /// <inheritdoc cref="ShowEngineinjector"/>
    public void CompareEngineinjector(HttpEngineInjector injector) => Percent(injector.mass, "full-speed", injector.boostFactor, true);

    /// <summary>Mass and hull optimisation in percent.</summary>
    public void ShowHulloptimization(HttpHullOptimization optimization) => Percent(optimization.mass, "hull-optimization", optimization.massFactor, false);

    /// <inheritdoc cref="ShowHulloptimization"/>
    public void CompareHulloptimization(HttpHullOptimization optimization) => Percent(optimization.mass, "hull-optimization", optimization.massFactor, true);

    /// <summary>Mass and agility in percent.</summary>
    public void ShowThrustersinjector(HttpThrustersInjector injector) => Percent(injector.mass, "agility", injector.boostFactor, false);

    /// <inheritdoc cref="ShowThrustersinjector"/>
    public void CompareThrustersinjector(HttpThrustersInjector injector) => Percent(injector.mass, "agility", injector.boostFactor, true);

    /// <summary>Mass and shield capacity.</summary>
    public void ShowShieldextender(HttpShieldExtender extender) => Pair(extender.mass, "shield-capacity", extender.shield, "", false);

    /// <inheritdoc cref="ShowShieldextender"/>
    public void CompareShieldextender(HttpShieldExtender extender) => Pair(extender.mass, "shield-capacity", extender.shield, "", true);

    /// <summary>Mass and shield recharging in percent.</summary>
    public void ShowShieldrecharger(HttpShieldRecharger recharger) => Percent(recharger.mass, "shield-recharging", recharger.boostFactor, false);

    /// <inheritdoc cref="ShowShieldrecharger"/>
    public void CompareShieldrecharger(HttpShieldRecharger recharger) => Percent(recharger.mass, "shield-recharging", recharger.boostFactor, true);

    private void Dispatch(HttpModule module, bool compare)
    {
        string? type = module.moduleTypeId is null ? null : BackendManager.GetModuleType(module.moduleTypeId).name;
        string? detail = module.moduleDetailId;
        switch (type)
        {
            case CatalogueNames.Projectile or CatalogueNames.Launcher:
                Projectile(BackendManager.GetProjectile(detail), compare);
                break;
            case CatalogueNames.Radar:
                Radar(BackendManager.GetRadar(detail), compare);
                break;
            case CatalogueNames.SightingSystem:
                var sight = BackendManager.GetSightingSystem(detail);
                Pair(sight.mass, "resistance-to-ew", sight.accuracy, "", compare);
                break;
            case CatalogueNames.AfterburnerInjector:
                var afterburner = BackendManager.GetAfterburnerInjector(detail);
                Percent(afterburner.mass, "afterburner-power", afterburner.boostFactor, compare);
                break;
            case CatalogueNames.EngineInjector:
                var engine = BackendManager.GetEngineInjector(detail);
                Percent(engine.mass, "full-speed", engine.boostFactor, compare);
                break;
            case CatalogueNames.HullOptimization:
                var hull = BackendManager.GetHullOptimization(detail);
                Percent(hull.mass, "hull-optimization", hull.massFactor, compare);
                break;
            case CatalogueNames.ThrustersInjector:
                var thrusters = BackendManager.GetThrustersInjector(detail);
                Percent(thrusters.mass, "agility", thrusters.boostFactor, compare);
                break;
            case CatalogueNames.ShieldExtender:
                var extender = BackendManager.GetShieldExtender(detail);
                Pair(extender.mass, "shield-capacity", extender.shield, "", compare);
                break;
            case CatalogueNames.ShieldRecharger:
                var recharger = BackendManager.GetShieldRecharger(detail);
                Percent(recharger.mass, "shield-recharging", recharger.boostFactor, compare);
                break;
        }
    }

    private void Projectile(HttpProjectile p, bool compare)
    {
        double shotsPerSecond = GaugeGroup.Ratio(1d, p.tempOfFire);
        Show(0, compare, "mass", p.mass, invert: true);
        Show(1, compare, "damage-per-shot", (p.damageMax + p.damageMin) * 0.5);
        Show(2, compare, "tracking-speed", p.trackingSpeed);
        Show(3, compare, "temp-of-fire", shotsPerSecond * 60d);
        Show(4, compare, "accuracy-of-fire", (float)p.dispersion * 10f, invert: true);
        Show(5, compare, "charge-count", p.chargeCount);
        Show(6, compare, "recharge-time", p.rechargeTime, invert: true);
        Show(7, compare, "preparation-time", p.preparationTime, invert: true);
        Show(8, compare, "heating", shotsPerSecond * GaugeGroup.Ratio(p.heating, p.overHeating), invert: true);
    }

    private void Radar(HttpRadar r, bool compare)
    {
        Show(0, compare, "mass", r.mass, invert: true);
        Show(1, compare, "locking-range", r.lockingRange);
        Show(2, compare, "locking-speed", r.lockingSpeed, invert: true);
        Show(3, compare, "radar-field-of-view", r.lockingField);
    }

    private void Pair(double mass, string term, double value, string postfix, bool compare)
    {
        Show(0, compare, "mass", mass, invert: true);
        Show(1, compare, term, value, postfix);
    }

    // Factors are stored as fractions: 0.15 is shown as 15.00%.
    private void Percent(double mass, string term, double factor, bool compare) => Pair(mass, term, factor * 100d, PercentPostfix, compare);

    private void Show(int index, bool compare, string term, double value, string postfix = "", bool invert = false)
    {
        SetGaugeShown(index, true);
        Gauge(index, compare, term, value, postfix, invert);
    }
}
