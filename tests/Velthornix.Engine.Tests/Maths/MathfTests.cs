/*
 * Pins the scalar helpers: angle wrapping, repeating, interpolation, stepping, damping and
 * rounding. Most tests are tables of inputs with a hand-worked result, chosen around edges such as
 * zero, negative input, empty or reversed ranges and half turns. The damping tests instead run a
 * frame loop at 60 steps a second, feeding each result and the velocity passed by ref into the
 * next call, and check every step as well as the final value.
 */
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// The difference is brought into the half circle by whole turns: 270 - 360 = -90 and 540 - 360
    /// = 180. An exact half turn comes out as +180 in either direction, so -180 is expected to give
    /// 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-45f, 45f, 90f)]
    [InlineData(0f, 540f, 180f)]
    public void DeltaAngle_is_shortest_signed_turn_within_half_circle(float current, float target, float expected)
    {
        float delta = Mathf.DeltaAngle(current, target);
        Assert.Equal(expected, delta, 3);
        Assert.InRange(delta, -180f, 180f);
    }

    /// <summary>
    /// Negative input is shifted up by whole lengths: -4.5 + 2 * 3 = 1.5. The length itself wraps
    /// to 0, so the result stays below it.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-4.5f, 3f, 1.5f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void Repeat_wraps_negative_and_positive_values(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// The pattern repeats every two lengths: with length 2, t = 3 is one past the turning point
    /// and gives 2 - 1 = 1. A t of -3 wraps to 1 first. Unlike Repeat, the length itself is
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-3f, 2f, 1f)]
    [InlineData(-2f, 2f, 2f)]
    public void PingPong_bounces_for_negative_and_positive_values(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 4);

    /// <summary>
    /// The literal -1e-45f is the negative float nearest to zero, so even that must count as
    /// negative, with no tolerance around zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1e-45f, -1f)]
    [InlineData(0.001f, 1f)]
    [InlineData(-0.001f, -1f)]
    [InlineData(-1e30f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// Negative zero compares equal to zero, so the sign has to come from a comparison and not from
    /// the sign bit.
    /// </summary>
    [Fact]
    public void Sign_of_negative_zero_is_one() => Assert.Equal(1f, Mathf.Sign(-0f));

    /// <summary>
    /// When a equals b the result is 0 instead of a division by zero. A reversed range works too:
    /// (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(2f, 2f, -5f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    [Theory]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.Lerp(a, b, t), 5);

    [Theory]
    [InlineData(5f, 0f, 1f, 1f)]
    [InlineData(-5f, 0f, 1f, 0f)]
    [InlineData(5f, 10f, 0f, 10f)] // min above max: min wins rather than throwing
    public void Clamp_float(float value, float min, float max, float expected) => Assert.Equal(expected, Mathf.Clamp(value, min, max));

    /// <summary>
    /// The allowed gap grows with the inputs: 0.5 is accepted at a million, while 0.00001 is
    /// refused at 1. Near zero it shrinks so far that 0 and 1e-30 count as different.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// A step longer than the remaining distance lands on the target: 9 with a step of 3 gives 10,
    /// not 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_target(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees. A step of 5 gives 355, while a step of 30
    /// covers the whole turn and returns the target as given, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_takes_the_short_way(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 4);

    /// <summary>
    /// The result is not wrapped back into one turn: 350 + 20 * 0.5 is 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_takes_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 4);

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -4f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    [InlineData(0f, 1f, 0.0f, float.PositiveInfinity)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float smoothTime, float maxSpeed)
    {
        float value = start;
        float velocity = 0f;
        // The sign, +1 or -1, lets the same two inequalities check rising and falling runs.
        float direction = Math.Sign(target - start);
        const float dt = 1f / 60f;
        // This is 30 simulated seconds. The speed-limited case needs at least 5 of them to cover
        // 100 units at 20 a second.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            float next = Mathf.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, dt);
            // Monotone towards the target and never beyond it.
            Assert.True((next - value) * direction >= 0f, $"frame {frame}: moved away ({value} -> {next})");
            Assert.True((target - next) * direction >= 0f, $"frame {frame}: overshot to {next}");
            // The factor 1.001 leaves room for float rounding in the subtraction.
            if (!float.IsPositiveInfinity(maxSpeed))
                Assert.True(MathF.Abs(next - value) <= maxSpeed * dt * 1.001f, $"frame {frame}: faster than maxSpeed");
            value = next;
        }

        Assert.Equal(target, value, 3);
    }

    [Fact]
    public void SmoothDamp_with_zero_delta_time_changes_nothing()
    {
        // The velocity starts at 3 so that a reset to zero would show. A zero time step must not
        // be divided by, or NaN would result.
        float velocity = 3f;
        float value = Mathf.SmoothDamp(1f, 5f, ref velocity, 0.2f, Mathf.Infinity, 0f);
        Assert.Equal(1f, value);
        Assert.Equal(3f, velocity);
        Assert.False(float.IsNaN(value));
    }

    [Fact]
    public void SmoothDampAngle_goes_through_zero_instead_of_the_long_way()
    {
        float angle = 350f;
        float velocity = 0f;
        for (int i = 0; i < 600; i++)
        {
            // The angle runs on past 360 towards 370 without wrapping, which is why the rising
            // check holds on every step.
            float next = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, Mathf.Infinity, 1f / 60f);
            Assert.True(next >= angle, "an angle going the short way rises from 350 towards 370");
            angle = next;
        }

        // DeltaAngle treats 370 and 10 as the same direction, so the unwrapped result can be
        // compared with the target.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, 10f), 2);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    /// <summary>
    /// Negative values show that flooring is not truncation: -0.5 floors to -1 but rounds up to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(1.2f, 1, 2)]
    public void FloorToInt_and_CeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }
}
