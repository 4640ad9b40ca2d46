namespace Velthornix.Game.Ships;

/// <summary>The consumables of a ship, a component on the ship's object: 0 repair, 1 shield charge.</summary>
public interface IShipConsumables
{
    /// <summary>Uses the consumable of <paramref name="consumableType"/>.</summary>
    void UseConsumable(int consumableType);
}
