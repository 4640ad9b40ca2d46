/*
 * Computes repeatable gradient noise: equal coordinates give equal values, and nearby ones give
 * similar values. The two- and three-dimensional forms skew the point onto a square or cubic grid,
 * find the triangle or tetrahedron holding it, and hash each corner through nested lookups in the
 * permutation table. Each corner then adds a gradient value that fades with distance, and the sum
 * is scaled. The one-dimensional form does the same with its two neighbouring integers and no
 * skew. The vector and cell-index overloads forward to these. The table is the only shared state,
 * filled once and then only read.
 */
using System.Numerics;

namespace Velthornix.Game.Match.World;

/// <summary>
/// Simplex noise in one, two and three dimensions (Stefan Gustavson's formulation over Ken Perlin's reference
/// permutation). Values lie in about -1..1; the three-dimensional form is 0 on every integer lattice point.
/// </summary>
/// <remarks>Pure and allocation-free; safe from any thread.</remarks>
public static class SimplexNoise
{
    /// <summary>
    /// Each F skews a point onto the grid and its G undoes that, so they change only as a pair: G =
    /// F / (1 + nF) in n dimensions, for example (1/3) / 2 = 1/6.
    /// </summary>
    private const float F3 = 1f / 3f;
    private const float G3 = 1f / 6f;
    private const float F2 = 0.36602540378f; // 0.5 (sqrt(3) - 1)
    private const float G2 = 0.2113248654f; // (3 - sqrt(3)) / 6

    // Process-wide by nature: an immutable table. Perlin's reference permutation, stored twice.
    private static readonly byte[] s_perm = BuildPermutation();

