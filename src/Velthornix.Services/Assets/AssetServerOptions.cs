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
}
