using System.Globalization;
using System.Text.Json;

namespace Velthornix.Services.Platform;

/// <summary>
/// The operator-editable remote settings file ("remote-settings.json" in the data directory): a JSON object whose
/// members are known service keys, each with a value of the key's kind. A file that is not such an object is
/// moved aside ("remote-settings.json.corrupt-&lt;UTC time&gt;"), replaced by the defaults and reported, so the game is
/// never served a file it would silently ignore.
/// </summary>
public static class RemoteSettingsFile
{
    /// <summary>
    /// What a fresh data directory holds: no key, so every setting is the game's built-in default (the first-run
    /// tutorial on among them). A file that already exists is served as it stands.
    /// </summary>
    public const string Defaults = "{}\n";

    /// <summary>The kind of value a key takes.</summary>
    public enum ValueKind
    {
        /// <summary>true or false.</summary>
        Bool,

        /// <summary>A whole number in the 32-bit range.</summary>
        Int,

        /// <summary>Any number.</summary>
        Float,
    }

    /// <summary>The keys the game reads, with their kinds (the same keys and kinds as the game's remote settings).</summary>
    public static IReadOnlyDictionary<string, ValueKind> Keys { get; } = new Dictionary<string, ValueKind>(StringComparer.Ordinal)
    {
        ["MissionEnemyHPPercent"] = ValueKind.Float,
        ["OffersShowInMenuCount"] = ValueKind.Int,
        ["OfferRateUs"] = ValueKind.Bool,
        ["OfferSpecialOffers"] = ValueKind.Bool,
        ["AdsInMenu"] = ValueKind.Bool,
        ["AdsInMenuLaunchCount"] = ValueKind.Int,
        ["Tutorial"] = ValueKind.Bool,
        ["TutorialStates"] = ValueKind.Int,
        ["TutorialTips"] = ValueKind.Bool,
        ["StartingShowPrivacyPolicy"] = ValueKind.Bool,
        ["GameplayRoundTime"] = ValueKind.Int,
        ["GameplayTeamPointsToWin"] = ValueKind.Int,
        ["GameplayRespawnTime"] = ValueKind.Int,
        ["GameplayBotsCount"] = ValueKind.Int,
        ["GameplayBotsCountCloseSession"] = ValueKind.Int,
        ["GameplayAutoleaveTime"] = ValueKind.Int,
        ["SettingsDefaultGraphicsLevel"] = ValueKind.Int,
        ["SettingsDefaultShipDetailLevel"] = ValueKind.Int,
        ["SettingsDefaultVerticalSync"] = ValueKind.Bool,
        ["SettingsDefaultFlares"] = ValueKind.Bool,
        ["SettingsDefaultPostProcessing"] = ValueKind.Bool,
        ["SettingsControlDefaultAutoHorizon"] = ValueKind.Int,
        ["SettingsControlAutoshooting"] = ValueKind.Int,
        ["SettingsControlSensivity"] = ValueKind.Float,
        ["SettingsControlInvertVertical"] = ValueKind.Int,
        ["RomanRankView"] = ValueKind.Bool,
    };

    /// <summary>Why <paramref name="text"/> is not a JSON object of known keys with values of their kinds; null when it is.</summary>
    public static string? Check(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!Keys.TryGetValue(member.Name, out var kind))
                {
                    return $"'{member.Name}' is not a remote setting";
                }
                bool fits = kind switch
                {
                    ValueKind.Bool => member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                    ValueKind.Int => member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out _),
                    _ => member.Value.ValueKind == JsonValueKind.Number,
                };
                if (!fits)
                {
                    return $"'{member.Name}' needs {(kind == ValueKind.Bool ? "true or false" : kind == ValueKind.Int ? "a whole number" : "a number")}";
                }
            }
            return null;
        }
        catch (JsonException ex)
        {
            return "it is not valid JSON: " + ex.Message;
        }
    }

    /// <summary>
    /// The text to serve from <paramref name="path"/>: the file when it checks, else the defaults, after moving the file
    /// aside and writing the defaults in its place (temporary file, then rename). A missing file is created with the
    /// defaults.
    /// </summary>
    /// <param name="path">The settings file.</param>
    /// <param name="log">Hears what was repaired; may be null.</param>
    /// <param name="time">The clock of the moved-aside file's name; the system's when null.</param>
    /// <exception cref="IOException">The file can't be read, moved or written.</exception>
    public static string ReadOrRepair(string path, Action<string>? log = null, TimeProvider? time = null)
    {
        if (!File.Exists(path))
        {
            Write(path, Defaults);
            return Defaults;
        }
        var text = File.ReadAllText(path);
        if (Check(text) is not { } problem)
        {
            return text;
        }
        var stamp = (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        File.Move(path, aside);
        Write(path, Defaults);
        log?.Invoke($"The remote settings file {path} was refused ({problem}); it was moved to {aside} and the defaults are served.");
        return Defaults;
    }

    /// <summary>
    /// The whole-number setting <paramref name="key"/> of the file at <paramref name="path"/>; null when the file is
    /// missing, does not check, or does not hold the key (the game's built-in default then holds).
    /// </summary>
    public static int? ReadInt(string path, string key)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var text = File.ReadAllText(path);
            if (Check(text) is not null)
            {
                return null;
            }
            using var document = JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty(key, out var value) && value.TryGetInt32(out int n) ? n : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void Write(string path, string text)
    {
        // Readable by its owner only, like the service's other data files.
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, OwnerOnly.CreateOptions()))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
