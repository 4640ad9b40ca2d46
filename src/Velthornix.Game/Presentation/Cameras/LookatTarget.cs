using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>Turns toward the target within a pitch and yaw range, smoothly.</summary>
/// <remarks>Main thread only.</remarks>
public class LookatTarget : AbstractTargetFollower
{
    /// <summary>x: the total pitch range; y: the total yaw range, degrees.</summary>
    public Vector2 m_RotationRange = new(360f, 360f);

    /// <summary>Smoothing time of the turn, seconds.</summary>
    public float m_FollowSpeed = 1f;

    /// <summary>The current pitch and yaw, degrees.</summary>
    public Vector3 m_FollowAngles;

    /// <summary>The local rotation when the follower started.</summary>
    public Quaternion m_OriginalRotation = Quaternion.Identity;

    /// <summary>The smoothing velocity.</summary>
    public Vector3 m_FollowVelocity;

    /// <inheritdoc />
    protected override void Start()
    {
        base.Start();
        m_OriginalRotation = transform.localRotation;
    }

    /// <inheritdoc />
    protected override void FollowTarget(float deltaTime)
    {
        transform.localRotation = m_OriginalRotation;
        var target = Target;
        if (target == null)
        {
            return;
        }
        var p = LocalPoint(target);
        float yaw = Mathf.Clamp(Degrees(MathF.Atan2(p.X, p.Z)), -m_RotationRange.Y * 0.5f, m_RotationRange.Y * 0.5f);
        transform.localRotation = m_OriginalRotation * Rotation.Euler(0f, yaw, 0f);
        p = LocalPoint(target);
        float pitch = Mathf.Clamp(Degrees(MathF.Atan2(p.Y, p.Z)), -m_RotationRange.X * 0.5f, m_RotationRange.X * 0.5f);
        var a = m_FollowAngles;
        var goal = new Vector3(a.X + Mathf.DeltaAngle(a.X, pitch), a.Y + Mathf.DeltaAngle(a.Y, yaw), 0f);
        m_FollowAngles = VectorMath.SmoothDamp(m_FollowAngles, goal, ref m_FollowVelocity, m_FollowSpeed, float.PositiveInfinity, deltaTime);
        transform.localRotation = m_OriginalRotation * Rotation.Euler(-m_FollowAngles.X, m_FollowAngles.Y, 0f);
    }

    private Vector3 LocalPoint(Engine.Core.Transform target)
    {
        var p = transform.InverseTransformPoint(target.position);
        return CameraMath.Finite(p);
    }

    private static float Degrees(float radians) => radians * (180f / MathF.PI);
}
