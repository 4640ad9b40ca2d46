namespace Velthornix.Game.Ships;

/// <summary>Lightens the ship; the change comes before the installed event, so its listeners see the new mass.</summary>
public class HullOptimization : Subsystem
{
    /// <summary>The share of mass taken off, from the catalogue record.</summary>
    public float massFactor;

    /// <summary>The mass times the share left, then the base installation.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        if (inputOwner)
        {
            inputOwner!.mass *= PassiveSubsystem.MassLeft(massFactor);
        }
        base.Init(inputOwner, inputModuleId);
    }
}
