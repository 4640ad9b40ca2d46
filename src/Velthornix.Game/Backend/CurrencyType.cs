namespace Velthornix.Game.Backend;

/// <summary>The currencies of prices and rewards.</summary>
public enum CurrencyType
{
    CR = 0,
    CRY = 1,
    CONSUMABLES = 2,
}
