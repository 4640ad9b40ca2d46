namespace Velthornix.Game.Ships;

/// <summary>
/// A gun: the weapon that fires pooled charges of its record's charge template.
/// </summary>
public class Gun : Weapon
{
    /// <summary>Where the charge templates are.</summary>
    public const string ChargesPath = "charges/";
}
