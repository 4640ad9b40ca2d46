/*
 * Runs several clients against one server and checks how ships behave across them: damage, kills,
 * activations, loadouts, movement, bots and changes of master. A test spawns ships on chosen
 * clients, waits until every client has a copy, acts inside In() of one client, and then advances
 * all worlds so that messages arrive before it looks at the other copies. Ships are named by
 * network id, and W.Adapter gives a particular client's copy of one. W.Probe lists the remote
 * calls which that copy received. Skipping the wait or the frames would test a copy that does not
 * exist yet or has not heard the news.
 */
using System.Numerics;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;
using W = Velthornix.Game.Tests.Ships.NetworkShipWorlds;

namespace Velthornix.Game.Tests.Ships;

public sealed class ShipNetworkBehaviourTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 37.9 arrives as 37 and 0.6 as 0. The last row's 32767 is
    /// the largest value of a short, and the branch below holds it against the attack cap to choose
    /// between a refusal and one applied hit.
    /// </summary>
    [Theory]
    [InlineData(37.9f, 37f)]
    [InlineData(0.6f, 0f)]
    [InlineData(1e9f, 32767f)]
    public void A_hit_arrives_at_the_deciding_client_as_whole_points(float sent, float applied)
    {
        using var w = new W(3);
        var (a, b) = (w.Spawn(w.Clients[1]), w.Spawn(w.Clients[2]));
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        var hits = new List<AttackArgs>();
        // Listens on the copy of the client that spawned the target, since that client decides its
        // hits; the attacker sends from its own client.
        W.Adapter(w.Clients[1], a)!.GetOwner()!.DamageTakenEvent += (_, _, args) => hits.Add(args);

        w.Clients[2].In(() => W.Adapter(w.Clients[2], b)!.CmdDamage(new AttackArgs(sent, Vector3.Zero, Vector3.UnitZ, a, b)));
        w.Worlds.Frames(5);

        // Over the attacker cap the hit is refused; within it, it is applied once, the damage event raised even at 0.
        if (applied > SpaceShipNetworkBehaviour.MaxAttackDamage)
        {
            Assert.Empty(hits);
        }
        else
        {
            Assert.Equal(applied, Assert.Single(hits).damage);
        }
    }

    [Fact]
    public void Throttles_inside_two_seconds_and_activations_inside_a_third_of_a_second_are_dropped()
    {
        using var w = new W(2);
        var a = w.Spawn(w.Clients[1]);
        w.UntilEveryoneHas(a);
        // Longer than the two-second throttle window, so nothing sent around the spawn can hold
        // back the first push.
        w.Worlds.Run(2.1f);
        var (pilot, watcher) = (w.Clients[1], w.Clients[0]);
        // Forgets the calls received so far, so the lists at the end hold just those made below.
        W.Probe(watcher, a).Calls.Clear();
        var adapter = W.Adapter(pilot, a)!;

        // The pushes come at 0, 1.5 and 2.5 seconds. The second is inside the window and dropped;
        // the third passes because the window is counted from the last push sent. If a dropped
        // push restarted it, 0.9 would come only 1.0 second later and be lost too.
        pilot.In(() => adapter.PushThrottle(0.3f));
        w.Worlds.Run(1.5f);
        pilot.In(() => adapter.PushThrottle(0.6f));
        w.Worlds.Run(1.0f);
        pilot.In(() => adapter.PushThrottle(0.9f));
        // The activations come at 0, 0.2 and 0.4 seconds. The special weapon's falls inside the
        // third of a second opened by the ordinary one, so both kinds share a single window.
        pilot.In(() => adapter.PushActivateWeapon(false, 0));
        w.Worlds.Run(0.2f);
        pilot.In(() => adapter.PushActivateWeapon(true, 0));
        w.Worlds.Run(0.2f);
        pilot.In(() => adapter.PushActivateWeapon(false, 1));
        w.Worlds.Frames(5);

        var probe = W.Probe(watcher, a);
        Assert.Equal([0.3f, 0.9f], probe.Named("RpcThrottle").Select(c => (float)c.Args[0]!));
        Assert.Equal([0, 1], probe.Named("RpcActivateWeapon").Select(c => (int)c.Args[1]!));
    }

    public static TheoryData<bool, bool> Kills => new()
    {
        { true, false },
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_disables_the_ship_everywhere_and_only_a_playing_round_gets_one_kill_event_per_client(bool playing, bool collision)
    {
        using var w = new W(3);
        var (a, b) = (w.Spawn(w.Clients[1]), w.Spawn(w.Clients[2]));
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        var kills = w.GateKills();
        if (!playing)
        {
            // Only the victim's client leaves the playing state, yet no client may raise a kill
            // event: the state of the client that decides the kill settles it for everyone.
            w.Clients[1].In(() => PhotonNetworkBehaviour.Instance!.mState = GamePlayState.Victory);
        }

        // In a collision the ship counts as its own attacker.
        W.Kill(w.Clients[1], a, collision ? a : b);
        w.Worlds.Frames(10);

        // Holds in every row, since a ship is disabled even when the round is no longer being
        // played.
        Assert.All(w.Clients, c => Assert.True(W.Adapter(c, a)!.GetOwner()!.isDeath));
        Assert.All(w.Clients, c => Assert.Single(W.Probe(c, a).Named("RpcShipDisable")));
        if (playing)
        {
            // Sorted because the order in which clients hear of the kill is not fixed; three
            // different numbers prove one event each.
            Assert.Equal([0, 1, 2], kills.Select(k => k.Client).Order());
            Assert.All(kills, k => Assert.Equal((collision ? a : b, a, (short)32767), (k.Attacker, k.Victim, k.Damage)));
        }
        else
        {
            Assert.Empty(kills);
        }
    }

    [Fact]
    public void A_late_loadout_still_builds_each_weapon_on_its_slot_and_one_never_written_never_builds()
    {
        using var w = new W(2);
        var (a, never) = (w.Spawn(w.Clients[1]), w.Spawn(w.Clients[1]));
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(never);
        // Writes the cleared loadout first and lets frames pass, so that a build wrongly started
        // by it would have had time to show.
        w.Clients[1].In(() => PhotonNetworkPlayerPropertiesExtensions.ClearPlayerShipsetProperties(a));
        w.Worlds.Frames(30);

        // A cleared loadout (ship id present but empty) is not a loadout: nothing is built from it.
        Assert.True(w.Master.In(() => PhotonNetworkPlayerPropertiesExtensions.InventoryIsReady(a)));
        Assert.All(w.Clients, c => Assert.Empty(W.Adapter(c, a)!.GetOwner()!.weapons));

        w.Clients[1].In(() => PhotonNetworkPlayerPropertiesExtensions.SunchronizeShipsetProperties(W.Loadout("gun", "", "launcher"), a));
        w.Worlds.Until("every copy builds", () => w.Clients.All(c => W.Adapter(c, a)!.GetOwner()!.weapons.Count > 0));
        foreach (var c in w.Clients)
        {
            var weapons = W.Adapter(c, a)!.GetOwner()!.weapons;
            // The empty slot stays in the list. If it were closed up, the launcher would stand at
            // index 1 and an activation of slot 2 would reach no weapon.
            Assert.True(weapons[0]);
            Assert.False(weapons[1]);
            Assert.True(weapons[2]);
            Assert.Empty(W.Adapter(c, never)!.GetOwner()!.weapons);
        }

        // An activation of slot 2 fires slot 2's weapon on the other copy, whatever the empty slot before it.
        w.Worlds.Run(0.5f);
        w.Clients[1].In(() => W.Adapter(w.Clients[1], a)!.PushActivateWeapon(false, 2));
        w.Worlds.Frames(5);
        var copy = W.Adapter(w.Clients[0], a)!.GetOwner()!.weapons;
        // A running shooting timer is the sign that the weapon fired on the copy; the gun's timer
        // at zero shows that the activation did not land on slot 0.
        Assert.True(copy[2]!.m_shootingTimer > 0f);
        Assert.Equal(0f, copy[0]!.m_shootingTimer);
    }

    [Fact]
    public void The_first_state_update_places_a_copy_later_ones_are_interpolated_and_bad_values_are_ignored()
    {
        using var w = new W(2);
        var a = w.Spawn(w.Clients[1]);
        var (pilot, watcher) = (w.Clients[1], w.Clients[0]);
        var ship = W.Adapter(pilot, a)!.GetOwner()!;
        // Moved away from the origin before the other client has the copy, so the first update it
        // receives has a distance to cover.
        pilot.In(() => ship.transform.position = new Vector3(100, 0, 0));
        w.UntilEveryoneHas(a);
        var copy = W.Adapter(watcher, a)!;
        w.Worlds.Until("the copy moves", () => copy.transform.position.X != 0f);
        // Exactly 100 at the first movement: a copy gliding there from 0 would be caught somewhere
        // between.
        Assert.Equal(100f, copy.transform.position.X);

        pilot.In(() =>
        {
            // Keeps physics from moving the ship, so 200 remains the position being sent.
            ship.GetRigidbody()!.isKinematic = true;
            ship.transform.position = new Vector3(200, 0, 0);
            W.Adapter(pilot, a)!.SetKills(-5);
        });
        w.Worlds.Until("the copy starts moving", () => copy.transform.position.X > 100f);
        // Strictly between the old and the new position, which only a gradual move can show.
        Assert.InRange(copy.transform.position.X, 100.001f, 199.999f);
        w.Worlds.Run(2f);
        Assert.Equal(200f, copy.transform.position.X, 1f);
        // The negative count set above must not arrive; the copy keeps 0.
        Assert.Equal(0, copy.GetKills());

        // One NaN taken into the interpolation would spoil every later position, so the copy has
        // to stay near 200.
        pilot.In(() => ship.transform.position = new Vector3(float.NaN, 0, 0));
        w.Worlds.Run(1f);
        Assert.Equal(200f, copy.transform.position.X, 1f);
    }

    [Fact]
    public void When_the_master_leaves_the_new_master_takes_its_bot_with_the_same_figures_and_decides_its_hits()
    {
        using var w = new W(3);
        var bot = w.Spawn(w.Master, bot: true, loadout: W.Loadout("gun", "launcher"));
        var b = w.Spawn(w.Clients[2]);
        w.UntilEveryoneHas(bot);
        w.UntilEveryoneHas(b);
        w.Worlds.Until("every copy builds", () => w.Clients.All(c => W.Adapter(c, bot)!.GetOwner()!.weapons.Count > 0));
        var before = W.Adapter(w.Master, bot)!.GetOwner()!;
        // Read while the old master is still connected, because its world is gone after the drop.
        var (shield, mass) = (before.shieldCapacity, before.mass);
        Assert.True(W.Adapter(w.Master, bot)!.ai!.enabled);
        Assert.False(W.Adapter(w.Clients[1], bot)!.ai!.enabled);

        w.Worlds.Drop(w.Master);
        var heir = w.Clients[1];
        w.Worlds.Until("a new master", () => heir.Service.isMasterClient);
        // The takeover is given two frames after the change of master before the bot is examined.
        w.Worlds.Frames(2);
        var taken = W.Adapter(heir, bot)!;
        Assert.True(taken.IsBotUnderMyControl());
        Assert.True(taken.ai!.enabled);
        // Equal figures show that the heir did not add the modules' effects a second time when it
        // took the bot over.
        Assert.Equal((shield, mass), (taken.GetOwner()!.shieldCapacity, taken.GetOwner()!.mass));
        Assert.Equal(ResourceBuildManager.BuildType.ai, taken.GetOwner()!.objectType);

        // Shield and hull are summed so that the check holds whichever of them absorbs the hit.
        var hull = taken.GetOwner()!.currentShieldCapacity + taken.GetOwner()!.currentHullArmor;
        w.Clients[2].In(() => W.Adapter(w.Clients[2], b)!.CmdDamage(new AttackArgs(50f, Vector3.Zero, Vector3.UnitZ, bot, b)));
        w.Worlds.Frames(5);
        Assert.Single(W.Probe(heir, bot).Named("RpcDamage"));
        Assert.True(taken.GetOwner()!.currentShieldCapacity + taken.GetOwner()!.currentHullArmor < hull);
    }

    [Fact]
    public void A_lock_report_reaches_the_locked_ships_decider_naming_the_ship_that_locks()
    {
        using var w = new W(3);
        var (a, b) = (w.Spawn(w.Clients[1]), w.Spawn(w.Clients[2]));
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        var reports = new List<(bool, int)>();
        W.Adapter(w.Clients[1], a)!.LockingEvent += (locked, locker) => reports.Add((locked, locker));

        w.Clients[2].In(() => W.Adapter(w.Clients[2], b)!.CmdLocking(true, a));
        w.Clients[2].In(() => W.Adapter(w.Clients[2], b)!.CmdLocking(false, a));
        // An id that belongs to no ship: it must raise no report and leave the two before it
        // untouched.
        w.Clients[2].In(() => W.Adapter(w.Clients[2], b)!.CmdLocking(true, 987654));
        w.Worlds.Frames(5);

        // The locked ship learns b, the ship that locks, and not its own id; the order of sending
        // is kept.
        Assert.Equal([(true, b), (false, b)], reports);
    }

    [Fact]
    public void A_bots_weapon_activations_reach_the_other_clients()
    {
        using var w = new W(2);
        var bot = w.Spawn(w.Master, bot: true, loadout: W.Loadout("gun", "gun"));
        // The copy may not exist on a client yet. The null-conditional chain then compares null
        // with 0, which is false, and the wait goes on.
        w.Worlds.Until("the bot is armed everywhere", () => w.Clients.All(c => W.Adapter(c, bot)?.GetOwner()?.weapons.Count > 0));
        w.Worlds.Run(0.5f);

        // The request starts at the weapon itself, so this covers the way from a bot's module
        // through its ship to the network.
        w.Master.In(() => ((TestGun)W.Adapter(w.Master, bot)!.GetOwner()!.weapons[1]!).Request());
        w.Worlds.Frames(5);

        var call = Assert.Single(W.Probe(w.Clients[1], bot).Named("RpcActivateWeapon"));
        // False marks an ordinary weapon and 1 is its slot; using the second gun shows that the
        // index is carried over and not left at 0.
        Assert.Equal([false, 1], call.Args);
        Assert.True(W.Adapter(w.Clients[1], bot)!.GetOwner()!.weapons[1]!.m_shootingTimer > 0f);
    }

    [Fact]
    public void A_destroyed_ship_leaves_team_none_written_by_its_keys_writer_and_no_one_else()
    {
        using var w = new W(3);
        var (a, bot) = (w.Spawn(w.Clients[1]), w.Spawn(w.Master, bot: true));
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(bot);
        // Makes sure a team was set beforehand, so the zero found later is a change and not an
        // unset value.
        Assert.Equal(Team.red, W.Adapter(w.Clients[2], a)!.GetTeam());

        // Each ship is destroyed by the client that spawned it, the room's bot by the master.
        w.Clients[1].In(() => w.Clients[1].Service.Destroy(W.Adapter(w.Clients[1], a)!.gameObject));
        w.Master.In(() => w.Master.Service.Destroy(W.Adapter(w.Master, bot)!.gameObject));
        w.Worlds.Frames(10);

        var key = (int id) => PhotonNetworkPlayerPropertiesExtensions.GetPlayerIdKey("t", id);
        Assert.All(w.Clients, c => Assert.Equal((byte)0, c.Service.room!.CustomProperties[key(a)]));
        Assert.All(w.Clients, c => Assert.Equal((byte)0, c.Service.room!.CustomProperties[key(bot)]));
        // A client writing a key that is not its own to write would leave a refusal in the
        // server's log.
        Assert.DoesNotContain(w.Worlds.ServerLog.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Local_is_this_clients_own_ship_never_a_bot_and_never_a_room_object()
    {
        using var w = new W(2);
        // Built with the network type and then flagged, this bot belongs to the master's player
        // and not to the room, so only the bot flag keeps it from being taken for the local ship.
        var ownBot = w.Master.In(() =>
        {
            var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter("s4", ResourceBuildManager.BuildType.network)!;
            var adapter = ship.GetComponent<SpaceShipNetworkBehaviour>()!;
            adapter.SetIsBot(true);
            return adapter.GetNetworkId();
        });
        var roomBot = w.Spawn(w.Master, bot: true);
        var own = w.Spawn(w.Master);
        w.UntilEveryoneHas(own);
        w.Worlds.Frames(3);

        // Asked inside In(), since the answer depends on which client is current: the master finds
        // its own ship despite two bots, and the other client, which spawned none, gets null.
        Assert.Equal(own, w.Master.In(() => SpaceShipNetworkBehaviour.Local?.GetNetworkId()));
        Assert.Null(w.Clients[1].In(() => SpaceShipNetworkBehaviour.Local));
        Assert.False(W.Adapter(w.Master, ownBot)!.isLocalPlayer);
        Assert.False(W.Adapter(w.Master, roomBot)!.isLocalPlayer);
        Assert.True(W.Adapter(w.Master, ownBot)!.IsBotUnderMyControl());
    }
}
