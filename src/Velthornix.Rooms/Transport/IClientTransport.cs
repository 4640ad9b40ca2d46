namespace Velthornix.Rooms.Transport;

/// <summary>Receives what a client transport has collected, during <see cref="IClientTransport.Poll"/>.</summary>
public interface IClientTransportHandler
{
    /// <summary>The connection to the server stands.</summary>
    void OnConnected();

    /// <summary>One whole packet from the server; <paramref name="data"/> is only valid during the call.</summary>
    void OnData(ReadOnlySpan<byte> data);

    /// <summary>The connection ended or could not be made.</summary>
    void OnDisconnected(DisconnectCause cause);
}

/// <summary>The client side of a packet transport; it can connect again after a disconnect.</summary>
/// <remarks>Every member is called from the thread that runs the client's <c>Service()</c>.</remarks>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; the outcome arrives through <see cref="Poll"/>.</summary>
    /// <param name="address">Host name or address of the server.</param>
    /// <param name="port">Port of the server.</param>
    /// <param name="resendLimit">Resends of an unanswered reliable packet before the connection counts as lost.</param>
    void Connect(string address, int port, int resendLimit);

    /// <summary>Hands every event collected since the last poll to <paramref name="handler"/>, in arrival order.</summary>
    void Poll(IClientTransportHandler handler);

    /// <summary>Sends one packet; the bytes are copied before the call returns. Ignored when not connected.</summary>
    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes the connection; <see cref="IClientTransportHandler.OnDisconnected"/> follows on the next poll.</summary>
    void Disconnect();
}
