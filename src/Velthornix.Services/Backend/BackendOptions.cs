namespace Velthornix.Services.Backend;

/// <summary>How one backend instance runs. Only <see cref="DataDirectory"/> is required.</summary>
public sealed class BackendOptions
{
    /// <summary>The data directory: the database, the deployment settings file and the support reports live here.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Address to listen on; loopback by default.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The only client version accepted. When null: the environment variable VELTHORNIX_ACCEPTED_VERSION, then
    /// "acceptedVersion" of the settings file, then this build's version.
    /// </summary>
    public string? AcceptedVersion { get; init; }

    /// <summary>
    /// The verification secret. When null: the environment variable VELTHORNIX_VERIFICATION_SECRET, then
    /// "verificationSecret" of the settings file; when neither has one, a new secret is generated and stored there.
    /// </summary>
    public string? VerificationSecret { get; init; }

    /// <summary>Folder of the data files (catalogue/game.json, catalogue/descriptions.json, economy.json); by default the "data" folder beside the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The clock; the system clock by default.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The identity service that game-services sign-in codes are redeemed with; without one that sign-in is refused.</summary>
    public IIdentityCodeRedeemer? Identity { get; init; }

    /// <summary>Most guest sign-ins of new devices (each makes a character) from one address per <see cref="GuestSignInWindow"/>; further ones are answered 429.</summary>
    public int GuestSignInsPerAddress { get; init; } = 30;

    /// <summary>Most guest sign-ins of one known device per <see cref="GuestSignInWindow"/>, wherever they come from; further ones are answered 429.</summary>
    public int GuestSignInsPerDevice { get; init; } = 10;

    /// <summary>The window over which <see cref="GuestSignInsPerAddress"/> and <see cref="GuestSignInsPerDevice"/> count.</summary>
    public TimeSpan GuestSignInWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Most support reports stored from one address per <see cref="SupportReportWindow"/>; further ones are answered 429.</summary>
    public int SupportReportsPerAddress { get; init; } = 5;

    /// <summary>The window over which <see cref="SupportReportsPerAddress"/> counts.</summary>
    public TimeSpan SupportReportWindow { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Most support reports kept; further ones are answered 503 until an operator clears some.</summary>
    public int MaxSupportReports { get; init; } = 1000;

    /// <summary>Most bytes all kept support reports take together; a report that would pass it is answered 503.</summary>
    public long MaxSupportBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Configures logging (for example to standard error); by default the backend logs nothing.</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? ConfigureLogging { get; init; }
}
