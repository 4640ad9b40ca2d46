/*
 * Checks the curve evaluator against values worked out by hand, for factory curves, Hermite
 * segments, key insertion, degenerate curves, steps and allocation. Each test builds its own
 * curve, so no state is shared and the order of tests does not matter. Keyframe arguments go in as
 * time, value, incoming slope and outgoing slope, and the Hermite and step cases depend on that
 * order.
 */
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    public void Linear_curve_is_a_clamped_line(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);

    /// <summary>
    /// The expected values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_is_smoothstep(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void Hermite_midpoint_uses_tangents_scaled_by_segment_length()
    {
        // Segment of length 2 from 0 to 4, leaving with slope 3 and arriving with slope 1:
        // h(0.5) = 0.5*v0 + 0.125*span*m0 + 0.5*v1 - 0.125*span*m1 = 0 + 0.75 + 2 - 0.25.
        var curve = new AnimationCurve(new Keyframe(1f, 0f, 0f, 3f), new Keyframe(3f, 4f, 1f, 0f));
        Assert.Equal(2.5f, curve.Evaluate(2f), 5);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
        Assert.Equal(4f, curve.Evaluate(3f), 5);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_duplicates_refused()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index where the key lands: 2 goes into an empty curve at 0, 0 goes in
        // front of it at 0, and 1 goes between them at 1.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        // A second key at time 1 is refused with -1, and the value 10 read back below shows that
        // the first one was kept.
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(20f, curve.Evaluate(5f));
        Assert.Equal(0f, curve.Evaluate(-5f));
        Assert.Equal(0f, curve.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(0.3f)]
    [InlineData(10f)]
    public void Single_key_is_constant_and_empty_curve_is_zero(float time)
    {
        // The slopes of 5 must have no effect, because a lone key has no segment to shape.
        Assert.Equal(0.75f, new AnimationCurve(new Keyframe(0.3f, 0.75f, 5f, 5f)).Evaluate(time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(time));
        Assert.Equal(2f, AnimationCurve.Constant(0f, 1f, 2f).Evaluate(time));
    }

    [Fact]
    public void Infinite_tangent_makes_a_step()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, 0f, 0f));
        // An infinite outgoing slope holds the left value until the next key's own time.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f, -1f, 0f));
        // A call before measuring keeps one-time allocations of the first call out of the count.
        curve.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        // Dividing by 999 makes the samples run from 0 to 1 inclusive, across both segments.
        for (int i = 0; i < 1000; i++)
            sum += curve.Evaluate(i / 999f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
