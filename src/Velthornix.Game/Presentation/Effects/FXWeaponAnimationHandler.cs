using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The per-weapon hub of the weapon's animations; display weapons have it disabled.</summary>
public class FXWeaponAnimationHandler : Behaviour
{
    /// <summary>The weapon on the same object.</summary>
    public Weapon? weapon;

    /// <summary>The weapon the handler animates.</summary>
    public Weapon? GetWeapon() => weapon;
}
