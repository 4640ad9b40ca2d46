/*
 * Checks the vector helpers for angles, projections, length limits and damped movement.
 * Zero-length input is tested first, because normalising or projecting with it would otherwise
 * divide by zero and spread NaN. The damping test is a loop that carries position and velocity
 * from one step to the next and checks each step on the way to the target.
 */
using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class VectorMathTests
{
    [Fact]
    public void Zero_vectors_give_zero_not_nan()
    {
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(Vector3.Zero));
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Vector3.Zero, VectorMath.Project(Vector3.One, Vector3.Zero));
        // With no plane normal there is nothing to remove, so the vector comes back whole.
        Assert.Equal(Vector3.One, VectorMath.ProjectOnPlane(Vector3.One, Vector3.Zero));
        Assert.Equal(Vector3.Zero, VectorMath.ClampMagnitude(new Vector3(3, 4, 0), 0f));
    }

    /// <summary>
    /// The last row uses lengths other than 1 on both sides, so the angle must not depend on
    /// length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitX, Vector3.UnitX, 0f },
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { new Vector3(1, 1, 0), Vector3.UnitX * 5f, 45f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_is_unsigned_degrees(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, VectorMath.Angle(from, to), 3);

    [Fact]
    public void SignedAngle_sign_follows_the_axis()
    {
        float forward = VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        float backward = VectorMath.SignedAngle(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal(90f, forward, 3);
        Assert.Equal(-90f, backward, 3);
        // Turning the axis round flips the sign while the vectors stay the same.
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void Projections_split_a_vector()
    {
        // The axis has length 2, so the projection must divide by its squared length: 8 / 4 * 2 =
        // 4. The two parts add up to v again.
        var v = new Vector3(3, 4, 5);
        Vector3 along = VectorMath.Project(v, new Vector3(0, 2, 0));
        Vector3 across = VectorMath.ProjectOnPlane(v, new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 4, 0), along);
        Assert.Equal(new Vector3(3, 0, 5), across);
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_respect_lengths()
    {
        var from = Vector3.Zero;
        var to = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), VectorMath.MoveTowards(from, to, 3f));
        Assert.Equal(to, VectorMath.MoveTowards(from, to, 30f));
        // The length is 5, so each part is divided by 5; the next vector, of length 0.5, is under
        // the limit and stays as it is.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), VectorMath.ClampMagnitude(new Vector3(3, 4, 0), 1f));
        Assert.Equal(new Vector3(0.3f, 0.4f, 0), VectorMath.ClampMagnitude(new Vector3(0.3f, 0.4f, 0), 1f));
    }

    [Fact]
    public void SmoothDamp_reaches_target_without_passing_it()
    {
        var target = new Vector3(10, -5, 2);
        Vector3 position = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        float startDistance = Vector3.Distance(position, target);
        float previous = startDistance;
        for (int i = 0; i < 600; i++)
        {
            // Velocity is both input and output, so the same variable has to be passed on every
            // step.
            position = VectorMath.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            float distance = Vector3.Distance(position, target);
            Assert.True(distance <= previous + 1e-5f, $"step {i}: moved away");
            // The path starts at the origin, so this dot product measures what is left along the
            // line to the target and turns negative once the target is passed. The small slack
            // covers rounding.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, $"step {i}: passed the target");
            previous = distance;
        }

        Assert.True(previous < 1e-3f);
    }
}
