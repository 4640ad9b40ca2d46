using Velthornix.Services.Backend;

namespace Velthornix.Services.Platform;

/// <summary>Settings of the platform stand-in server (identity codes and remote settings).</summary>
public sealed class PlatformOptions
{
    /// <summary>The data directory; the operator-editable remote settings file lives here.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The address to listen on.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where issued codes are kept until the backend redeems them.</summary>
    public required LocalIdentityCodes Codes { get; init; }

    /// <summary>The one local account the identity service signs in; by default the system user.</summary>
    public LocalAccount Account { get; init; } = LocalAccount.FromSystemUser();

    /// <summary>Notifications waiting for devices; the battle server posts into it.</summary>
    public PushQueue Push { get; init; } = new();

    /// <summary>Refuse every sign-in, so the game goes on as a guest.</summary>
    public bool RefuseSignIn { get; init; }

    /// <summary>Logging set-up, as the host wants it.</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? ConfigureLogging { get; init; }
}
