namespace Velthornix.Game.Backend.Records;

/// <summary>A ship's combat figures and slot counts.</summary>
public class HttpShipFighter : HttpBaseResponse
{
    public int weaponSlots;

    public int subsystemSlots;

    public double onBoardFireResist;

    public int fuelRegeneration;

    public int fuelConsumption;

    public int forsageFuel;

    public double shieldRecoveryValue;

    public double hullArmorDamageFactor;

    public double shieldDamageFactor;

    public int hullArmor;

    public int shieldCapacity;

    public string? name;
}
