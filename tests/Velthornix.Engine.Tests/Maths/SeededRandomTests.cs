/*
 * Checks that the generator repeats exactly for a given seed, respects its bounds and spreads
 * evenly. Every draw advances the state of its instance, so results depend on the seed and on the
 * order and number of earlier calls. All seeds here are fixed, which makes even the statistical
 * checks repeatable.
 */
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class SeededRandomTests
{
    [Fact]
    public void Sequence_for_a_seed_is_pinned()
    {
        // These numbers must never change: saved seeds and replays rely on them on every machine.
        var random = new SeededRandom(12345);
        Assert.Equal(new uint[] { 2314518269, 2498321016, 2055377852, 4042509560 },
            new[] { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() });

        // The three draws below share one stream, so adding, removing or reordering a call changes
        // the values after it.
        var other = new SeededRandom(-7);
        Assert.Equal(64, other.Range(0, 100));
        Assert.Equal(-4, other.Range(-5, 5));
        Assert.Equal(0.1656409f, other.Value);
    }

    [Fact]
    public void Same_seed_same_sequence_different_seed_different_sequence()
    {
        var a = new SeededRandom(99);
        var b = new SeededRandom(99);
        var c = new SeededRandom(100);
        // ToArray runs the lazy query at once, so each generator makes its 50 draws here.
        int[] first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        int[] second = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        int[] third = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Assert.NotEqual(first, third);
    }

    /// <summary>
    /// The full int range spans more than an int can hold. An empty or reversed range returns the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(10, 10)]
    [InlineData(10, 3)]
    public void Int_range_excludes_the_maximum_and_covers_small_ranges(int min, int max)
    {
        var random = new SeededRandom(min ^ max);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            if (max > min)
                Assert.InRange(value, min, max - 1);
            else
                Assert.Equal(min, value);
            seen.Add(value);
        }

        // The width is taken as long to avoid overflow. Only ranges of up to 10 values must be
        // fully covered, which 2000 draws do easily.
        if (max > min && (long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Float_ranges_and_geometric_samples_stay_in_bounds()
    {
        var random = new SeededRandom(7);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-0.1f, 0.3f), -0.1f, 0.3f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1f);
            Assert.InRange(random.InsideUnitCircle.Length(), 0f, 1f);
            Assert.Equal(1f, random.OnUnitSphere.Length(), 4);
        }
    }

    [Fact]
    public void Value_spreads_over_the_whole_interval()
    {
        var random = new SeededRandom(3);
        var buckets = new int[10];
        // Min keeps a value of exactly 1 from indexing past the last bucket.
        for (int i = 0; i < 10000; i++)
            buckets[Math.Min(9, (int)(random.Value * 10f))]++;
        // An even spread puts 1000 in each bucket, so this allows 15 percent either way.
        Assert.All(buckets, count => Assert.InRange(count, 850, 1150));
    }
}
