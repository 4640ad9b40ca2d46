using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>One hazard marker: it follows its object on screen and removes itself when the object goes away.</summary>
/// <remarks>Main thread, frame update: one projection a frame; hidden (alpha 0) while the object is behind the camera.</remarks>
public class HUDDangerMarkerElement : Behaviour
{
    /// <summary>Offset from the object's screen point.</summary>
    public static readonly Vector3 DEFAULT_POSITION = Vector3.Zero;

    /// <summary>The followed transform.</summary>
    public Transform? target;

    /// <summary>The label's text.</summary>
    public string text = "";

    /// <summary>The label's and icon's colour.</summary>
    public Color color = Color.white;

    /// <summary>The icon.</summary>
    public Image? icon;

    /// <summary>The label.</summary>
    public Text? textField;

    /// <summary>The rectangle that is moved (this object's when empty).</summary>
    public RectTransform? textRectTranform;

    /// <summary>The fade group.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The marker's animator (not driven).</summary>
    public Animator? animator;

    /// <summary>The owner.</summary>
    public HUDDangerMarkersController? hudMarkerController;

    /// <summary>The placed position, screen pixels.</summary>
    public Vector3 currentPosition;

    /// <summary>The object's last screen point with its depth.</summary>
    public Vector3 worldPosition;

    /// <summary>Not driven.</summary>
    public float currentAlpha = 1f;

    /// <summary>The main camera, looked up once.</summary>
    public Camera? chachedCamera;

    /// <summary>The followed transform.</summary>
    public Transform? attachObject => target;

    /// <summary>Attaches the marker to <paramref name="objectToAttach"/> with its text and colour.</summary>
    public void Setup(Transform objectToAttach, string value, Color colour)
    {
        target = objectToAttach;
        hudMarkerController = HUDDangerMarkersController.Instance;
        SetText(value);
        SetColor(colour);
    }

    /// <summary>Sets the label.</summary>
    public void SetText(string value)
    {
        text = value;
        HUDLabel.Set(textField, value);
    }

    /// <summary>The label and the icon take <paramref name="colour"/>.</summary>
    public void SetColor(Color colour)
    {
        color = colour;
        if (textField != null)
        {
            textField.color = colour;
        }
        if (icon != null)
        {
            icon.color = colour;
        }
    }

    /// <summary>The followed transform.</summary>
    public Transform? GetTextAttachObject() => target;

    /// <summary>Places the marker at the object's screen point (nothing without an object or a camera).</summary>
    public void UpdatePosition()
    {
        if (target == null)
        {
            return;
        }
        chachedCamera ??= Camera.main;
        if (chachedCamera == null)
        {
            return;
        }
        var s = chachedCamera.WorldToScreenPoint(target.position);
        worldPosition = s;
        currentPosition = new Vector3(s.X + DEFAULT_POSITION.X, s.Y + DEFAULT_POSITION.Y, 0f);
        var rect = textRectTranform != null ? textRectTranform : GetComponent<RectTransform>();
        if (rect != null)
        {
            HUDScreen.Place(rect, new Vector2(currentPosition.X, currentPosition.Y));
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (target == null || !target.gameObject.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        if (canvasGroup != null)
        {
            float alpha = worldPosition.Z >= 0f ? 1f : 0f;
            if (canvasGroup.alpha != alpha)
            {
                canvasGroup.alpha = alpha;
            }
        }
        UpdatePosition();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var owner = hudMarkerController != null ? hudMarkerController : HUDDangerMarkersController.Instance;
        owner?.OnDestroyHUDMarkerEvent(this);
        base.OnDestroy();
    }
}
