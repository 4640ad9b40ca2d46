namespace Velthornix.Game.Match.Older;

/// <summary>Settings of the older networking layer.</summary>
public static class OlderNetworkSettings
{
    /// <summary>The port the older layer's server listens on.</summary>
    public const int networkPort = 7777;
}
