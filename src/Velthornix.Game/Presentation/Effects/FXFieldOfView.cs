using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Widens the view while the local ship's afterburner burns; during a warp the static camera takes its own field of view.</summary>
public class FXFieldOfView : Behaviour
{
    /// <summary>The field of view at rest, degrees.</summary>
    public float defaultValue = 60f;

    /// <summary>The field of view with the afterburner, degrees.</summary>
    public float activeValue = 75f;

    /// <summary>The static camera's field of view during a warp, degrees.</summary>
    public float staticActive = 90f;

    /// <summary>Smoothing rate per second.</summary>
    public float staticSmooth = 2f;

    /// <summary>The HUD camera.</summary>
    public Camera? hudCam;

    /// <summary>The game camera.</summary>
    public Camera? gameCam;

    /// <summary>The static camera of the warp.</summary>
    public Camera? staticCamera;

    /// <summary>The static camera follows <see cref="staticActive"/>.</summary>
    public bool overrideStaticCamera;

    /// <summary>The value aimed at.</summary>
    public float m_targetValue;

    /// <summary>The current value.</summary>
    public float m_currentValue;

    /// <summary>The static camera's current value.</summary>
    public float m_targetStaticFOV;

    /// <summary>All three at the default.</summary>
    protected override void Start()
    {
        m_currentValue = m_targetValue = m_targetStaticFOV = defaultValue;
        Apply(hudCam, defaultValue);
        Apply(gameCam, defaultValue);
        Apply(staticCamera, defaultValue);
    }

    /// <summary>Follows the afterburner.</summary>
    protected override void Update()
    {
        var ship = Effects.LocalShip();
        if (ship == null)
        {
            return;
        }
        float k = Effects.Finite(staticSmooth) * Time.deltaTime;
        m_targetValue = ship.forsage ? activeValue : defaultValue;
        m_currentValue = Mathf.Lerp(m_currentValue, m_targetValue, k);
        Apply(hudCam, m_currentValue);
        Apply(gameCam, m_currentValue);
        m_targetStaticFOV = Mathf.Lerp(m_targetStaticFOV, overrideStaticCamera ? staticActive : m_currentValue, k);
        Apply(staticCamera, m_targetStaticFOV);
    }

    private static void Apply(Camera? camera, float fov)
    {
        if (camera)
        {
            camera!.fieldOfView = Math.Clamp(Effects.Finite(fov, 60f), 1f, 179f);
        }
    }
}
