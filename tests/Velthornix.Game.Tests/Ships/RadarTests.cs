using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class RadarTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, true, false, false, false)]
    public void Reset_loses_the_locked_target_or_else_the_one_being_locked(bool locked, bool locking, bool lockedAfter, bool lockingAfter, bool lostRaised)
    {
        var radar = new GameObject("radar").AddComponent<Radar>();
        var a = new GameObject("a").AddComponent<SpaceShip>();
        var b = new GameObject("b").AddComponent<SpaceShip>();
        radar.currentTarget = locked ? a : null;
        radar.processedTarget = locking ? b : null;
        radar.lockingProgress = locking ? 0.5f : 0f;
        var lost = new List<SpaceShip>();
        radar.TargetLostEvent += lost.Add;

        radar.ResetTarget();

        Assert.Equal((lockedAfter, lockingAfter), (radar.currentTarget is not null, radar.processedTarget is not null));
        Assert.Equal(lostRaised ? [a] : [], lost);
    }
}
