using System.Globalization;
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// How money reads and adds up in every window: amounts in the "N0" pattern of the "ru" culture (groups of three
/// joined by a no-break space U+00A0, no decimals), the colours of the two currencies from <see cref="UiLook"/>, the
/// sale value of an item and its truncation toward zero when it is credited.
/// </summary>
/// <remarks>Stateless; any thread.</remarks>
public static class MoneyText
{
    /// <summary>The group separator of every amount: a no-break space.</summary>
    public const string GroupSeparator = "\u00A0";

    /// <summary>The colour of a price above the balance in its currency.</summary>
    public static readonly Color TooDear = new(1f, 0.5f, 0.5f, 1f);

    private static readonly NumberFormatInfo s_format = CreateFormat();

    /// <summary>A whole amount: "1 234 567" with no-break spaces, a leading minus for negatives.</summary>
    public static string Format(int amount) => amount.ToString("N0", s_format);

    /// <summary>
    /// A single-precision amount as shown in dialogs: rounded to a whole number by the "N0" pattern (700.7 reads
    /// "701"); a value that is not finite reads "0".
    /// </summary>
    public static string Format(float amount) => float.IsFinite(amount) ? amount.ToString("N0", s_format) : Format(0);

    /// <summary>
    /// The sale value of an item of <paramref name="price"/> under the profile's <paramref name="sellTax"/>:
    /// (1 - sellTax) x price in single precision.
    /// </summary>
    public static float SaleValue(float sellTax, int price) => (1f - sellTax) * price;

    /// <summary>
    /// <paramref name="amount"/> truncated toward zero, as a sale is credited (700.7 adds 700, -0.5 adds 0); a value
    /// that is not finite is 0 and one beyond the int range is held at its end.
    /// </summary>
    public static int Truncate(float amount)
    {
        if (!float.IsFinite(amount))
        {
            return 0;
        }
        double whole = Math.Truncate((double)amount);
        return whole >= int.MaxValue ? int.MaxValue : whole <= int.MinValue ? int.MinValue : (int)whole;
    }

    /// <summary>Whether <paramref name="currency"/> is the crystallit currency "CRY" (everything else counts as credits).</summary>
    public static bool IsCrystallit(string? currency) => currency == CatalogueNames.CRY;

    /// <summary>The colour of a currency: <see cref="UiLook.CRY"/> for "CRY", <see cref="UiLook.CR"/> for any other.</summary>
    public static Color CurrencyColor(string? currency) => IsCrystallit(currency) ? UiLook.CRY : UiLook.CR;

    /// <summary>The profile's balance in a currency: <c>crystallit</c> for "CRY", <c>credits</c> for any other; 0 without a profile.</summary>
    public static int Balance(UserInfo? user, string? currency) =>
        user is null ? 0 : IsCrystallit(currency) ? user.crystallit : user.credits;

    /// <summary>
    /// Adds <paramref name="amount"/> truncated toward zero to the profile's balance in <paramref name="currency"/>
    /// (held at the int range rather than wrapping).
    /// </summary>
    public static void Credit(UserInfo user, string? currency, float amount)
    {
        ArgumentNullException.ThrowIfNull(user);
        int add = Truncate(amount);
        if (IsCrystallit(currency))
        {
            user.crystallit = Saturated(user.crystallit, add);
        }
        else
        {
            user.credits = Saturated(user.credits, add);
        }
    }

    /// <summary>A list entry's price line: "&lt;b&gt;1 500&lt;/b&gt; CR" (the currency name as given).</summary>
    public static string PriceLine(int price, string? currency) => "<b>" + Format(price) + "</b> " + currency;

    /// <summary>The colour of a price line: <see cref="TooDear"/> when the price is above the balance, else the currency's colour.</summary>
    public static Color PriceColor(int price, int balance, string? currency) => price > balance ? TooDear : CurrencyColor(currency);

    private static int Saturated(int balance, int add) => (int)Math.Clamp((long)balance + add, int.MinValue, int.MaxValue);

    private static NumberFormatInfo CreateFormat()
    {
        // The platform's "ru" data has used both U+00A0 and U+202F between groups; the game always shows U+00A0.
        var format = (NumberFormatInfo)CultureInfo.GetCultureInfo("ru").NumberFormat.Clone();
        format.NumberGroupSeparator = GroupSeparator;
        format.NumberGroupSizes = [3];
        format.NegativeSign = "-";
        return NumberFormatInfo.ReadOnly(format);
    }
}
