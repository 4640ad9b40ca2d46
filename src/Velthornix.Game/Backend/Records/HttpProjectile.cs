using Velthornix.Engine.Assets;
using Velthornix.Engine.Logging;
using Velthornix.Game.Ships;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Backend.Records;

/// <summary>A weapon's detail record.</summary>
public class HttpProjectile : HttpBaseResponse
{
    private static readonly Logger s_log = Log.For(nameof(HttpProjectile));

    public double trackingSpeed;

    public double dispersion;

    public double recoilPower;

    public double cooling;

    public double heating;

    public double overHeating;

    public double rechargeTime;

    public double damageMin;

    public double damageMax;

    public double damageRadius;

    public double tempOfFire;

    public double preparationTime;

    public int chargeCount;

    public double mass;

    public string? pathToCharge;

    public int slotType;

    public string? name;

    /// <summary>The least time between two shots, in seconds.</summary>
    public const float MinTempOfFire = 0.01f;

    /// <summary>The least heat threshold.</summary>
    public const float MinOverHeating = 0.01f;

    /// <summary>
    /// Copies the figures onto the gun, each held in its range (a cadence of at least <see cref="MinTempOfFire"/>, a
    /// magazine of at least one, a positive heat threshold, damages of at least 0 with the least not above the
    /// greatest, a radius of at least 0; a figure that is not finite becomes 0 first) with one warning naming the
    /// record; then takes a charge of <see cref="pathToCharge"/> from the resource loader's pool as the gun's
    /// <see cref="Weapon.charge"/> and hands it back at once (the gun reads it as a template). A path that is not a
    /// charge's content name, or does not load, leaves the charge unset, with a warning, and answers false: the gun
    /// can't fire and is not to be mounted.
    /// </summary>
    public bool ConfigureProjectile(Gun gun)
    {
        var figures = new RecordFigures(this, name);
        gun.mass = figures.NonNegative(nameof(mass), mass);
        gun.chargeCount = figures.AtLeast(nameof(chargeCount), chargeCount, 1);
        gun.slotType = slotType;
        gun.preparationTime = figures.Any(nameof(preparationTime), preparationTime);
        gun.tempOfFire = figures.AtLeast(nameof(tempOfFire), tempOfFire, MinTempOfFire);
        gun.damageMin = figures.NonNegative(nameof(damageMin), damageMin);
        gun.damageMax = figures.AtLeast(nameof(damageMax), damageMax, gun.damageMin);
        gun.damageRadius = figures.NonNegative(nameof(damageRadius), damageRadius);
        gun.rechargeTime = figures.Any(nameof(rechargeTime), rechargeTime);
        gun.overHeating = figures.AtLeast(nameof(overHeating), overHeating, MinOverHeating);
        gun.heating = figures.Any(nameof(heating), heating);
        gun.cooling = figures.Any(nameof(cooling), cooling);
        gun.recoilPower = figures.Any(nameof(recoilPower), recoilPower);
        gun.trackingSpeed = figures.Any(nameof(trackingSpeed), trackingSpeed);
        gun.dispersion = figures.Any(nameof(dispersion), dispersion);
        figures.Report();
        gun.charge = LoadCharge();
        gun.charge?.CompleteUsing();
        return gun.charge is not null;
    }

    private Charge? LoadCharge()
    {
        if (string.IsNullOrEmpty(pathToCharge))
        {
            s_log.Warning($"The projectile record '{_id}' ({name}) names no charge");
            return null;
        }
        string? problem = CheckChargePath(pathToCharge);
        if (problem is not null)
        {
            s_log.Warning($"The projectile record '{_id}' ({name}) names a charge that can't be one: {problem}");
            return null;
        }
        try
        {
            var instance = ResourceLoader.Instance.Load(pathToCharge, true);
            var charge = instance.GetComponent<Charge>();
            if (charge is null)
            {
                ResourceLoader.Instance.PutReusableInPool(instance);
                s_log.Warning($"The charge {pathToCharge} of the projectile record '{_id}' ({name}) has no charge component");
            }
            return charge;
        }
        catch (Exception e)
        {
            s_log.Warning($"The charge {pathToCharge} of the projectile record '{_id}' ({name}) can't be loaded: {e.Message}");
            return null;
        }
    }

    // A charge is an asset of the "charges" bundle: "charges/" followed by one valid asset name.
    private static string? CheckChargePath(string path)
    {
        if (!path.StartsWith(Gun.ChargesPath, StringComparison.Ordinal))
        {
            return $"'{path}' is not in the charges bundle";
        }
        return ContentName.CheckSingleName(path[Gun.ChargesPath.Length..]);
    }
}
