using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// One floating damage number: it follows its hit object on screen, lives 2 s after its last hit and fades and
/// rises over its last second.
/// </summary>
public class HUDCounterElement : Behaviour
{
    /// <summary>Offset above the hit point, in pixels.</summary>
    public static readonly Vector3 DEFAULT_POSITION = new(0f, 25f, 0f);

    /// <summary>Seconds a number lives after its last hit.</summary>
    public const float DEFAULT_TIME_TO_LIVE = 2f;

    /// <summary>The label.</summary>
    public Text? textField;

    /// <summary>The moved rectangle (the element's own when not set).</summary>
    public RectTransform? textRectTranform;

    /// <summary>The fading group.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Plays "Trigger" on every hit.</summary>
    public Animator? animator;

    /// <summary>The hit object.</summary>
    public Transform? attachObject;

    /// <summary>The owner.</summary>
    public HUDCounter? hudCounter;

    /// <summary>Screen position.</summary>
    public Vector3 currentPosition;

    /// <summary>Seconds left.</summary>
    public float timeToLive = DEFAULT_TIME_TO_LIVE;

    /// <summary>The alpha.</summary>
    public float currentAlpha = 1f;

    /// <summary>Rise speed while fading.</summary>
    public float gravitySpeed = 100f;

    /// <summary>Pixels risen.</summary>
    public float currentGravity;

    /// <summary>The damage summed.</summary>
    public float currentValue;

    /// <summary>The main camera, looked up once.</summary>
    public Camera? chachedCamera;

    private int _plays;

    /// <summary>How often "Trigger" was played.</summary>
    public int Plays => _plays;

    /// <summary>Attaches the number with a text and colour and renews its life.</summary>
    public void Setup(Transform? objectToAttach, string text, Color color)
    {
        attachObject = objectToAttach;
        hudCounter = HUDCounter.Instance;
        SetText(text);
        SetColor(color);
        ResetLiveParams();
    }

    /// <summary>Attaches the number with a value shown as a whole number.</summary>
    public void Setup(Transform? objectToAttach, int value, Color color)
    {
        currentValue = value;
        Setup(objectToAttach, value.ToString(CultureInfo.InvariantCulture), color);
    }

    /// <summary>Rise 0, 2 s to live, alpha 1.</summary>
    public void ResetLiveParams()
    {
        currentGravity = 0f;
        timeToLive = DEFAULT_TIME_TO_LIVE;
        currentAlpha = 1f;
        if (canvasGroup)
        {
            canvasGroup!.alpha = 1f;
        }
    }

    /// <summary>Adds damage.</summary>
    public void AddValue(float value) => currentValue += value;

    /// <summary>The label's text.</summary>
    public void SetText(string text)
    {
        if (textField)
        {
            textField!.text = text;
        }
    }

    /// <summary>The label's colour.</summary>
    public void SetColor(Color color)
    {
        if (textField)
        {
            textField!.color = color;
        }
    }

    /// <summary>The damage summed.</summary>
    public float GetValue() => currentValue;

    /// <summary>The hit object.</summary>
    public Transform? GetTextAttachObject() => attachObject;

    /// <summary>Plays the hit animation.</summary>
    public void PlayAnimation()
    {
        _plays++;
        animator?.SetTrigger("Trigger");
    }

    /// <summary>Places the number over its hit object; nothing without one.</summary>
    public void UpdatePosition()
    {
        if (!attachObject)
        {
            return;
        }
        if (currentAlpha < 1f)
        {
            currentGravity += gravitySpeed * Time.deltaTime * timeToLive;
        }
        chachedCamera ??= Camera.main;
        if (!chachedCamera)
        {
            return;
        }
        var s = chachedCamera!.WorldToScreenPoint(attachObject!.position);
        currentPosition = new Vector3(s.X, s.Y + DEFAULT_POSITION.Y + currentGravity, 0f);
        var rt = textRectTranform ? textRectTranform! : RectTransform.Of(gameObject);
        var canvas = rt.canvas;
        float scale = canvas ? canvas!.scaleFactor : 1f;
        var placed = new Vector2(currentPosition.X, currentPosition.Y) / (scale > 0f ? scale : 1f);
        if (float.IsFinite(placed.X) && float.IsFinite(placed.Y) && rt.anchoredPosition != placed)
        {
            rt.anchoredPosition = placed;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (timeToLive > 0f)
        {
            timeToLive -= Time.deltaTime;
            if (timeToLive < 1f)
            {
                currentAlpha = Math.Max(timeToLive, 0f);
            }
            if (canvasGroup)
            {
                canvasGroup!.alpha = currentAlpha;
            }
            UpdatePosition();
        }
        if (timeToLive <= 0f)
        {
            Destroy(gameObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (hudCounter)
        {
            hudCounter!.OnDestroyHUDCounterEvent(this);
        }
    }
}
