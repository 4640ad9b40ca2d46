using System.Numerics;

namespace Velthornix.Engine.Rendering;

/// <summary>An axis-aligned box, by centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    /// <summary>Half the size.</summary>
    public Vector3 extents => size * 0.5f;

    /// <summary>The smallest corner.</summary>
    public Vector3 min => center - extents;

    /// <summary>The largest corner.</summary>
    public Vector3 max => center + extents;

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}
