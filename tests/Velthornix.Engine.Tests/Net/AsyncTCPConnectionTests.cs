/*
 * Runs a TCP connection against a real loopback listener and checks that its events arrive in
 * order and only inside an engine frame. Observe attaches handlers that write events, received
 * bytes and sent lengths into the lists, and PumpUntil steps the headless host until those lists
 * show what a test waits for. Socket work completes in its own time, so tests wait on conditions
 * and never on a fixed number of frames, except in Settle, which looks for events that should not
 * come. xUnit creates a new instance for each test, so the lists start empty.
 */
using System.Net;
using System.Net.Sockets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Net;
using Velthornix.Testing;

namespace Velthornix.Engine.Tests.Net;

public sealed class AsyncTCPConnectionTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Port 0 lets the system choose a free port, which the Port property reads back once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<string> _events = [];
    private readonly List<byte> _received = [];
    private readonly List<int> _sent = [];
    private readonly Lockstep _steps;
    /// <summary>
    /// True only while a frame runs; the event handlers assert it to prove they were not called
    /// straight from a socket callback.
    /// </summary>
    private bool _inFrame;

    public AsyncTCPConnectionTests()
    {
        _listener.Start();
        _steps = new Lockstep(_host) { BeforeFrame = () => _inFrame = true, AfterFrame = () => _inFrame = false };
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    [Fact]
    public async Task ConnectsDeliversReadsAndWritesOnTheMainThread()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        PumpUntil(() => _events.Contains("connect"));
        Assert.True(connection.Connected);

        await peer.GetStream().WriteAsync("hello "u8.ToArray());
        await peer.GetStream().WriteAsync("world"u8.ToArray());
        // TCP keeps no message borders, so the two writes may arrive in any split. The test counts
        // bytes, 6 + 5 = 11, and not receive events.
        PumpUntil(() => _received.Count == 11);
        Assert.Equal("hello world", System.Text.Encoding.UTF8.GetString(_received.ToArray()));

        connection.Send("ping"u8.ToArray());
        var buffer = new byte[4];
        await peer.GetStream().ReadExactlyAsync(buffer).AsTask().WaitAsync(s_timeout);
        Assert.Equal("ping"u8.ToArray(), buffer);
        // The peer can have the bytes before the send is reported, because the report needs
        // another frame.
        PumpUntil(() => _sent.Count == 1);
        Assert.Equal([4], _sent);
    }

    [Fact]
    public async Task LargeAndBackToBackSendsArriveWholeAndInOrder()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        PumpUntil(() => _events.Contains("connect"));

        var big = new byte[6_000_000];
        new Random(7).NextBytes(big);
        connection.Send(big);
        connection.Send("tail"u8.ToArray());

        var all = new byte[big.Length + 4];
        // The read is started but not awaited, since frames must keep running while the 6,000,000
        // bytes flow. Both sends were made before it began, so the second has to queue behind the
        // first.
        var read = peer.GetStream().ReadExactlyAsync(all).AsTask();
        PumpUntil(() => read.IsCompleted && _sent.Count == 2);
        Assert.True(all.AsSpan(0, big.Length).SequenceEqual(big));
        Assert.Equal("tail"u8.ToArray(), all[big.Length..]);
        // Each Send is reported once with its full length, however many socket writes it took.
        Assert.Equal([big.Length, 4], _sent);
    }

    [Fact]
    public async Task RemoteCloseAndRefusedConnectionEachAnnounceOneDisconnect()
    {
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        var peer = await AcceptAsync();
        PumpUntil(() => _events.Contains("connect"));
        peer.Close();
        PumpUntil(() => _events.Contains("disconnect"));
        // Without the extra frames a second disconnect still in the queue would go unnoticed by
        // the exact comparison.
        Settle();
        Assert.Equal(["connect", "disconnect"], _events);
        Assert.False(connection.Connected);

        // With the listener stopped the attempt cannot succeed, and the failure must show as a
        // single disconnect with no connect before it.
        _listener.Stop();
        _events.Clear();
        connection.Connect("127.0.0.1", Port);
        PumpUntil(() => _events.Contains("disconnect"));
        Settle();
        Assert.Equal(["disconnect"], _events);
    }

    [Fact]
    public async Task AQuickReconnectIsNeverClosedByTheOldSocketsLateCompletion()
    {
        // A second listener keeps the old and the new socket apart, so the bytes below can only
        // come from the new peer.
        using var second = new TcpListener(IPAddress.Loopback, 0);
        second.Start();
        var connection = Observe(new AsyncTCPConnection());
        connection.Connect("127.0.0.1", Port);
        using var oldPeer = await AcceptAsync();
        PumpUntil(() => _events.Contains("connect"));

        // No frame runs between these two calls, so completions of the old socket can still be
        // pending when the new connection starts. They must not close it or add an event.
        connection.Disconnect();
        connection.Connect("127.0.0.1", ((IPEndPoint)second.LocalEndpoint).Port);
        using var newPeer = await second.AcceptTcpClientAsync().WaitAsync(s_timeout);
        // The first connect is still in the list, so the new one is the second.
        PumpUntil(() => _events.Count(e => e == "connect") == 2);
        await newPeer.GetStream().WriteAsync("fresh"u8.ToArray());
        PumpUntil(() => _received.Count == 5);
        Settle();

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
        // A bad address throws to the caller at once and is not reported through an event.
        Assert.Throws<FormatException>(() => connection.Connect("not-an-address", Port));

        // Disconnecting without ever having connected still raises the disconnect event.
        connection.Disconnect();
        PumpUntil(() => _events.Contains("disconnect"));

        connection.Connect("127.0.0.1", Port);
        using var peer = await AcceptAsync();
        PumpUntil(() => connection.Connected && _events.Contains("connect"));
        var already = Assert.Throws<AsyncTCPConnectionException>(() => connection.Connect("127.0.0.1", Port));
        Assert.Equal("can't connect - already connected", already.Message);
    }

    /// <summary>
    /// xUnit calls this after each test, also after a failed one, so the port and the host are
    /// released.
    /// </summary>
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
            // The bytes are copied into the list, so the test does not hold on to the array passed
            // to the handler.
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

    /// <summary>
    /// The time limit turns a connection that never arrives into a failure instead of a hang.
    /// </summary>
    private Task<TcpClient> AcceptAsync() => _listener.AcceptTcpClientAsync().WaitAsync(s_timeout);

    /// <summary>
    /// The last argument is a function, so the message describes the lists as they are when it is
    /// called, not when the wait began.
    /// </summary>
    private void PumpUntil(Func<bool> condition) => _steps.Eventually("the connection's events arrive", condition, s_timeout,
        () => $"events [{string.Join(", ", _events)}], {_received.Count} bytes received, sends [{string.Join(", ", _sent)}]");

    /// <summary>Runs frames until nothing more waits in the main-thread queue, so that an event already on its way is seen.</summary>
    private void Settle()
    {
        _steps.Until("queued events are delivered", () => _host.World.MainThread.Count == 0, 20);
        // Two more frames run once the queue is empty, so an event posted just after that check is
        // still seen.
        _steps.RunFrames(2);
    }
}
