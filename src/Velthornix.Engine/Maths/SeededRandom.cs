using System.Numerics;

namespace Velthornix.Engine.Maths;

/// <summary>
/// A deterministic pseudo-random source: the same seed gives the same sequence in every run, on every machine and
/// runtime version (xoshiro128** seeded through SplitMix64, integer and basic IEEE float arithmetic only).
/// </summary>
/// <remarks>Not thread-safe: give each thread or simulation its own instance. Not for secrets.</remarks>
public sealed class SeededRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Creates a source for <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
        : this(unchecked((ulong)(long)seed))
    {
    }

    /// <summary>Creates a source for a 64-bit <paramref name="seed"/>.</summary>
    public SeededRandom(ulong seed)
    {
        ulong a = SplitMix64(ref seed);
        ulong b = SplitMix64(ref seed);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // The all-zero state is the one the generator never leaves.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A non-negative int in [0, <see cref="int.MaxValue"/>].</summary>
    public int Next() => (int)(NextUInt() >> 1);

    /// <summary>
    /// A uniformly distributed int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// <paramref name="minInclusive"/> when the range is empty.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint range = (uint)((long)maxExclusive - minInclusive);

        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }

        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max)
    {
        float value = min + (max - min) * Value;
        // Rounding in the sum may land a hair outside the bounds; keep the promise of the closed range.
        return min <= max ? Mathf.Clamp(value, min, max) : Mathf.Clamp(value, max, min);
    }

    /// <summary>A float in [0, 1], both ends included, on a grid of 2^24 - 1 steps.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A point uniformly distributed inside (or on) the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniformly distributed direction: a point on the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float lengthSquared = p.LengthSquared();
                // Points very near the centre would lose precision when scaled up; draw again.
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                    return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>A point uniformly distributed inside (or on) the circle of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
