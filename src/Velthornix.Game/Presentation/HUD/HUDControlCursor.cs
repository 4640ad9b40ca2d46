using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The steering surface: a drag moves the cursor (fixed views) or turns the orbit camera (orbit view), and the ship
/// is steered toward the world direction under the cursor.
/// </summary>
/// <remarks>
/// Main thread; drags arrive in the input phase, the per-frame follow runs in the frame update. In a fixed view a drag
/// first steers toward the direction held before it, then moves the cursor: the new direction steers with the next
/// drag event. Everything goes through <see cref="PlayerInput"/>.
/// </remarks>
public class HUDControlCursor : Behaviour, IDragHandler
{
    /// <summary>Preference key of the steering sensitivity.</summary>
    public const string SensitivityKey = "control-sensivity";

    /// <summary>Preference key of the vertical inversion (1 inverted).</summary>
    public const string InvertKey = "invert-vertical";

    /// <summary>The least steering sensitivity read.</summary>
    public const float MinSensitivity = 0.1f;

    /// <summary>The greatest steering sensitivity read.</summary>
    public const float MaxSensitivity = 1f;

    /// <summary>The battle view camera, used for every projection.</summary>
    public Camera? gameCamera;

    /// <summary>The cursor sprite's rectangle.</summary>
    public RectTransform? cursorImage;

    /// <summary>Where the cursor is drawn, screen pixels.</summary>
    public Vector2 m_cursorTargetPosition;

    /// <summary>The steering direction, from the game camera's position (world space).</summary>
    public Vector3 m_strobeAnchorPoint = Vector3.UnitZ * 1000f;

    /// <summary>Steering sensitivity, 0.1..1.</summary>
    public float sensivity = 0.5f;

    /// <summary>Whether the vertical drag is inverted.</summary>
    public bool invertionY;

    /// <summary>The cursor's projected depth in the orbit view (negative when the ship's nose points behind the camera).</summary>
    public float CursorDepth { get; private set; } = 1f;

    /// <summary>Whether the cursor image is shown (orbit view hides it while the ship's nose is behind the camera).</summary>
    public bool CursorVisible { get; private set; } = true;

    /// <summary>Centres the cursor and reads the sensitivity and inversion settings.</summary>
    public void Init()
    {
        ResetStrobe(null, false);
        float fallback = RemoteSettingsVariables.SettingsControlSensivity;
        float stored = Preferences.Current?.GetFloat(SensitivityKey, fallback) ?? fallback;
        if (!float.IsFinite(stored))
        {
            stored = float.IsFinite(fallback) ? fallback : 0.5f;
        }
        sensivity = Mathf.Clamp(stored, MinSensitivity, MaxSensitivity);
        invertionY = (Preferences.Current?.GetInt(InvertKey, 0) ?? 0) == 1;
    }

    /// <summary>
    /// Centres the cursor; the steering direction becomes the ship's forward × 1000 with a ship, else the camera's
    /// ray through the screen centre; with <paramref name="directShip"/> the ship is steered toward it at once.
    /// </summary>
    public void ResetStrobe(Transform? ship, bool directShip)
    {
        m_cursorTargetPosition = new Vector2(Screen.width / 2f, Screen.height / 2f);
        PlaceCursor(m_cursorTargetPosition);
        if (ship != null)
        {
            m_strobeAnchorPoint = ship.forward * 1000f;
        }
        else if (gameCamera != null)
        {
            m_strobeAnchorPoint = gameCamera.ScreenPointToDirection(new Vector3(m_cursorTargetPosition, 0f));
        }
        if (directShip)
        {
            PlayerInput.Instance?.SetDirection(m_strobeAnchorPoint);
        }
    }

    /// <summary>Centres the cursor without a ship.</summary>
    public void ResetStrobeTest() => ResetStrobe(null, false);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta);

    /// <summary>A drag of <paramref name="delta"/> pixels since the last drag event.</summary>
    public void Drag(Vector2 delta)
    {
        var input = PlayerInput.Instance;
        if (input == null || input.blockControl)
        {
            return;
        }
        if (invertionY)
        {
            delta.Y = -delta.Y;
        }
        var scaled = delta * Screen.height * 0.01f * sensivity;
        var cameras = PlayerCameraController.Instance;
        var view = cameras != null ? cameras.GetViewType() : PlayerCameraViewType.FIXED;
        switch (view)
        {
            case PlayerCameraViewType.ORBIT:
                cameras!.SetOrbitDirection(sensivity * 0.005f * scaled.X, sensivity * 0.005f * scaled.Y);
                break;
            case PlayerCameraViewType.FIXED:
                input.SetDirection(m_strobeAnchorPoint);
                m_cursorTargetPosition += scaled;
                PlaceCursor(m_cursorTargetPosition);
                if (gameCamera != null)
                {
                    m_strobeAnchorPoint = gameCamera.ScreenPointToDirection(new Vector3(m_cursorTargetPosition, 0f));
                }
                break;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (gameCamera == null)
        {
            return;
        }
        var camPos = gameCamera.transform.position;
        var s = gameCamera.WorldToScreenPoint(camPos + m_strobeAnchorPoint);
        if (float.IsFinite(s.X) && float.IsFinite(s.Y))
        {
            m_cursorTargetPosition = new Vector2(s.X, s.Y);
            PlaceCursor(m_cursorTargetPosition);
        }
        var cameras = PlayerCameraController.Instance;
        if (cameras == null || cameras.GetViewType() != PlayerCameraViewType.ORBIT)
        {
            SetCursorVisible(true);
            return;
        }
        m_strobeAnchorPoint = gameCamera.ScreenPointToDirection(new Vector3(Screen.width / 2f, Screen.height / 2f, 0f));
        PlayerInput.Instance?.SetDirection(m_strobeAnchorPoint);
        var ship = PlayerInput.Instance?.spaceShip;
        if (ship != null)
        {
            var nose = gameCamera.WorldToScreenPoint(ship.transform.position + ship.transform.forward * 1000f);
            CursorDepth = nose.Z;
            PlaceCursor(new Vector2(nose.X, nose.Y));
            SetCursorVisible(nose.Z > 0f);
        }
    }

    private void PlaceCursor(Vector2 screenPoint)
    {
        if (cursorImage != null)
        {
            HUDScreen.Place(cursorImage, screenPoint);
        }
    }

    private void SetCursorVisible(bool visible)
    {
        CursorVisible = visible;
        if (cursorImage != null && cursorImage.gameObject.activeSelf != visible)
        {
            cursorImage.gameObject.SetActive(visible);
        }
    }
}
