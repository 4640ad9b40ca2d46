namespace Velthornix.Game.Backend;

/// <summary>How rare an item is.</summary>
public enum Rarity
{
    Common = 1,
    Uncommon = 2,
    Rare = 3,
    Epic = 4,
    Legendary = 5,
}
