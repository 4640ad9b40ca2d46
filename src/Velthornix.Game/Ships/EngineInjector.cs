namespace Velthornix.Game.Ships;

/// <summary>Multiplies the flight model's engine thrust by the boost.</summary>
public class EngineInjector : Subsystem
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
            model.engiePower *= PassiveSubsystem.Boost(boostFactor);
        }
    }
}
