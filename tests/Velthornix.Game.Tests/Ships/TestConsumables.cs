using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>The consumables of a test ship: counts each use by type.</summary>
public sealed class TestConsumables : Behaviour, IShipConsumables
{
    public List<int> Used { get; } = [];

    public void UseConsumable(int consumableType) => Used.Add(consumableType);
}
