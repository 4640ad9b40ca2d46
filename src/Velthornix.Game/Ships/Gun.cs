namespace Velthornix.Game.Ships;

/// <summary>
/// A gun: its figures from the catalogue and the charge template it fires. Firing, heat and reloading come with the
/// weapons.
/// </summary>
public class Gun : SpaceShipModule
{
    /// <summary>Where the charge templates are.</summary>
    public const string ChargesPath = "charges/";

    /// <summary>The weapon slot type of the catalogue record.</summary>
    public int slotType;

    /// <summary>A charge of the kind the gun fires, read as a template only.</summary>
    public Charge? charge;

    /// <summary>The magazine size.</summary>
    public int chargeCount;

    /// <summary>Seconds of preparation before the first shot.</summary>
    public float preparationTime;

    /// <summary>The least damage of a charge.</summary>
    public float damageMin;

    /// <summary>The greatest damage of a charge.</summary>
    public float damageMax;

    /// <summary>The damage radius of a charge.</summary>
    public float damageRadius;

    /// <summary>Seconds between two shots.</summary>
    public float tempOfFire;

    /// <summary>Seconds to reload the magazine.</summary>
    public float rechargeTime;

    /// <summary>The heat threshold.</summary>
    public float overHeating;

    /// <summary>Heat added per shot.</summary>
    public float heating;

    /// <summary>The cooling rate.</summary>
    public float cooling;

    /// <summary>Over-G added to the ship per shot.</summary>
    public float recoilPower;

    /// <summary>Turn rate limit of a turret, degrees per second.</summary>
    public float trackingSpeed;

    /// <summary>The spread of the shots.</summary>
    public float dispersion;
}
