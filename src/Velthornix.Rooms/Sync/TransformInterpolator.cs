using System.Numerics;

namespace Velthornix.Rooms.Sync;

/// <summary>
/// Moves a remote copy smoothly toward the last received position and rotation. The speed is estimated from the last
/// two updates (distance and angle over the server time between them), so the copy covers one update's movement in
/// about one update interval; before two updates exist it closes a fixed share of the gap per second.
/// </summary>
/// <remarks>Engine-free: the engine's transform synchroniser feeds it received states and applies its results each frame.</remarks>
public sealed class TransformInterpolator
{
    private long _lastTimeMs;
    private float _speed;
    private float _angularSpeed;

    /// <summary>Share of the remaining gap closed per second while no speed estimate exists (default 10).</summary>
    public float FallbackRate { get; set; } = 10f;

    /// <summary>When set, the target runs ahead along the last velocity for the time since the last update.</summary>
    public bool Extrapolate { get; set; }

    /// <summary>Longest extrapolation, in seconds.</summary>
    public float MaxExtrapolationSeconds { get; set; } = 0.5f;

    /// <summary>True once a state has been received.</summary>
    public bool HasTarget { get; private set; }

    /// <summary>The last received position.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>The last received rotation.</summary>
    public Quaternion TargetRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Velocity between the last two updates, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    private float _sinceUpdate;

    /// <summary>Records a received state stamped with the server time at which it was relayed.</summary>
    public void OnReceived(Vector3 position, Quaternion rotation, long serverTimeMs)
    {
        if (HasTarget && serverTimeMs > _lastTimeMs)
        {
            var seconds = (serverTimeMs - _lastTimeMs) / 1000f;
            var step = position - TargetPosition;
            Velocity = step / seconds;
            _speed = step.Length() / seconds;
            _angularSpeed = AngleBetween(TargetRotation, rotation) / seconds;
        }

        TargetPosition = position;
        TargetRotation = Quaternion.Normalize(rotation);
        _lastTimeMs = serverTimeMs;
        _sinceUpdate = 0;
        HasTarget = true;
    }

    /// <summary>The position to show after <paramref name="deltaSeconds"/> of frame time, starting from <paramref name="current"/>.</summary>
    public Vector3 NextPosition(Vector3 current, float deltaSeconds)
    {
        if (!HasTarget)
        {
            return current;
        }

        _sinceUpdate += deltaSeconds;
        var target = TargetPosition;
        if (Extrapolate)
        {
            target += Velocity * MathF.Min(_sinceUpdate, MaxExtrapolationSeconds);
        }

        if (_speed <= 0)
        {
            return Vector3.Lerp(current, target, MathF.Min(1f, FallbackRate * deltaSeconds));
        }

        return MoveTowards(current, target, _speed * deltaSeconds);
    }

    /// <summary>The rotation to show after <paramref name="deltaSeconds"/> of frame time, starting from <paramref name="current"/>.</summary>
    public Quaternion NextRotation(Quaternion current, float deltaSeconds)
    {
        if (!HasTarget)
        {
            return current;
        }

        if (_angularSpeed <= 0)
        {
            return Quaternion.Slerp(current, TargetRotation, MathF.Min(1f, FallbackRate * deltaSeconds));
        }

        var angle = AngleBetween(current, TargetRotation);
        if (angle <= _angularSpeed * deltaSeconds || angle < 1e-6f)
        {
            return TargetRotation;
        }

        return Quaternion.Slerp(current, TargetRotation, _angularSpeed * deltaSeconds / angle);
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var gap = to - from;
        var distance = gap.Length();
        return distance <= maxDistance || distance < 1e-6f ? to : from + gap / distance * maxDistance;
    }

    /// <summary>The angle between two rotations, in radians (0 to pi).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot);
    }
}
