namespace Velthornix.Game.Ships;

/// <summary>A crate that recharges a share of the picking ship's shield.</summary>
public class CrateShieldRechargeKit : Crate
{
    /// <summary>The share of the shield capacity restored.</summary>
    public float mRechargeShieldProcent = 0.5f;

    /// <summary>Recharges the ship's shield, then the common pick-up.</summary>
    public override void PickUp(SpaceObject ship)
    {
        if (isPickedUp)
        {
            return;
        }
        if (ship)
        {
            ship.ApplyShieldRepair(mRechargeShieldProcent);
        }
        base.PickUp(ship);
    }
}
