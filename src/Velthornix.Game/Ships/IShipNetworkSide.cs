using Velthornix.Game.Match;

namespace Velthornix.Game.Ships;

/// <summary>
/// What a ship asks of its network adapter: who controls it, its view id, and sending hits to the client that decides
/// them. Without an adapter a ship uses <see cref="OfflineShipNetworkSide"/>.
/// </summary>
public interface IShipNetworkSide
{
    /// <summary>The ship is the local player's own.</summary>
    bool isLocalPlayer { get; }

    /// <summary>The ship is a bot whose network view this client controls.</summary>
    bool IsBotUnderMyControl();

    /// <summary>The ship's network view id.</summary>
    int GetNetworkId();

    /// <summary>Sends a hit to the client that decides hits on the view named by <c>attackArgs.receiver</c>.</summary>
    void CmdDamage(AttackArgs attackArgs);

    /// <summary>The ship's team in the round (none outside a room).</summary>
    Team GetTeam();

    /// <summary>
    /// A lock report for this ship arrived: whether it is now locked, and the view id of the ship whose radar locked
    /// or lost it.
    /// </summary>
    event Action<bool, int>? LockingEvent;

    /// <summary>
    /// Tells the client that decides for the ship with view id <paramref name="targetInstanceId"/> that this ship's
    /// radar locked it (<paramref name="isLocked"/> true) or lost it; nothing is sent for an unknown view id.
    /// </summary>
    void CmdLocking(bool isLocked, int targetInstanceId);

    /// <summary>Sends a fire tick (its hull amount in <c>attackArgs.damage</c>) through the receiver's hit path.</summary>
    void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs);

    /// <summary>The bot start of a ship this client takes: the weapons' activations go to the network; nothing by default.</summary>
    void OnStartAI()
    {
    }
}
