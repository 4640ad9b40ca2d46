/*
 * Plays networked rounds between in-memory clients and checks the clock, the team points, the end
 * and auto-leave, the bots and the change of master. A round test builds a room, puts its settings
 * into each client's world, loads the battle scene and then advances frames or seconds until the
 * state under test is reached. Settings go in before the scene, so the round starts with them.
 * Clients share only what the room server passes on, so a value read on the second client has
 * crossed the network. Loadout, bounds, outcome and key tests call the rules directly, without a
 * started round.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Match;

public sealed class RoundTests
{
    /// <summary>
    /// Writes the round's settings into each listed client's own world; a client left out keeps the
    /// values it had. Tests with two clients pass both, because the second can become master and
    /// then runs the round with its own copy.
    /// </summary>
    private static void Settings(RoomRoundSettings s, params RoomWorld[] clients)
    {
        foreach (var c in clients)
        {
            // Remote settings are static members, so they are assigned inside In, which runs the
            // code with that client's world as the current one.
            c.In(() =>
            {
                RemoteSettingsVariables.GameplayRoundTime = s.Minutes;
                RemoteSettingsVariables.GameplayBotsCount = s.Bots;
                RemoteSettingsVariables.GameplayGameplayAutoleaveTime = s.AutoLeave;
            });
        }
    }

    /// <summary>
    /// A test names only what it changes. The default 8 minutes give the 480-second round that the
    /// closing-time test counts on, and zero bots keep a visible room down to its players' ships.
    /// </summary>
    private sealed record RoomRoundSettings(int Minutes = 8, int Bots = 0, int AutoLeave = 15);

    /// <summary>
    /// Reads the totals from the client's copy of the room properties, not from the round manager,
    /// so a test sees what the network delivered. The key is the team's number: 2 holds blue's
    /// points and 1 holds red's.
    /// </summary>
    private static Dictionary<byte, int> Points(RoomWorld c) => c.In(() => PhotonNetworkRoomProperties.GetTeamPoints(c.Service.room!.CustomProperties));

    /// <summary>
    /// Two values must agree across clients: the start stamp, which is equal everywhere, and the
    /// elapsed time, which the second client may show slightly late. Adding points after the start
    /// shows that a later property write doesn't stamp the time again.
    /// </summary>
    [Fact]
    public void The_master_stamps_the_start_once_and_its_clock_reaches_the_others()
    {
        using var room = new BattleRoom(2);
        Settings(new(), [.. room.Clients]);
        var changes = new List<string>();
        // Subscribed before the scene loads, so the first stamp is caught as well. One entry is
        // added per update, with its keys joined, so a repeated stamp would show up as a second
        // "time".
        room.Clients[1].Service.RoomPropertiesUpdated += c => changes.Add(string.Join(",", c.Keys));
        room.EnterBattle();
        room.Master.In(() => BattleRoom.Round(room.Master).AddTeamPoint(Team.red, 2));
        room.Worlds.Frames(5);
        // Updates whose keys begin with "plr" are left out, as they may come at other moments;
        // what remains has to be one stamp followed by one points write.
        Assert.Equal(["time", "tp"], changes.Where(c => !c.StartsWith("plr", StringComparison.Ordinal)));
        var stamped = room.Master.In(() => room.Master.Service.room!.CustomProperties["time"]);
        Assert.IsType<double>(stamped);
        // The room is created with -1 as its "not started" time, so any other value shows that the
        // master has stamped it.
        Assert.NotEqual(-1d, (double)stamped!);
        room.Worlds.Run(5f);
        var master = BattleRoom.Round(room.Master).mBattleTimeElapsed;
        var other = BattleRoom.Round(room.Clients[1]).mBattleTimeElapsed;
        Assert.InRange(master, 4.9, 5.2);
        // The second client follows the master's clock: it may lag by up to 0.3 seconds but must
        // not run ahead.
        Assert.InRange(other, master - 0.3, master);
        Assert.Equal((double)stamped!, BattleRoom.Round(room.Clients[1]).mBattleTimeSinceStartup);
        Assert.Equal(stamped, room.Master.In(() => room.Master.Service.room!.CustomProperties["time"]));
    }

    /// <summary>
    /// The numbers are red's points, then blue's. For 7:8 blue gets Victory and red gets Defeat, so
    /// the result turns on the side and not only on the totals; equal totals tie, and a player
    /// without a team ties even at 3:9.
    /// </summary>
    [Theory]
    [InlineData(Team.red, 20, 20, GamePlayState.Tie)]
    [InlineData(Team.blue, 20, 18, GamePlayState.Defeat)]
    [InlineData(Team.red, 20, 18, GamePlayState.Victory)]
    [InlineData(Team.red, 7, 7, GamePlayState.Tie)]
    [InlineData(Team.blue, 7, 8, GamePlayState.Victory)]
    [InlineData(Team.red, 7, 8, GamePlayState.Defeat)]
    [InlineData(Team.none, 3, 9, GamePlayState.Tie)]
    public void The_outcome_follows_the_local_team(Team team, int red, int blue, GamePlayState expected) =>
        Assert.Equal(expected, PhotonNetworkBehaviour.Outcome(team, red, blue));

    /// <summary>
    /// The same 20:18 result has to be read in opposite ways by the two clients, and each must send
    /// its battle server a single report.
    /// </summary>
    [Fact]
    public void Points_to_win_end_the_round_for_both_teams_and_the_battle_server_hears_it_once()
    {
        using var room = new BattleRoom(2);
        Settings(new(), [.. room.Clients]);
        // The master enters alone first, so that it is already placed when the second client is
        // given a team. This fixes the order blue, red that the later assertions depend on.
        room.EnterBattle(room.Master);
        room.Worlds.Frames(2);
        room.EnterBattle(room.Clients[1]);
        room.Worlds.Until("both ships", () => room.Clients.All(c => BattleRoom.Ships(c).Count == 2));
        var teams = room.Clients.Select(c => c.In(() => SpaceShipNetworkBehaviour.Local!.GetTeam())).ToArray();
        Assert.Equal([Team.blue, Team.red], teams);
        // Both totals are added in one call, with no frame between them, so the round is judged at
        // 20:18.
        room.Master.In(() =>
        {
            BattleRoom.Round(room.Master).AddTeamPoint(Team.red, 20);
            BattleRoom.Round(room.Master).AddTeamPoint(Team.blue, 18);
        });
        room.Worlds.Until("the round ends everywhere", () => room.Clients.All(c => !BattleRoom.Round(c).RoundIsPlaying()));
        Assert.Equal(GamePlayState.Defeat, BattleRoom.Round(room.Master).mState);
        Assert.Equal(GamePlayState.Victory, BattleRoom.Round(room.Clients[1]).mState);
        // One more second gives a repeated report time to appear; the exact one-line lists below
        // would then fail.
        room.Worlds.Run(1f);
        Assert.Equal(["end False"], BattleRoom.Reports(room.Master).Lines);
        Assert.Equal(["end True"], BattleRoom.Reports(room.Clients[1]).Lines);
        Assert.False(room.Master.In(() => room.Master.Service.room!.IsOpen));
    }

    /// <summary>
    /// With no points scored, the one-minute round runs out at 0:0, which is a tie for both
    /// clients. The leave delay of 2 seconds starts when the round ends.
    /// </summary>
    [Fact]
    public void Time_out_ends_the_round_and_the_auto_leave_goes_to_the_hangar_once()
    {
        using var room = new BattleRoom(2);
        Settings(new(Minutes: 1, AutoLeave: 2), [.. room.Clients]);
        room.EnterBattle();
        // Stopping at 59 of 60 seconds shows that the round doesn't end early.
        room.Worlds.Run(59f);
        Assert.True(BattleRoom.Round(room.Clients[1]).RoundIsPlaying());
        room.Worlds.Until("time is up", () => room.Clients.All(c => !BattleRoom.Round(c).RoundIsPlaying()), 200);
        Assert.All(room.Clients, c => Assert.Equal(GamePlayState.Tie, BattleRoom.Round(c).mState));
        var left = 0;
        // Only the second client's handler is replaced by a counter. The master keeps its own way
        // of leaving, so the test can also check that it really reaches the menu scene and is out
        // of the room.
        room.Clients[1].In(() => PhotonNetworkBehaviour.LeaveGameHandler = () => left++);
        // 1.5 seconds is still inside the 2-second delay, so nobody may have left yet.
        room.Worlds.Run(1.5f);
        Assert.Equal(0, left);
        room.Worlds.Until("the auto-leave", () => left == 1 && room.Master.In(() => SceneManager.GetActiveScene().name) == Utilities.MENU_SCENE, 100);
        // Runs on past the first call, since a handler fired on each later frame would raise the
        // count above 1.
        room.Worlds.Run(1f);
        Assert.Equal(1, left);
        Assert.False(room.Master.Service.inRoom);
    }

    /// <summary>
    /// Four fifths of 480 seconds is 384, and four fifths of 20 points is 16. The rows sit on
    /// either side of each limit: 383.5 and 384.5 seconds without points, then 15 and 16 points at
    /// 10 seconds, far from the time limit.
    /// </summary>
    [Theory]
    [InlineData(0, 383.5f, true)]
    [InlineData(0, 384.5f, false)]
    [InlineData(15, 10f, true)]
    [InlineData(16, 10f, false)]
    public void The_room_closes_at_four_fifths_of_the_round_or_of_the_points(int points, float seconds, bool open)
    {
        using var room = new BattleRoom(1);
        Settings(new(), room.Master);
        room.EnterBattle();
        room.Master.In(() =>
        {
            // The clock is set half a second early and then runs for 0.3, so it is read about 0.2
            // seconds before the row's value: 383.3 stays open and 384.3 is past 384.
            BattleRoom.Round(room.Master).mBattleTimeElapsed = seconds - 0.5f;
            // Rows with zero points write nothing, so the time alone decides them.
            if (points > 0)
            {
                BattleRoom.Round(room.Master).AddTeamPoint(Team.red, points);
            }
        });
        room.Worlds.Run(0.3f);
        Assert.Equal(open, room.Master.In(() => room.Master.Service.room!.IsOpen));
    }

    /// <summary>
    /// Points are written as compare-and-set: the server takes a new "tp" only if the stored value
    /// equals the expected one. A round with an outdated copy must therefore read again and add to
    /// what is really stored, or points would be lost.
    /// </summary>
    [Fact]
    public void A_stale_team_points_write_is_refused_re_read_and_retried()
    {
        using var room = new BattleRoom(1);
        Settings(new(), room.Master);
        room.EnterBattle();
        var round = BattleRoom.Round(room.Master);
        room.Master.In(() =>
        {
            // A write of "tp" lands first, behind the round's back; the round's write still expects the old value.
            room.Master.Service.client.SetRoomProperties(
                new Dictionary<string, object?> { ["tp"] = new Dictionary<byte, object?> { [2] = 5, [1] = 0 } },
                new Dictionary<string, object?> { ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 } });
        });
        // Lets the direct write reach the server and come back before the cache is tampered with;
        // otherwise its echo would overwrite the stale value.
        room.Worlds.Frames(3);
        room.Master.In(() =>
        {
            // Make the round's cache stale: it believes 0:0 and expects it.
            ((Dictionary<string, object?>)room.Master.Service.room!.CustomProperties)["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 };
            round.AddTeamPoint(Team.red, 1);
        });
        room.Worlds.Frames(10);
        // The first try expects 0:0 while the server holds blue 5, red 0, so it is refused. The
        // retry adds red's point to the stored totals, giving 5 and 1; blue's 5 survives. The log
        // line proves that the refusal took place.
        Assert.Equal(new Dictionary<byte, int> { [2] = 5, [1] = 1 }, Points(room.Master));
        Assert.Contains(room.Worlds.ServerLog.Lines, l => l.Contains("stored value differs", StringComparison.Ordinal));
    }

    /// <summary>
    /// The master's clock is spoilt with NaN and then with -50, which is still negative half a
    /// second later. The other client has to keep its last good time of about 2 seconds.
    /// </summary>
    [Fact]
    public void A_negative_or_not_finite_clock_is_ignored()
    {
        using var room = new BattleRoom(2);
        Settings(new(), [.. room.Clients]);
        room.EnterBattle();
        room.Worlds.Run(2f);
        room.Master.In(() => BattleRoom.Round(room.Master).mBattleTimeElapsed = double.NaN);
        room.Worlds.Run(0.5f);
        Assert.InRange(BattleRoom.Round(room.Clients[1]).mBattleTimeElapsed, 1.5, 2.6);
        room.Master.In(() => BattleRoom.Round(room.Master).mBattleTimeElapsed = -50);
        room.Worlds.Run(0.5f);
        // The upper bound also shows that the client doesn't count on alone: two half seconds on
        // top of 2 would bring it near 3.
        Assert.InRange(BattleRoom.Round(room.Clients[1]).mBattleTimeElapsed, 1.5, 2.6);
    }

    /// <summary>
    /// Six bots are split three and three, and the master's own blue ship makes it four to three,
    /// so the next player has to go red.
    /// </summary>
    [Fact]
    public void Bots_spawn_once_three_and_three_at_their_spots_and_the_next_player_after_a_blue_one_goes_red()
    {
        using var room = new BattleRoom(2);
        Settings(new(Bots: 6), [.. room.Clients]);
        room.EnterBattle(room.Master);
        room.Worlds.Until("six bots and the master", () => BattleRoom.Ships(room.Master).Count == 7);
        var ships = BattleRoom.Ships(room.Master);
        Assert.Equal(3, room.Master.In(() => ships.Count(s => s.IsBot && s.GetTeam() == Team.blue)));
        Assert.Equal(3, room.Master.In(() => ships.Count(s => s.IsBot && s.GetTeam() == Team.red)));
        Assert.Equal(Team.blue, room.Master.In(() => SpaceShipNetworkBehaviour.Local!.GetTeam()));
        Assert.Equal(("P1", false), room.Master.In(() => (SpaceShipNetworkBehaviour.Local!.GetNickName(), SpaceShipNetworkBehaviour.Local.IsBot)));
        // Six distinct names among six bots means that no name is used twice.
        Assert.Equal(6, room.Master.In(() => ships.Where(s => s.IsBot).Select(s => s.GetNickName()).Distinct().Count()));
        // The map has no spot at the origin, so a zero position would mean a ship that was never
        // placed.
        Assert.All(ships, s => Assert.NotEqual(Vector3.Zero, room.Master.In(() => s.transform.position)));
        // Team B's spots all lie at z = 800, which tells red's side apart from blue's.
        Assert.All(ships.Where(s => room.Master.In(() => s.GetTeam()) == Team.red), s => Assert.Equal(800f, room.Master.In(() => s.transform.position.Z)));

        room.EnterBattle(room.Clients[1]);
        room.Worlds.Until("everyone sees 8 ships", () => room.Clients.All(c => BattleRoom.Ships(c).Count == 8));
        Assert.Equal(Team.red, room.Clients[1].In(() => SpaceShipNetworkBehaviour.Local!.GetTeam()));
        Assert.Equal(6, room.Clients[1].In(() => BattleRoom.Round(room.Clients[1]).GetCountOfBots()));
        // A further second shows that the second client's arrival didn't spawn another set of
        // bots: six bots and two players remain eight.
        room.Worlds.Run(1f);
        Assert.Equal(8, BattleRoom.Ships(room.Master).Count);
    }

    /// <summary>
    /// The bot setting is 0 here, so the nine bots come from the room being hidden and not from the
    /// remote settings.
    /// </summary>
    [Fact]
    public void A_hidden_room_gets_four_blue_and_five_red_bots_each_on_a_spot_of_its_own_and_whole_from_its_build()
    {
        using var room = new BattleRoom(1);
        Settings(new(), room.Master);
        // The flag is changed and given three frames to settle before the scene loads, because the
        // round chooses its bots when it starts.
        room.Master.In(() => room.Master.Service.room!.IsVisible = false);
        room.Worlds.Frames(3);
        room.EnterBattle();
        room.Worlds.Until("nine bots", () => BattleRoom.Round(room.Master).GetCountOfBots() == 9);
        var ships = BattleRoom.Ships(room.Master);
        Assert.Equal(4, room.Master.In(() => ships.Count(s => s.IsBot && s.GetTeam() == Team.blue)));
        Assert.Equal(5, room.Master.In(() => ships.Count(s => s.IsBot && s.GetTeam() == Team.red)));

        // All nine come in one frame, before any of them has started: each still sees the spots the others took, and
        // each is whole at once, so a bump in the first physics step (a point of its own collision damage) kills none.
        var bots = room.Master.In(() => ships.Where(s => s.IsBot).Select(s => (Ship: s.GetOwner()!, Position: s.transform.position)).ToList());
        Assert.Equal(9, bots.Select(b => b.Position).Distinct().Count());
        Assert.All(bots, b => Assert.Equal((500f, false), room.Master.In(() => (b.Ship.currentHullArmor, b.Ship.isDeath))));
    }

    /// <summary>
    /// Spawning and damage happen inside one In call, so no frame passes between them and the bot
    /// is hit before its start-up has run. Its hull and shield must already be filled by the build,
    /// or the first bump would kill it.
    /// </summary>
    [Fact]
    public void A_bot_bumped_before_its_start_up_keeps_its_hull_and_its_life()
    {
        using var room = new BattleRoom(1);
        Settings(new(), room.Master);
        room.EnterBattle();
        var shipset = new HttpShipset { shipId = "s4", weapons = ["gun"], subsystems = [] };
        room.Master.In(() =>
        {
            var bot = PhotonNetworkBehaviour.SpawnAI(Team.red, Vector3.Zero, Quaternion.Identity, "", shipset)!.GetComponent<SpaceShipFighter>()!;
            // The bot's own id serves as both ids of the attack, so no second ship is needed.
            var id = bot.GetShipNetworkBehaviour().GetNetworkId();
            bot.ApplyDamage(new AttackArgs(1f, Vector3.Zero, Vector3.Zero, id, id));
            // Its shield is up already and takes the bump.
            Assert.Equal((false, 500f, 99.5f), (bot.isDeath, bot.currentHullArmor, bot.currentShieldCapacity));
        });
    }

    /// <summary>
    /// A zero position is the request for "any spot of the team"; every other pose is taken as
    /// given. Red's spots have z = 800, so that coordinate is enough to recognise one.
    /// </summary>
    [Fact]
    public void A_bot_asked_for_at_the_origin_starts_at_a_spot_of_its_team_and_keeps_a_given_pose_otherwise()
    {
        using var room = new BattleRoom(1);
        Settings(new(), room.Master);
        room.EnterBattle();
        var shipset = new HttpShipset { shipId = "s4", weapons = ["gun"], subsystems = [] };
        var atSpot = room.Master.In(() => PhotonNetworkBehaviour.SpawnAI(Team.red, Vector3.Zero, Quaternion.Identity, "", shipset)!.transform.position);
        var given = room.Master.In(() => PhotonNetworkBehaviour.SpawnAI(Team.red, new Vector3(1, 2, 3), Quaternion.Identity, "x", shipset)!.transform.position);
        Assert.Equal(800f, atSpot.Z);
        Assert.Equal(new Vector3(1, 2, 3), given);
    }

    /// <summary>
    /// No loadout bundle is registered here, so the ship set is built from the catalogue alone: a
    /// gun in the first slot, empty ids in the other weapon slots and the two fallback subsystems.
    /// A rank that matches no ship gives null, which callers have to handle.
    /// </summary>
    [Fact]
    public void Without_loadout_assets_a_bot_gets_one_projectile_gun_and_the_fallback_subsystems()
    {
        using var room = new BattleRoom(1);
        var shipset = room.Master.In(() => PhotonTeamsBalancer.GetRandomShipSet("1")!);
        Assert.Equal("s4", shipset.shipId);
        Assert.Equal("gun", shipset.weapons![0]);
        Assert.All(shipset.weapons.Skip(1), w => Assert.Equal(CatalogueNames.EmptyWeaponId, w));
        Assert.Equal([PhotonTeamsBalancer.FallbackSubsystem0, PhotonTeamsBalancer.FallbackSubsystem1], shipset.subsystems![..2]);
        Assert.Null(room.Master.In(() => PhotonTeamsBalancer.GetRandomShipSet("no-such-rank")));
    }

    private const string E = CatalogueNames.EmptyWeaponId;
    private const string S = CatalogueNames.EmptySubsystemId;

    /// <summary>
    /// Bots get four slots of each kind. Two guns are padded with two empty ids, five are cut to
    /// four, and five subsystems lose "e". The fallback pair is used only when no subsystem is
    /// configured: "a", "b" is merely padded to four.
    /// </summary>
    public static TheoryData<string[], string[], string[], string[]> Loadouts => new()
    {
        // configured weapons and subsystems; the bot's weapons and subsystems
        { ["gun", "gun"], [], ["gun", "gun", E, E], [PhotonTeamsBalancer.FallbackSubsystem0, PhotonTeamsBalancer.FallbackSubsystem1, S, S] },
        { ["gun", "gun", "gun", "gun", "gun"], ["a", "b"], ["gun", "gun", "gun", "gun"], ["a", "b", S, S] },
        { ["no-such-module"], ["a", "b", "c", "d", "e"], ["", E, E, E], ["a", "b", "c", "d"] },
    };

    /// <summary>
    /// The room offers one ship and the bundle holds one configuration, so the random choice has a
    /// single possible outcome and exact lists can be compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loadouts))]
    public void A_bot_loadout_comes_from_its_ships_configured_loadouts(string[] weapons, string[] subsystems, string[] botWeapons, string[] botSubsystems)
    {
        using var room = new BattleRoom(1);
        var shipset = room.Master.In(() =>
        {
            var root = new GameObject("four");
            root.AddComponent<AIShipConfig>().mConfigs = [new ShipConfig { mWeapon = [.. weapons], mSubsystems = [.. subsystems] }];
            var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
            // Only the serialized bytes are needed, so the object is removed at once and doesn't
            // stay behind in the client's world.
            EngineObject.DestroyImmediate(root);
            ShellContent.builtinResources!.Add(AIShipConfig.BundleName, new BundleWriter().Add("four", AssetKind.Template, bytes).ToBytes());
            return PhotonTeamsBalancer.GetRandomShipSet("1")!;
        });
        Assert.Equal(botWeapons, shipset.weapons);
        Assert.Equal(botSubsystems, shipset.subsystems);
    }

    /// <summary>
    /// The limits are 1 to 30 minutes, 1 to 100 points and 1 to 120 seconds of leave delay. So 999
    /// minutes become 30 * 60 = 1800 seconds, and zero or negative values rise to the lowest limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 60, 1, 1)]
    [InlineData(8, 20, 15, 480, 20, 15)]
    [InlineData(999, 1000, 500, 1800, 100, 120)]
    [InlineData(-3, -1, -9, 60, 1, 1)]
    public void Remote_round_settings_are_kept_in_bounds(int minutes, int points, int autoLeave, int seconds, int toWin, int leave)
    {
        using var host = new HeadlessHost();
        // The settings and the properties that read them are static, so a current world is needed
        // before either is touched.
        host.World.MakeCurrent();
        RemoteSettingsVariables.GameplayRoundTime = minutes;
        RemoteSettingsVariables.GameplayTeamPointsToWin = points;
        RemoteSettingsVariables.GameplayGameplayAutoleaveTime = autoLeave;
        Assert.Equal((seconds, toWin, leave), (PhotonNetworkBehaviour.RoundSeconds, PhotonNetworkBehaviour.PointsToWin, PhotonNetworkBehaviour.AutoLeaveSeconds));
    }

    /// <summary>
    /// Clock, bots and points must outlive the client that was running them. The new master
    /// continues from its own copies instead of starting the round again.
    /// </summary>
    [Fact]
    public void When_the_master_leaves_the_next_master_counts_on_and_keeps_the_bots_and_the_points()
    {
        using var room = new BattleRoom(2);
        Settings(new(Bots: 2), [.. room.Clients]);
        room.EnterBattle();
        room.Worlds.Until("two bots everywhere", () => room.Clients.All(c => BattleRoom.Round(c).GetCountOfBots() == 2));
        room.Master.In(() => BattleRoom.Round(room.Master).AddTeamPoint(Team.blue, 3));
        room.Worlds.Run(3f);
        room.Worlds.Drop(room.Master);
        var next = room.Clients[1];
        room.Worlds.Until("P2 is master", () => next.Service.isMasterClient);
        var before = BattleRoom.Round(next).mBattleTimeElapsed;
        room.Worlds.Run(2f);
        // Two seconds of play have to add about two seconds, which rules out both a reset to zero
        // and a clock that stops with the old master.
        Assert.InRange(BattleRoom.Round(next).mBattleTimeElapsed, before + 1.9, before + 2.1);
        Assert.Equal(2, BattleRoom.Round(next).GetCountOfBots());
        Assert.Equal(3, Points(next)[2]);
        // Another point checks that the new master can write as well: its expected value has to
        // match the stored 3 for the total to reach 4.
        next.In(() => BattleRoom.Round(next).AddTeamPoint(Team.blue, 1));
        room.Worlds.Frames(5);
        Assert.Equal(4, Points(next)[2]);
    }

    [Fact]
    public void Respawn_is_allowed_online_but_not_in_a_mission_room_and_the_rules_are_the_round_manager()
    {
        using var online = new BattleRoom(1);
        online.EnterBattle();
        Assert.True(online.Master.In(PhotonNetworkBehaviour.RespawnIsAllowed));
        Assert.Same(BattleRoom.Round(online.Master), online.Master.In(() => ShipRoundRules.Current));

        // Mode 1 makes this a mission room. The scene is loaded by hand, since EnterBattle would
        // wait for a started round, and three frames are enough for the checks below.
        using var mission = new BattleRoom(1, BattleRoom.Properties(mode: 1));
        mission.Master.In(() =>
        {
            mission.Master.Service.isMessageQueueRunning = false;
            SceneManager.LoadScene(Utilities.GAMEPLAY_SCENE);
        });
        mission.Worlds.Frames(3);
        Assert.False(mission.Master.In(PhotonNetworkBehaviour.RespawnIsAllowed));
        // The queue was stopped before loading, so finding it running shows that the scene lets
        // messages in here too, although no ship is spawned.
        Assert.True(mission.Master.Service.isMessageQueueRunning);
        Assert.Empty(BattleRoom.Ships(mission.Master));
    }

    /// <summary>
    /// The rooms library and the game each define these property keys. They have to stay equal, so
    /// a key renamed on one side must be renamed on the other.
    /// </summary>
    [Fact]
    public void The_key_shapes_of_the_rooms_library_are_the_games()
    {
        Assert.Equal(BattleRoomKeys.RoomKeys, PhotonNetworkRoomProperties.CreateRoomPropertiesForLobby());
        Assert.Equal(BattleRoomKeys.TeamPoints, PhotonNetworkRoomProperties.GetTeamPointsKey());
        Assert.Equal(BattleRoomKeys.BattleStartTime, PhotonNetworkRoomProperties.GetBattleStartTimeKey());
    }
}
