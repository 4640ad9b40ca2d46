namespace Velthornix.Game.Backend.Records;

/// <summary>A catalogue module (weapon or subsystem).</summary>
public class HttpModule : HttpBaseResponse
{
    public string? descriptionId;

    public string? nameId;

    public string? moduleDetailId;

    public string? moduleTypeId;

    public string? rankId;

    public string? currencyId;

    public int price;

    public double expMod;

    public double crMod;

    public string? pathToPrefab;

    public bool isWeapon;

    public string? name;

    /// <summary>
    /// Damage per second of a weapon module: its charge's damage over its projectile's seconds between shots; 0 for
    /// a module that is not a projectile or launcher, or whose projectile has no positive time between shots.
    /// </summary>
    public virtual float GetDPS()
    {
        if (!IsFiringWeapon())
        {
            return 0f;
        }
        var projectile = BackendManager.GetProjectile(moduleDetailId);
        float tempOfFire = (float)projectile.tempOfFire;
        return tempOfFire > 0f ? ChargeDamage.Of(projectile.pathToCharge) / tempOfFire : 0f;
    }

    /// <summary>Damage of one shot of a weapon module (its charge's damage); 0 for a module that is not a projectile or launcher.</summary>
    public virtual float GetAlphaStrike() =>
        IsFiringWeapon() ? ChargeDamage.Of(BackendManager.GetProjectile(moduleDetailId).pathToCharge) : 0f;

    /// <summary>Whether the module's type is one that fires charges ("projectile" or "launcher").</summary>
    internal bool IsFiringWeapon() => TypeName() is CatalogueNames.Projectile or CatalogueNames.Launcher;

    /// <summary>The name of the module's type record; null for a module without a type.</summary>
    internal string? TypeName() => moduleTypeId is null ? null : BackendManager.GetModuleType(moduleTypeId).name;
}
