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

    /// <summary>
    /// Copies the figures onto the gun, then takes a charge of <see cref="pathToCharge"/> from the resource loader's
    /// pool as the gun's <see cref="Weapon.charge"/> and hands it back at once (the gun reads it as a template). A path
    /// that does not load leaves the charge unset, with a warning.
    /// </summary>
    public void ConfigureProjectile(Gun gun)
    {
        var figures = new RecordFigures(this, name);
        gun.mass = figures.NonNegative(nameof(mass), mass);
        gun.chargeCount = figures.NonNegative(nameof(chargeCount), chargeCount);
        gun.slotType = slotType;
        gun.preparationTime = figures.Any(nameof(preparationTime), preparationTime);
        gun.tempOfFire = figures.Any(nameof(tempOfFire), tempOfFire);
        gun.damageMin = figures.Any(nameof(damageMin), damageMin);
        gun.damageMax = figures.Any(nameof(damageMax), damageMax);
        gun.damageRadius = figures.Any(nameof(damageRadius), damageRadius);
        gun.rechargeTime = figures.Any(nameof(rechargeTime), rechargeTime);
        gun.overHeating = figures.Any(nameof(overHeating), overHeating);
        gun.heating = figures.Any(nameof(heating), heating);
        gun.cooling = figures.Any(nameof(cooling), cooling);
        gun.recoilPower = figures.Any(nameof(recoilPower), recoilPower);
        gun.trackingSpeed = figures.Any(nameof(trackingSpeed), trackingSpeed);
        gun.dispersion = figures.Any(nameof(dispersion), dispersion);
        figures.Report();
        gun.charge = LoadCharge();
        gun.charge?.CompleteUsing();
    }

    private Charge? LoadCharge()
    {
        if (string.IsNullOrEmpty(pathToCharge))
        {
            s_log.Warning($"The projectile record '{_id}' ({name}) names no charge");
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
}
