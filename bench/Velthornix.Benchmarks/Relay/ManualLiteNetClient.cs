using LiteNetLib;
using Velthornix.Rooms;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Relay;

/// <summary>
/// A client over LiteNetLib with no threads of its own, for the relay benchmark: it reads its socket on
/// <see cref="Poll"/> and sends what was queued on <see cref="Flush"/>. During set-up a <c>RoomClient</c> drives it;
/// during the measured rounds the benchmark sends and drains it directly.
/// </summary>
internal sealed class ManualLiteNetClient : IClientTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private NetPeer? _peer;
    private IClientTransportHandler? _handler;
    private long _lastUpdate;

    public ManualLiteNetClient()
    {
        _net = new NetManager(_listener) { AutoRecycle = true, UnsyncedEvents = false, DisconnectTimeout = 60_000 };
        _listener.PeerConnectedEvent += _ => _handler?.OnConnected();
        _listener.PeerDisconnectedEvent += (_, _) => _handler?.OnDisconnected(DisconnectCause.DisconnectByServerLogic);
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Received++;
            _handler?.OnData(reader.GetRemainingBytesSpan());
        };
    }

    /// <summary>Packets received since the last reset.</summary>
    public int Received { get; set; }

    /// <summary>Whether the connection stands.</summary>
    public bool Connected => _peer is { ConnectionState: ConnectionState.Connected };

    public void Connect(string address, int port, int resendLimit)
    {
        if (!_net.IsRunning && !_net.StartInManualMode(0))
        {
            throw new InvalidOperationException("Benchmark client cannot open a socket.");
        }

        _lastUpdate = TimeProvider.System.GetTimestamp();
        _peer = _net.Connect(address, port, LiteNetDelivery.ConnectionKey);
    }

    public void Poll(IClientTransportHandler handler)
    {
        _handler = handler;
        try
        {
            _net.PollEvents();
        }
        finally
        {
            _handler = null;
        }
    }

    /// <summary>Reads the socket and drops what arrived (counted in <see cref="Received"/>).</summary>
    public void Drain() => _net.PollEvents();

    public void Send(ReadOnlySpan<byte> data, Delivery delivery) =>
        _peer?.Send(data, LiteNetDelivery.ToMethod(delivery));

    /// <summary>Sends what was queued and runs the library's timers.</summary>
    public void Flush()
    {
        var now = TimeProvider.System.GetTimestamp();
        _net.ManualUpdate((float)TimeProvider.System.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
    }

    public void Disconnect() => _peer?.Disconnect();

    public void Dispose() => _net.Stop();
}
