using LiteNetLib;

namespace Velthornix.Rooms.Transport;

/// <summary>Client transport over LiteNetLib (UDP). Events are collected by LiteNetLib's thread and handed out on <see cref="Poll"/>.</summary>
public sealed class LiteNetClientTransport : IClientTransport
{
    // LiteNetLib resends an unanswered reliable packet roughly every round trip; a lost connection is declared after
    // the disconnect timeout, so the resend limit maps to that timeout at this many milliseconds per resend.
    private const int MsPerResend = 500;

    private readonly EventBasedNetListener _listener = new();
    private NetManager? _net;
    private NetPeer? _peer;
    private IClientTransportHandler? _handler;
    private readonly Queue<DisconnectCause> _failures = new();

    /// <summary>Creates a client transport; it opens its socket on connect.</summary>
    public LiteNetClientTransport()
    {
        // The library's diagnostics never reach standard output.
        LiteNetLog.Install();
        _listener.PeerConnectedEvent += _ => _handler?.OnConnected();
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer == _peer)
            {
                _peer = null;
                _handler?.OnDisconnected(LiteNetDelivery.ToCause(info, serverSide: false));
            }
        };
        _listener.NetworkReceiveEvent += (_, reader, _, _) => _handler?.OnData(reader.GetRemainingBytesSpan());
    }

    /// <inheritdoc/>
    public void Connect(string address, int port, int resendLimit)
    {
        Disconnect();
        _net?.Stop();
        _net = new NetManager(_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            DisconnectTimeout = Math.Max(2000, resendLimit * MsPerResend),
        };
        if (!_net.Start())
        {
            _failures.Enqueue(DisconnectCause.ExceptionOnConnect);
            return;
        }

        _peer = _net.Connect(address, port, LiteNetDelivery.ConnectionKey);
        if (_peer is null)
        {
            _failures.Enqueue(DisconnectCause.ExceptionOnConnect);
        }
    }

    /// <inheritdoc/>
    public void Poll(IClientTransportHandler handler)
    {
        while (_failures.TryDequeue(out var cause))
        {
            handler.OnDisconnected(cause);
        }

        _handler = handler;
        try
        {
            _net?.PollEvents();
        }
        finally
        {
            _handler = null;
        }
    }

    /// <inheritdoc/>
    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => _peer?.Send(data, LiteNetDelivery.ToMethod(delivery));

    /// <inheritdoc/>
    public void Disconnect()
    {
        if (_peer is { } peer)
        {
            peer.Disconnect();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Disconnect();
        _net?.Stop();
        _net = null;
    }
}
