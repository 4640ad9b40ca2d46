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

    public static TheoryData<bool, bool, bool, bool> ModelSwitches => new()
    {
        // position: synchronised, interpolated; rotation: synchronised, interpolated
        { true, false, true, true },
        { true, true, true, false },
        { false, true, true, true },
        { true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(ModelSwitches))]
    public void Each_model_streams_or_not_and_glides_or_jumps_on_its_own(
        bool positionSynced, bool positionGlides, bool rotationSynced, bool rotationGlides)
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var (a, b) = (peers[0], peers[1]);
        var crate = a.Use().Instantiate("crate", Vector3.Zero, Quaternion.Identity)!;
        var id = crate.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => b.View(id) is not null, "copy created");
        var copy = b.View(id)!.transform;
        // A block that is not streamed is left out on both sides, so both sides share the settings.
        foreach (var sync in new[] { crate.GetComponent<NetworkTransformSync>()!, copy.GetComponent<NetworkTransformSync>()! })
        {
            sync.positionModel.synchronizeEnabled = positionSynced;
            sync.positionModel.interpolate = positionGlides;
            sync.rotationModel.synchronizeEnabled = rotationSynced;
            sync.rotationModel.interpolate = rotationGlides;
        }

        // Updates come every five frames, 0.5 units and 0.05 radians apart.
        var moves = new List<float>();
        var turns = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            a.Use();
            crate.transform.position = new Vector3(i * 0.1f, 0, 0);
            crate.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
            var (position, rotation) = (copy.position, copy.rotation);
            h.Tick();
            moves.Add(Vector3.Distance(position, copy.position));
            turns.Add(AngleBetween(rotation, copy.rotation));
        }
        h.Tick(30);

        CheckPart(moves.Skip(20).ToList(), positionSynced, positionGlides, noise: 1e-6f, mostPerGlide: 0.25f, leastPerJump: 0.3f);
        // An angle read back through acos is only good to about a milliradian.
        CheckPart(turns.Skip(20).ToList(), rotationSynced, rotationGlides, noise: 2e-3f, mostPerGlide: 0.025f, leastPerJump: 0.03f);
        Assert.Equal(positionSynced ? crate.transform.position.X : 0f, copy.position.X, 1e-3f);
        Assert.Equal(rotationSynced ? AngleBetween(Quaternion.Identity, crate.transform.rotation) : 0f,
            AngleBetween(Quaternion.Identity, copy.rotation), 1e-3f);
    }

    // Per-frame steps of one part of the pose: none when it is not streamed; small and frequent when it glides;
    // zero between updates and a whole update at a time when it jumps.
    private static void CheckPart(List<float> steps, bool synced, bool glides, float noise, float mostPerGlide, float leastPerJump)
    {
        if (!synced)
        {
            Assert.All(steps, s => Assert.True(s < noise, $"a step of {s} while not streamed"));
        }
        else if (glides)
        {
            Assert.All(steps, s => Assert.InRange(s, 0f, mostPerGlide));
            Assert.True(steps.Count(s => s >= noise) > steps.Count * 0.8);
        }
        else
        {
            Assert.All(steps, s => Assert.True(s < noise || s >= leastPerJump, $"a step of {s} while jumping"));
            Assert.True(steps.Count(s => s >= leastPerJump) > steps.Count / 10);
        }
    }

    private static float AngleBetween(Quaternion p, Quaternion q) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(p), Quaternion.Normalize(q)))));
}
