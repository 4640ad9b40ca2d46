using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Draws the world's lens flares over the view of one camera: each frame, late, it finds every enabled
/// <see cref="LensFlare"/> on the screen of <see cref="gameCamera"/> (the main camera when none is set) and
/// tests whether a ray from the camera to the source is blocked; covered flares fade out, uncovered ones in.
/// </summary>
/// <remarks>
/// Main thread only. The rays are cast against <see cref="occlusionMask"/>'s layers, triggers ignored, in the
/// world's physics (a world without physics covers nothing). <see cref="ForceRefresh"/> tests at once and
/// skips the fade, for a batch that has just been bound to a new camera.
/// </remarks>
public sealed class LensFlareBatch : Behaviour
{
    /// <summary>The camera whose view the flares are drawn over; none means the main camera.</summary>
    public Camera? gameCamera;

    /// <summary>Where the rays start; none means <see cref="gameCamera"/>'s own transform.</summary>
    public Transform? cameraTransform;

    /// <summary>The layers whose colliders cover a flare.</summary>
    public int occlusionMask = Physics.Physics.AllLayers;

    /// <summary>The camera the batch draws over now (<see cref="gameCamera"/> or the main camera), or null.</summary>
    public Camera? ActiveCamera => gameCamera != null ? gameCamera : Camera.main;

    /// <summary>Tests every flare now and shows the result without fading.</summary>
    public void ForceRefresh() => Refresh(0f, snap: true);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var batches = RenderRegistry.For(World).FlareBatches;
        if (!batches.Contains(this))
        {
            batches.Add(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).FlareBatches.Remove(this);

    /// <inheritdoc />
    protected internal override void LateUpdate() => Refresh(World.Time.deltaTime, snap: false);

    private void Refresh(float dt, bool snap)
    {
        var camera = ActiveCamera;
        var flares = RenderRegistry.For(World).Flares;
        if (camera == null)
        {
            foreach (var f in flares)
            {
                f.visibility = 0f;
            }
            return;
        }
        var from = cameraTransform != null ? cameraTransform : camera.transform;
        var eye = from.position;
        var physics = World.GetSystem<PhysicsWorld>();
        int width = Screen.width;
        int height = Screen.height;
        foreach (var flare in flares)
        {
            var source = flare.transform.position;
            var screen = camera.WorldToScreenPoint(source);
            flare.screenPosition = screen;
            bool onScreen = screen.Z > camera.nearClipPlane && screen.X >= 0f && screen.X <= width && screen.Y >= 0f && screen.Y <= height;
            bool covered = false;
            if (onScreen && physics is not null)
            {
                var toSource = source - eye;
                float distance = toSource.Length();
                if (distance > 1e-4f)
                {
                    covered = physics.Raycast(eye, toSource / distance, out _, distance, occlusionMask,
                        QueryTriggerInteraction.Ignore, flare.transform.root);
                }
            }
            flare.occluded = covered;
            float target = onScreen && !covered ? 1f : 0f;
            float fade = LensFlare.Finite(flare.fadeTime, 0.1f);
            if (snap || fade <= 0f)
            {
                flare.visibility = target;
            }
            else
            {
                float step = dt / fade;
                float v = flare.visibility;
                flare.visibility = target > v ? Math.Min(target, v + step) : Math.Max(target, v - step);
            }
        }
    }
}
