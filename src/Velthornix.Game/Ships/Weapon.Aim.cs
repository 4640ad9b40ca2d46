namespace Velthornix.Game.Ships;

public partial class Weapon
{
    /// <summary>The weapon's target is under its crosshair; never, until the weapon aims.</summary>
    public virtual bool GetTargetIsUnderCrosshair() => false;
}
