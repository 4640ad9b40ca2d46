using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>The characteristics the ship and shipset gauges share, read from a fighter and a flight-model record.</summary>
public static class ShipGauges
{
    /// <summary>The full speed's divisor: the single-precision 0.8 widened to double (0.800000011920929).</summary>
    public const double FullSpeedDivisor = (double)0.8f;

    /// <summary>
    /// Agility: the mean of the three turn-rate limits × 0.005, each limit converted to single precision first and
    /// the sum, mean and product taken in single precision.
    /// </summary>
    public static double Agility(HttpShipPhysicalBasedModel m)
    {
        ArgumentNullException.ThrowIfNull(m);
        return ((float)m.maxPitch + (float)m.maxYaw + (float)m.maxRoll) / 3f * 0.005f;
    }

    /// <summary>Agility, 0 when the mass is 0 or not finite.</summary>
    public static double AgilityOrZero(HttpShipPhysicalBasedModel m) => HasMass(m) ? Agility(m) : 0d;

    /// <summary>Full speed: engine power / mass / 0.8; 0 when the mass is 0 or not finite.</summary>
    public static double FullSpeed(HttpShipPhysicalBasedModel m) =>
        HasMass(m) ? m.enginePower / m.mass / FullSpeedDivisor : 0d;

    private static bool HasMass(HttpShipPhysicalBasedModel m) => m.mass != 0d && double.IsFinite(m.mass);
}
