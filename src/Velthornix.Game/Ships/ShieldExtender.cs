namespace Velthornix.Game.Ships;

/// <summary>Enlarges the ship's shield; the change comes before the installed event, so its listeners see it.</summary>
public class ShieldExtender : Subsystem
{
    /// <summary>The shield points added, from the catalogue record.</summary>
    public float shield;

    /// <summary>The shield added to the capacity, then the base installation.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        if (inputOwner)
        {
            inputOwner!.shieldCapacity += shield;
        }
        base.Init(inputOwner, inputModuleId);
    }
}
