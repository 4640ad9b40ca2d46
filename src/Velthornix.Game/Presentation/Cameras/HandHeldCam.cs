using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>Looks at the target with a slow hand-held sway; optionally also keeps a fixed offset from it.</summary>
/// <remarks>Main thread only. Disabling it freezes the look and the sway.</remarks>
public class HandHeldCam : LookatTarget
{
    /// <summary>Speed of the sway.</summary>
    public float m_SwaySpeed = 0.5f;

    /// <summary>Sway at rest, degrees.</summary>
    public float m_BaseSwayAmount = 0.5f;

    /// <summary>Sway added while turning.</summary>
    public float m_TrackingSwayAmount = 0.5f;

    /// <summary>Bias of the tracking sway.</summary>
    public float m_TrackingBias;

    /// <summary>Also move to a fixed offset from the target (right 10, up 20, forward 40).</summary>
    public bool followTargetInUpdate;

    /// <inheritdoc />
    protected override void FollowTarget(float deltaTime)
    {
        base.FollowTarget(deltaTime);
        float t = Time.time;
        float u = Mathf.PerlinNoise(0f, t * m_SwaySpeed) - 0.5f;
        float v = Mathf.PerlinNoise(0f, (t * m_SwaySpeed) + 100f) - 0.5f;
        float x = (u * m_BaseSwayAmount) - ((u + m_TrackingBias) * m_TrackingSwayAmount * m_FollowVelocity.X);
        float y = (v * m_BaseSwayAmount) + ((v + m_TrackingBias) * m_TrackingSwayAmount * m_FollowVelocity.Y);
        transform.localRotation *= Rotation.Euler(x, y, 0f);
        var target = Target;
        if (followTargetInUpdate && target != null)
        {
            transform.position = target.position + (10f * target.right) + (20f * target.up) + (40f * target.forward);
        }
    }
}
