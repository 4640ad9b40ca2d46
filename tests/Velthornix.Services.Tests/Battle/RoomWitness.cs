using System.Numerics;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

/// <summary>
/// A room server over LiteNetLib on loopback that records what its rooms saw, as the services host runs it beside the
/// battle server: greetings verified by the test's store, records stamped on the battle server's clock. Its pilots are
/// room clients (with their battle-server connections) that the test steps in real time, every wait bounded.
/// </summary>
internal sealed class RoomWitness : IAsyncDisposable
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(15);
    private readonly List<RoomPilot> _pilots = [];

    public RoomWitness(BattleServerTestBase test, RoomServerSettings? settings = null)
    {
        Records = new RoomRecords(test.Clock);
        var records = test.Records;
        Server = RoomServerHost.Start(0, _ => { }, (settings ?? new RoomServerSettings()) with
        {
            PropertyPolicy = BattleRoomKeys.Policy(),
            Records = Records,
            VerifyPilot = (access, verify) => records.ValidateSignIn(access, verify)?.CharacterId,
        });
        Battle = test.StartServer(o => new BattleServerOptions
        {
            Store = o.Store,
            PushNotifier = o.PushNotifier,
            StatusInterval = o.StatusInterval,
            Time = o.Time,
            LoggerFactory = o.LoggerFactory,
            Rooms = Records,
        });
        Test = test;
    }

    public RoomRecords Records { get; }
    public RoomServer Server { get; }
    public BattleServer Battle { get; }
    public BattleServerTestBase Test { get; }

    /// <summary>A room client signed in as pilot <paramref name="n"/> ("token-n"), connected, and its verified battle-server connection.</summary>
    public async Task<RoomPilot> PilotAsync(int n, bool signedIn = true)
    {
        var room = new RoomClient(new LiteNetClientTransport(), new RoomClientSettings { ServerAddress = "127.0.0.1", ServerPort = Server.Port, AppVersion = "1" })
        {
            SignIn = signedIn ? ("token-" + n, "verify-" + n) : ("", ""),
        };
        var pilot = new RoomPilot(this, room, await Test.PilotAsync(n, Battle));
        _pilots.Add(pilot);
        room.ConnectUsingSettings();
        await UntilAsync($"pilot {n} connects", () => room.State == ClientState.ConnectedToMaster);
        return pilot;
    }

    /// <summary>Services every room client until <paramref name="condition"/> holds, within a bound in real time.</summary>
    public async Task UntilAsync(string what, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            foreach (var pilot in _pilots)
            {
                pilot.Room.Service();
            }
            if (condition())
            {
                return;
            }
            Assert.True(watch.Elapsed < Within, $"timed out waiting until {what}");
            await Task.Delay(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var pilot in _pilots)
        {
            pilot.Room.Dispose();
        }
        Server.Dispose();
        await Battle.DisposeAsync();
    }
}

/// <summary>A pilot of a <see cref="RoomWitness"/>: its room client and its battle-server connection.</summary>
internal sealed class RoomPilot(RoomWitness witness, RoomClient room, RawBattleClient battle)
{
    public RoomClient Room { get; } = room;
    public RawBattleClient Battle { get; } = battle;
    public int Actor => Room.LocalActorNumber;

    /// <summary>The events this pilot's room client received.</summary>
    public List<RoomEvent> Events { get; } = [];

    private bool _listening;

    /// <summary>Creates the battle room <paramref name="name"/> and waits until it is in.</summary>
    public Task CreateAsync(string name)
    {
        Listen();
        Room.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new Dictionary<string, object?>
            {
                ["gm"] = 0, ["scenario"] = "", ["missionid"] = "", ["complexity"] = 0, ["map"] = 0, ["rnk"] = "1", ["time"] = -1d,
                ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 },
            },
        });
        return witness.UntilAsync($"{name} is created", () => Room.InRoom);
    }

    /// <summary>Joins room <paramref name="name"/> and waits until it is in.</summary>
    public Task JoinAsync(string name)
    {
        Listen();
        Room.JoinRoom(name);
        return witness.UntilAsync($"actor joins {name}", () => Room.InRoom);
    }

    /// <summary>Joins the battle server's room as the game does (room name, own actor number) and waits for the answer.</summary>
    public async Task JoinBattleAsync()
    {
        await Battle.JoinAsync(Room.CurrentRoom!.Name, Actor);
        await Battle.NextAsync(2);
    }

    /// <summary>Instantiates this pilot's ship on <paramref name="team"/>; answers its view id.</summary>
    public async Task<int> ShipAsync(byte team, RoomPilot? seenBy = null)
    {
        var ship = Room.Instantiate("ship", Vector3.Zero, Quaternion.Identity)!;
        await SetAsync(BattleRoomKeys.ShipKey("t", ship.ViewId), team, seenBy);
        return ship.ViewId;
    }

    /// <summary>The master's bot on <paramref name="team"/>; answers its view id.</summary>
    public async Task<int> BotAsync(byte team, RoomPilot? seenBy = null)
    {
        var bot = Room.InstantiateRoomObject("bot", Vector3.Zero, Quaternion.Identity)!;
        await SetAsync(BattleRoomKeys.ShipKey("t", bot.ViewId), team, seenBy);
        return bot.ViewId;
    }

    /// <summary>Writes one room key and waits until <paramref name="seenBy"/> (or this pilot) sees it.</summary>
    public Task SetAsync(string key, object value, RoomPilot? seenBy = null)
    {
        Room.SetRoomProperties(new Dictionary<string, object?> { [key] = value });
        var reader = seenBy ?? this;
        return witness.UntilAsync($"{key} is seen", () => reader.Room.CurrentRoom!.CustomProperties.TryGetValue(key, out var v) && Equals(v, value));
    }

    /// <summary>The master's team points, by check-and-set as the game writes them; waits until <paramref name="seenBy"/> sees them.</summary>
    public Task PointsAsync(int red, int blue, RoomPilot seenBy)
    {
        var current = Room.CurrentRoom!.CustomProperties["tp"];
        Room.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = new Dictionary<byte, object?> { [2] = blue, [1] = red } },
            new Dictionary<string, object?> { ["tp"] = current });
        return witness.UntilAsync("the points are written", () => seenBy.Room.CurrentRoom!.CustomProperties["tp"] is IDictionary<byte, object?> tp
            && Equals(tp[1], red) && Equals(tp[2], blue));
    }

    /// <summary>Raises the kill event of <paramref name="victim"/> (this pilot decides for it) and waits until <paramref name="seenBy"/> receives it.</summary>
    public Task KillEventAsync(int attacker, int victim, RoomPilot seenBy)
    {
        int before = seenBy.Events.Count;
        Room.RaiseEvent(0, new object?[] { attacker, victim, (short)60 }, EventReceivers.All);
        return witness.UntilAsync("the kill event is relayed", () => seenBy.Events.Count > before);
    }

    private void Listen()
    {
        if (!_listening)
        {
            _listening = true;
            Room.EventReceived += e => Events.Add(e);
        }
    }
}
