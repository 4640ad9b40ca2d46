/*
 * Plays single kills in a two-client battle and compares what each client reports, what the room
 * scores and what the ships count. Each test builds a Battle, which enters both players, adds two
 * bots and waits until every client sees all four ships. Hits are applied in the world of the
 * client that decides for the victim, and the worlds must then run for a while so that the kill
 * reaches the other client before anything is asserted. Ships are addressed by short names, which
 * Battle maps to the network ids given out at spawn.
 */
using System.Numerics;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// Kills in a room of P1 (master, blue, actor 1), P2 (red, actor 2) and the master's bots B1 (blue) and R1 (red):
/// what each client tells the battle server and what the room counts.
/// </summary>
public sealed class RoundKillTests
{
    /// <summary>
    /// One prepared room per test; disposing it disposes the room with both clients.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        public Battle()
        {
            Room = new BattleRoom(2);
            foreach (var c in Room.Clients)
            {
                // Must be set before anyone enters: with automatic bots the count of exactly four
                // ships awaited below would not hold.
                c.In(() => RemoteSettingsVariables.GameplayBotsCount = 0);
            }

            Room.EnterBattle(Room.Master);
            Room.Worlds.Frames(2);
            Room.EnterBattle(Room.Clients[1]);
            var shipset = new HttpShipset { shipId = "s4", weapons = ["gun"], subsystems = [] };
            // Both bots are spawned in the master's world, which is why Decider picks the master
            // for them.
            Ids["B1"] = Master.In(() => PhotonNetworkBehaviour.SpawnAI(Team.blue, Vector3.Zero, Quaternion.Identity, "B1", shipset)!.GetComponent<SpaceShipNetworkBehaviour>()!.GetNetworkId());
            Ids["R1"] = Master.In(() => PhotonNetworkBehaviour.SpawnAI(Team.red, Vector3.Zero, Quaternion.Identity, "R1", shipset)!.GetComponent<SpaceShipNetworkBehaviour>()!.GetNetworkId());
            Ids["P1"] = BattleRoom.LocalId(Master);
            Ids["P2"] = BattleRoom.LocalId(P2);
            // A ship counts as started once its owner has a lastAttack and it has a team. Hitting
            // earlier could find a ship with no owner or no side on one of the clients.
            Room.Worlds.Until("everyone has four started ships", () => Room.Clients.All(c =>
                BattleRoom.Ships(c).Count(s => c.In(() => s.GetOwner()?.lastAttack is not null && s.GetTeam() != Team.none)) == 4));
        }

        public BattleRoom Room { get; }

        public RoomWorld Master => Room.Master;

        public RoomWorld P2 => Room.Clients[1];

        /// <summary>
        /// Filled by the constructor before any hit; Hit looks names up here, and an unknown name
        /// throws.
        /// </summary>
        public Dictionary<string, int> Ids { get; } = [];

        /// <summary>The client that decides for the ship named <paramref name="name"/>.</summary>
        public RoomWorld Decider(string name) => name == "P2" ? P2 : Master;

        /// <summary>
        /// The ship is looked up in the decider's own world, since damage applied to another
        /// client's copy would not go through the client that settles the death.
        /// </summary>
        public void Hit(string victim, string attacker, float damage) => Decider(victim).In(() =>
            BattleRoom.Adapter(Decider(victim), Ids[victim])!.GetOwner()!.ApplyDamage(new AttackArgs(damage, Vector3.Zero, Vector3.UnitX, Ids[victim], Ids[attacker])));

        /// <summary>
        /// Swaps each {name} for that ship's network id, because bot ids are known only after
        /// spawning. Literal numbers such as the 1 in "KILL 1&gt;2" are actor numbers and pass
        /// through unchanged.
        /// </summary>
        public string Text(string line)
        {
            foreach (var (name, id) in Ids)
            {
                line = line.Replace("{" + name + "}", id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }

            return line;
        }

        /// <summary>
        /// Reads the score from the master's copy of the room properties; key 2 is blue and key 1
        /// is red.
        /// </summary>
        public Dictionary<byte, int> Points() => Master.In(() => PhotonNetworkRoomProperties.GetTeamPoints(Master.Service.room!.CustomProperties));

        public void Dispose() => Room.Dispose();
    }

