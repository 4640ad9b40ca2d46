using System.Globalization;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// Interned texts of the HUD's numbers, so a label written every frame allocates nothing once its values have been
/// seen: whole numbers in plain decimal, tenths with one decimal.
/// </summary>
/// <remarks>
/// Process-wide by nature: the cache holds immutable strings that every world shares; two threads that fill the
/// same slot at once write equal strings, so the race is harmless.
/// </remarks>
public static class HUDNumbers
{
    private const int IntMin = -9999;
    private const int IntMax = 99999;
    private const int TenthsMax = 99999;

    private static readonly string?[] s_ints = new string?[IntMax - IntMin + 1];
    private static readonly string?[] s_tenths = new string?[TenthsMax + 1];
    private static readonly string?[] s_percents = new string?[1001];

    /// <summary><paramref name="value"/> in plain decimal (invariant culture).</summary>
    public static string Int(int value)
    {
        if (value is < IntMin or > IntMax)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        ref var slot = ref s_ints[value - IntMin];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="value"/> in plain decimal followed by "%".</summary>
    public static string Percent(int value)
    {
        if (value is < 0 or > 1000)
        {
            return value.ToString(CultureInfo.InvariantCulture) + "%";
        }
        ref var slot = ref s_percents[value];
        return slot ??= value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary><paramref name="value"/> with one decimal ("F1", invariant culture); NaN reads as 0.</summary>
    public static string Tenths(float value)
    {
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        double rounded = Math.Round(value * 10.0, MidpointRounding.AwayFromZero);
        if (rounded is < 0 or > TenthsMax)
        {
            return value.ToString("F1", CultureInfo.InvariantCulture);
        }
        int index = (int)rounded;
        ref var slot = ref s_tenths[index];
        return slot ??= (index / 10.0).ToString("F1", CultureInfo.InvariantCulture);
    }
}
