namespace Velthornix.Game.Ships;

/// <summary>A crate that repairs a share of the picking ship's hull.</summary>
public class CrateRepairKit : Crate
{
    /// <summary>The share of the full hull restored.</summary>
    public float mRepairProcent = 0.5f;

    /// <summary>Repairs the ship, then the common pick-up.</summary>
    public override void PickUp(SpaceObject ship)
    {
        if (isPickedUp)
        {
            return;
        }
        if (ship)
        {
            ship.ApplyStructureRepair(mRepairProcent);
        }
        base.PickUp(ship);
    }
}
