using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velthornix.Services.Backend;
using Velthornix.Wire;

namespace Velthornix.Services.Battle;

/// <summary>
/// One client connection: its read loop (scanning objects, enforcing the input limits), its ordered outbox and
/// its verified pilot. The pilot and room membership are set by the server under its lock.
/// </summary>
internal sealed class BattleConnection : IJsonObjectSink
{
    private readonly BattleServer _server;
    private readonly Socket _socket;
    private readonly BattleServerOptions _options;
    private readonly ILogger _log;
    private readonly Channel<byte[]> _outbox;
    private readonly CancellationTokenSource _closed = new();
    private readonly JsonObjectScanner _scanner;
    private readonly Queue<long> _badInputs = new();
    private ITimer? _verifyDeadline;
    private long _windowStart;
    private int _windowMessages;
    private long _windowBytes;
    private int _closing;

    public BattleConnection(BattleServer server, Socket socket, long id, BattleServerOptions options, ILogger log)
    {
        _server = server;
        _socket = socket;
        _options = options;
        _log = log;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        _scanner = new JsonObjectScanner(options.MaxObjectBytes);
        _windowStart = server.NowMilliseconds;
        _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(options.MaxQueuedSends)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public long Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>The verified pilot; null until the verify message was accepted.</summary>
    public SignedInPilot? Pilot { get; set; }

    /// <summary>The room membership; null outside a room.</summary>
    public BattleRoomMember? Member { get; set; }

    public bool IsClosed => Volatile.Read(ref _closing) == 1;

    /// <summary>Runs the connection until it closes; never throws.</summary>
    public async Task RunAsync()
    {
        var writer = WriteLoopAsync();
        try
        {
            var buffer = new byte[16 * 1024];
            while (!IsClosed)
            {
                int n = await _socket.ReceiveAsync(buffer, SocketFlags.None, _closed.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                if (!CountInput(bytes: n, messages: 0))
                {
                    break;
                }
                _scanner.Feed(buffer.AsSpan(0, n), this);
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away or the connection was closed: nothing to report.
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connection {Id}: read loop failed", Id);
        }
        finally
        {
            Close("connection ended");
            await writer.ConfigureAwait(false);
        }
    }

    /// <summary>Starts the verification deadline on the server's clock: a connection still unverified when it passes is closed.</summary>
    public void ArmVerifyDeadline()
    {
        _verifyDeadline = _options.Time.CreateTimer(static state =>
        {
            var connection = (BattleConnection)state!;
            if (connection.Pilot is null)
            {
                connection.Close("no verification in time");
            }
        }, this, _options.VerifyTimeout, Timeout.InfiniteTimeSpan);
        if (IsClosed)
        {
            _verifyDeadline.Dispose();
        }
    }

    /// <summary>Queues bytes for sending; a client too far behind is closed.</summary>
    public void Send(byte[] data)
    {
        if (IsClosed)
        {
            return;
        }
        if (!_outbox.Writer.TryWrite(data))
        {
            Close("too many messages waiting to be sent");
        }
    }

    /// <summary>Closes the connection once; the server forgets it.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) == 1)
        {
            return;
        }
        _log.LogInformation("Connection {Id} ({EndPoint}) closed: {Reason}", Id, RemoteEndPoint, reason);
        _verifyDeadline?.Dispose();
        // Forgotten before the socket closes: once the peer sees the end, the server no longer counts it.
        _server.Forget(this);
        _outbox.Writer.TryComplete();
        _closed.Cancel();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Already broken.
        }
        _socket.Close();
    }

    void IJsonObjectSink.OnObject(ReadOnlySpan<byte> json)
    {
        if (IsClosed || !CountInput(bytes: 0, messages: 1))
        {
            return;
        }
        if (!BattleWireMessage.TryParse(json, out var message, out var error))
        {
            Bad($"skipped an object: {error}");
            return;
        }
        try
        {
            _server.Handle(this, in message);
        }
        catch (Exception ex)
        {
            // A handler fault must cost only this message, never the server.
            _log.LogError(ex, "Connection {Id}: message of type {Type} failed", Id, message.MessageType);
        }
    }

    void IJsonObjectSink.OnOversized() => Bad($"skipped an object longer than {_options.MaxObjectBytes} bytes");

    void IJsonObjectSink.OnGarbage() => Bad("skipped bytes outside any object");

    /// <summary>Logs and counts one bad piece of input; before verification, or past the tolerance, the connection is closed.</summary>
    public void Bad(string what)
    {
        _log.LogWarning("Connection {Id}: {What}", Id, what);
        if (Pilot is null)
        {
            Close("bad input before verification");
            return;
        }
        long now = _server.NowMilliseconds;
        _badInputs.Enqueue(now);
        while (_badInputs.Count > 0 && now - _badInputs.Peek() > (long)_options.BadInputWindow.TotalMilliseconds)
        {
            _badInputs.Dequeue();
        }
        if (_badInputs.Count > _options.MaxBadInputs)
        {
            Close("keeps sending bad input");
        }
    }

    private bool CountInput(int bytes, int messages)
    {
        long now = _server.NowMilliseconds;
        if (now - _windowStart >= 1000)
        {
            _windowStart = now;
            _windowBytes = 0;
            _windowMessages = 0;
        }
        _windowBytes += bytes;
        _windowMessages += messages;
        if (_windowBytes > _options.MaxBytesPerSecond || _windowMessages > _options.MaxMessagesPerSecond)
        {
            Close("flooding");
            return false;
        }
        return true;
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var data in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                int sent = 0;
                while (sent < data.Length)
                {
                    sent += await _socket.SendAsync(data.AsMemory(sent), SocketFlags.None, _closed.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection is closing.
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connection {Id}: write loop failed", Id);
        }
        finally
        {
            Close("connection ended");
        }
    }
}
