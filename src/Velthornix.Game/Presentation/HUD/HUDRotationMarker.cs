using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A spinning marker (the reload spinner) with the gauges' fade.</summary>
/// <remarks>Main thread, frame update.</remarks>
public class HUDRotationMarker : Behaviour
{
    /// <summary>Degrees per second about the marker's own forward axis.</summary>
    public float rotationSpeed = 180f;

    /// <summary>Fade rate, per second.</summary>
    public float fadeSmoothFactor = 6f;

    /// <summary>The fade group, or none.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The turning transform.</summary>
    public Transform? rotationMarker;

    /// <summary>Whether the marker is shown.</summary>
    public bool m_isShow = true;

    /// <summary>True shows the marker at once and fades it in; false fades it out, then deactivates it.</summary>
    public void Show(bool show)
    {
        if (show)
        {
            gameObject.SetActive(true);
        }
        m_isShow = show;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.deltaTime;
        rotationMarker?.Rotate(Vector3.UnitZ, rotationSpeed * dt);
        HUDFade.Step(canvasGroup, m_isShow, fadeSmoothFactor, dt, gameObject);
    }
}
