namespace Velthornix.Game.Menus;

/// <summary>The three kinds of goods the store sells, each with its own purchase operation and backend request.</summary>
public enum StoreProductKind
{
    /// <summary>Credit packs ("/purchase/cr").</summary>
    Credits = 0,

    /// <summary>Packs of repair or shield kits ("/purchase/consumables").</summary>
    Consumables = 1,

    /// <summary>Days of the advanced pilot licence ("/purchase/license").</summary>
    License = 2,
}
