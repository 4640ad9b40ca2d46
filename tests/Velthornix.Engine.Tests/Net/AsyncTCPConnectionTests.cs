using System.Net;
using System.Net.Sockets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Net;

namespace Velthornix.Engine.Tests.Net;

public sealed class AsyncTCPConnectionTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<string> _events = [];
    private readonly List<byte> _received = [];
    private readonly List<int> _sent = [];
    private bool _inFrame;

    public AsyncTCPConnectionTests()
    {
        _listener.Start();
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    [Fact]
    public async Task ConnectsDeliversReadsAndWritesOnTheMainThread()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        await PumpUntilAsync(() => _events.Contains("connect"));
        Assert.True(connection.Connected);

        await peer.GetStream().WriteAsync("hello "u8.ToArray());
        await peer.GetStream().WriteAsync("world"u8.ToArray());
        await PumpUntilAsync(() => _received.Count == 11);
        Assert.Equal("hello world", System.Text.Encoding.UTF8.GetString(_received.ToArray()));

        connection.Send("ping"u8.ToArray());
        var buffer = new byte[4];
        await peer.GetStream().ReadExactlyAsync(buffer).AsTask().WaitAsync(s_timeout);
        Assert.Equal("ping"u8.ToArray(), buffer);
        await PumpUntilAsync(() => _sent.Count == 1);
        Assert.Equal([4], _sent);
    }

    [Fact]
    public async Task LargeAndBackToBackSendsArriveWholeAndInOrder()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        await PumpUntilAsync(() => _events.Contains("connect"));

        var big = new byte[6_000_000];
        new Random(7).NextBytes(big);
        connection.Send(big);
        connection.Send("tail"u8.ToArray());

        var all = new byte[big.Length + 4];
        var read = peer.GetStream().ReadExactlyAsync(all).AsTask();
        await PumpUntilAsync(() => read.IsCompleted && _sent.Count == 2);
        Assert.True(all.AsSpan(0, big.Length).SequenceEqual(big));
        Assert.Equal("tail"u8.ToArray(), all[big.Length..]);
        Assert.Equal([big.Length, 4], _sent);
    }

    [Fact]
    public async Task RemoteCloseAndRefusedConnectionEachAnnounceOneDisconnect()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        var peer = await AcceptAsync();
        await PumpUntilAsync(() => _events.Contains("connect"));
        peer.Close();
        await PumpUntilAsync(() => _events.Contains("disconnect"));
        await SettleAsync();
        Assert.Equal(["connect", "disconnect"], _events);
        Assert.False(connection.Connected);

        _listener.Stop();
        _events.Clear();
        connection.Connect("127.0.0.1", Port);
        await PumpUntilAsync(() => _events.Contains("disconnect"));
        await SettleAsync();
        Assert.Equal(["disconnect"], _events);
    }

    [Fact]
    public async Task AQuickReconnectIsNeverClosedByTheOldSocketsLateCompletion()
    {
        using var second = new TcpListener(IPAddress.Loopback, 0);
        second.Start();
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var oldPeer = await AcceptAsync();
        await PumpUntilAsync(() => _events.Contains("connect"));

        connection.Disconnect();
        connection.Connect("127.0.0.1", ((IPEndPoint)second.LocalEndpoint).Port);
        using var newPeer = await second.AcceptTcpClientAsync().WaitAsync(s_timeout);
        await PumpUntilAsync(() => _events.Count(e => e == "connect") == 2);
        await newPeer.GetStream().WriteAsync("fresh"u8.ToArray());
        await PumpUntilAsync(() => _received.Count == 5);
        await SettleAsync();

        Assert.True(connection.Connected);
        Assert.Equal(["connect", "disconnect", "connect"], _events);
        Assert.Equal("fresh"u8.ToArray(), _received.ToArray());
    }

    [Fact]
    public async Task MisuseThrowsAndDisconnectIsSafeInAnyState()
    {
        var connection = Observe(new AsyncTCPConnection());
        var notConnected = Assert.Throws<AsyncTCPConnectionException>(() => connection.Send([1]));
        Assert.Equal("can't send data - not connected", notConnected.Message);
        Assert.Throws<FormatException>(() => connection.Connect("not-an-address", Port));

        connection.Disconnect();
        await PumpUntilAsync(() => _events.Contains("disconnect"));

        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        await PumpUntilAsync(() => connection.Connected && _events.Contains("connect"));
        var already = Assert.Throws<AsyncTCPConnectionException>(() => connection.Connect("127.0.0.1", Port));
        Assert.Equal("can't connect - already connected", already.Message);
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Dispose();
        _host.Dispose();
    }

    private AsyncTCPConnection Observe(AsyncTCPConnection connection)
    {
        connection.connectEvent += () => Record("connect");
        connection.disconnectEvent += () => Record("disconnect");
        connection.receiveEvent += bytes =>
        {
            Assert.True(_inFrame, "received bytes outside a frame");
            _received.AddRange(bytes);
        };
        connection.sendEvent += bytes =>
        {
            Assert.True(_inFrame, "send reported outside a frame");
            _sent.Add(bytes.Length);
        };
        return connection;
    }

    private void Record(string name)
    {
        Assert.True(_inFrame, name + " raised outside a frame");
        _events.Add(name);
    }

    private Task<TcpClient> AcceptAsync() => _listener.AcceptTcpClientAsync().WaitAsync(s_timeout);

    private async Task PumpUntilAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + s_timeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            Step();
            await Task.Delay(2);
        }
    }

    /// <summary>Runs frames for a short while so that any late event would have arrived.</summary>
    private async Task SettleAsync()
    {
        for (int i = 0; i < 20; i++)
        {
            Step();
            await Task.Delay(5);
        }
    }

    private void Step()
    {
        _inFrame = true;
        try
        {
            _host.World.MakeCurrent();
            _host.Step();
        }
        finally
        {
            _inFrame = false;
        }
    }
}
