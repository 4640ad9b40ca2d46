using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// Nine gauges of a fitted shipset: damage per second and alpha strike of its weapons, then the ship's figures with
/// its modules' effects applied. The effects are applied to copies, so the catalogue stays untouched.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIShipsetInfo : GaugeGroup
{
    /// <summary>Shows <paramref name="baseShipset"/>; a shipset holding the placeholder ship shows every figure as 0.</summary>
    public void ShowShipset(HttpShipset baseShipset)
    {
        ArgumentNullException.ThrowIfNull(baseShipset);
        ResetInfo();
        var ship = BackendManager.GetShip(baseShipset.shipId);
        var (f, m) = Placeholders.IsEmptyShip(ship) ? (new HttpShipFighter(), new HttpShipPhysicalBasedModel()) : Copies(ship);
        baseShipset.CalculateStats(out float dps, out float alphaStrike, f, m);
        Apply(false, dps, alphaStrike, f, m);
    }

    /// <summary>Compares the candidate shipset with the one shown, gauge by gauge.</summary>
    public void Compare(HttpShipset compareShipset)
    {
        ArgumentNullException.ThrowIfNull(compareShipset);
        var (f, m) = Copies(BackendManager.GetShip(compareShipset.shipId));
        compareShipset.CalculateStats(out float dps, out float alphaStrike, f, m);
        Apply(true, dps, alphaStrike, f, m);
    }

    /// <inheritdoc cref="ShipGauges.Agility"/>
    public double CalculateAgility(HttpShipPhysicalBasedModel m) => ShipGauges.Agility(m);

    private static (HttpShipFighter, HttpShipPhysicalBasedModel) Copies(HttpShip ship) =>
        (SupportMethods.DeepClone(BackendManager.GetShipFighter(ship.shipFighterId)),
         SupportMethods.DeepClone(BackendManager.GetShipPhysicalBasedModel(ship.shipPhysicalBasedModelId)));

    private void Apply(bool compare, float dps, float alphaStrike, HttpShipFighter f, HttpShipPhysicalBasedModel m)
    {
        if (compare)
        {
            CompareValue(0, dps);
            CompareValue(1, alphaStrike);
            CompareValue(2, m.mass);
            CompareValue(3, f.shieldCapacity);
            CompareValue(4, f.hullArmor);
            CompareValue(5, ShipGauges.AgilityOrZero(m));
            CompareValue(6, ShipGauges.FullSpeed(m));
            CompareValue(7, m.forsagePower);
            CompareValue(8, m.forsageTime);
            return;
        }
        Gauge(0, false, "dps", dps);
        Gauge(1, false, "alpha-strike", alphaStrike);
        Gauge(2, false, "mass", m.mass, invert: true);
        Gauge(3, false, "shield-capacity", f.shieldCapacity);
        Gauge(4, false, "hull-armor", f.hullArmor);
        Gauge(5, false, "agility", ShipGauges.AgilityOrZero(m));
        Gauge(6, false, "full-speed", ShipGauges.FullSpeed(m));
        Gauge(7, false, "afterburner-power", m.forsagePower);
        Gauge(8, false, "afterburner-duration", m.forsageTime);
    }
}
