using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>A bare TCP client of the battle server: writes raw bytes, collects every object the server sends.</summary>
internal sealed class RawBattleClient : IAsyncDisposable, IJsonObjectSink
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    private readonly TcpClient _tcp;
    private readonly Channel<JsonObject> _received = Channel.CreateUnbounded<JsonObject>();
    private readonly JsonObjectScanner _scanner = new(1024 * 1024);
    private readonly Task _reader;

    private RawBattleClient(TcpClient tcp)
    {
        _tcp = tcp;
        _reader = Task.Run(ReadLoopAsync);
    }

    /// <summary>Completes when the server has closed the connection.</summary>
    public Task Closed => _reader;

    /// <summary>Connects, from <paramref name="from"/> when given (any 127.x.y.z address reaches a loopback server, so tests can be several peers).</summary>
    public static async Task<RawBattleClient> ConnectAsync(IPEndPoint server, IPAddress? from = null)
    {
        var tcp = from is null ? new TcpClient() : new TcpClient(new IPEndPoint(from, 0));
        tcp.NoDelay = true;
        await tcp.ConnectAsync(server).WaitAsync(Timeout);
        return new RawBattleClient(tcp);
    }

    /// <summary>Connects and verifies; answers once the server's first status arrived.</summary>
    public static async Task<RawBattleClient> VerifiedAsync(IPEndPoint server, string accessToken, string verifyToken)
    {
        var client = await ConnectAsync(server);
        await client.SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken, verifyToken, version = "0.1.0" });
        await client.NextAsync(1);
        return client;
    }

    public Task SendAsync(object message) => SendRawAsync(JsonSerializer.SerializeToUtf8Bytes(message));

    public Task SendRawAsync(string text) => SendRawAsync(Encoding.UTF8.GetBytes(text));

    public async Task SendRawAsync(byte[] bytes)
    {
        try
        {
            await _tcp.GetStream().WriteAsync(bytes).AsTask().WaitAsync(Timeout);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // The server may already have closed the connection (a socket that is no longer connected has no
            // stream either); the tests look at that separately.
        }
    }

    public Task JoinAsync(string room, int actor, int team = 1) =>
        SendAsync(new { messageType = BattlesMessageType.JOIN_TO_ROOM, host = "", port = 0, team, battleId = room, clientId = actor });

    public Task KillAsync(int type, int killType, int userId, int targetId, int damage = 100) =>
        SendAsync(new { messageType = type, damage, killType, userId, targetId, exp = 999999, cr = 999999 });

    public Task ChatAsync(string text) => SendAsync(new { messageType = BattlesMessageType.CHAT, message = text });

    /// <summary>The next object of <paramref name="messageType"/>, skipping others (status pushes).</summary>
    public async Task<JsonObject> NextAsync(int messageType)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        while (true)
        {
            var message = await _received.Reader.ReadAsync(cancel.Token);
            if (message["messageType"]!.GetValue<int>() == messageType)
            {
                return message;
            }
        }
    }

    /// <summary>The next object, of any type.</summary>
    public Task<JsonObject> NextAnyAsync() => NextMatchingAsync(_ => true);

    /// <summary>The next object that is not a status push.</summary>
    public Task<JsonObject> NextNonStatusAsync() => NextMatchingAsync(m => m["messageType"]!.GetValue<int>() != 1);

    private async Task<JsonObject> NextMatchingAsync(Func<JsonObject, bool> match)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        while (true)
        {
            var message = await _received.Reader.ReadAsync(cancel.Token);
            if (match(message))
            {
                return message;
            }
        }
    }

    public async Task AssertClosedAsync() => await Closed.WaitAsync(Timeout);

    public async ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        await _reader.WaitAsync(Timeout);
    }

    void IJsonObjectSink.OnObject(ReadOnlySpan<byte> json) => _received.Writer.TryWrite(JsonNode.Parse(json)!.AsObject());

    void IJsonObjectSink.OnOversized() => throw new InvalidDataException("oversized object from the server");

    void IJsonObjectSink.OnGarbage() => throw new InvalidDataException("garbage from the server");

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            var stream = _tcp.GetStream();
            while (true)
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0)
                {
                    return;
                }
                _scanner.Feed(buffer.AsSpan(0, n), this);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }
}
