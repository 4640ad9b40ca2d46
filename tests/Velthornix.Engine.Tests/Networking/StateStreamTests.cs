using System.Numerics;
using Velthornix.Engine.Networking;

namespace Velthornix.Engine.Tests.Networking;

public sealed class StateStreamTests
{
    [Fact]
    public void Remote_copies_follow_the_controller_smoothly_and_land_on_its_pose()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var (a, b) = (peers[0], peers[1]);
        var crate = a.Use().Instantiate("crate", Vector3.Zero, Quaternion.Identity)!;
        var id = crate.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => b.View(id) is not null, "copy created");
        var copy = b.View(id)!.transform;

        // The controller moves at 5 units per second along x while turning about y.
        var path = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            a.Use();
            crate.transform.position = new Vector3(i * 0.1f, 0, 0);
            crate.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
            h.Tick();
            path.Add(copy.position.X);
        }

        // Updates come 10 times a second (0.5 units apart); the copy moves every frame, never backwards, and never
        // jumps a whole update at once after the first one.
        var moving = path.SkipWhile(x => x == 0).ToList();
        Assert.True(moving.Count > 60);
        var steps = moving.Zip(moving.Skip(1), (p, q) => q - p).Skip(10).ToList();
        Assert.All(steps, s => Assert.InRange(s, 0f, 0.25f));
        Assert.True(steps.Count(s => s > 0) > steps.Count * 0.8);

        h.Tick(30);
        Assert.True(Vector3.Distance(crate.transform.position, copy.position) < 1e-3f);
        Assert.True(Quaternion.Dot(crate.transform.rotation, copy.rotation) > 0.9999f);
        Assert.False(b.View(id)!.isMine);
    }

    [Fact]
    public void Views_sent_on_change_stream_only_changes_and_carry_the_counters()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var ship = peers[0].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!;
        var id = ship.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => peers[1].View(id) is not null, "copy created");
        var mine = ship.GetComponent<ShipProbe>()!;
        var copy = peers[1].Probe<ShipProbe>(id);

        mine.Kills = 3;
        mine.Deaths = 1;
        h.RunUntil(() => copy.Kills == 3 && copy.Deaths == 1, "counters arrive");
        var reads = copy.Reads;
        h.Tick(50);
        Assert.Equal(reads, copy.Reads);

        mine.Kills = 4;
        h.RunUntil(() => copy.Kills == 4, "change arrives");
        Assert.Equal(reads + 1, copy.Reads);

        // The copy's own values never travel back.
        copy.Deaths = 9;
        h.Tick(20);
        Assert.Equal(1, mine.Deaths);
    }
}
