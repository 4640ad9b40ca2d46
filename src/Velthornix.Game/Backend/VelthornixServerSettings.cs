using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Engine.IO;

namespace Velthornix.Game.Backend;

/// <summary>
/// The deployment settings the client talks to: the backend's base URL, the battle server's address and port and the
/// verification secret. They come from the data directory's settings file ("settings.json", shared with the embedded
/// services) or the environment, which wins over the file; no value is built into the code.
/// </summary>
/// <remarks>The verification secret is never logged, shown or written anywhere but the settings file.</remarks>
public sealed class VelthornixServerSettings
{
    /// <summary>The settings file inside the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Length in characters of a generated development secret (the length of a deployment secret).</summary>
    public const int GeneratedSecretLength = 372;

    /// <summary>Environment variables, by settings key.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentVariables = new Dictionary<string, string>
    {
        ["backendHost"] = "VELTHORNIX_BACKEND_HOST",
        ["battleHost"] = "VELTHORNIX_BATTLE_HOST",
        ["battlePort"] = "VELTHORNIX_BATTLE_PORT",
        ["verificationSecret"] = "VELTHORNIX_VERIFICATION_SECRET",
        ["remoteSettingsUrl"] = "VELTHORNIX_REMOTE_SETTINGS_URL",
        ["identityUrl"] = "VELTHORNIX_IDENTITY_URL",
        ["pushUrl"] = "VELTHORNIX_PUSH_URL",
        ["privacyPolicyUrl"] = "VELTHORNIX_PRIVACY_POLICY_URL",
        ["agreementsUrl"] = "VELTHORNIX_AGREEMENTS_URL",
    };

    /// <summary>The sign-in mode of development runs; no game code reads it.</summary>
    public EditorAuthType AuthType;

    /// <summary>The backend's base URL, without a trailing "/".</summary>
    public string backendHost = "";

    /// <summary>The battle server's IPv4 address in dotted form.</summary>
    public string battleHost = "";

    /// <summary>The battle server's TCP port.</summary>
    public int battlePort;

    /// <summary>The deployment's verification secret, shared with the backend.</summary>
    public string verificationSecret = "";

    /// <summary>Where the remote settings are read; null for the backend's "/config/remote".</summary>
    public string? remoteSettingsUrl;

    /// <summary>The local identity service's base address (game-services sign-in on the desktop); empty when there is none.</summary>
    public string identityUrl = "";

    /// <summary>The local push service's base address; empty when there is none.</summary>
    public string pushUrl = "";

    /// <summary>The privacy-policy page the settings window and the privacy dialog open; empty opens nothing.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The user-agreement page the settings window opens; empty opens nothing.</summary>
    public string agreementsUrl = "";

    /// <summary>The backend's base URL.</summary>
    public string GetBackendHost() => backendHost;

    /// <summary>The battle server's address.</summary>
    public string GetBattleHost() => battleHost;

    /// <summary>The battle server's port.</summary>
    public int GetBattlePort() => battlePort;

    /// <summary>The development sign-in user; always empty.</summary>
    public string GetAuthUserId() => "";

    /// <summary>Always false: development shortcuts are not part of a build.</summary>
    public bool IsDevelopment() => false;

    /// <summary>The remote settings address: <see cref="remoteSettingsUrl"/>, else the backend's "/config/remote".</summary>
    public string GetRemoteSettingsUrl() => string.IsNullOrEmpty(remoteSettingsUrl) ? backendHost + "/config/remote" : remoteSettingsUrl;

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/>: each value from the environment when set there, else from
    /// the settings file. When no verification secret is found anywhere and <paramref name="createSecretWhenMissing"/>
    /// is set, a random development secret is generated once and stored in the file, so the embedded client and
    /// services derive the same tokens.
    /// </summary>
    /// <remarks><c>environment</c> reads an environment variable; the process environment when null.</remarks>
    /// <exception cref="FormatException">The battle port is not a number from 0 to 65535.</exception>
    public static VelthornixServerSettings Load(string dataDirectory, bool createSecretWhenMissing = true, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        environment ??= Environment.GetEnvironmentVariable;
        string path = Path.Combine(dataDirectory, FileName);
        JsonObject? parsed = ReadFile(path);
        bool unreadable = parsed is null;
        JsonObject file = parsed ?? [];

        string? Value(string key)
        {
            string? fromEnvironment = environment(EnvironmentVariables[key]);
            if (!string.IsNullOrEmpty(fromEnvironment))
            {
                return fromEnvironment;
            }
            return file[key] switch
            {
                JsonValue v when v.TryGetValue<string>(out var s) && s.Length > 0 => s,
                JsonValue v when v.TryGetValue<int>(out var i) => i.ToString(CultureInfo.InvariantCulture),
                _ => null,
            };
        }

        var settings = new VelthornixServerSettings
        {
            backendHost = (Value("backendHost") ?? "").TrimEnd('/'),
            battleHost = Value("battleHost") ?? "",
            verificationSecret = Value("verificationSecret") ?? "",
            remoteSettingsUrl = Value("remoteSettingsUrl"),
            identityUrl = (Value("identityUrl") ?? "").TrimEnd('/'),
            pushUrl = (Value("pushUrl") ?? "").TrimEnd('/'),
            privacyPolicyUrl = Value("privacyPolicyUrl") ?? "",
            agreementsUrl = Value("agreementsUrl") ?? "",
        };
        string? port = Value("battlePort");
        if (port is not null)
        {
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
            {
                throw new FormatException("The battle port setting is not a port number.");
            }
            settings.battlePort = p;
        }
        // A file that does not parse is left for the services to move aside; writing over it would lose it.
        if (settings.verificationSecret.Length == 0 && createSecretWhenMissing && !unreadable)
        {
            // 279 random bytes are exactly 372 base64 characters.
            settings.verificationSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(GeneratedSecretLength / 4 * 3));
            file["verificationSecret"] = settings.verificationSecret;
            Directory.CreateDirectory(dataDirectory);
            AtomicFile.WriteAllText(path, file.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        return settings;
    }

    /// <inheritdoc />
    public override string ToString() => $"backend {backendHost}, battle server {battleHost}:{battlePort}";

    // Null when the file exists but is not a JSON object.
    private static JsonObject? ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
