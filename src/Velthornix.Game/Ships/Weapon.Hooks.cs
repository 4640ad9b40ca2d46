namespace Velthornix.Game.Ships;

// The ship's calls into its weapons; the weapon's fire and reload behaviour takes their place.
public partial class Weapon
{
    /// <summary>A fire request for this frame; nothing until the weapon fires.</summary>
    public virtual void ActivateWeapon()
    {
    }

    /// <summary>A special weapon's fire request; nothing until the weapon fires.</summary>
    public virtual void ActivateSpecialWeapon()
    {
    }

    /// <summary>A special weapon starts empty and reloading; nothing until the weapon reloads.</summary>
    public virtual void SpecialRecharge()
    {
    }
}
