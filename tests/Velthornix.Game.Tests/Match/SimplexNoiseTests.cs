/*
 * Checks the noise by mathematical properties instead of stored samples: a complete permutation
 * table, zeros on the lattice, bounded values and small changes between near points.
 */
using Velthornix.Game.Match.World;

namespace Velthornix.Game.Tests.Match;

public sealed class SimplexNoiseTests
{
    [Fact]
    public void The_table_is_a_permutation_of_every_byte()
    {
        // Sorted, the table must equal 0 to 255, so a missing, repeated or extra entry fails.
        Assert.Equal(Enumerable.Range(0, 256), SimplexNoise.ReferencePermutation.ToArray().Select(b => (int)b).Order());
    }

    [Fact]
    public void Three_dimensional_noise_is_zero_on_the_simplex_lattice_points_including_negative_and_far_ones()
    {
        // A lattice corner (I, J, K) of the skewed grid sits at (I, J, K) - (I + J + K) / 6 in noise space.
        for (int i = -6; i <= 6; i += 3)
        {
            for (int j = -300; j <= 300; j += 150)
            {
                for (int k = -4; k <= 4; k++)
                {
                    float t = (i + j + k) / 6f;
                    Assert.InRange(SimplexNoise.Noise(i - t, j - t, k - t), -1e-4f, 1e-4f);
                }
            }
        }
        Assert.Equal(0f, SimplexNoise.Noise(0f, 0f, 0f));
        // The coordinates sum to 0, so the skew offset is 0 and this address is itself a lattice
        // point.
        Assert.Equal(0f, SimplexNoise.Noise(new WorldAdress(3, 0, -3)), 4);
        Assert.NotEqual(0f, SimplexNoise.Noise(0.5f, 0.25f, 0.1f));
    }

    [Fact]
    public void Noise_stays_within_minus_one_and_one_and_is_not_flat()
    {
        // A fixed seed repeats the same samples in each run.
        var random = new Random(11);
        float min = 0f, max = 0f;
        for (int i = 0; i < 20000; i++)
        {
            // Each coordinate falls between -300 and 300, so negative cells are covered too.
            float x = (random.NextSingle() - 0.5f) * 600f, y = (random.NextSingle() - 0.5f) * 600f, z = (random.NextSingle() - 0.5f) * 600f;
            foreach (float n in new[] { SimplexNoise.Noise(x, y, z), SimplexNoise.Noise(x, y), SimplexNoise.Noise(x) })
            {
                Assert.InRange(n, -1f, 1f);
                min = Math.Min(min, n);
                max = Math.Max(max, n);
            }
        }
        // Constant or very weak noise would pass the range check but fails here.
        Assert.True(min < -0.5f && max > 0.5f, $"noise spans only {min}..{max}");
    }

    [Fact]
    public void Noise_is_coherent_between_near_points()
    {
        float a = SimplexNoise.Noise(1.3f, 2.7f, -0.4f);
        float b = SimplexNoise.Noise(1.301f, 2.7f, -0.4f);
        Assert.InRange(Math.Abs(a - b), 0f, 0.05f);
    }
}
