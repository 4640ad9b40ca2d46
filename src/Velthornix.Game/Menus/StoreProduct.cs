using Velthornix.Game.Backend;

namespace Velthornix.Game.Menus;

/// <summary>One product of the store's price table: its id (also what the backend is sent), kind, price in crystallit, goods count and the reward kind the popup shows.</summary>
/// <param name="ProductId">The id, compared exactly.</param>
/// <param name="Kind">Which purchase sells it.</param>
/// <param name="Price">The price in crystallit.</param>
/// <param name="Count">Credits, kits, or licence days.</param>
/// <param name="RewardType">The reward kind of the popup's row.</param>
public sealed record StoreProduct(string ProductId, StoreProductKind Kind, int Price, int Count, RewardType RewardType);
