/*
 * Checks the server side of a team battle: rewards for kills and assists, returning players, the
 * end of the battle, and the messages and counters that clients mirror. The constructor loads a
 * small ship catalogue and starts a server LevelManager whose sink collects every outgoing call in
 * a list. Most tests add ships with Ship, call StartBattle, deal damage with Hit and then compare
 * client records and sent calls. Tests of the client side create a second LevelManager that is not
 * a server and feed it the collected messages or serialized bytes.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.Older;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Match.Older;

public sealed class LevelManagerTests : IDisposable
{
    // Ships of every rank; one fighter whose hull plus shield is 1000, so a share is the reward base x damage / 1000.
    private const string Catalogue = """
    {
      "ranks": [{"_id": "r1", "name": "1"}, {"_id": "r2", "name": "2"}, {"_id": "r3", "name": "3"},
                {"_id": "r4", "name": "4"}, {"_id": "r5", "name": "5"}, {"_id": "r9", "name": "veteran"}],
      "currencies": [], "shipclasses": [],
      "ships": [
        {"_id": "s1", "name": "one", "rankId": "r1", "shipFighterId": "f1"},
        {"_id": "s2", "name": "two", "rankId": "r2", "shipFighterId": "f1"},
        {"_id": "s3", "name": "three", "rankId": "r3", "shipFighterId": "f1"},
        {"_id": "s4", "name": "four", "rankId": "r4", "shipFighterId": "f1"},
        {"_id": "s5", "name": "five", "rankId": "r5", "shipFighterId": "f1"},
        {"_id": "s9", "name": "nine", "rankId": "r9", "shipFighterId": "f1"},
        {"_id": "s0", "name": "hollow", "rankId": "r1", "shipFighterId": "f0"}
      ],
      "shipfighters": [{"_id": "f1", "hullArmor": 800, "shieldCapacity": 200}, {"_id": "f0", "hullArmor": 0, "shieldCapacity": 0}],
      "shipphysicalbasedmodels": [], "mouduletypes": [], "modules": [], "projectiles": [],
      "afterburnerinjectors": [], "engineinjectors": [], "hulloptimizations": [], "thrustersinjectors": [],
      "shieldextenders": [], "shieldrechargers": [], "radars": [], "sightingsystems": []
    }
    """;

    /// <summary>
    /// Created anew for each test, because xUnit builds a separate instance of the class for every
    /// test case.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly WorldLogSink _log = new();
    /// <summary>
    /// Filled in sending order, which lets tests check the sequence of calls and replay it to a
    /// client.
    /// </summary>
    private readonly List<OlderCallMessage> _sent = [];
    private readonly LevelManager _server;

    public LevelManagerTests()
    {
        _host.Step(0f);
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Catalogue)!);
        _server = new GameObject("level").AddComponent<LevelManager>();
        // The role and the sink are set before Init, so the manager starts as a server and its
        // first calls are already recorded.
        _server.isServer = true;
        _server.sink = new Sink(_sent);
        _server.Init();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private List<string> CallsSent() => _sent.Select(m => Name(m.CallId)).ToList();

    /// <summary>
    /// Messages carry only a numeric id, so the name is found by computing the id of each known
    /// call. Single fails on an unknown id and also if two names share one.
    /// </summary>
    private static string Name(int id) => new[] { "RpcAddClientInfo", "RpcRemoveClientInfo", "RpcOnClientsChange", "RpcOnKill", "RpcOnAssistKill", "RpcCompleteBattle" }
        .Single(n => OlderWire.CallId(n) == id);

    /// <summary>
    /// The view id serves as network id and connection id, and it is the number that Hit takes as
    /// the attacker. The asset id is the key of the client record. A test has to keep the two
    /// apart: attacker 1 is the record with asset 10.
    /// </summary>
    private SpaceShip Ship(int viewId, ulong asset, int group, string shipId = "s1", bool bot = false, string? verifiedId = null)
    {
        var go = new GameObject("ship-" + viewId);
        var identity = go.AddComponent<OlderNetworkIdentity>();
        identity.assetId = asset;
        identity.netId = (uint)viewId;
        var ship = go.AddComponent<SpaceShip>();
        // The hull matches the durability of 1000 in the catalogue and the damage factors are 1,
        // so damage arrives undiminished and 1000 points kill the ship exactly.
        ship.hullArmor = 1000f;
        ship.shieldDamageFactor = 1f;
        ship.hullArmorDamageFactor = 1f;
        ship.onBoardFireResist = 1f;
        ship.Init();
        var info = new ClientInfo
        {
            assetId = asset,
            connectionId = viewId,
            userId = "claimed-" + viewId,
            group = group,
            shipConfig = new NetworkShipset { shipId = shipId, subsystems = [], weapons = [] },
        };
        if (bot)
        {
            _server.AddBotInfo(info);
        }
        else
        {
            _server.AddClientInfo(info, verifiedId ?? "player-" + viewId);
        }
        return ship;
    }

    private static void Hit(SpaceShip victim, int attacker, float damage) =>
        victim.ApplyDamage(new AttackArgs(damage, default, default, 0, attacker));

    /// <summary>
    /// The reward is the base for the victim's rank. The last row has a rank name that is not a
    /// number and pays like rank 1. For the first row the killer dealt 600 of 1000, so 0.25 x 600 x
    /// 1.3 gives 195 points and exp and 390 credits; the helper gets 0.25 x 400, or 100, and 200
    /// credits.
    /// </summary>
    [Theory]
    [InlineData("s1", 250)]
    [InlineData("s2", 375)]
    [InlineData("s3", 625)]
    [InlineData("s4", 1000)]
    [InlineData("s5", 1500)]
    [InlineData("s9", 250)]
    public void A_kill_pays_the_killer_its_share_of_the_victims_rank_with_the_killers_bonus_and_the_assist_its_plain_share(string victimShip, int reward)
    {
        var killer = Ship(1, 10, group: 1);
        var helper = Ship(2, 20, group: 1);
        var victim = Ship(3, 30, group: 2, victimShip);
        _server.StartBattle();
        // Drops the calls from adding the clients and starting the battle, so only those caused by
        // the hits are compared.
        _sent.Clear();

        // The helper strikes first because whoever deals the last blow counts as the killer.
        Hit(victim, 2, 400f);
        Hit(victim, 1, 600f);

        float share = reward / 1000f;
        var k = _server.GetClientInfo(10);
        var a = _server.GetClientInfo(20);
        // The expected values repeat the calculation in float and cut off the fraction at the end.
        // A different order of operations or rounding could move a result by one.
        Assert.Equal(((int)(share * 600 * 1.3f), (int)(share * 600 * 1.3f), (int)(2 * share * 600 * 1.3f), 1), (k.points, k.exp, k.credits, k.kills));
        Assert.Equal(((int)(share * 400), (int)(share * 400), (int)(2 * share * 400), 0), (a.points, a.exp, a.credits, a.kills));
        Assert.Equal(1, _server.GetClientInfo(30).deaths);
        Assert.Equal((1, 0), (_server.firstTeamKills, _server.secondTeamKills));
        // The order matters to clients: assists first, then the kill, then the changed records.
        Assert.Equal(["RpcOnAssistKill", "RpcOnKill", "RpcOnClientsChange"], CallsSent());
    }

    /// <summary>
    /// Whether a victim is a bot depends on how the server added it and not on its name. Otherwise
    /// a player could halve the rewards of opponents by choosing a name that begins like a bot's.
    /// </summary>
    [Fact]
    public void Only_a_bot_the_server_added_halves_the_rewards_and_a_player_named_like_a_bot_is_paid_in_full()
    {
        Ship(1, 10, group: 1);
        var bot = Ship(2, 20, group: 2, bot: true);
        var lookalike = Ship(3, 30, group: 2, verifiedId: "bot-impostor");
        _server.StartBattle();

        Hit(bot, 1, 1000f);
        int afterBot = _server.GetClientInfo(10).credits;
        Hit(lookalike, 1, 1000f);
        // Credits add up over the battle, so the first reward is subtracted: 325 for the bot, then
        // 650 for the player.
        int afterPlayer = _server.GetClientInfo(10).credits - afterBot;

        Assert.Equal((int)(2 * 250 * 1.3f * 0.5f), afterBot);
        Assert.Equal((int)(2 * 250 * 1.3f), afterPlayer);
    }

    /// <summary>
    /// The killer starts at 0 kills and ends at -1, so the count may go below zero. The team score
    /// drops from 3 to 2.
    /// </summary>
    [Fact]
    public void A_kill_in_the_own_group_takes_a_kill_and_a_team_point_back()
    {
        Ship(1, 10, group: 2);
        var mate = Ship(2, 20, group: 2);
        _server.StartBattle();
        _server.secondTeamKills = 3;

        Hit(mate, 1, 1000f);

        Assert.Equal(-1, _server.GetClientInfo(10).kills);
        Assert.Equal(2, _server.secondTeamKills);
    }

    /// <summary>
    /// The share divides by hull plus shield, which is 0 for this ship. Dividing a float by zero
    /// gives infinity, which has no meaningful int value, so the share must be 0 while the kill
    /// itself still counts.
    /// </summary>
    [Fact]
    public void A_victim_without_durability_figures_gives_no_shares_instead_of_overflowing()
    {
        Ship(1, 10, group: 1);
        var hollow = Ship(2, 20, group: 2, "s0");
        _server.StartBattle();

        Hit(hollow, 1, 1000f);

        var k = _server.GetClientInfo(10);
        Assert.Equal((0, 0, 0, 1), (k.points, k.exp, k.credits, k.kills));
    }

    /// <summary>
    /// Statistics are kept by verified identity after a disconnect. On return the old name, kills
    /// and exp come back, while asset, connection and group are taken from the new record.
    /// </summary>
    [Fact]
    public void A_returning_identity_keeps_its_statistics_and_takes_the_new_ship_and_team_while_a_forged_claim_takes_nothing()
    {
        _server.AddClientInfo(new ClientInfo { assetId = 1, connectionId = 5, userId = "alice", userName = "Alice", group = 1 }, "alice");
        var record = _server.clientsInfo[1];
        record.kills = 4;
        record.exp = 900;
        _server.clientsInfo[1] = record;
        // Removal goes by connection id and sets the record aside among the disconnected clients,
        // where the return can find it.
        _server.RemoveClientInfo(5);

        // Mallory claims Alice's identity in the record; the connection's verified identity is Mallory's.
        _server.AddClientInfo(new ClientInfo { assetId = 2, connectionId = 6, userId = "alice", userName = "Mallory", group = 2 }, "mallory");
        _server.AddClientInfo(new ClientInfo { assetId = 3, connectionId = 7, userId = "alice", userName = "new name", group = 2 }, "alice");

        var mallory = _server.clientsInfo[2];
        var alice = _server.clientsInfo[3];
        Assert.Equal(("mallory", 0, 0), (mallory.userId, mallory.kills, mallory.exp));
        Assert.Equal(("Alice", 4, 900, 2, 7), (alice.userName, alice.kills, alice.exp, alice.group, alice.connectionId));
        // The entry is used up by the return, so the same statistics cannot be restored twice.
        Assert.Empty(_server.disconnectedClients);
        Assert.Equal(["RpcAddClientInfo", "RpcRemoveClientInfo", "RpcAddClientInfo", "RpcAddClientInfo"], CallsSent());
    }

    /// <summary>
    /// A tie has winner 0, which matches neither group, so nobody gets the booster.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1)]
    [InlineData(3, 5, 2)]
    [InlineData(4, 4, 0)]
    public void The_clock_ends_the_battle_with_the_bonus_for_all_and_the_booster_for_the_winners(int first, int second, int winner)
    {
        _server.AddClientInfo(new ClientInfo { assetId = 1, group = 1, exp = 100 }, "a");
        _server.AddClientInfo(new ClientInfo { assetId = 2, group = 2, exp = 100 }, "b");
        _server.StartBattle();
        _server.firstTeamKills = first;
        _server.secondTeamKills = second;
        _sent.Clear();

        // A battle lasts 600 s. After 599 s in quarter-second frames one second is left, and no
        // call has been sent, as the running clock does not travel as a call.
        _host.StepFrames(599 * 4, 0.25f);
        Assert.Equal(1, _server.timer);
        Assert.Empty(_sent);
        _host.StepFrames(4, 0.25f);

        foreach (var info in _server.clientsInfo.Values)
        {
            bool won = info.group == winner;
            // The bonus adds 250 exp and 500 credits, and the winners' total is then multiplied by
            // 1.3. The factor covers the 100 exp held before as well: it is 350 x 1.3, not 100 +
            // 250 x 1.3.
            Assert.Equal((won, won ? (int)(350 * 1.3f) : 350, won ? (int)(500 * 1.3f) : 500), (info.win, info.exp, info.credits));
        }
        Assert.Equal((0, true), (_server.timer, _server.m_blockTimer));
        Assert.Equal(["RpcCompleteBattle"], CallsSent());
    }

    /// <summary>
    /// The bonus is paid at once, but the closing call waits two seconds. The test stops at 1.9 s
    /// and again at 2.1 s, which avoids depending on how float steps add up to exactly 2.
    /// </summary>
    [Fact]
    public void The_twentieth_kill_pays_everybody_and_completes_the_battle_two_seconds_later()
    {
        Ship(1, 10, group: 1);
        var victim = Ship(2, 20, group: 2);
        _server.StartBattle();
        // One short of the limit, so a single kill by the first team decides the battle.
        _server.firstTeamKills = 19;
        _sent.Clear();

        Hit(victim, 1, 1000f);

        var loser = _server.GetClientInfo(20);
        Assert.Equal((false, 250, 500), (loser.win, loser.exp, loser.credits));
        Assert.True(_server.GetClientInfo(10).win);
        Assert.DoesNotContain("RpcCompleteBattle", CallsSent());
        _host.StepFrames(19, 0.1f);
        Assert.DoesNotContain("RpcCompleteBattle", CallsSent());
        _host.StepFrames(2, 0.1f);
        Assert.Equal("RpcCompleteBattle", CallsSent()[^1]);
        Assert.True(_server.m_blockTimer);
    }

    /// <summary>
    /// Everyone receives the bonus on the server, yet the change call carries only the records
    /// touched by the kill. A client therefore does not learn the bystander's bonus from it.
    /// </summary>
    [Fact]
    public void The_kill_that_reaches_the_limit_sends_only_the_records_it_changed_with_their_bonus()
    {
        Ship(1, 10, group: 1);
        var victim = Ship(2, 20, group: 2);
        Ship(3, 30, group: 1);
        _server.StartBattle();
        _server.firstTeamKills = 19;
        _sent.Clear();
        var client = new GameObject("copy").AddComponent<LevelManager>();
        foreach (var asset in new ulong[] { 10, 20, 30 })
        {
            // The client must know the three records beforehand, since the calls that added them
            // were cleared from the list.
            client.clientsInfo[asset] = new ClientInfo { assetId = asset };
        }
        var changes = new List<ClientInfo[]>();
        // The event is static and not tied to one manager. It is expected once, raised by the
        // client when it applies the change call.
        LevelManager.ClientsListChangeEvent += changes.Add;

        Hit(victim, 1, 1000f);
        foreach (var message in _sent)
        {
            client.Receive(message);
        }

        // Victim and killer; the bystander's bonus stays on the server until its own record changes.
        var sent = Assert.Single(changes);
        // The victim's record comes before the killer's.
        Assert.Equal([(UInt128)20, (UInt128)10], sent.Select(c => c.assetId));
        Assert.Equal([(false, 250), (true, (int)(_server.GetClientInfo(10).exp))], sent.Select(c => (c.win, c.exp)));
        Assert.Equal((true, 325), (_server.GetClientInfo(30).win, _server.GetClientInfo(30).exp));
        Assert.Equal(0, client.clientsInfo[30].exp);
    }

    /// <summary>
    /// The first write sends all counters. Later writes begin with a mask byte that has one bit per
    /// changed counter, followed by those values only.
    /// </summary>
    [Fact]
    public void The_delta_write_sends_the_dirty_mask_and_only_the_dirty_counters_and_a_client_mirrors_them()
    {
        var client = new GameObject("copy").AddComponent<LevelManager>();
        var writer = new OlderNetworkWriter();
        _server.firstTeamKills = 3;
        _server.secondTeamKills = 300;
        _server.timer = 42;
        _server.OnSerialize(writer, initialState: true);
        client.OnDeserialize(writer.WrittenSpan, initialState: true);
        Assert.Equal((3, 300, 42), (client.firstTeamKills, client.secondTeamKills, client.timer));

        writer.Reset();
        _server.OnSerialize(writer, initialState: false);
        // The full write has also cleared the marks for changed counters, so an unchanged state
        // costs a single zero byte.
        Assert.Equal([0], writer.ToArray());

        writer.Reset();
        _server.secondTeamKills = 301;
        _server.OnSerialize(writer, initialState: false);
        // 301 is written as a variable-length integer, low seven bits first: 45 with the
        // continuation bit is 0xAD, then 2, as 2 x 128 + 45 = 301.
        Assert.Equal([(byte)LevelManager.SecondTeamKillsBit, 0xAD, 0x02], writer.ToArray());
        client.OnDeserialize(writer.WrittenSpan, initialState: false);
        Assert.Equal((3, 301, 42), (client.firstTeamKills, client.secondTeamKills, client.timer));

        // The mask announces a timer value but no bytes follow. The read must throw, and the timer
        // keeps its old value of 42.
        Assert.Throws<InvalidDataException>(() => client.OnDeserialize([(byte)LevelManager.TimerBit], initialState: false));
        Assert.Equal(42, client.timer);
    }

    /// <summary>
    /// Sending calls belong to the server and receiving them to the client. On the wrong side each
    /// is refused with a logged error and no exception, so a stray message does not stop the game.
    /// </summary>
    [Fact]
    public void Calls_on_the_wrong_side_only_log_and_a_client_applies_what_the_server_sends()
    {
        var client = new GameObject("copy").AddComponent<LevelManager>();
        client.RpcOnKill(default, 1, 2);
        _server.Receive(new OlderCallMessage(OlderWire.CallId("RpcOnKill"), 0, []));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text == "RPC Function RpcOnKill called on client.");
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text == "RPC RpcOnKill called on server.");

        var changes = new List<ClientInfo[]>();
        LevelManager.ClientsListChangeEvent += changes.Add;
        _server.AddClientInfo(OlderWireTests.Sample(1), "user-1");
        var updated = _server.clientsInfo.Values.Single();
        updated.kills = 9;
        _server.RpcOnClientsChange([updated]);
        foreach (var message in _sent)
        {
            client.Receive(message);
        }
        Assert.Equal(9, client.clientsInfo.Values.Single().kills);
        // Two messages were replayed, but only the record change raises the event; adding a client
        // does not.
        Assert.Single(changes);

        // A truncated roster change leaves the roster as it was.
        var truncated = _sent[^1] with { Payload = _sent[^1].Payload[..^3] };
        updated.kills = 50;
        client.Receive(truncated);
        Assert.Equal(9, client.clientsInfo.Values.Single().kills);
    }

    /// <summary>
    /// Shares the list of the test class and adds each message at once, so no frame has to pass
    /// before a call can be checked.
    /// </summary>
    private sealed class Sink(List<OlderCallMessage> into) : IOlderMessageSink
    {
        public void Send(OlderCallMessage message) => into.Add(message);
    }
}
