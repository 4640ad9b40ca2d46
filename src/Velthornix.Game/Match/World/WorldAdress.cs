using System.Globalization;
using System.Numerics;

namespace Velthornix.Game.Match.World;

/// <summary>The index of one cell of the asteroid field along each axis.</summary>
[Serializable]
public struct WorldAdress : IEquatable<WorldAdress>
{
    /// <summary>Index along x.</summary>
    public int x;

    /// <summary>Index along y.</summary>
    public int y;

    /// <summary>Index along z.</summary>
    public int z;

    /// <summary>A cell index from its three components.</summary>
    public WorldAdress(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The cell of <paramref name="position"/> for cells of size <paramref name="offset"/>: each component divided and truncated towards zero.</summary>
    public WorldAdress(Vector3 position, float offset)
    {
        x = (int)(position.X / offset);
        y = (int)(position.Y / offset);
        z = (int)(position.Z / offset);
    }

    /// <summary>The three indices as floats.</summary>
    public readonly Vector3 ToVector3() => new(x, y, z);

    /// <summary>Each index times <paramref name="offset"/>.</summary>
    public readonly Vector3 ToWorldPosition(float offset) => new(x * offset, y * offset, z * offset);

    /// <summary>"x-y-z", so (3, 0, -2) reads 3-0--2.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", x, y, z);

    /// <inheritdoc />
    public readonly bool Equals(WorldAdress other) => x == other.x && y == other.y && z == other.z;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is WorldAdress other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>Per-component sum.</summary>
    public static WorldAdress operator +(WorldAdress a, WorldAdress b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    /// <summary>Per-component difference.</summary>
    public static WorldAdress operator -(WorldAdress a, WorldAdress b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    /// <summary>Per-component negation.</summary>
    public static WorldAdress operator -(WorldAdress a) => new(-a.x, -a.y, -a.z);

    /// <summary>Each component times <paramref name="d"/>, truncated towards zero.</summary>
    public static WorldAdress operator *(WorldAdress a, float d) => new((int)(a.x * d), (int)(a.y * d), (int)(a.z * d));

    /// <summary>Each component times <paramref name="d"/>, truncated towards zero.</summary>
    public static WorldAdress operator *(float d, WorldAdress a) => a * d;

    /// <summary>Each component divided by <paramref name="d"/>, truncated towards zero.</summary>
    public static WorldAdress operator /(WorldAdress a, float d) => new((int)(a.x / d), (int)(a.y / d), (int)(a.z / d));

    /// <summary>Component-wise equality.</summary>
    public static bool operator ==(WorldAdress a, WorldAdress b) => a.Equals(b);

    /// <summary>Component-wise inequality.</summary>
    public static bool operator !=(WorldAdress a, WorldAdress b) => !a.Equals(b);
}
