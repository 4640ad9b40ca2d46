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
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly LiteNetLog.Listener? _libraryLog;
    private IServerTransportHandler? _handler;

    /// <summary>
    /// Creates a transport that will listen on <paramref name="bindAddress"/>:<paramref name="port"/> (0 picks a free
    /// port). The network library's own diagnostics go to <paramref name="log"/> at <see cref="RoomLogLevel.Debug"/>,
    /// rate-limited, and never to standard output.
    /// </summary>
    public LiteNetServerTransport(IPAddress bindAddress, int port, int maxPendingConnections = 2000, IRoomLog? log = null)
    {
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
        _net = new NetManager(_listener) { AutoRecycle = true, UnsyncedEvents = false, DisconnectTimeout = 10_000 };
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
            _peers[peer.Id] = peer;
            _handler?.OnPeerConnected(peer.Id, peer.Address.ToString());
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (_peers.Remove(peer.Id))
            {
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
        if (!_net.IsRunning && !_net.Start(_bindAddress, IPAddress.IPv6None, _requestedPort))
        {
            throw new InvalidOperationException($"Room server cannot listen on {_bindAddress}:{_requestedPort}.");
        }
    }

    /// <inheritdoc/>
    public void Poll(IServerTransportHandler handler)
    {
        _handler = handler;
        try
        {
            _net.PollEvents();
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
        if (_peers.TryGetValue(peerId, out var peer))
        {
            peer.Send(data, LiteNetDelivery.ToMethod(delivery));
        }
    }

    /// <inheritdoc/>
    public void Disconnect(int peerId, DisconnectCause cause)
    {
        if (_peers.TryGetValue(peerId, out var peer))
        {
            _net.DisconnectPeer(peer, [(byte)cause]);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _net.Stop();
        _libraryLog?.Drain();
        _libraryLog?.Dispose();
    }
}
