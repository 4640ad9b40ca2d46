using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Cameras draw in order of
/// <see cref="depth"/>, lowest first; each draws the renderers whose layer is in its <see cref="cullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clip plane, in world units.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane, in world units.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float depth { get; set; }

    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour for <see cref="CameraClearFlags.SolidColor"/> (RGBA, 0..1).</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The layers this camera draws (bit n for layer n). Everything by default.</summary>
    public LayerMask cullingMask { get; set; } = new(-1);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry.Current.Cameras)
            {
                if (c.CompareTag(Tags.MainCamera))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order (by depth, then by the order they were enabled).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = RenderRegistry.Current.Cameras.ToArray();
            // A stable sort: equal depths keep their enable order.
            return list.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c).ToArray();
        }
    }

    /// <summary>Width over height of the screen this camera draws to.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;

    /// <summary>
    /// The screen position of a world point: x and y in pixels from the bottom-left corner, z the distance in
    /// front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = transform.InverseTransformPoint(worldPoint);
        var scale = transform.lossyScale;
        local *= scale; // distances in world units, whatever the camera's scale
        float z = local.Z;
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }
        float ndcY = local.Y / (z * halfHeight);
        float ndcX = local.X / (z * halfHeight * aspect);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.width, (ndcY + 1f) * 0.5f * Screen.height, z);
    }

    /// <summary>The world direction of the ray from the camera through a screen point (pixels from bottom left).</summary>
    public Vector3 ScreenPointToDirection(Vector3 screenPoint)
    {
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float ndcX = Screen.width > 0 ? screenPoint.X / Screen.width * 2f - 1f : 0f;
        float ndcY = Screen.height > 0 ? screenPoint.Y / Screen.height * 2f - 1f : 0f;
        var local = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, 1f);
        return Vector3.Normalize(Vector3.Transform(local, transform.rotation));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.For(World).Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Cameras.Remove(this);
}
