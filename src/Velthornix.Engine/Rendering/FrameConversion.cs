using System.Numerics;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Converts between the engine's left-handed frame (X right, Y up, Z forward) and the right-handed frame of the
/// drawing library (X right, Y up, Z towards the viewer) by mirroring Z. Mirroring turns a triangle's
/// winding around, so triangle lists swap two corners: a front face that runs clockwise here runs
/// counter-clockwise there.
/// </summary>
public static class FrameConversion
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in the right-handed frame.</summary>
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The same rotation in the right-handed frame (the inverse mapping is the same formula).</summary>
    public static Quaternion ToRightHanded(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A transform matrix (System.Numerics row-vector convention) in the right-handed frame: it maps converted
    /// local points to converted world points.
    /// </summary>
    public static Matrix4x4 ToRightHanded(Matrix4x4 m) => s_mirrorZ * m * s_mirrorZ;

    /// <summary>Triangle indices with the winding turned around, into <paramref name="destination"/>.</summary>
    public static void ToRightHandedWinding(ReadOnlySpan<int> triangles, Span<int> destination)
    {
        if (destination.Length < triangles.Length)
        {
            throw new ArgumentException("The destination is shorter than the triangle list.", nameof(destination));
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            destination[t] = triangles[t];
            destination[t + 1] = triangles[t + 2];
            destination[t + 2] = triangles[t + 1];
        }
    }
}
