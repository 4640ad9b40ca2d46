using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.Older;

/// <summary>The older networking layer's identity of an object: its network asset id.</summary>
public sealed class OlderNetworkIdentity : Component
{
    /// <summary>The network asset id; the roster of the older match server is keyed by it.</summary>
    public UInt128 assetId;
}
