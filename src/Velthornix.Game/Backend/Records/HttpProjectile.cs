namespace Velthornix.Game.Backend.Records;

/// <summary>A weapon's detail record.</summary>
public class HttpProjectile : HttpBaseResponse
{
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
}
