using System.Net;
using LiteNetLib;

namespace Velthornix.Rooms.Transport;

/// <summary>Server transport over LiteNetLib (UDP). Events are collected by LiteNetLib's thread and handed out on <see cref="Poll"/>.</summary>
public sealed class LiteNetServerTransport : IServerTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly IPAddress _bindAddress;
    private readonly int _requestedPort;
    // Connected peers by their library id: ids are small and reused, so a table indexed by id finds the receiver of
    // every relayed packet without hashing.
    private NetPeer?[] _peers = new NetPeer?[64];
    private readonly LiteNetLog.Listener? _libraryLog;
    private readonly bool _manualMode;
    private long _lastUpdate;
    private IServerTransportHandler? _handler;

    /// <summary>
    /// Creates a transport that will listen on <paramref name="bindAddress"/>:<paramref name="port"/> (0 picks a free
    /// port). The network library's own diagnostics go to <paramref name="log"/> at <see cref="RoomLogLevel.Debug"/>,
    /// rate-limited, and never to standard output.
    /// </summary>
    public LiteNetServerTransport(IPAddress bindAddress, int port, int maxPendingConnections = 2000, IRoomLog? log = null)
        : this(bindAddress, port, maxPendingConnections, log, manualMode: false)
    {
    }

    /// <summary>
    /// As the public constructor; with <paramref name="manualMode"/> the library runs no threads of its own: each
    /// <see cref="Poll"/> reads the socket, hands out what arrived and then sends what the handler queued. The
    /// relay benchmark uses it to keep all the work on one thread.
    /// </summary>
    internal LiteNetServerTransport(IPAddress bindAddress, int port, int maxPendingConnections, IRoomLog? log, bool manualMode)
    {
        _manualMode = manualMode;
        if (log is null)
        {
            LiteNetLog.Install();
        }
        else
        {
            _libraryLog = LiteNetLog.Listen(log);
        }

        _bindAddress = bindAddress;
        _requestedPort = port;
        _net = CreateManager(_listener);
        _listener.ConnectionRequestEvent += request =>
        {
            if (_net.ConnectedPeersCount < maxPendingConnections)
            {
                request.AcceptIfKey(LiteNetDelivery.ConnectionKey);
            }
            else
            {
                request.Reject();
            }
        };
        _listener.PeerConnectedEvent += peer =>
        {
            if (peer.Id >= _peers.Length)
            {
                Array.Resize(ref _peers, Math.Max(_peers.Length * 2, peer.Id + 1));
            }

            _peers[peer.Id] = peer;
            _handler?.OnPeerConnected(peer.Id, peer.Address.ToString());
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (Find(peer.Id) is not null)
            {
                _peers[peer.Id] = null;
                _handler?.OnPeerDisconnected(peer.Id, LiteNetDelivery.ToCause(info, serverSide: true));
            }
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, _) => _handler?.OnPeerData(peer.Id, reader.GetRemainingBytesSpan());
    }

    /// <inheritdoc/>
    public int Port => _net.LocalPort;

    /// <inheritdoc/>
    public void Start()
    {
        if (!_net.IsRunning && !_net.Start(_bindAddress, IPAddress.IPv6None, _requestedPort, _manualMode))
        {
            throw new InvalidOperationException($"Room server cannot listen on {_bindAddress}:{_requestedPort}.");
        }

        _lastUpdate = TimeProvider.System.GetTimestamp();
    }

    /// <inheritdoc/>
    public void Poll(IServerTransportHandler handler)
    {
        _handler = handler;
        try
        {
            _net.PollEvents();
            if (_manualMode)
            {
                var now = TimeProvider.System.GetTimestamp();
                _net.ManualUpdate((float)TimeProvider.System.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
                _lastUpdate = now;
            }
        }
        finally
        {
            _handler = null;
            _libraryLog?.Drain();
        }
    }

    /// <inheritdoc/>
    public void Send(int peerId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (Find(peerId) is { } peer)
        {
            peer.Send(data, LiteNetDelivery.ToMethod(delivery));
        }
    }

    /// <inheritdoc/>
    public void Disconnect(int peerId, DisconnectCause cause)
    {
        if (Find(peerId) is { } peer)
        {
            _net.DisconnectPeer(peer, [(byte)cause]);
        }
    }

    /// <summary>
    /// The library's manager as the room server runs it. Its packet pool stays at the library's default: at a few rooms
    /// of 8 sending 10 states a tick the pool runs dry and further relayed packets are allocated, but a pool that holds
    /// a whole tick's relay measured slower (its buffers come back cold) than the short-lived allocations.
    /// </summary>
    internal static NetManager CreateManager(INetEventListener listener) =>
        new(listener) { AutoRecycle = true, UnsyncedEvents = false, DisconnectTimeout = 10_000 };

    private NetPeer? Find(int peerId) => (uint)peerId < (uint)_peers.Length ? _peers[peerId] : null;

    /// <inheritdoc/>
    public void Dispose()
    {
        _net.Stop();
        _libraryLog?.Drain();
        _libraryLog?.Dispose();
    }
}
