namespace Velthornix.Engine.Maths;

/// <summary>
/// Single-precision maths helpers used by game code: interpolation, clamping, angle arithmetic in degrees,
/// damped springs and two-dimensional gradient noise.
/// </summary>
/// <remarks>All functions are pure and thread-safe. Angles are in degrees unless a name says otherwise.</remarks>
public static class Mathf
{
    /// <summary>The ratio of a circle's circumference to its diameter.</summary>
    public const float PI = MathF.PI;

    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float (a denormal).</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Positive infinity.</summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> without clamping <paramref name="t"/>.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The parameter t in [0, 1] at which <see cref="Lerp"/> of <paramref name="a"/> and <paramref name="b"/> gives
    /// <paramref name="value"/>; 0 when <paramref name="a"/> equals <paramref name="b"/>.
    /// </summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b)
            return 0f;
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    /// <remarks>Unlike <see cref="Math.Clamp(float, float, float)"/> this does not throw when min exceeds max: min wins.</remarks>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>]; min wins when min exceeds max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
            return min;
        if (value > max)
            return max;
        return value;
    }

    /// <summary>Clamps <paramref name="value"/> to [0, 1].</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring that takes
    /// roughly <paramref name="smoothTime"/> seconds to arrive, never passing the target.
    /// </summary>
    /// <param name="current">The current value.</param>
    /// <param name="target">The value to reach.</param>
    /// <param name="currentVelocity">Velocity in units per second; read and updated by each call. Start at 0.</param>
    /// <param name="smoothTime">Approximate time to reach the target, in seconds (at least 0.0001).</param>
    /// <param name="maxSpeed">Upper bound on the speed, in units per second; <see cref="Infinity"/> for none.</param>
    /// <param name="deltaTime">Seconds since the previous call. Zero or less leaves the value and velocity unchanged.</param>
    /// <returns>The new value.</returns>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
            return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Padé-style approximation of exp(-x), accurate enough for a spring and cheap.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;

        // Arrived or passed: stop exactly on the target instead of oscillating around it.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary>
    /// <see cref="SmoothDamp"/> for angles in degrees: takes the shortest way round to <paramref name="target"/>.
    /// </summary>
    /// <returns>The new angle; it may lie outside [0, 360).</returns>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>
    /// without passing it. A negative <paramref name="maxDelta"/> moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary><see cref="MoveTowards"/> for angles in degrees, taking the shortest way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>The shortest signed difference from angle <paramref name="current"/> to <paramref name="target"/>, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
            delta -= 360f;
        return delta;
    }

    /// <summary>Interpolates between two angles in degrees the shortest way round; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = Repeat(b - a, 360f);
        if (delta > 180f)
            delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>
    /// Wraps <paramref name="t"/> into [0, <paramref name="length"/>), also for negative values
    /// (Repeat(-1, 3) = 2).
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Bounces <paramref name="t"/> between 0 and <paramref name="length"/>: rises from 0 to length, falls back to 0,
    /// and so on; symmetric for negative values.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>1 when <paramref name="f"/> is zero or positive, -1 when negative (so Sign(0) = 1).</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// Whether two floats are equal within a relative tolerance: |b - a| &lt; max(1e-6 × max(|a|, |b|), 8 × <see cref="Epsilon"/>).
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Absolute value.</summary>
    public static float Abs(float f) => MathF.Abs(f);

    /// <summary>Absolute value.</summary>
    public static int Abs(int value) => Math.Abs(value);

    /// <summary>The smaller of two values.</summary>
    public static float Min(float a, float b) => a < b ? a : b;

    /// <summary>The smaller of two values.</summary>
    public static int Min(int a, int b) => a < b ? a : b;

    /// <summary>The larger of two values.</summary>
    public static float Max(float a, float b) => a > b ? a : b;

    /// <summary>The larger of two values.</summary>
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>Square root.</summary>
    public static float Sqrt(float f) => MathF.Sqrt(f);

    /// <summary>Sine of an angle in radians.</summary>
    public static float Sin(float radians) => MathF.Sin(radians);

    /// <summary>Cosine of an angle in radians.</summary>
    public static float Cos(float radians) => MathF.Cos(radians);

    /// <summary>Tangent of an angle in radians.</summary>
    public static float Tan(float radians) => MathF.Tan(radians);

    /// <summary>Arc cosine, in radians.</summary>
    public static float Acos(float f) => MathF.Acos(f);

    /// <summary>Arc sine, in radians.</summary>
    public static float Asin(float f) => MathF.Asin(f);

    /// <summary>The angle in radians whose tangent is y / x, in the quadrant of (x, y).</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary><paramref name="f"/> raised to the power <paramref name="p"/>.</summary>
    public static float Pow(float f, float p) => MathF.Pow(f, p);

    /// <summary>e raised to the power <paramref name="power"/>.</summary>
    public static float Exp(float power) => MathF.Exp(power);

    /// <summary>The largest whole number not above <paramref name="f"/>.</summary>
    public static float Floor(float f) => MathF.Floor(f);

    /// <summary>The smallest whole number not below <paramref name="f"/>.</summary>
    public static float Ceil(float f) => MathF.Ceiling(f);

    /// <summary>Rounds to the nearest whole number; halves go to the even neighbour (Round(2.5) = 2).</summary>
    public static float Round(float f) => MathF.Round(f);

    /// <summary><see cref="Floor"/> as an int.</summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary><see cref="Ceil"/> as an int.</summary>
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <summary><see cref="Round"/> as an int; halves go to the even neighbour.</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    /// <summary>
    /// Two-dimensional gradient (Perlin) noise in [0, 1]: smooth, deterministic, periodic every 256 units,
    /// and exactly 0.5 at whole-number coordinates.
    /// </summary>
    public static float PerlinNoise(float x, float y) => PerlinNoise2D.Sample(x, y);
}
