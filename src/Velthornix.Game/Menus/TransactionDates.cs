using System.Globalization;

namespace Velthornix.Game.Menus;

/// <summary>
/// The dates of the transactions log: read in the invariant culture (a date without an offset is universal time),
/// kept to whole seconds, and stored in one invariant form.
/// </summary>
public static class TransactionDates
{
    /// <summary>The stored form of a date (universal time, whole seconds).</summary>
    public const string StoredFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>The shown form of a date.</summary>
    public const string ShownFormat = "dd.MM.yyyy HH:mm:ss";

    /// <summary>What a date that does not parse shows.</summary>
    public const string Unreadable = "—";

    /// <summary>Reads <paramref name="text"/> to whole seconds; false when it is not a date.</summary>
    public static bool TryRead(string? text, out DateTimeOffset date)
    {
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
        {
            date = default;
            return false;
        }
        date = new DateTimeOffset(parsed.UtcTicks - parsed.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        return true;
    }

    /// <summary>The stored form of <paramref name="date"/>.</summary>
    public static string Write(DateTimeOffset date) => date.UtcDateTime.ToString(StoredFormat, CultureInfo.InvariantCulture);

    /// <summary>The shown form of <paramref name="date"/> (universal time).</summary>
    public static string Show(DateTimeOffset date) => date.UtcDateTime.ToString(ShownFormat, CultureInfo.InvariantCulture);
}
