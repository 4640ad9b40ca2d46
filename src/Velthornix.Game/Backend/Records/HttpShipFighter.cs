/*
 * Holds a ship's combat record and copies it onto a SpaceShipFighter, passing each number through
 * one shared RecordFigures that forces it into range and remembers what it changed.
 */
using Velthornix.Game.Ships;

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

    /// <summary>Copies the combat figures and the slot counts onto the ship.</summary>
    public void ConfigureSpaceShipFighter(SpaceShipFighter ship)
    {
        var figures = new RecordFigures(this, name);
        ship.shieldCapacity = figures.NonNegative(nameof(shieldCapacity), shieldCapacity);
        ship.hullArmor = figures.NonNegative(nameof(hullArmor), hullArmor);
        // Held to 0..1: a record value of 1.5 lands as 1, and -0.2 or NaN as 0.
        ship.shieldDamageFactor = figures.Unit(nameof(shieldDamageFactor), shieldDamageFactor);
        ship.hullArmorDamageFactor = figures.Unit(nameof(hullArmorDamageFactor), hullArmorDamageFactor);
        // No range applies here, so a negative value passes through; only a non-finite one becomes
        // 0.
        ship.shieldRecoveryValue = figures.Any(nameof(shieldRecoveryValue), shieldRecoveryValue);
        ship.forsageFuel = figures.NonNegative(nameof(forsageFuel), forsageFuel);
        ship.fuelConsumption = figures.NonNegative(nameof(fuelConsumption), fuelConsumption);
        ship.fuelRegeneration = figures.NonNegative(nameof(fuelRegeneration), fuelRegeneration);
        ship.onBoardFireResist = figures.Unit(nameof(onBoardFireResist), onBoardFireResist);
        // Held to 0..MaxSlots, so a record with 12 slots gives the ship 8.
        ship.subsystemSlots = figures.Slots(nameof(subsystemSlots), subsystemSlots);
        ship.weaponSlots = figures.Slots(nameof(weaponSlots), weaponSlots);
        // Stays last: it logs the changes gathered so far in one warning, and a figure read later
        // would be missing from it.
        figures.Report();
    }
}
