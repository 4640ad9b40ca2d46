namespace Velthornix.Game.Ships;

/// <summary>Boosts the part of the afterburner's power above 1.</summary>
public class AfterburnerInjector : Subsystem
{
    /// <summary>The boost, from the catalogue record.</summary>
    public float boostFactor;

    /// <summary>The base installation, then the boost.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        base.Init(inputOwner, inputModuleId);
        var model = owner ? owner!.GetShipPhysicsModel() : null;
        if (model is not null)
        {
            model.forsagePower = ((model.forsagePower - 1f) * PassiveSubsystem.Boost(boostFactor)) + 1f;
        }
    }
}
