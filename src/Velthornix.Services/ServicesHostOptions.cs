using Velthornix.Services.Platform;

namespace Velthornix.Services;

/// <summary>Settings of the local services started together.</summary>
public sealed class ServicesHostOptions
{
    /// <summary>The data directory shared by every service (database, settings, support reports, logs).</summary>
    public required string Home { get; init; }

    /// <summary>The folder the asset server serves: the built content (root holding "bundle_size_data").</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The address every service listens on.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>
    /// The first port: backend at N, battle server N+1, room server N+2, asset server N+3, platform services N+4.
    /// 0 gives every service a free port of its own.
    /// </summary>
    public int PortBase { get; init; }

    /// <summary>A folder of catalogue and economy files other than the shipped ones.</summary>
    public string? DataFiles { get; init; }

    /// <summary>The local account of the identity service; by default the system user.</summary>
    public LocalAccount? Account { get; init; }

    /// <summary>Refuse game-services sign-in, so clients go on as guests.</summary>
    public bool RefuseSignIn { get; init; }

    /// <summary>
    /// The clock of every service: the backend's dates and windows, the identity codes' lifetime and the battle
    /// server's time-outs and shortest round. The system clock by default; tests pass one that follows their frames.
    /// </summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Receives every log line of every service; null logs nothing.</summary>
    public Action<string>? Log { get; init; }
}
