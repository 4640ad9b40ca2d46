/*
 * Checks who gets a crate and how often, first in one offline world and then in rooms of two
 * networked clients. The offline tests place ships around a crate, step a headless host and read
 * hull armour, pick-up events and whether the crate still exists. In the room tests the master
 * rules on each request and both clients must agree on the outcome. Hull armour is the main
 * witness: 100 means untouched and 600 means repaired. Ticks have to pass between an action and
 * its check, since requests and answers travel between clients.
 */
using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Ships;

public sealed class CrateOfflineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _picked = [];

    public CrateOfflineTests()
    {
        _host.World.Time.fixedDeltaTime = 0.02f;
        GameLayers.Apply(_host.World);
        _host.Step(0f);
        Crate.OnCratePickedUp += _picked.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hull armour is set after Init, so a test starts from 100 whatever Init leaves there.
    /// </summary>
    private static SpaceShipFighter Ship(string name, ResourceBuildManager.BuildType type, Vector3 at)
    {
        var go = CrateTemplates.Ship(name);
        go.transform.position = at;
        var ship = go.GetComponent<SpaceShipFighter>()!;
        ship.SetObjectType((int)type);
        ship.Init();
        ship.currentHullArmor = 100f;
        return ship;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_ships_inside_only_the_local_players_picks_the_crate_up(bool botEntersFirst)
    {
        var crate = CrateTemplates.Crate<CrateRepairKit>("crate-repair");
        var far = new Vector3(0f, 0f, 500f);
        // The ship that enters first starts on the crate at the origin and the other 500 units
        // off; after two frames the second is moved to 2 units from it.
        var bot = Ship("bot", ResourceBuildManager.BuildType.ai, botEntersFirst ? Vector3.Zero : far);
        var local = Ship("local", ResourceBuildManager.BuildType.network, botEntersFirst ? far : Vector3.Zero);
        var pickups = new List<Crate>();
        local.PickupCrateEvent += pickups.Add;
        _host.StepFrames(2, 0.02f);
        (botEntersFirst ? local : bot).transform.position = new Vector3(2f, 0f, 0f);

        _host.StepFrames(5, 0.02f);

        // The bot stays at 100 even in the case where it had the crate to itself for two frames.
        Assert.Equal((600f, 100f), (local.currentHullArmor, bot.currentHullArmor));
        Assert.Equal(["crate-repair"], _picked);
        Assert.Single(pickups);
        // The variable still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null.
        Assert.True(crate == null);
    }

    [Fact]
    public void A_dead_ship_does_not_pick_a_crate_up()
    {
        var crate = CrateTemplates.Crate<CrateRepairKit>("crate-repair");
        var local = Ship("local", ResourceBuildManager.BuildType.network, Vector3.Zero);
        local.isDeath = true;

        _host.StepFrames(5, 0.02f);

        Assert.Empty(_picked);
        Assert.True(crate != null);
    }
}

public sealed class CrateRoomTests
{
    [Fact]
    public void Ships_of_two_clients_entering_one_crate_in_one_frame_make_one_pick_up_and_the_crate_goes_everywhere()
    {
        using var room = new CrateRoom(2);
        var far = new Vector3(0f, 0f, 500f);
        int a = room.SpawnShip(room.Peers[0], far);
        int b = room.SpawnShip(room.Peers[1], -far);
        int crate = room.SpawnCrate("crate-repair", Vector3.Zero);
        room.Tick(3);

        // Both ships are moved before any further tick, so neither client's entry comes a frame
        // ahead of the other.
        room.Place(a, new Vector3(1f, 0f, 0f));
        room.Place(b, new Vector3(-1f, 0f, 0f));
        room.RunUntil(() => room.Peers.All(p => p.Crates().Count == 0), "the crate is gone everywhere");
        room.Tick(10);

        var hulls = new[] { room.Peers[0].ShipOf(a)!, room.Peers[1].ShipOf(b)! }.Select(s => room.Peers[0].Read(() => s.currentHullArmor)).ToArray();
        // Which ship wins is left open; only the split of one repaired and one untouched is fixed.
        Assert.Equal(1, hulls.Count(h => h == 600f));
        Assert.Equal(1, hulls.Count(h => h == 100f));
        Assert.Equal(["crate-repair"], room.Peers.SelectMany(p => p.PickedUp));
        Assert.All(room.Peers, p => Assert.Null(p.Read(() => p.Service.FindView(crate))));
    }

    [Fact]
    public void A_crate_nobody_picks_up_lives_three_hundred_seconds_on_the_master()
    {
        using var room = new CrateRoom(2, frame: 0.1f);
        room.SpawnCrate("crate-empty", Vector3.Zero);

        // With a lifetime of 300 s and 0.1 s frames this is 299.5 / 0.1 = 2995 ticks, just before
        // the end. The 20 ticks allowed afterwards are 2 s.
        room.Tick((int)MathF.Round((Crate.CrateTimeToLive - 0.5f) / room.Frame));
        Assert.All(room.Peers, p => Assert.Single(p.Crates()));

        room.RunUntil(() => room.Peers.All(p => p.Crates().Count == 0), "the crate times out", maxTicks: 20);
        Assert.All(room.Peers, p => Assert.Empty(p.PickedUp));
    }

    /// <summary>
    /// The test body compares these strings to pick its set-up, so wording must change in both
    /// places. "too far" matches no branch there: the ship is simply left 500 units away.
    /// </summary>
    public static TheoryData<string> Refusals => ["another player's ship", "a dead ship", "too far", "already granted"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_master_drops_a_pick_up_request_that_does_not_hold_and_says_why(string refusal)
    {
        using var room = new CrateRoom(2);
        var master = room.Master;
        var other = room.Peers[1];
        int own = room.SpawnShip(other, new Vector3(0f, 0f, 500f));
        int foreign = room.SpawnShip(master, new Vector3(0f, 0f, -500f));
        int crate = room.SpawnCrate("crate-repair", Vector3.Zero);
        int asked = refusal == "another player's ship" ? foreign : own;
        if (refusal is "a dead ship" or "already granted")
        {
            room.Place(own, Vector3.Zero);
        }
        if (refusal == "a dead ship")
        {
            // Only the master's copy is marked dead, so the refusal has to rest on the master's
            // own state and not on what the asking client believes.
            master.Run(() => master.ShipOf(own)!.isDeath = true);
        }
        var log = master.Read(() => new WorldLogSink());
        try
        {
            other.Run(() =>
            {
                var view = other.Service.FindView(crate)!;
                // Sending the RPC by hand skips the client's own pick-up logic and puts the
                // request straight to the master.
                view.RPC(nameof(Crate.RpcCratePickUp), RpcTarget.MasterClient, asked);
                if (refusal == "already granted")
                {
                    view.RPC(nameof(Crate.RpcCratePickUp), RpcTarget.MasterClient, asked);
                }
            });
            room.Tick(10);

            // A second request for a granted crate finds it gone already on the master, or is refused there.
            Assert.True(refusal == "already granted"
                || log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("dropped the pick-up", StringComparison.Ordinal)));
            Assert.Equal(refusal == "already granted" ? 1 : 0, room.Peers.Sum(p => p.PickedUp.Count));
            Assert.Equal(refusal == "already granted" ? 600f : 100f, other.Read(() => other.ShipOf(own)!.currentHullArmor));
            Assert.Equal(100f, master.Read(() => master.ShipOf(foreign)!.currentHullArmor));
        }
        finally
        {
            log.Dispose();
        }
    }

    [Fact]
    public void A_request_refused_because_the_master_saw_the_ship_too_far_is_asked_again_and_granted_once_it_holds()
    {
        using var room = new CrateRoom(2);
        var other = room.Peers[1];
        int ship = room.SpawnShip(other, new Vector3(0f, 0f, 500f));
        room.SpawnCrate("crate-repair", Vector3.Zero);
        room.Tick(3);
        // Only the owning client's copy is moved, so the master still has the ship far from the
        // crate.
        other.Run(() => other.ShipOf(ship)!.transform.position = Vector3.Zero);

        room.Tick(10);
        Assert.Equal(100f, other.Read(() => other.ShipOf(ship)!.currentHullArmor));

        // No request is sent by hand, so a grant shows that the client asked again on its own.
        room.Place(ship, Vector3.Zero);
        room.RunUntil(() => room.Peers.All(p => p.Crates().Count == 0), "the crate is granted", maxTicks: 100);
        room.Tick(5);

        Assert.Equal(600f, other.Read(() => other.ShipOf(ship)!.currentHullArmor));
        Assert.Equal(["crate-repair"], room.Peers.SelectMany(p => p.PickedUp));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_marked_ship_disabled_twice_drops_at_most_one_crate(float chance, int crates)
    {
        using var room = new CrateRoom(2);
        int ship = room.SpawnShip(room.Master, new Vector3(0f, 0f, 50f));
        room.Master.Run(() =>
        {
            var target = room.Master.ShipOf(ship)!;
            var trigger = target.gameObject.AddComponent<CrateShipDestroyTrigger>();
            // A chance of 1 makes the first drop certain, so if the trigger fired again after the
            // respawn, a second crate would be counted.
            trigger.Setup("crate-empty", chance);
            target.DisableSpaceObject();
            target.Respawn();
            target.DisableSpaceObject();
        });

        room.Tick(10);

        Assert.All(room.Peers, p => Assert.Equal(crates, p.Crates().Count));
    }
}
