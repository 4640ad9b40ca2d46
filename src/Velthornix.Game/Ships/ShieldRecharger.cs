namespace Velthornix.Game.Ships;

/// <summary>Multiplies the ship's shield regeneration by the boost.</summary>
public class ShieldRecharger : Subsystem
{
    /// <summary>The boost, from the catalogue record.</summary>
    public float boostFactor;

    /// <summary>The base installation, then the boost.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        base.Init(inputOwner, inputModuleId);
        if (owner)
        {
            owner!.shieldRecoveryValue *= PassiveSubsystem.Boost(boostFactor);
        }
    }
}
