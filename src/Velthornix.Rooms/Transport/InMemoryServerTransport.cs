/*
 * Keeps the connected in-process clients by peer id and turns their calls into queued events for
 * the server's handler. Start registers the transport so that clients can find it; Accept,
 * FromClient and ClientLeft then queue connects, packets and leaves, which Poll delivers. Sends
 * and disconnects go the other way, into the client's own queue. One lock guards the peer map, the
 * id counter and the incoming queue, and it is released before a client is called, because clients
 * call Accept while holding their own lock.
 */
namespace Velthornix.Rooms.Transport;

/// <summary>Server side of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryServerTransport : IServerTransport
{
    private readonly InMemoryNetwork _network;
    private readonly string _address;
    private readonly Lock _lock = new();
    private readonly Dictionary<int, InMemoryClientTransport> _peers = [];
    private Queue<Event> _incoming = new();
    private Queue<Event> _draining = new();
    private int _nextPeerId = 1;

    internal InMemoryServerTransport(InMemoryNetwork network, string address)
    {
        _network = network;
        _address = address;
    }

    /// <inheritdoc/>
    public int Port { get; private set; }

    /// <summary>The address clients connect to.</summary>
    public string Address => _address;

    /// <inheritdoc/>
    /// <remarks>Its port is only a number inside the process's own network, never a network port.</remarks>
    public string Endpoint => $"the in-process address {_address}:{Port}";

    /// <inheritdoc/>
    public void Start()
    {
        // Register hands out ports from 1, so 0 means not yet registered and a repeated Start
        // keeps the first port.
        if (Port == 0)
        {
            Port = _network.Register(this, _address);
        }
    }

    /// <inheritdoc/>
    public void Poll(IServerTransportHandler handler)
    {
        // The handler runs outside the lock, so clients can go on queuing events while it works;
        // those wait for the next poll.
        lock (_lock)
        {
            (_incoming, _draining) = (_draining, _incoming);
        }

        while (_draining.TryDequeue(out var e))
        {
            try
            {
                switch (e.Kind)
                {
                    case EventKind.Connected: handler.OnPeerConnected(e.PeerId, $"memory:{e.PeerId}"); break;
                    case EventKind.Data: PacketsReceived++; handler.OnPeerData(e.PeerId, e.Buffer.AsSpan(0, e.Length)); break;
                    case EventKind.Disconnected: handler.OnPeerDisconnected(e.PeerId, e.Cause); break;
                }
            }
            finally
            {
                // Runs even when the handler throws. The array may be refilled by another packet
                // from here on, which is why the handler must not keep the span.
                InMemoryNetwork.Release(e.Buffer);
            }
        }
    }

    /// <inheritdoc/>
    public void Send(int peerId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        InMemoryClientTransport? peer;
        lock (_lock)
        {
            peer = _peers.GetValueOrDefault(peerId);
        }

        PacketsSent++;
        peer?.EnqueueData(data);
    }

    /// <summary>Packets the server has sent to its peers (counted on the server's thread).</summary>
    public long PacketsSent { get; private set; }

    /// <summary>Packets the server has taken from its peers (counted on the server's thread).</summary>
    public long PacketsReceived { get; private set; }

    /// <inheritdoc/>
    public void Disconnect(int peerId, DisconnectCause cause)
    {
        InMemoryClientTransport? peer;
        lock (_lock)
        {
            // Whoever removes the peer reports its end: if ClientLeft came first, nothing is
            // queued here and the client is not called. Packets queued before the removal still
            // reach the handler ahead of the disconnect.
            if (_peers.Remove(peerId, out peer))
            {
                _incoming.Enqueue(new Event(EventKind.Disconnected, peerId, null, 0, cause));
            }
        }

        peer?.EnqueueDisconnect(cause);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Port != 0)
        {
            _network.Unregister(_address, Port);
        }

        List<InMemoryClientTransport> peers;
        lock (_lock)
        {
            // The list is copied so that clients are told after the lock is released. No
            // disconnect events are queued for the server's own handler.
            peers = [.. _peers.Values];
            _peers.Clear();
        }

        foreach (var p in peers)
        {
            p.EnqueueDisconnect(DisconnectCause.ServerShutdown);
        }
    }

    internal int Accept(InMemoryClientTransport client)
    {
        lock (_lock)
        {
            var id = _nextPeerId++;
            _peers[id] = client;
            // Queued in the same lock as the map entry, so the connect comes before the peer's
            // first packet.
            _incoming.Enqueue(new Event(EventKind.Connected, id, null, 0, DisconnectCause.None));
            return id;
        }
    }

    internal void FromClient(int peerId, ReadOnlySpan<byte> data)
    {
        lock (_lock)
        {
            if (_peers.ContainsKey(peerId))
            {
                // Copied only for a listed peer, because the array returns to the pool through
                // Poll.
                _incoming.Enqueue(new Event(EventKind.Data, peerId, InMemoryNetwork.Copy(data), data.Length, DisconnectCause.None));
            }
        }
    }

    internal void ClientLeft(int peerId, DisconnectCause cause)
    {
        lock (_lock)
        {
            if (_peers.Remove(peerId))
            {
                _incoming.Enqueue(new Event(EventKind.Disconnected, peerId, null, 0, cause));
            }
        }
    }

    private enum EventKind : byte { Connected, Data, Disconnected }

    private readonly record struct Event(EventKind Kind, int PeerId, byte[]? Buffer, int Length, DisconnectCause Cause);
}
