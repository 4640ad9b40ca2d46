using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Match;

/// <summary>
/// Typed reads of room property values as other clients wrote them: a value of another type than the key's reads as
/// absent, with one warning per key and type in each world; nicknames are cleaned.
/// </summary>
internal static class RoomValues
{
    /// <summary>Longest display name, in UTF-16 units.</summary>
    public const int MaxNickNameLength = 24;

    private static readonly Logger s_log = Log.For("RoomProperties");
    private static readonly WorldLocal<HashSet<string>> s_warned = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The value of <paramref name="key"/> when present and a <typeparamref name="T"/>; false otherwise.</summary>
    public static bool TryRead<T>(IReadOnlyDictionary<string, object?>? table, string key, out T value)
    {
        value = default!;
        if (table is null || !table.TryGetValue(key, out var raw) || raw is null)
        {
            return false;
        }

        if (raw is T typed)
        {
            value = typed;
            return true;
        }

        WarnWrongType(key, raw);
        return false;
    }

    /// <summary>A team number: 8-bit as written (16- and 32-bit integers accepted); outside 0..2 it reads 0.</summary>
    public static byte ReadTeam(IReadOnlyDictionary<string, object?>? table, string key)
    {
        if (table is null || !table.TryGetValue(key, out var raw) || raw is null)
        {
            return 0;
        }

        long? n = raw switch
        {
            byte b => b,
            short s => s,
            int i => i,
            _ => null,
        };
        if (n is null)
        {
            WarnWrongType(key, raw);
            return 0;
        }

        return n is >= 0 and <= 2 ? (byte)n.Value : (byte)0;
    }

    /// <summary>
    /// A display name as shown: control characters dropped, cut to <see cref="MaxNickNameLength"/> units without
    /// splitting a surrogate pair. Kept raw otherwise; whoever puts it into rich text escapes it there.
    /// </summary>
    public static string CleanNickName(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean && text.Length <= MaxNickNameLength)
        {
            return text;
        }

        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxNickNameLength));
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                continue;
            }

            if (sb.Length == MaxNickNameLength)
            {
                break;
            }

            sb.Append(c);
        }

        if (sb.Length == MaxNickNameLength && char.IsHighSurrogate(sb[^1]))
        {
            sb.Length--;
        }

        return sb.ToString();
    }

    private static void WarnWrongType(string key, object raw)
    {
        if (!EngineWorld.HasCurrent || s_warned.Value.Add(key + "/" + raw.GetType().Name))
        {
            s_log.Warning($"Room property {key} holds a {raw.GetType().Name}; read as absent.");
        }
    }
}
