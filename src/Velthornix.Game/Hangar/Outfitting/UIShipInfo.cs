using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>Nine gauges of a bare catalogue ship: mounting points, mass, shield, hull, agility, speed and afterburner.</summary>
/// <remarks>Main thread only.</remarks>
public class UIShipInfo : GaugeGroup
{
    /// <summary>Shows <paramref name="baseShip"/>: every gauge emptied, then the nine ship gauges initialised.</summary>
    public void ShowShip(HttpShip baseShip)
    {
        ArgumentNullException.ThrowIfNull(baseShip);
        ResetInfo();
        var f = BackendManager.GetShipFighter(baseShip.shipFighterId);
        var m = BackendManager.GetShipPhysicalBasedModel(baseShip.shipPhysicalBasedModelId);
        Gauge(0, false, "weapon-mounting-point", f.weaponSlots);
        Gauge(1, false, "subsystem-mounting-point", f.subsystemSlots);
        Gauge(2, false, "mass", m.mass, invert: true);
        Gauge(3, false, "shield-capacity", f.shieldCapacity);
        Gauge(4, false, "hull-armor", f.hullArmor);
        Gauge(5, false, "agility", ShipGauges.AgilityOrZero(m));
        Gauge(6, false, "full-speed", ShipGauges.FullSpeed(m));
        Gauge(7, false, "afterburner-power", m.forsagePower);
        Gauge(8, false, "afterburner-duration", m.forsageTime);
    }

    /// <summary>Compares the candidate <paramref name="baseShip"/> with the ship shown, gauge by gauge.</summary>
    public void Compare(HttpShip baseShip)
    {
        ArgumentNullException.ThrowIfNull(baseShip);
        var f = BackendManager.GetShipFighter(baseShip.shipFighterId);
        var m = BackendManager.GetShipPhysicalBasedModel(baseShip.shipPhysicalBasedModelId);
        CompareValue(0, f.weaponSlots);
        CompareValue(1, f.subsystemSlots);
        CompareValue(2, m.mass);
        CompareValue(3, f.shieldCapacity);
        CompareValue(4, f.hullArmor);
        CompareValue(5, ShipGauges.AgilityOrZero(m));
        CompareValue(6, ShipGauges.FullSpeed(m));
        CompareValue(7, m.forsagePower);
        CompareValue(8, m.forsageTime);
    }

    /// <inheritdoc cref="ShipGauges.Agility"/>
    public double CalculateAgility(HttpShipPhysicalBasedModel m) => ShipGauges.Agility(m);
}
