using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>An older steering marker, driven only by the older game camera: a drag moves a strobe point the ship steers toward.</summary>
public class HUDControlStrobe : Behaviour, IDragHandler
{
    /// <summary>The strobe's rectangle.</summary>
    public RectTransform? strobeImage;

    /// <summary>The HUD camera.</summary>
    public Camera? HUDCamera;

    /// <summary>The strobe point, screen pixels.</summary>
    public Vector2 screenStrobePoint;

    /// <summary>The steering direction (world).</summary>
    public Vector3 CurrentDirection { get; private set; } = Vector3.UnitZ;

    /// <summary>Starts at the screen centre looking forward, then takes the strobe image's projection.</summary>
    public void Init()
    {
        screenStrobePoint = new Vector2(Screen.width / 2f, Screen.height / 2f);
        CurrentDirection = Vector3.UnitZ;
        PlayerInput.Instance?.SetDirection(CurrentDirection);
        if (HUDCamera != null && strobeImage != null)
        {
            var s = HUDCamera.WorldToScreenPoint(strobeImage.transform.position);
            screenStrobePoint = new Vector2(s.X, s.Y);
            CurrentDirection = HUDCamera.ScreenPointToDirection(new Vector3(screenStrobePoint, 0f));
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (HUDCamera == null || strobeImage == null)
        {
            return;
        }
        var s = HUDCamera.WorldToScreenPoint(strobeImage.transform.position);
        screenStrobePoint = new Vector2(s.X, s.Y) + eventData.delta * Screen.height * 0.004f;
        CurrentDirection = HUDCamera.ScreenPointToDirection(new Vector3(screenStrobePoint, 0f));
        PlayerInput.Instance?.SetDirection(CurrentDirection);
    }

    /// <summary>Moves the strobe image 1000 units along the direction from the HUD camera.</summary>
    public void UpdateStrobeTransform()
    {
        if (HUDCamera != null && strobeImage != null)
        {
            strobeImage.transform.position = HUDCamera.transform.position + CurrentDirection * 1000f;
        }
    }
}