    /// <summary>
    /// Kills are reported by the client controlling the killer, assists by the one deciding for the
    /// victim. With P1 killing P2 and B1 assisting, the master therefore reports the kill and P2
    /// the assist. Killing a teammate gives no kill report and no point, yet an assist is still
    /// reported. Damage reads 32767, the largest short, because the killing hit is 100000; assist
    /// lines carry that figure too, not the assistant's 10.
    /// </summary>
    public static TheoryData<string, string, string?, string[], string[], int, int> Kills => new()
    {
        // attacker, victim, assistant, master's reports, P2's reports, blue points, red points
        { "P1", "P2", null, ["21 KILL 1>2 32767"], [], 1, 0 },
        { "P1", "R1", null, ["23 KILL 1>{R1} 32767"], [], 1, 0 },
        { "B1", "P2", null, ["24 KILL {B1}>2 32767"], [], 1, 0 },
        { "B1", "R1", null, ["24 KILL {B1}>{R1} 32767"], [], 1, 0 },
        { "P2", "P2", null, [], ["21 SUCIDE {P2}>{P2} 32767"], 0, 0 },
        { "P1", "B1", null, [], [], 0, 0 },
        { "P1", "B1", "R1", ["23 ASSIST {R1}>{B1} 32767"], [], 0, 0 },
        { "P1", "P2", "B1", ["21 KILL 1>2 32767"], ["21 ASSIST {B1}>2 32767"], 1, 0 },
        { "R1", "B1", "P1", ["24 KILL {R1}>{B1} 32767", "24 ASSIST {P1}>{B1} 32767"], [], 0, 1 },
        { "P2", "B1", "R1", ["23 ASSIST {R1}>{B1} 32767"], ["23 KILL 2>{B1} 32767"], 0, 1 },
        { "R1", "P2", "P1", [], ["24 ASSIST {P1}>2 32767"], 0, 0 },
        { "B1", "P2", "R1", ["24 KILL {B1}>2 32767"], ["24 ASSIST {R1}>2 32767"], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_is_reported_by_the_killer_and_the_victim_and_scored_by_the_master(
        string attacker, string victim, string? assistant, string[] master, string[] p2, int blue, int red)
    {
        using var battle = new Battle();
        if (assistant is not null)
        {
            // Has to land before the killing hit and be too weak to kill, so that the assistant is
            // on record when the victim dies.
            battle.Hit(victim, assistant, 10f);
        }

        battle.Hit(victim, attacker, 100000f);
        battle.Room.Worlds.Run(0.5f);

        Assert.Equal(master.Select(battle.Text), BattleRoom.Reports(battle.Master).Lines);
        Assert.Equal(p2.Select(battle.Text), BattleRoom.Reports(battle.P2).Lines);
        Assert.Equal(new Dictionary<byte, int> { [2] = blue, [1] = red }, battle.Points());
        var victimCopy = BattleRoom.Adapter(battle.Decider(victim), battle.Ids[victim])!;
        // The death counts for team kills and suicides as well, even where nothing is scored.
        Assert.Equal(1, victimCopy.deaths);
        var botKiller = attacker.StartsWith('B') || attacker.StartsWith('R') ? BattleRoom.Adapter(battle.Master, battle.Ids[attacker])! : null;
        if (botKiller is not null)
        {
            // At most one side scores per row, so the sum is 1 for a scoring kill and 0 for a team
            // kill such as R1 on P2.
            Assert.Equal(blue + red, botKiller.kills);
            Assert.Equal(blue + red, botKiller.points);
        }
    }

    [Fact]
    public void A_team_kill_by_a_bot_counts_no_kill_for_it()
    {
        using var battle = new Battle();
        // Both ships are blue. The victim is a player this time, and its death counts while the
        // bot gains nothing.
        battle.Hit("P1", "B1", 100000f);
        battle.Room.Worlds.Run(0.5f);
        Assert.Empty(BattleRoom.Reports(battle.Master).Lines);
        Assert.Equal(0, BattleRoom.Adapter(battle.Master, battle.Ids["B1"])!.kills);
        Assert.Equal(1, BattleRoom.Adapter(battle.Master, battle.Ids["P1"])!.deaths);
        Assert.Equal(new Dictionary<byte, int> { [2] = 0, [1] = 0 }, battle.Points());
    }

    [Fact]
    public void Forged_or_misshaped_kill_events_change_nothing()
    {
        using var battle = new Battle();
        var kills = new List<int>();
        // Subscribed in the master's world, so it shows what the master accepts, whatever P2
        // raises.
        battle.Master.In(() => PhotonNetworkBehaviour.KillAccepted += (a, v, d) => kills.Add(v));
        battle.P2.In(() =>
        {
            // P2 decides for neither R1 nor P1, and neither was seen disabled.
            Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, new object?[] { battle.Ids["P2"], battle.Ids["R1"], (short)5 }, EventReceivers.All);
            Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, new object?[] { battle.Ids["P2"], battle.Ids["P1"], (short)5 }, EventReceivers.All);
            // The events above carry killer, victim and a short damage. This one lacks the damage,
            // and the next is not an array at all; both have to be dropped without a trace.
            Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, new object?[] { battle.Ids["P2"], battle.Ids["P2"] }, EventReceivers.All);
            Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, "kill", EventReceivers.All);
        });
        battle.Room.Worlds.Run(0.5f);
        Assert.Empty(kills);
        Assert.Empty(BattleRoom.Reports(battle.Master).Lines);
        Assert.Empty(BattleRoom.Reports(battle.P2).Lines);
        Assert.Equal(new Dictionary<byte, int> { [2] = 0, [1] = 0 }, battle.Points());
        Assert.All(BattleRoom.Ships(battle.Master), s => Assert.Equal(0, s.deaths));
    }

    [Fact]
    public void A_kill_after_the_round_ended_is_still_counted_where_it_arrives()
    {
        using var battle = new Battle();
        var seen = new List<int>();
        battle.P2.In(() =>
        {
            // Ends the round on P2 alone; the master's round goes on, so its hit on R1 still
            // raises a kill that P2 receives.
            BattleRoom.Round(battle.P2).ForceEndRound(GamePlayState.Defeat);
            PhotonNetworkBehaviour.KillAccepted += (a, v, d) => seen.Add(v);
        });
        battle.Hit("R1", "P1", 100000f);
        battle.Room.Worlds.Run(0.5f);
        // P2 reports its own defeat but not the kill, which is P1's to report.
        Assert.Equal(["end False"], BattleRoom.Reports(battle.P2).Lines);
        Assert.Equal([battle.Ids["R1"]], seen);
        Assert.Equal([battle.Text("23 KILL 1>{R1} 32767")], BattleRoom.Reports(battle.Master).Lines);
    }

    [Fact]
    public void Deaths_faster_than_the_respawn_time_neither_score_nor_end_the_round_on_any_client_and_honest_deaths_count()
    {
        using var battle = new Battle();
        var accepted = battle.Room.Clients.ToDictionary(c => c, _ => 0);
        foreach (var c in battle.Room.Clients)
        {
            c.In(() =>
            {
                // Three points would win the round, so five counted deaths would end it. The loop
                // spends 0.4 seconds per death, two seconds in all, which keeps every repeat
                // inside the three-second respawn time of the first.
                RemoteSettingsVariables.GameplayRespawnTime = 3;
                RemoteSettingsVariables.GameplayTeamPointsToWin = 3;
                PhotonNetworkBehaviour.KillAccepted += (a, v, d) => accepted[c]++;
            });
        }

        // P2's client dies to P1 and comes back at once, five times over.
        for (int death = 0; death < 5; death++)
        {
            battle.Hit("P2", "P1", 100000f);
            battle.Room.Worlds.Run(0.2f);
            // Respawns directly from P2's client without waiting, so the next hit finds a living
            // ship.
            battle.P2.In(() => BattleRoom.Adapter(battle.P2, battle.Ids["P2"])!.GetOwner()!.RespawnNetwork());
            battle.Room.Worlds.Run(0.2f);
        }

        // Every client judges the repeats for itself, so each must have accepted just the first
        // death.
        Assert.All(accepted.Values, n => Assert.Equal(1, n));
        Assert.Equal(new Dictionary<byte, int> { [2] = 1, [1] = 0 }, battle.Points());
        Assert.Equal([battle.Text("21 KILL 1>2 32767")], BattleRoom.Reports(battle.Master).Lines);
        Assert.All(battle.Room.Clients, c => Assert.True(BattleRoom.Round(c).RoundIsPlaying()));

        // After the respawn time its deaths count again.
        battle.Room.Worlds.Run(3f);
        // The last refused death was 3.4 seconds ago and the accepted one 5, so the respawn time
        // has passed by either measure.
        battle.Hit("P2", "P1", 100000f);
        battle.Room.Worlds.Run(0.5f);
        Assert.All(accepted.Values, n => Assert.Equal(2, n));
        Assert.Equal(new Dictionary<byte, int> { [2] = 2, [1] = 0 }, battle.Points());
    }
}
