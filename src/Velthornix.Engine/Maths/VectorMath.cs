using System.Numerics;

namespace Velthornix.Engine.Maths;

/// <summary>
/// Helpers over <see cref="Vector3"/> that the numerics library lacks: clamped moves, damping, projections and
/// angles in degrees. Zero-length inputs give zero results, never NaN.
/// </summary>
public static class VectorMath
{
    // Below this squared length a vector counts as zero for normalising and angles.
    private const float ZeroSquaredLength = 1e-15f;

    /// <summary>The unit vector along <paramref name="value"/>, or <see cref="Vector3.Zero"/> when it is (nearly) zero.</summary>
    public static Vector3 Normalized(Vector3 value)
    {
        float lengthSquared = value.LengthSquared();
        if (lengthSquared < ZeroSquaredLength || float.IsNaN(lengthSquared))
            return Vector3.Zero;
        return value / MathF.Sqrt(lengthSquared);
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> without clamping <paramref name="t"/>.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Moves <paramref name="current"/> in a straight line towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distanceSquared = toTarget.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + toTarget / MathF.Sqrt(distanceSquared) * maxDistanceDelta;
    }

    /// <summary>
    /// Vector form of <see cref="Mathf.SmoothDamp"/>: a critically damped spring towards <paramref name="target"/>
    /// that never passes it.
    /// </summary>
    /// <param name="current">The current position.</param>
    /// <param name="target">The position to reach.</param>
    /// <param name="currentVelocity">Velocity in units per second; read and updated by each call.</param>
    /// <param name="smoothTime">Approximate time to arrive, in seconds (at least 0.0001).</param>
    /// <param name="maxSpeed">Upper bound on the speed, in units per second.</param>
    /// <param name="deltaTime">Seconds since the previous call; zero or less changes nothing.</param>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // Passed the target: stop on it.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary><paramref name="vector"/> shortened to <paramref name="maxLength"/> when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
            return vector;
        if (maxLength <= 0f)
            return Vector3.Zero;
        return vector / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>The projection of <paramref name="vector"/> onto the line along <paramref name="onNormal"/>; zero when the line direction is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float normalSquared = onNormal.LengthSquared();
        if (normalSquared < ZeroSquaredLength)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / normalSquared);
    }

    /// <summary>The part of <paramref name="vector"/> lying in the plane through the origin with normal <paramref name="planeNormal"/>.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The unsigned angle between two directions, in degrees in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < ZeroSquaredLength)
            return 0f;
        float cos = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees in [-180, 180], positive when the
    /// turn is the one <see cref="Vector3.Cross"/> of the two points along <paramref name="axis"/>.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return angle * Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
    }
}
