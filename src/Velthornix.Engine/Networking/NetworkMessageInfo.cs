using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>Who sent a remote call or a state update, and when (the server's stamp, never the payload's).</summary>
public readonly struct NetworkMessageInfo
{
    /// <summary>Creates the info of a message.</summary>
    public NetworkMessageInfo(int senderActorNumber, RoomPlayer? sender, long serverTimeMs, NetworkView? networkView)
    {
        this.senderActorNumber = senderActorNumber;
        this.sender = sender;
        this.serverTimeMs = serverTimeMs;
        this.networkView = networkView;
    }

    /// <summary>The sender's actor number as the server stamped it.</summary>
    public int senderActorNumber { get; }

    /// <summary>The sending player, while still in the room.</summary>
    public RoomPlayer? sender { get; }

    /// <summary>Server time of the message, in milliseconds.</summary>
    public long serverTimeMs { get; }

    /// <summary>Server time of the message, in seconds.</summary>
    public double timestamp => serverTimeMs / 1000.0;

    /// <summary>The view the message came through.</summary>
    public NetworkView? networkView { get; }
}
