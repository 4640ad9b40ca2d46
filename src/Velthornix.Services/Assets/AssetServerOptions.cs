using System.Net;

namespace Velthornix.Services.Assets;

/// <summary>Where the asset server listens and what it serves.</summary>
public sealed class AssetServerOptions
{
    /// <summary>The directory whose files are served (the content build's output).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The address to listen on; loopback unless set.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Most connections open at once from one address; a further one is closed as it is accepted.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Most connections open at once from all addresses.</summary>
    public long MaxConnections { get; init; } = 4096;

    /// <summary>The slowest a client may take a response, in bytes per second; one that reads slower is closed (after <see cref="SlowReaderGrace"/>).</summary>
    public double MinResponseBytesPerSecond { get; init; } = 4096;

    /// <summary>How long a response may run below <see cref="MinResponseBytesPerSecond"/> before its connection is closed.</summary>
    public TimeSpan SlowReaderGrace { get; init; } = TimeSpan.FromSeconds(10);
}
