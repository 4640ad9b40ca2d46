using Velthornix.Game.Backend;

namespace Velthornix.Game.Ships;

/// <summary>One kit kind a ship can use.</summary>
public class ConsumableReference
{
    /// <summary>The kind of kit.</summary>
    public ConsumableType consumableType;

    /// <summary>A reference to <paramref name="type"/>.</summary>
    public ConsumableReference(ConsumableType type) => consumableType = type;

    /// <summary>The kind of kit.</summary>
    public ConsumableType GetConsumableType() => consumableType;
}
