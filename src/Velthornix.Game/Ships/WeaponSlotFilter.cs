using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>On a weapon mounting point: the kind of weapon the point accepts (<see cref="WeaponSlotType.ANY"/> for every one).</summary>
public class WeaponSlotFilter : Component
{
    /// <summary>The accepted slot type.</summary>
    public WeaponSlotType slotType = WeaponSlotType.ANY;

    /// <summary>The accepted slot type.</summary>
    public WeaponSlotType GetSlotType() => slotType;
}
