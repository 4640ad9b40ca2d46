using System.Numerics;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A rotating jet part: turns about its own forward axis at <see cref="speed"/> × the smoothed throttle (idle 0.2, afterburner 0.5 more).</summary>
public class FXEngineJetRotate : EngineJet
{
    /// <summary>Degrees per second at throttle 1.</summary>
    public float speed = 90f;

    /// <inheritdoc />
    protected override float ForsageShare => 0.5f;

    /// <inheritdoc />
    protected override float Target => targetThrottle + 0.2f + forsageThrottle;

    /// <inheritdoc />
    protected override void Apply(float dt)
    {
        float degrees = Effects.Finite(speed) * throttle * dt;
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
