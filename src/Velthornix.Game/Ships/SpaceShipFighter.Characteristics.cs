/*
 * Builds a text readout of the ship's shield, hull, fuel and fire figures, read from its fields at
 * the call, with one translated row for each under a heading.
 */
using System.Globalization;
using System.Text;
using Velthornix.Engine.Localization;

namespace Velthornix.Game.Ships;

public partial class SpaceShipFighter
{
    /// <summary>The ship's characteristics as localised lines, each ended by a line break.</summary>
    public string ToStatsString()
    {
        var text = new StringBuilder();
        text.Append(LocalizationManager.GetTermTranslation("hull").ToUpper(CultureInfo.CurrentCulture)).Append('\n');
        Line(text, "{0}: {1}MJ", "shield_capacity", shieldCapacity);
        // Shows the factor's complement: 0.75 prints as 25%, 1 as 0%.
        Line(text, "{0}: {1}%", "shield_resist", (1f - shieldDamageFactor) * 100f);
        Line(text, "{0}: {1}MJ/SEC", "shield_recovery", shieldRecoveryValue);
        Line(text, "{0}: {1}HP", "armor", hullArmor);
        Line(text, "{0}: {1}%", "armor_resist", (1f - hullArmorDamageFactor) * 100f);
        // The fuel rows share a scale of ten, so a tank of 50 reads 500KG and stays comparable
        // with consumption and regeneration.
        Line(text, "{0}: {1}KG", "fuel_tank_capacity", forsageFuel * 10f);
        Line(text, "{0}: {1}KG", "forsage_fuel_consumption", fuelConsumption * 10f);
        Line(text, "{0}: {1}KG/SEC", "fuel_regeneration", fuelRegeneration * 10f);
        Line(text, "{0}: {1}%", "probably_fire", onBoardFireResist * 100f);
        return text.ToString();
    }

    /// <summary>
    /// The translation goes in as an argument, so braces in it print literally; the value is not
    /// rounded.
    /// </summary>
    private static void Line(StringBuilder text, string format, string term, float value) =>
        text.AppendFormat(CultureInfo.CurrentCulture, format, LocalizationManager.GetTermTranslation(term), value).Append('\n');
}
