using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velthornix.Services.Backend;

/// <summary>
/// The deployment settings file of a data directory ("settings.json"), shared by the embedded client and the
/// services: "backendHost", "battleHost", "battlePort", "verificationSecret" and "acceptedVersion". Written
/// atomically; a file that does not parse is moved aside and replaced.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Length in characters of a generated verification secret.</summary>
    public const int GeneratedSecretLength = 372;

    private readonly string _path;
    private readonly JsonObject _values;

    private DeploymentSettings(string path, JsonObject values)
    {
        _path = path;
        _values = values;
    }

    /// <summary>What happened to a settings file that did not parse, for the caller to log; null when nothing did.</summary>
    public string? RecoveryNote { get; private init; }

    /// <summary>Loads the settings file of a data directory (empty settings when there is none).</summary>
    public static DeploymentSettings Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return new DeploymentSettings(path, []);
        }

        try
        {
            return new DeploymentSettings(path, JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object"));
        }
        catch (JsonException)
        {
            var aside = path + ".corrupt-" + TimeProvider.System.GetUtcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside, overwrite: true);
            return new DeploymentSettings(path, []) { RecoveryNote = $"The settings file did not parse and was moved to {aside}." };
        }
    }

    /// <summary>A text setting, or null.</summary>
    public string? Get(string key) =>
        _values[key] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0 ? text : null;

    /// <summary>Sets a value and writes the file (temporary file, then rename; readable by the owner only).</summary>
    public void Set(string key, JsonNode? value)
    {
        _values[key] = value;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var temporary = _path + ".tmp";
        File.WriteAllText(temporary, _values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, _path, overwrite: true);
    }

    /// <summary>
    /// The verification secret: the given one, else the environment's, else the file's; when there is none, a new
    /// random secret is generated and stored in the file so that the embedded client derives the same tokens.
    /// </summary>
    public string ResolveVerificationSecret(string? given)
    {
        var secret = given ?? NonEmpty(Environment.GetEnvironmentVariable("VELTHORNIX_VERIFICATION_SECRET")) ?? Get("verificationSecret");
        if (secret is not null)
        {
            return secret;
        }

        // 279 random bytes are exactly 372 base64 characters, the length of a deployment secret.
        secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(GeneratedSecretLength / 4 * 3));
        Set("verificationSecret", secret);
        return secret;
    }

    /// <summary>The accepted client version: the given one, else the environment's, else the file's, else this build's version.</summary>
    public string ResolveAcceptedVersion(string? given) =>
        given ?? NonEmpty(Environment.GetEnvironmentVariable("VELTHORNIX_ACCEPTED_VERSION")) ?? Get("acceptedVersion") ?? BuildVersion();

    /// <summary>This build's version text (the informational version without a source revision suffix).</summary>
    public static string BuildVersion()
    {
        var attribute = typeof(DeploymentSettings).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>()
            .FirstOrDefault();
        var text = attribute?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
