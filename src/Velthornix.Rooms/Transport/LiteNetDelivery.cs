/*
 * Translates delivery modes on the way into LiteNetLib and disconnect details on the way out, so
 * both LiteNetLib transports report endings in the same terms.
 */
using LiteNetLib;

namespace Velthornix.Rooms.Transport;

/// <summary>Mapping between our delivery and disconnect terms and LiteNetLib's.</summary>
internal static class LiteNetDelivery
{
    /// <summary>The connection key both sides present: a protocol identifier, not a secret.</summary>
    public const string ConnectionKey = "velthornix-rooms-1";

    public static DeliveryMethod ToMethod(Delivery delivery) => delivery switch
    {
        Delivery.Reliable => DeliveryMethod.ReliableOrdered,
        Delivery.UnreliableSequenced => DeliveryMethod.Sequenced,
        _ => DeliveryMethod.Unreliable,
    };

    public static DisconnectCause ToCause(DisconnectInfo info, bool serverSide)
    {
        // A single extra byte is the cause that the server transport's Disconnect sends along, and
        // it wins over the library's reason. Enum.IsDefined needs the enum's underlying type, so
        // the check relies on DisconnectCause being byte-based.
        if (info.AdditionalData is { AvailableBytes: 1 } data)
        {
            var b = data.GetByte();
            if (Enum.IsDefined(typeof(DisconnectCause), b))
            {
                return (DisconnectCause)b;
            }
        }

        // The same reason reads differently per side: a timeout is ClientTimeout on the server and
        // ServerTimeout on the client.
        return info.Reason switch
        {
            DisconnectReason.Timeout => serverSide ? DisconnectCause.ClientTimeout : DisconnectCause.ServerTimeout,
            DisconnectReason.RemoteConnectionClose => serverSide ? DisconnectCause.DisconnectByClientLogic : DisconnectCause.DisconnectByServerLogic,
            DisconnectReason.DisconnectPeerCalled => serverSide ? DisconnectCause.DisconnectByServerLogic : DisconnectCause.DisconnectByClientLogic,
            DisconnectReason.ConnectionRejected => DisconnectCause.MaxCcuReached,
            _ => DisconnectCause.ExceptionOnConnect,
        };
    }
}
