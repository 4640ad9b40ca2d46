using System.Globalization;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The number and text forms of the legacy hangar screens: values rounded to a number of decimals with a midpoint
/// going to the even neighbour, written in the current culture's general format; the "N0" amounts of the "ru"
/// culture; server and pilot texts made safe for rich text.
/// </summary>
public static class LegacyText
{
    /// <summary>Server texts are cut to this many characters.</summary>
    public const int ServerTextLimit = 200;

    /// <summary>Pilot names are cut to this many characters.</summary>
    public const int PilotNameLimit = 24;

    private static readonly Logger s_log = Log.For("LegacyHangar");
    /// <summary><paramref name="value"/> rounded to <paramref name="decimals"/> (ties to even), in the current culture's general format.</summary>
    public static string Rounded(float value, int decimals) =>
        MathF.Round(value, decimals, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);

    /// <summary><paramref name="value"/> rounded to <paramref name="decimals"/> (ties to even), in the current culture's general format.</summary>
    public static string Rounded(double value, int decimals) =>
        Math.Round(value, decimals, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);

    /// <summary>An integer as plain decimal text of the current culture.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>A float as plain text of the current culture (the legacy prices and sale values).</summary>
    public static string Plain(float value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>An amount formatted "N0" in the "ru" culture, as the money texts are.</summary>
    public static string N0(double value) => MoneyText.Format((float)value);

    /// <summary>The translation of <paramref name="term"/>.</summary>
    public static string T(string term) => LocalizationManager.GetTermTranslation(term);

    /// <summary>A server text for rich text: control characters dropped, cut to <see cref="ServerTextLimit"/>, escaped once.</summary>
    public static string ServerText(string? text) => Safe(text, ServerTextLimit);

    /// <summary>A pilot name for rich text: control characters dropped, cut to <see cref="PilotNameLimit"/>, escaped once.</summary>
    public static string PilotName(string? text) => Safe(text, PilotNameLimit);

    /// <summary>The date of a battle as "HH:mm:ss dd.MM.yyyy"; a date that does not read is "—", with one warning per world.</summary>
    public static string BattleDate(string? date)
    {
        if (date is not null && DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
        {
            return parsed.ToString("HH:mm:ss dd.MM.yyyy", CultureInfo.InvariantCulture);
        }
        if (!s_badDateLogged.Value.logged)
        {
            s_badDateLogged.Value.logged = true;
            s_log.Warning($"A battle date does not read as a date: '{Safe(date, 40)}'; it shows as a dash");
        }
        return "—";
    }

    private static readonly Velthornix.Engine.Hosting.WorldLocal<Once> s_badDateLogged = new(static () => new Once());

    private sealed class Once
    {
        public bool logged;
    }

    private static string Safe(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, limit));
        foreach (char c in text)
        {
            if (kept.Length >= limit)
            {
                break;
            }
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }
        return RichText.Escape(kept.ToString());
    }
}
