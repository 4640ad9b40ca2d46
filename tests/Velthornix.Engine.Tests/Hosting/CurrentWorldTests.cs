using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Hosting;

/// <summary>
/// Switching the current world, as a host that steps several worlds does every frame: the flow's other values stay
/// as the flow last set them, and flows started after a switch see the world switched to.
/// </summary>
public sealed class CurrentWorldTests
{
    private static readonly AsyncLocal<string?> s_other = new();

    [Fact]
    public async Task Switching_to_and_fro_keeps_the_flows_other_values_and_hands_on_the_world_switched_to()
    {
        s_other.Value = null;
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        for (int round = 0; round < 4; round++)
        {
            // Another value of the flow changes between switches: a switch must not bring back an older one.
            s_other.Value = "before a " + round;
            a.World.MakeCurrent();
            Assert.Same(a.World, EngineWorld.Current);
            Assert.Equal("before a " + round, s_other.Value);
            a.Step();

            b.World.MakeCurrent();
            Assert.Same(b.World, EngineWorld.Current);
            Assert.Equal("before a " + round, s_other.Value);
            s_other.Value = "in b " + round;
            b.Step();
            Assert.Same(b.World, await Task.Run(() => EngineWorld.Current));

            a.World.MakeCurrent();
            Assert.Same(a.World, EngineWorld.Current);
            Assert.Equal("in b " + round, s_other.Value);
            Assert.Same(a.World, await Task.Run(() => EngineWorld.Current));
        }
    }

    [Fact]
    public void A_lap_through_three_worlds_meets_the_same_context_in_each_world_every_lap()
    {
        s_other.Value = "outer";
        using var outer = new HeadlessHost();
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var hosts = new[] { outer, a, b };
        // The lockstep pattern: the outer world, each stepped world in turn, then back to the outer world.
        var seen = new List<ExecutionContext>[hosts.Length];
        for (int i = 0; i < hosts.Length; i++)
        {
            seen[i] = [];
        }
        outer.World.MakeCurrent();
        for (int lap = 0; lap < 20; lap++)
        {
            for (int i = 1; i <= hosts.Length; i++)
            {
                var host = hosts[i % hosts.Length];
                host.World.MakeCurrent();
                Assert.Same(host.World, EngineWorld.Current);
                Assert.Equal("outer", s_other.Value);
                var context = ExecutionContext.Capture()!;
                if (!seen[i % hosts.Length].Exists(c => ReferenceEquals(c, context)))
                {
                    seen[i % hosts.Length].Add(context);
                }
            }
        }
        // One context per world: a switch that made a new one each lap would also keep every older one alive.
        Assert.All(seen, contexts => Assert.Single(contexts));
    }
}
