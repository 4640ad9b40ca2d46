using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// An older chase camera: behind and above the local ship with the velocity lag, levelled, shaken by the view noise,
/// its animator told the throttle. Nothing in the game starts it; the battle uses <see cref="PlayerCameraController"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class GameCameraController : NoiseFX
{
    /// <summary>The animator that takes the float "Throttle".</summary>
    public Animator? cameraAnimator;

    /// <summary>The velocity lag.</summary>
    public Vector3 smoothedSpeed;

    /// <summary>Raised by <see cref="Init"/> for the steering marker that goes with this camera.</summary>
    public event Action? InitEvent;

    /// <summary>Initialises the steering marker.</summary>
    public void Init() => InitEvent?.Invoke();

    /// <inheritdoc />
    protected override void Update()
    {
        var ship = CameraMath.LocalShip();
        if (ship == null)
        {
            return;
        }
        float dt = Time.deltaTime;
        var body = CameraMath.BodyOf(ship);
        var v = body != null ? CameraMath.Finite(body.velocity) : Vector3.Zero;
        var lag = new Vector3(-0.1f * v.X, -0.07f * v.Y, -0.1f * v.Z);
        smoothedSpeed += (lag - smoothedSpeed) * Mathf.Clamp(dt * 7f, 0f, 1f);
        var t = ship.transform;
        transform.position = t.position + smoothedSpeed + 3f * t.up - 7f * t.forward;
        var e = Rotation.ToEuler(Rotation.LookRotation(t.forward, Vector3.UnitY));
        transform.rotation = Rotation.Slerp(transform.rotation, Rotation.Euler(e + 5f * randomVector), dt * 5f);
        if (cameraAnimator != null && ship.spaceShipPhysicalBasedModel != null)
        {
            cameraAnimator.SetFloat("Throttle", Mathf.Clamp(ship.spaceShipPhysicalBasedModel.throttle, 0.15f, 1f), 0.1f, dt);
        }
    }
}
