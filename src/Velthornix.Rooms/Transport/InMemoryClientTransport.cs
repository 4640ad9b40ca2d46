/*
 * Connects a client to a server transport in the same process through direct calls, with no socket
 * between them. Connect looks the server up on the network and registers with it; the server then
 * pushes packets and disconnects into the incoming queue, which Poll hands to the handler. A
 * non-null server reference marks a standing connection, and the lock guards it together with the
 * peer id and the incoming queue.
 */
namespace Velthornix.Rooms.Transport;

/// <summary>Client side of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork _network;
    private readonly Lock _lock = new();
    private Queue<Event> _incoming = new();
    private Queue<Event> _draining = new();
    private InMemoryServerTransport? _server;
    private int _peerId;

    internal InMemoryClientTransport(InMemoryNetwork network) => _network = network;

    /// <inheritdoc/>
    public void Connect(string address, int port, int resendLimit)
    {
        Disconnect();
        var server = _network.Find(address, port);
        lock (_lock)
        {
            if (server is null)
            {
                _incoming.Enqueue(new Event(false, null, 0, DisconnectCause.ExceptionOnConnect, false));
                return;
            }

            _server = server;
            // Accept runs under the client lock, so a packet the server sends to the new id waits
            // in EnqueueData until the connected event is queued. This fixes the lock order as
            // client before server.
            _peerId = server.Accept(this);
            _incoming.Enqueue(new Event(true, null, 0, DisconnectCause.None, false));
        }
    }

    /// <inheritdoc/>
    public void Poll(IClientTransportHandler handler)
    {
        // Only the swap is locked, so the handler may call Send or Disconnect; what that queues
        // waits for the next poll.
        lock (_lock)
        {
            (_incoming, _draining) = (_draining, _incoming);
        }

        while (_draining.TryDequeue(out var e))
        {
            try
            {
                if (e.Connected)
                {
                    handler.OnConnected();
                }
                else if (e.Buffer is not null)
                {
                    // The pooled array can be longer than the packet: 20 bytes sit in a 32-byte
                    // array, so Length cuts the span.
                    handler.OnData(e.Buffer.AsSpan(0, e.Length));
                }
                else if (e.IsDisconnect || e.Cause != DisconnectCause.None)
                {
                    handler.OnDisconnected(e.Cause);
                }
            }
            finally
            {
                InMemoryNetwork.Release(e.Buffer);
            }
        }
    }

    /// <inheritdoc/>
    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        InMemoryServerTransport? server;
        int id;
        lock (_lock)
        {
            server = _server;
            id = _peerId;
        }

        server?.FromClient(id, data);
    }

    /// <inheritdoc/>
    public void Disconnect()
    {
        InMemoryServerTransport? server;
        int id;
        lock (_lock)
        {
            server = _server;
            id = _peerId;
            // Cleared under the lock, so a second call or a later EnqueueDisconnect queues no
            // further disconnect event.
            _server = null;
            if (server is not null)
            {
                _incoming.Enqueue(new Event(false, null, 0, DisconnectCause.DisconnectByClientLogic, true));
            }
        }

        server?.ClientLeft(id, DisconnectCause.DisconnectByClientLogic);
    }

    /// <inheritdoc/>
    public void Dispose() => Disconnect();

    internal void EnqueueData(ReadOnlySpan<byte> data)
    {
        lock (_lock)
        {
            if (_server is not null)
            {
                _incoming.Enqueue(new Event(false, InMemoryNetwork.Copy(data), data.Length, DisconnectCause.None, false));
            }
        }
    }

    internal void EnqueueDisconnect(DisconnectCause cause)
    {
        lock (_lock)
        {
            if (_server is not null)
            {
                _server = null;
                _incoming.Enqueue(new Event(false, null, 0, cause, true));
            }
        }
    }

    /// <summary>
    /// IsDisconnect lets an ending with cause None still reach OnDisconnected; a failed connect
    /// leaves it false and is recognised by its cause.
    /// </summary>
    private readonly record struct Event(bool Connected, byte[]? Buffer, int Length, DisconnectCause Cause, bool IsDisconnect);
}
