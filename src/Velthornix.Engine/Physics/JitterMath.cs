using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Velthornix.Engine.Physics;

/// <summary>
/// The one place where engine vectors and rotations become Jitter's and back. Both use the same numbers in the
/// same frame (left-handed, Y up, Z forward): nothing is mirrored, only the types change.
/// </summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix of <paramref name="q"/> times a per-axis scale (scale applied first).</summary>
    public static JMatrix RotationScale(in Quaternion q, in Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(ToJ(q));
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }

    public static bool IsFinite(in Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(in Quaternion q)
        => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
