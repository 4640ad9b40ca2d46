namespace Velthornix.Game.Ships;

/// <summary>A crate that restores nothing (the one mission hunts collect).</summary>
public class CrateEmpty : Crate
{
    /// <inheritdoc/>
    public override void PickUp(SpaceObject ship) => base.PickUp(ship);
}
