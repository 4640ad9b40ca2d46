namespace Velthornix.Game.Backend;

/// <summary>The consumables a pilot carries into battle.</summary>
public enum ConsumableType
{
    Repair = 0,
    ShieldCharge = 1,
}
