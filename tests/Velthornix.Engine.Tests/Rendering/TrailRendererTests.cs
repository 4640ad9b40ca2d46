/*
 * Checks how a trail records, ages and drops its points, using a fixed frame length so that the
 * age of each point can be worked out by hand. The helper moves the object one unit along z before
 * each step, which makes a point's z equal to the frame that recorded it. The tests then read the
 * point count and the oldest and newest positions.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    private const float Frame = 0.1f;

    private static void Fly(HeadlessHost host, Transform t, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The move has to come before the step, so that the frame being stepped sees the new
            // position and records it.
            t.position += Vector3.UnitZ;
            host.Step(Frame);
        }
    }

    [Fact]
    public void PointsAgeOutAfterTheTrailsTime()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = 0.45f;
        // After ten frames the clock is at 1.0 s: points z = 6 to 10 are 0.4 to 0 s old and stay,
        // while z = 5 is 0.5 s old and is dropped.
        Fly(host, trail.transform, 10);
        Assert.Equal(5, trail.positionCount); // recorded within the last 0.45 s
        Assert.Equal(new Vector3(0f, 0f, 10f), trail.GetPosition(trail.positionCount - 1));
        Assert.Equal(new Vector3(0f, 0f, 6f), trail.GetPosition(0));

        host.StepFrames(6, Frame); // standing still adds nothing
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void NotEmittingAddsNoPointsButOldOnesStillAgeOut()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        Fly(host, trail.transform, 2);
        trail.emitting = false;
        // At 0.3 s the two points are 0.2 and 0.1 s old, so both remain although the object moved
        // on without adding a third.
        Fly(host, trail.transform, 1);
        Assert.Equal(2, trail.positionCount);
        Fly(host, trail.transform, 5);
        Assert.Equal(0, trail.positionCount);
    }

    [Theory]
    [InlineData(8, 20, 8)] // a full ring drops its oldest point
    [InlineData(8, 5, 5)]
    [InlineData(1, 5, 2)] // the smallest ring holds two
    public void TheRingHasAFixedSize(int maxPoints, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("trail");
        // The object is inactive while the component is added, so the trail first becomes active
        // with its size already set.
        go.SetActive(false);
        var trail = go.AddComponent<TrailRenderer>();
        // Far longer than the run, so only the ring size can remove points.
        trail.time = 100f;
        trail.maxPoints = maxPoints;
        go.SetActive(true);
        Fly(host, trail.transform, frames);
        Assert.Equal(expected, trail.positionCount);
        Assert.Equal(new Vector3(0f, 0f, frames), trail.GetPosition(expected - 1));
    }

    [Fact]
    public void ClearEmptiesTheTrailAndANotFiniteTimeIsTheDefault()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.time = float.NaN; // 0.5 s: the points still age out
        Fly(host, trail.transform, 3);
        Assert.Equal(3, trail.positionCount);
        // The newest point is then 0.6 s old, past the default.
        host.StepFrames(6, Frame);
        Assert.Equal(0, trail.positionCount);

        Fly(host, trail.transform, 3);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
