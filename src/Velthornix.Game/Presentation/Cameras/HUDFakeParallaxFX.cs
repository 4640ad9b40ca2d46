using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>HUD layers drift with the local ship's velocity and roll, each by its own scale, so the HUD seems to float.</summary>
/// <remarks>Main thread only. Runs in the physics step.</remarks>
public class HUDFakeParallaxFX : NoiseFX
{
    /// <summary>The camera whose frame the velocity is measured in.</summary>
    public Camera? gameCamera;

    /// <summary>Rate of the drift, per second.</summary>
    public float smooth = 5f;

    /// <summary>The drifting layers.</summary>
    public Transform[] hudDynamicObjects = [];

    /// <summary>One drift scale per layer.</summary>
    public float[] hudDynamicValues = [];

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var ship = CameraMath.LocalShip();
        var body = CameraMath.BodyOf(ship);
        if (body == null || ship == null)
        {
            return;
        }
        float dt = Time.fixedDeltaTime;
        float wz = ship.transform.InverseTransformDirection(CameraMath.Finite(body.angularVelocity)).Z;
        transform.localRotation = Rotation.Slerp(transform.localRotation, Rotation.Euler(0f, 0f, -(wz + randomVector.Z)), smooth * dt);
        var frame = gameCamera != null ? gameCamera.transform : transform;
        var v = frame.InverseTransformDirection(CameraMath.Finite(body.velocity));
        float rate = Mathf.Clamp(smooth * dt, 0f, 1f);
        int count = Math.Min(hudDynamicObjects.Length, hudDynamicValues.Length);
        for (int i = 0; i < count; i++)
        {
            var layer = hudDynamicObjects[i];
            if (layer == null)
            {
                continue;
            }
            float scale = hudDynamicValues[i];
            var target = new Vector3((0.4f * v.X + 5f * randomVector.X) * scale, (0.4f * v.Y + 5f * randomVector.Y) * scale, 0f);
            layer.localPosition += (target - layer.localPosition) * rate;
        }
    }
}
