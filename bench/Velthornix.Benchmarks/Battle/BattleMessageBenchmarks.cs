/*
 * Times parsing and building of battle messages on their own, and a chat round trip through a live
 * server. Setup encodes two byte payloads, a mixed stream for the scan benchmarks and a chat-only
 * batch for the relay, then starts the server and connects one pilot. The scan benchmarks feed the
 * same stream to reused scanners, while the relay sends its batch and reads until the same number
 * of chats has come back. Setup ends with one relay, so sign-in is finished before any timing
 * starts.
 */
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velthornix.Game.Backend.Battle;
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// The battle-server protocol's hot paths, per message (each invocation handles <see cref="Batch"/> messages):
/// the server cutting and decoding a read of back-to-back objects, the server building a relayed chat line, the
/// client cutting and decoding the same stream, and a chat line relayed end to end over loopback (a pilot sends
/// lines and reads their relays back). Read the time column as time per message and the allocated column as bytes per message.
/// </summary>
[MemoryDiagnoser]
public class BattleMessageBenchmarks
{
    /// <summary>
    /// Also sizes both payloads, and the relay waits for this many chats, so the chat batch must
    /// hold at least this many lines.
    /// </summary>
    private const int Batch = 100;

    private byte[] _stream = [];
    private readonly List<string> _parts = new(Batch);
    private readonly BattlesMessageScanner _clientScanner = new();
    private readonly JsonObjectScanner _serverScanner = new(64 * 1024);
    private readonly CountingSink _sink = new();
    private BattleServer _server = null!;
    private Socket _sender = null!;
    private byte[] _chatBatch = [];
    private readonly byte[] _readBuffer = new byte[256 * 1024];
    /// <summary>
    /// Separate from the server-side scanner, so bytes of a half-read relay never mix with the
    /// in-memory stream.
    /// </summary>
    private readonly JsonObjectScanner _relayScanner = new(64 * 1024);

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (int i = 0; i < Batch; i++)
        {
            // Even lines are chats and odd ones kills, 50 of each. The chat text holds a closing
            // brace and escaped quotes, so a scanner that cut at the first brace would split the
            // object wrongly.
            text.Append(i % 2 == 0
                ? $$"""{"messageType":4,"message":"pilot-{{i}}: gg } \"nice\""}"""
                : $$"""{"messageType":23,"damage":120,"killType":0,"userId":2,"targetId":{{i}},"exp":50,"cr":500}""");
        }
        _stream = Encoding.UTF8.GetBytes(text.ToString());

        // The limits are set to int.MaxValue so that batches sent back to back stay below them.
        _server = BattleServer.Start(new BattleServerOptions
        {
            Store = new OpenStore(),
            StatusInterval = TimeSpan.FromHours(1),
            MaxMessagesPerSecond = int.MaxValue,
            MaxBytesPerSecond = int.MaxValue,
        });
        _sender = Verified("aa");
        var chats = new StringBuilder();
        for (int i = 0; i < Batch; i++)
        {
            chats.Append($$"""{"messageType":4,"message":"line {{i}}"}""");
        }
        _chatBatch = Encoding.UTF8.GetBytes(chats.ToString());
        // The pilot is verified once its first lines come back.
        Relay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sender.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ServerScanAndDecode()
    {
        // Only Count is reset; Chats keeps growing here, but this benchmark doesn't read it.
        _sink.Count = 0;
        _serverScanner.Feed(_stream, _sink);
        return _sink.Count;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ServerBuildChatLine()
    {
        int bytes = 0;
        for (int i = 0; i < Batch; i++)
        {
            bytes += BattleWire.Chat("pilot 12: gg } \"nice\"").Length;
        }
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ClientScanAndDecode()
    {
        // Drops the last invocation's parts, which would otherwise be decoded again; the list
        // keeps its capacity.
        _parts.Clear();
        _clientScanner.Feed(_stream, _parts);
        int kills = 0;
        foreach (var part in _parts)
        {
            // Each part is read twice: first as the base message to learn its type, then as the
            // specific message.
            var message = new BattlesMessageBase();
            message.TryRead(part, out _);
            if (message.messageType == BattlesMessageType.ROOM_BOT_KILL)
            {
                var kill = new BattlesKillMessage();
                kill.TryRead(part, out _);
                kills += kill.exp;
            }
            else
            {
                var chat = new BattlesChatMessage();
                chat.TryRead(part, out _);
            }
        }
        // Returning the sum keeps the decoding from being optimised away; 50 kills of 50 exp give
        // 2,500.
        return kills;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int LoopbackChatRelay() => Relay();

    /// <summary>
    /// A new sink starts the chat count at zero for each batch. Other message types are parsed but
    /// don't end the wait.
    /// </summary>
    private int Relay()
    {
        _sender.Send(_chatBatch);
        var sink = new CountingSink();
        while (sink.Chats < Batch)
        {
            int n = _sender.Receive(_readBuffer);
            // Zero bytes means the peer closed the connection; without the throw the loop would
            // spin forever.
            if (n == 0)
            {
                throw new InvalidOperationException("The battle server closed the connection.");
            }
            _relayScanner.Feed(_readBuffer.AsSpan(0, n), sink);
        }
        return sink.Chats;
    }

    private Socket Verified(string token)
    {
        // NoDelay stops small sends from being held back, and the 10 s timeout turns a missing
        // relay into an exception instead of a hang.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 10_000 };
        socket.Connect(_server.LocalEndPoint);
        // The reply isn't awaited here, so a failed sign-in shows up only in the first relay.
        socket.Send(Encoding.UTF8.GetBytes($$"""{"messageType":0,"accessToken":"{{token}}","verifyToken":"ok","version":"0.1.0"}"""));
        return socket;
    }

    private sealed class CountingSink : IJsonObjectSink
    {
        public int Count;
        public int Chats;

        /// <summary>
        /// An object that fails to parse is skipped without an error, so it lowers the returned
        /// count or leaves a relay waiting.
        /// </summary>
        public void OnObject(ReadOnlySpan<byte> json)
        {
            if (BattleWireMessage.TryParse(json, out var message, out _))
            {
                Count++;
                Chats += message.MessageType == (int)BattlesMessageType.CHAT ? 1 : 0;
            }
        }

        /// <summary>
        /// Throwing on oversized or garbage input ends the run instead of reporting a time for
        /// broken data.
        /// </summary>
        public void OnOversized() => throw new InvalidOperationException("oversized");

        public void OnGarbage() => throw new InvalidOperationException("garbage");
    }

    /// <summary>
    /// Accepts every sign-in and answers from memory, so no storage cost enters the relay's time;
    /// token "aa" becomes "char-aa", named "pilot aa".
    /// </summary>
    private sealed class OpenStore : IBattleRecordStore
    {
        public SignedInPilot? ValidateSignIn(string accessToken, string verifyToken) => new("char-" + accessToken, "pilot " + accessToken);

        public Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome) =>
            Task.FromResult<RecordedBattle?>(new("battle", outcome.Credits, outcome.Exp));

        public string? NotificationIdOf(string characterId) => null;
    }
}
