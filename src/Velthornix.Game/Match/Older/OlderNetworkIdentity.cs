using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.Older;

/// <summary>The older networking layer's identity of an object: its network asset id and its network id, which the layer's hits name.</summary>
public sealed class OlderNetworkIdentity : Component
{
    /// <summary>The network asset id; the roster of the older match server is keyed by it.</summary>
    public UInt128 assetId;

    /// <summary>The network id; a hit's receiver and attacker are these.</summary>
    public uint netId;
}
