namespace Velthornix.Game.Ships;

/// <summary>Multiplies the flight model's torque gains and angular speed limits by the boost.</summary>
public class ThrustersInjector : Subsystem
{
    /// <summary>The boost, from the catalogue record.</summary>
    public float boostFactor;

    /// <summary>The base installation, then the boost.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        base.Init(inputOwner, inputModuleId);
        var model = owner ? owner!.GetShipPhysicsModel() : null;
        if (model is null)
        {
            return;
        }
        float k = PassiveSubsystem.Boost(boostFactor);
        model.pitch *= k;
        model.yaw *= k;
        model.roll *= k;
        model.maxPitch *= k;
        model.maxYaw *= k;
        model.maxRoll *= k;
    }
}
