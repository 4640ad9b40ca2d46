namespace Velthornix.Rooms.Transport;

/// <summary>Receives what a server transport has collected, during <see cref="IServerTransport.Poll"/>.</summary>
public interface IServerTransportHandler
{
    /// <summary>
    /// A peer connected and got the id <paramref name="peerId"/>; <paramref name="address"/> names where it connects
    /// from (its IP address), so that connections can be counted per address.
    /// </summary>
    void OnPeerConnected(int peerId, string address);

    /// <summary>One whole packet from a peer; <paramref name="data"/> is only valid during the call.</summary>
    void OnPeerData(int peerId, ReadOnlySpan<byte> data);

    /// <summary>A peer's connection ended.</summary>
    void OnPeerDisconnected(int peerId, DisconnectCause cause);
}

/// <summary>The server side of a packet transport.</summary>
/// <remarks>Every member is called from the thread that runs the server tick.</remarks>
public interface IServerTransport : IDisposable
{
    /// <summary>The port clients connect to (after <see cref="Start"/>); 0 where ports mean nothing.</summary>
    int Port { get; }

    /// <summary>Where clients reach this server, as the log names it (after <see cref="Start"/>).</summary>
    string Endpoint => $"port {Port}";

    /// <summary>Starts listening.</summary>
    void Start();

    /// <summary>Hands every event collected since the last poll to <paramref name="handler"/>, in arrival order.</summary>
    void Poll(IServerTransportHandler handler);

    /// <summary>Sends one packet; the bytes are copied before the call returns.</summary>
    void Send(int peerId, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes a peer's connection, telling it <paramref name="cause"/>; packets already sent still arrive first.</summary>
    void Disconnect(int peerId, DisconnectCause cause);
}