    /// <summary>Ken Perlin's reference permutation of 0..255.</summary>
    public static ReadOnlySpan<byte> ReferencePermutation =>
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37,
        240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177,
        33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146,
        158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25,
        63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100,
        109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206,
        59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153,
        101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246,
        97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192,
        214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222,
        114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ];

    /// <summary>One-dimensional noise.</summary>
    public static float Noise(float x)
    {
        // At x = 0 FastFloor gives -1, so x0 is 1 and x1 is 0; both terms vanish and the noise is
        // 0.
        int i0 = FastFloor(x);
        int i1 = i0 + 1;
        float x0 = x - i0;
        float x1 = x0 - 1f;

        float t0 = 1f - (x0 * x0);
        t0 *= t0;
        float n0 = t0 * t0 * Grad(s_perm[i0 & 0xff], x0);

        float t1 = 1f - (x1 * x1);
        t1 *= t1;
        float n1 = t1 * t1 * Grad(s_perm[i1 & 0xff], x1);
        // Midway between integers with gradients 8 and -8, the terms sum to 2 * 0.75^4 * 4 = 2.53,
        // which 0.395 brings to about 1.
        return 0.395f * (n0 + n1);
    }

    /// <summary>Two-dimensional noise.</summary>
    public static float Noise(float x, float y)
    {
        // For (0.6, 0.2), s is about 0.293, the skewed point (0.893, 0.493) lies in cell (0, 0),
        // and the offsets from its corner remain (0.6, 0.2).
        float s = (x + y) * F2;
        int i = FastFloor(x + s);
        int j = FastFloor(y + s);
        float t = (i + j) * G2;
        float x0 = x - (i - t);
        float y0 = y - (j - t);

        // The larger offset decides which axis is stepped first, and so which half of the cell
        // holds the point; a tie steps y.
        int i1, j1;
        if (x0 > y0)
        {
            i1 = 1;
            j1 = 0;
        }
        else
        {
            i1 = 0;
            j1 = 1;
        }

        float x1 = x0 - i1 + G2;
        float y1 = y0 - j1 + G2;
        float x2 = x0 - 1f + (2f * G2);
        float y2 = y0 - 1f + (2f * G2);

        // Masking wraps negative cells too (-1 becomes 255). The largest index below is 255 + 1 +
        // 255 = 511, which is why the table is stored twice.
        int ii = i & 0xff;
        int jj = j & 0xff;

        float n0 = Corner2(x0, y0, s_perm[ii + s_perm[jj]]);
        float n1 = Corner2(x1, y1, s_perm[ii + i1 + s_perm[jj + j1]]);
        float n2 = Corner2(x2, y2, s_perm[ii + 1 + s_perm[jj + 1]]);
        return 40f * (n0 + n1 + n2);
    }

    /// <summary>Three-dimensional noise, the form the asteroid field uses.</summary>
    public static float Noise(float x, float y, float z)
    {
        // At the origin FastFloor yields cell (-1, -1, -1) with offsets of 0.5; the origin is then
        // the far corner, where n3 is 0, and the other three corners are out of reach.
        float s = (x + y + z) * F3;
        int i = FastFloor(x + s);
        int j = FastFloor(y + s);
        int k = FastFloor(z + s);
        float t = (i + j + k) * G3;
        float x0 = x - (i - t);
        float y0 = y - (j - t);
        float z0 = z - (k - t);

        // The walk to the far corner steps along the axes from largest offset to smallest, and the
        // second triple keeps the first one's step. Offsets (0.5, 0.3, 0.1) give (1, 0, 0), then
        // (1, 1, 0). Ties favour x, then y.
        int i1, j1, k1, i2, j2, k2;
        if (x0 >= y0)
        {
            if (y0 >= z0)
            {
                (i1, j1, k1, i2, j2, k2) = (1, 0, 0, 1, 1, 0);
            }
            else if (x0 >= z0)
            {
                (i1, j1, k1, i2, j2, k2) = (1, 0, 0, 1, 0, 1);
            }
            else
            {
                (i1, j1, k1, i2, j2, k2) = (0, 0, 1, 1, 0, 1);
            }
        }
        else
        {
            if (y0 < z0)
            {
                (i1, j1, k1, i2, j2, k2) = (0, 0, 1, 0, 1, 1);
            }
            else if (x0 < z0)
            {
                (i1, j1, k1, i2, j2, k2) = (0, 1, 0, 0, 1, 1);
            }
            else
            {
                (i1, j1, k1, i2, j2, k2) = (0, 1, 0, 1, 1, 0);
            }
        }

        // Every grid step taken adds one G3 back on all axes, hence one, two and three times G3
        // for the successive corners.
        float x1 = x0 - i1 + G3;
        float y1 = y0 - j1 + G3;
        float z1 = z0 - k1 + G3;
        float x2 = x0 - i2 + (2f * G3);
        float y2 = y0 - j2 + (2f * G3);
        float z2 = z0 - k2 + (2f * G3);
        float x3 = x0 - 1f + (3f * G3);
        float y3 = y0 - 1f + (3f * G3);
        float z3 = z0 - 1f + (3f * G3);

        int ii = i & 0xff;
        int jj = j & 0xff;
        int kk = k & 0xff;

        // A corner's hash must depend only on its wrapped grid position, so that neighbouring
        // tetrahedra agree on the gradient at a shared corner.
        float n0 = Corner3(x0, y0, z0, s_perm[ii + s_perm[jj + s_perm[kk]]]);
        float n1 = Corner3(x1, y1, z1, s_perm[ii + i1 + s_perm[jj + j1 + s_perm[kk + k1]]]);
        float n2 = Corner3(x2, y2, z2, s_perm[ii + i2 + s_perm[jj + j2 + s_perm[kk + k2]]]);
        float n3 = Corner3(x3, y3, z3, s_perm[ii + 1 + s_perm[jj + 1 + s_perm[kk + 1]]]);
        return 32f * (n0 + n1 + n2 + n3);
    }

    /// <summary>Two-dimensional noise at a vector.</summary>
    public static float Noise(Vector2 v) => Noise(v.X, v.Y);

    /// <summary>Three-dimensional noise at a vector.</summary>
    public static float Noise(Vector3 v) => Noise(v.X, v.Y, v.Z);

    /// <summary>Three-dimensional noise at a cell index, its indices taken as floats.</summary>
    public static float Noise(WorldAdress adress) => Noise(adress.x, adress.y, adress.z);

    // The formulation's floor: 0 and the negative integers go one lower, which keeps every lattice point a corner.
    private static int FastFloor(float v) => v > 0 ? (int)v : (int)v - 1;

    private static float Corner2(float x, float y, int hash)
    {
        // The early return matters: the fourth power below would turn a negative t positive and
        // let distant corners contribute.
        float t = 0.5f - (x * x) - (y * y);
        if (t < 0f)
        {
            return 0f;
        }
        t *= t;
        return t * t * Grad(hash, x, y);
    }

    private static float Corner3(float x, float y, float z, int hash)
    {
        // 0.6 is the squared reach of a corner; it and the final factor of 32 together set the
        // output range.
        float t = 0.6f - (x * x) - (y * y) - (z * z);
        if (t < 0f)
        {
            return 0f;
        }
        t *= t;
        return t * t * Grad(hash, x, y, z);
    }

    private static float Grad(int hash, float x)
    {
        // The low three bits give a size of 1 to 8 and the next bit the sign, so the slope is
        // never 0: h = 12 gives -5.
        int h = hash & 15;
        float grad = 1f + (h & 7);
        if ((h & 8) != 0)
        {
            grad = -grad;
        }
        return grad * x;
    }

    private static float Grad(int hash, float x, float y)
    {
        // Eight gradients, with one axis weighted 1 and the other 2: h = 5 gives 2x - y.
        int h = hash & 7;
        float u = h < 4 ? x : y;
        float v = h < 4 ? y : x;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -2f * v : 2f * v);
    }

    private static float Grad(int hash, float x, float y, float z)
    {
        // Values 0 to 11 pick the twelve sums of two signed axes; 12 to 15 repeat four of them, so
        // 12 gives x + y just as 0 does.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h is 12 or 14 ? x : z;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -v : v);
    }

    /// <summary>
    /// Both copies must be full and identical, since lookups run past 255 without wrapping again.
    /// </summary>
    private static byte[] BuildPermutation()
    {
        var perm = new byte[512];
        ReferencePermutation.CopyTo(perm);
        ReferencePermutation.CopyTo(perm.AsSpan(256));
        return perm;
    }
}
