using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The settings of the camera on the same object, kept as template data: the camera's own settings are not saved
/// with a template, so this component gives them to it when it wakes.
/// </summary>
public class CameraLens : Behaviour
{
    /// <summary>Drawing order; higher draws later.</summary>
    public float depth;

    /// <summary>What the camera clears before it draws.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>The layers the camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Near plane distance.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Far plane distance.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Whether the camera draws from the start.</summary>
    public bool cameraEnabled = true;

    /// <summary>Gives the settings to <paramref name="camera"/>.</summary>
    public void ApplyTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.depth = depth;
        camera.clearFlags = clearFlags;
        camera.cullingMask = new LayerMask(cullingMask);
        camera.fieldOfView = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
        camera.nearClipPlane = nearClipPlane;
        camera.farClipPlane = farClipPlane;
        camera.enabled = cameraEnabled;
    }

    /// <summary>Adds a camera and its lens to <paramref name="on"/> with these settings (for content built in code).</summary>
    public static Camera Add(GameObject on, float depth, CameraClearFlags clearFlags, int cullingMask, float farClipPlane = 1000f, float nearClipPlane = 0.3f, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(on);
        var camera = on.AddComponent<Camera>();
        var lens = on.AddComponent<CameraLens>();
        lens.depth = depth;
        lens.clearFlags = clearFlags;
        lens.cullingMask = cullingMask;
        lens.farClipPlane = farClipPlane;
        lens.nearClipPlane = nearClipPlane;
        lens.cameraEnabled = enabled;
        lens.ApplyTo(camera);
        return camera;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera != null)
        {
            ApplyTo(camera);
        }
    }
}
