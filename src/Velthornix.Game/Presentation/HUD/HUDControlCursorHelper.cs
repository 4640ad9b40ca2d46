using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The guide trail from a root pivot toward the steering cursor: it turns toward the cursor and fades in with the
/// cursor's distance (fully shown while the cursor lies behind the camera).
/// </summary>
/// <remarks>Main thread, frame update; a handful of vector operations, no allocation.</remarks>
public class HUDControlCursorHelper : Behaviour
{
    /// <summary>The trail's root.</summary>
    public RectTransform? rootPivot;

    /// <summary>The cursor's rectangle.</summary>
    public RectTransform? controlCursor;

    /// <summary>The steering cursor, for its projected depth (the cursor counts as in front without one).</summary>
    public HUDControlCursor? cursor;

    /// <summary>The trail's sections, in order.</summary>
    public RectTransform[] helperSections = [];

    /// <summary>The trail's fade group.</summary>
    public CanvasGroup? helperCanvasGroup;

    /// <summary>Spacing of the sections.</summary>
    public float offset = 40f;

    /// <summary>Distance (fraction of the screen width) where the trail starts to show.</summary>
    public float startDistance = 0.03f;

    /// <summary>Distance (fraction of the screen width) where it is fully shown.</summary>
    public float maxDistance = 0.2f;

    /// <summary>The trail's alpha of the last frame.</summary>
    public float Alpha { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (rootPivot == null || controlCursor == null)
        {
            return;
        }
        var c = HUDScreen.PivotOnScreen(controlCursor);
        var p = HUDScreen.PivotOnScreen(rootPivot);
        var d = c - p;
        if (d.LengthSquared() > 0f)
        {
            rootPivot.transform.rotation = Rotation.LookRotation(new Vector3(d.X, d.Y, 0f), Vector3.UnitY);
        }
        bool behind = cursor != null && cursor.CursorDepth < 0f;
        float width = Math.Max(1, Screen.width);
        float value = behind ? 500f : d.Length() / width;
        float span = maxDistance - startDistance;
        Alpha = span != 0f ? Mathf.Clamp01((value - startDistance) / span) : (value >= maxDistance ? 1f : 0f);
        if (helperCanvasGroup != null)
        {
            helperCanvasGroup.alpha = Alpha;
        }
        for (int i = 0; i < helperSections.Length; i++)
        {
            if (helperSections[i] != null)
            {
                helperSections[i].transform.localPosition = new Vector3(0f, 0f, Alpha * 100f + (Alpha + 0.25f) * offset * i + 250f);
            }
        }
    }
}
