namespace Velthornix.Game.Ships;

/// <summary>A module of the subsystem slots: the radar, the sighting system and the passive subsystems.</summary>
public class Subsystem : SpaceShipModule
{
    /// <summary>Switches the subsystem on; no effect.</summary>
    public virtual void Activate()
    {
    }
}
