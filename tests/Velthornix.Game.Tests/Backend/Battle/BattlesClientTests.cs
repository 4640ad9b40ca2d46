/*
 * Runs a BattlesClient component against a BattleServer, or against a bare TcpListener, over
 * loopback sockets. Network work is queued for the main thread and handled when the headless host
 * runs frames, so a test starts an action and then pumps frames until the lists filled by the
 * client's static events reach the expected state. InitializeAsync subscribes those lists before
 * each test. DisposeAsync must remove them again, because static events outlive the test and would
 * carry its handlers into the next one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Game.Tests.Backend.Battle;

public sealed class BattlesClientTests : IAsyncLifetime
{
    /// <summary>
    /// Limits each single wait, not a whole test, so a test with several waits may run longer than
    /// this before it fails.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(15);
    private readonly HeadlessHost _host = new();
    private readonly List<IAsyncDisposable> _servers = [];
    private readonly List<bool> _connects = [];
    private readonly List<BattlesStatusMessage> _statuses = [];
    private readonly List<BattlesChatMessage> _chats = [];
    private readonly List<BattlesKillMessage> _kills = [];
    private readonly List<BattlesMessageBase> _received = [];
    /// <summary>
    /// Stays null until InitializeAsync runs; xUnit calls that before the test body, so tests may
    /// use it without a check.
    /// </summary>
    private BattlesClient _client = null!;

    public Task InitializeAsync()
    {
        _client = new GameObject("battles").AddComponent<BattlesClient>();
        // The events are static, so handlers are added to the class and not to _client. Delegates
        // made from the same list's Add method compare equal, which is why the matching -= in
        // DisposeAsync finds and removes them.
        BattlesClient.connectEvent += OnConnect;
        BattlesClient.statusEvent += _statuses.Add;
        BattlesClient.chatEvent += _chats.Add;
        BattlesClient.killEvent += _kills.Add;
        BattlesClient.receiveEvent += _received.Add;
        _host.Step();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task AVerifiedClientHearsTheStatusAndARefusedOneIsDisconnected()
    {
        var server = StartServer();
        _client.Init(new HttpAuth { accessToken = "aa01", verifyToken = "good" });
        var results = new List<bool>();
        _client.Connect("127.0.0.1", server.LocalEndPoint.Port, results.Add);
        // The status is the last thing to arrive here, so once it is in the list the connect
        // callback has run too and can be checked without another wait.
        PumpUntil(() => _statuses.Count == 1);
        Assert.Equal([true], results);
        Assert.True(_client.Connected);
        // The server counts this client itself, the one verified connection.
        Assert.Equal(1, _statuses[0].playersOnline);

        _client.Disconnect();
        // Waits for the disconnect to be reported before the next Connect, so that the events of
        // the two connections cannot mix: true and false from the first, then two more from the
        // second.
        PumpUntil(() => _connects.Count == 2);
        _client.Init(new HttpAuth { accessToken = "aa01", verifyToken = "forged" });
        _client.Connect("127.0.0.1", server.LocalEndPoint.Port, results.Add);
        PumpUntil(() => _connects.Count == 4);
        // A refused token still yields true first, since the socket opens before the server judges
        // the verify message; the drop then adds false. The connect callback therefore reports
        // true both times, and the refusal shows in the fourth event and in the missing second
        // status.
        Assert.Equal([true, false, true, false], _connects);
        Assert.Equal([true, true], results);
        Assert.Single(_statuses);
    }

    [Fact]
    public async Task EveryConnectionOpensWithTheVerifyMessageAndReadsTheStreamWhole()
    {
        // Port 0 lets the system pick a free port, which is read back below. A bare listener is
        // used so the test sees the exact bytes sent and controls how the reply is cut up.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _client.Init(new HttpAuth { accessToken = "cafe", verifyToken = "beef" });
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;

        // The first round also tests the incoming stream; the second shows that a reconnect on the
        // same client sends the verify message again.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _client.Connect("127.0.0.1", port);
            using var peer = await listener.AcceptTcpClientAsync().WaitAsync(s_timeout);
            // The verify message goes out from the main thread, so frames must run while it is awaited.
            var reading = ReadObjectAsync(peer);
            PumpUntil(() => reading.IsCompleted);
            var first = await reading;
            Assert.Equal(0, first["messageType"]!.GetValue<int>());
            Assert.Equal(("cafe", "beef"), (first["accessToken"]!.GetValue<string>(), first["verifyToken"]!.GetValue<string>()));
            Assert.False(string.IsNullOrEmpty(first["version"]!.GetValue<string>()));

            if (attempt == 0)
            {
                var stream = peer.GetStream();
                var status = Encoding.UTF8.GetBytes("""{"messageType":1,"playersOnline":7,"playersInQueue":0,"playersInBattles":2,"battlesOnline":1}""");
                // The first 30 bytes end inside a key, just after "playersOnlin, so the client has
                // to keep the unfinished object until the rest arrives.
                await stream.WriteAsync(status.AsMemory(0, 30));
                await stream.FlushAsync();
                // Forces the first piece to be handled alone. Without it both writes could reach
                // the client in one read, and the split would go untested.
                Deliver();
                await stream.WriteAsync(status.AsMemory(30));
                await stream.WriteAsync(Encoding.UTF8.GetBytes(
                    """{"messageType":4,"message":"pilot: {gg} \"nice\""}not json{"messageType":4,"message":"pilot: two"}{"messageType":21,"exp":"x"}"""));
                // The chats surround text that is not JSON, and the first holds braces and escaped
                // quotes inside its string. Two chats mean the client skipped the junk and found
                // the next object.
                PumpUntil(() => _chats.Count == 2);
                // The malformed kill follows the second chat in the stream, so further frames are
                // needed before its absence can be checked.
                Settle();
                Assert.Equal(7, Assert.Single(_statuses).playersOnline);
                Assert.Equal(["pilot: {gg} \"nice\"", "pilot: two"], _chats.Select(c => c.message));
                Assert.Empty(_kills);
                // A message whose fields fail to parse keeps messageType 0, which is VERIFY. None
                // in the list shows that the bad kill was dropped and not passed on as a blank
                // message.
                Assert.DoesNotContain(_received, m => m.messageType == BattlesMessageType.VERIFY);
            }
            peer.Close();
            // Each round adds one true and one false, so the count is 2 after the first and 4
            // after the second. Waiting here keeps the next Connect from starting on a live
            // connection.
            PumpUntil(() => !_client.Connected && _connects.Count == 2 * (attempt + 1));
        }
    }

    [Fact]
    public async Task TheJoinAnswerAndKillEchoesWithRewardsReachTheClient()
    {
        // Gives the expected bot-kill rewards, so the test follows a change of the default rules
        // and holds no numbers of its own.
        var rules = new BattleRewardRules();
        var server = StartServer();
        _client.Init(new HttpAuth { accessToken = "aa02", verifyToken = "good" });
        _client.Connect("127.0.0.1", server.LocalEndPoint.Port);
        PumpUntil(() => _statuses.Count == 1);

        var answers = new List<BattleJoinToRoomMessage>();
        _client.JoinToRoom("room-7", 2, 1, answers.Add);
        PumpUntil(() => answers.Count == 1);
        Assert.Equal(("room-7", 2, 1), (answers[0].battleId, answers[0].clientId, answers[0].team));

        _client.KillBot(120, BattleKillType.KILL, 2, 8);
        // User and target are the same id, 2001, and the echo must carry no exp and no credits,
        // unlike the bot kill before it.
        _client.Kill(50, BattleKillType.SUCIDE, 2001, 2001);
        PumpUntil(() => _kills.Count == 2);
        Assert.Equal((BattlesMessageType.ROOM_BOT_KILL, 8, rules.BotKillExp, rules.BotKillCredits), (_kills[0].messageType, _kills[0].targetId, _kills[0].exp, _kills[0].cr));
        Assert.Equal(((int)BattleKillType.SUCIDE, 0, 0), (_kills[1].killType, _kills[1].exp, _kills[1].cr));

        // The closing brace inside the text would end the object early if either side counted
        // braces without regard to strings. The prefix in the answer is the pilot name that
        // TokenStore builds from access token aa02.
        _client.Chat("hello } there");
        PumpUntil(() => _chats.Count == 1);
        Assert.Equal("pilot aa02: hello } there", _chats[0].message);
    }

    [Fact]
    public async Task TheClientReconnectsAfterTheServerRestarts()
    {
        var server = StartServer();
        int port = server.LocalEndPoint.Port;
        _client.Init(new HttpAuth { accessToken = "aa03", verifyToken = "good" });
        // As the hangar does: after every disconnect, try again.
        BattlesClient.connectEvent += Reconnect;
        // Reconnect has to be removed even when an assertion fails. Left on the static event, it
        // would answer the Disconnect in DisposeAsync with a new connection and go on acting in
        // later tests.
        try
        {
            _client.Connect("127.0.0.1", port);
            PumpUntil(() => _statuses.Count == 1);
            await server.StopAsync();
            // Looks for any false and not for a count, because attempts made while the server is
            // down may add more events.
            PumpUntil(() => _connects.Contains(false));

            // The same port is needed, as Reconnect keeps dialling the number captured at the
            // start.
            StartServer(port);
            PumpUntil(() => _statuses.Count == 2);
            Assert.True(_client.Connected);
        }
        finally
        {
            BattlesClient.connectEvent -= Reconnect;
        }

        void Reconnect(bool connected)
        {
            // Connect is called from inside the event that reports the loss, so the client must
            // already accept a new connection when it raises false. A failed attempt is retried
            // only if it raises false in turn.
            if (!connected)
            {
                _client.Connect("127.0.0.1", port);
            }
        }
    }

    [Fact]
    public void MisuseThrowsOrLogsWithTheFixedTexts()
    {
        // A second component must not take over Instance, which stays with the one made in
        // InitializeAsync. It has had no Init call, so it also serves for the misuse checks.
        var client = new GameObject("second").AddComponent<BattlesClient>();
        Assert.Same(_client, BattlesClient.Instance);
        // Messages are compared letter for letter, so any change to the wording in the client
        // breaks this test.
        Assert.Equal("can't init - unkonwn authorized data", Assert.Throws<BattlesClientException>(() => client.Init(null!)).Message);
        Assert.Equal("can't connect - not initialized", Assert.Throws<BattlesClientException>(() => client.Connect("127.0.0.1", 1)).Message);
        // Neither Send nor Disconnect may throw on a client that was never connected; an exception
        // here would fail the test.
        client.Send(new BattlesMessageBase());
        client.Disconnect();
        Assert.False(client.Connected);
    }

    /// <summary>
    /// Handlers are removed before the disconnect, so closing the connection records nothing. The
    /// servers come last, when the client has let go of them; a server that a test has already
    /// stopped is disposed here as well, so DisposeAsync has to accept that.
    /// </summary>
    public async Task DisposeAsync()
    {
        BattlesClient.connectEvent -= OnConnect;
        BattlesClient.statusEvent -= _statuses.Add;
        BattlesClient.chatEvent -= _chats.Add;
        BattlesClient.killEvent -= _kills.Add;
        BattlesClient.receiveEvent -= _received.Add;
        if (_client.Connected)
        {
            _client.Disconnect();
        }
        _host.Dispose();
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
    }

    private void OnConnect(bool connected) => _connects.Add(connected);

    /// <summary>
    /// With port 0 the system chooses the port, and callers read it from LocalEndPoint. The
    /// one-hour status interval is far beyond the 15-second waits, so no periodic status can
    /// disturb tests that count them. Each server is listed for disposal in DisposeAsync.
    /// </summary>
    private BattleServer StartServer(int port = 0)
    {
        var server = BattleServer.Start(new BattleServerOptions { Store = new TokenStore(), Port = port, StatusInterval = TimeSpan.FromHours(1) });
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// Reads one byte at a time so that nothing after the closing brace is taken from the socket.
    /// Braces are counted without regard to strings, so this suits only objects whose text values
    /// hold no unbalanced brace. The stream must start with an opening brace, or the loop ends
    /// after one byte and the parse fails.
    /// </summary>
    private static async Task<JsonObject> ReadObjectAsync(TcpClient peer)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        int depth = 0;
        using var cancel = new CancellationTokenSource(s_timeout);
        do
        {
            // A closed connection gives a read of 0 bytes, which fails here and does not loop on;
            // a silent one is cancelled after the timeout.
            Assert.Equal(1, await peer.GetStream().ReadAsync(one, cancel.Token));
            buffer.Add(one[0]);
            // For {"a":{}} the depth goes 1, 2, 1, 0 and the loop stops at the last byte.
            depth += one[0] == '{' ? 1 : one[0] == '}' ? -1 : 0;
        }
        while (depth > 0);
        return JsonNode.Parse(buffer.ToArray())!.AsObject();
    }

    /// <summary>
    /// Runs frames on the host between checks of the condition, since the client's events are
    /// raised there. The final argument describes what has arrived so far, to explain a wait that
    /// fails.
    /// </summary>
    private void PumpUntil(Func<bool> condition) => new Lockstep(_host).Eventually("the battle-server client's events arrive", condition, s_timeout,
        () => $"connects [{string.Join(", ", _connects)}], {_statuses.Count} statuses, {_chats.Count} chats");

    /// <summary>Waits until bytes from the peer are queued for the main thread, then runs frames until they are handled.</summary>
    private void Deliver()
    {
        // This Lockstep is given no host, so no frames run during the wait. Frames would empty the
        // queue, and the count might never be seen above zero.
        new Lockstep().Eventually("the peer's bytes arrive", () => _host.World.MainThread.Count > 0, s_timeout);
        Settle();
    }

    /// <summary>Runs frames until nothing more waits in the main-thread queue.</summary>
    private void Settle()
    {
        var steps = new Lockstep(_host);
        steps.Until("queued events are handled", () => _host.World.MainThread.Count == 0, 10);
        // Two more frames after the queue is empty give work put off to a later frame its chance
        // to run, which matters to tests that assert something did not happen.
        steps.RunFrames(2);
    }

    /// <summary>Accepts any access token whose verification token is "good".</summary>
    private sealed class TokenStore : IBattleRecordStore
    {
        /// <summary>
        /// The access token shapes the identity: aa02 becomes character char-aa02, named "pilot
        /// aa02". Null is the refusal that makes the server drop the connection.
        /// </summary>
        public SignedInPilot? ValidateSignIn(string accessToken, string verifyToken) =>
            verifyToken == "good" ? new SignedInPilot("char-" + accessToken, "pilot " + accessToken) : null;

        /// <summary>
        /// Answers at once with the outcome's own credits and exp, so nothing is stored between
        /// calls.
        /// </summary>
        public Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome) =>
            Task.FromResult<RecordedBattle?>(new("battle", outcome.Credits, outcome.Exp));

        public string? NotificationIdOf(string characterId) => null;
    }
}
