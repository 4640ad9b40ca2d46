/*
 * Checks the two-dimensional noise function for its midpoint at whole coordinates, its range and
 * spread, fixed sample values, its period and its smoothness. The function is called directly with
 * no seed, so the same coordinates must give the same value on every run.
 */
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class PerlinNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 5f)]
    [InlineData(255f, 256f)]
    [InlineData(100000f, -100000f)]
    public void Lattice_points_are_one_half(float x, float y) => Assert.Equal(0.5f, Mathf.PerlinNoise(x, y));

    [Fact]
    public void Values_stay_in_unit_range_and_actually_vary()
    {
        float min = 1f;
        float max = 0f;
        for (int i = -400; i < 400; i++)
        {
            for (int j = -40; j < 40; j++)
            {
                // The uneven steps keep most samples off whole coordinates, where the noise is
                // always one half and would show no spread.
                float n = Mathf.PerlinNoise(i * 0.137f, j * 0.291f + 0.05f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        Assert.True(min < 0.2f && max > 0.8f, $"noise spread only [{min}, {max}]");
    }

    // Pinned samples: the field must not change between builds, runs or machines.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1.25f, 2.75f, 0.76293945f)]
    [InlineData(-7.3f, 42.9f, 0.57439506f)]
    [InlineData(123.456f, 0.001f, 0.7458889f)]
    public void Field_is_fixed(float x, float y, float expected)
    {
        Assert.Equal(expected, Mathf.PerlinNoise(x, y), 5);
        // The field repeats every 256 units on both axes, so a shift of 256 and -512 changes
        // nothing. Fewer decimals are compared because larger float coordinates keep less of their
        // fraction.
        Assert.Equal(expected, Mathf.PerlinNoise(x + 256f, y - 512f), 3);
    }

    [Fact]
    public void Nearby_inputs_give_nearby_outputs()
    {
        for (int i = -300; i < 300; i++)
        {
            float x = i * 0.01f;
            float step = MathF.Abs(Mathf.PerlinNoise(x, 0.3f) - Mathf.PerlinNoise(x + 0.001f, 0.3f));
            Assert.True(step < 0.01f, $"jump of {step} at x = {x}");
        }
    }
}
