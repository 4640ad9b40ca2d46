using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The lens dirt glare of the map's sun: an overlay image whose tint rises while the sun is on screen and not hidden,
/// and whose picture shifts with the sun's screen point.
/// </summary>
public class ImageProcessing : Behaviour
{
    /// <summary>The tag of the sun's object outside a map.</summary>
    public const string DirtCasterTag = "dirtCaster";

    /// <summary>The overlay image.</summary>
    public RawImage? image;

    /// <summary>Its material ("_Position", "_TintColor").</summary>
    public Material? material;

    /// <summary>The sun's transform.</summary>
    public Transform? dirtCaster;

    /// <summary>The sun's last screen point.</summary>
    public Vector3 screenPos;

    /// <summary>The shift written to "_Position".</summary>
    public Vector3 result;

    /// <summary>The colour at full glare.</summary>
    public Color dirtColor = new(1f, 0.95f, 0.85f, 0.6f);

    /// <summary>The colour aimed at.</summary>
    public Color m_targetColor;

    /// <summary>The current colour.</summary>
    public Color m_dirtColor;

    /// <summary>The glare is overridden (the warp).</summary>
    public bool m_overrideDirt;

    /// <summary>The override's level.</summary>
    public float m_overrideDirtValue;

    /// <summary>The camera the sun is seen by; the main camera when not set.</summary>
    public Camera? staticCamera;

    /// <summary>Overrides the glare with <paramref name="overrideDirtValue"/> × the full colour, or ends the override.</summary>
    public void OverrideDirt(bool show, float overrideDirtValue)
    {
        m_overrideDirt = show;
        m_overrideDirtValue = Effects.Finite(overrideDirtValue);
    }

    /// <summary>
    /// With post-processing off at quality 2 the overlay goes; otherwise the map's (or scene's) dirt texture and sun.
    /// At quality 0 and 1 the overlay stays whatever the setting.
    /// </summary>
    protected override void Start()
    {
        if (!GraphicsUtilities.CurrentPostProcessing && Effects.Quality >= 2)
        {
            gameObject.SetActive(false);
            return;
        }
        if (MapInstance.Instance is { } map)
        {
            if (map.mLight)
            {
                dirtCaster = map.mLight!.transform;
            }
        }
        else if (dirtCaster == null)
        {
            dirtCaster = GameObject.FindWithTag(DirtCasterTag)?.transform;
        }
        var settings = MapPostProcessSettings.Load();
        if (settings is not null && image && settings.DirtnessTexture is not null)
        {
            image!.texture = settings.DirtnessTexture;
        }
        // The image's own material is the one drawn; a copy of the overlay gives each field its own.
        if (image && image!.material is { } drawn)
        {
            material = drawn;
        }
    }

    /// <summary>The glare step (see the class summary).</summary>
    protected override void FixedUpdate()
    {
        var camera = staticCamera ? staticCamera : Camera.main;
        float dt = Time.fixedDeltaTime;
        if (m_overrideDirt)
        {
            material?.SetVector(RawImage.PositionProperty, Vector4.Zero);
            result = Vector3.Zero;
            m_targetColor = dirtColor * m_overrideDirtValue;
            m_dirtColor = Color.Lerp(m_dirtColor, m_targetColor, dt);
        }
        else if (dirtCaster == null || camera == null)
        {
            material?.SetVector(RawImage.PositionProperty, new Vector4(result, 0f));
            material?.SetColor(RawImage.TintColorProperty, m_dirtColor);
            return;
        }
        else
        {
            screenPos = camera.WorldToScreenPoint(dirtCaster.forward * 100000f);
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            result = new Vector3(screenPos.X / w - 0.5f, screenPos.Y / h - 0.5f, 0f);
            material?.SetVector(RawImage.PositionProperty, new Vector4(result, 0f));
            var direction = dirtCaster.position - 100000f * dirtCaster.forward - camera.transform.position;
            m_targetColor = Physics.Raycast(camera.transform.position, direction) ? Color.black : dirtColor;
            if (screenPos.Z > 0f || screenPos.X < 0f || screenPos.X > w || screenPos.Y < 0f || screenPos.Y > h)
            {
                m_targetColor = Color.black;
            }
            m_dirtColor = Color.Lerp(m_dirtColor, m_targetColor, 3f * dt);
        }
        material?.SetColor(RawImage.TintColorProperty, m_dirtColor);
    }
}
