using System.Numerics;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>The HUD camera's sway and shake: it leans against the local ship's velocity and roll and jumps with the view noise.</summary>
/// <remarks>Main thread only. Runs late in the frame.</remarks>
public class HUDCameraController : NoiseFX
{
    /// <summary>The local position at start.</summary>
    public Vector3 initPos;

    /// <inheritdoc />
    protected override void Start() => initPos = transform.localPosition;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var body = CameraMath.BodyOf(CameraMath.LocalShip());
        if (body == null)
        {
            return;
        }
        float dt = Time.deltaTime;
        var v = transform.InverseTransformDirection(CameraMath.Finite(body.velocity));
        float wz = transform.InverseTransformDirection(CameraMath.Finite(body.angularVelocity)).Z;
        var target = Rotation.Euler(2f * randomVector.X, 2f * randomVector.Y, 2f * randomVector.Z - wz);
        transform.localRotation = Rotation.Slerp(transform.localRotation, target, dt * 3f);
        // The roll jolt acts on one frame only.
        randomVector.Z = 0f;
        var position = new Vector3(initPos.X - 0.4f * v.X + 100f * randomVector.X, initPos.Y - 0.4f * v.Y + 100f * randomVector.Y, initPos.Z);
        transform.localPosition += (position - transform.localPosition) * Mathf.Clamp(dt * 3f, 0f, 1f);
    }
}
