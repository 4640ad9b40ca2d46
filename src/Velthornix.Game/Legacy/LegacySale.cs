namespace Velthornix.Game.Legacy;

/// <summary>The sale value of the legacy screens.</summary>
internal static class LegacySale
{
    /// <summary>(1 - <paramref name="sellTax"/>) x <paramref name="price"/>, in single precision.</summary>
    public static float Value(float sellTax, int price) => (1f - sellTax) * price;
}
