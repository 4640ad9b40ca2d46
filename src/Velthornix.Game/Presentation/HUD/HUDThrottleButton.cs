using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The throttle control: a vertical drag changes the throttle (one fifth of the screen height spans it), a lone tap
/// starts the afterburner once the double-tap window has passed, a double tap zeroes the throttle; the read-out
/// shows the throttle in percent.
/// </summary>
/// <remarks>Main thread. The tap that ends a drag does nothing else. The read-out is written only when its whole value changes.</remarks>
public class HUDThrottleButton : Behaviour, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>The read-out (whole percent, no sign).</summary>
    public Text? throttleValue;

    /// <summary>Smoothing rate of the read-out, per second.</summary>
    public float smooth = 6f;

    /// <summary>The double-tap window, seconds of game time.</summary>
    public float doubleClickDelay = 0.3f;

    /// <summary>The read-out's target, percent.</summary>
    public float throttle;

    /// <summary>The shown read-out, percent.</summary>
    public float m_throttle;

    /// <summary>The pending single-tap routine, or none.</summary>
    public Coroutine? m_clickTimer;

    /// <summary>Whether a drag is running (its ending tap is swallowed).</summary>
    public bool m_isDrag;

    private int _shown = int.MinValue;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta.Y);

    /// <summary>A vertical drag of <paramref name="deltaY"/> pixels: the throttle moves by five times its share of the screen height.</summary>
    public void Drag(float deltaY)
    {
        var input = PlayerInput.Instance;
        var ship = input?.spaceShip;
        if (input == null || ship == null)
        {
            return;
        }
        var model = ship.GetShipPhysicsModel();
        float current = model != null ? model.throttle : ship.throttle;
        float height = Math.Max(1, Screen.height);
        input.SetThrottle(current + deltaY / height * 5f);
        m_isDrag = true;
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => m_isDrag = false;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Tap();

    /// <summary>A tap: swallowed after a drag; the second of a double tap zeroes the throttle; a lone one waits, then burns.</summary>
    public void Tap()
    {
        if (m_isDrag)
        {
            m_isDrag = false;
            return;
        }
        if (m_clickTimer != null)
        {
            StopCoroutine(m_clickTimer);
            m_clickTimer = null;
            OnZeroThrottle();
            return;
        }
        m_clickTimer = StartCoroutine(SingleTap());
    }

    /// <summary>Zero throttle.</summary>
    public void OnZeroThrottle() => PlayerInput.Instance?.SetThrottle(0f);

    /// <summary>Starts the afterburner.</summary>
    public void OnForsage() => PlayerInput.Instance?.ForsageStart();

    /// <summary>Sets the read-out target, percent.</summary>
    public void SetThrottle(float value) => throttle = value;

    /// <inheritdoc />
    protected override void Update()
    {
        m_throttle = Mathf.Lerp(m_throttle, float.IsFinite(throttle) ? throttle : 0f, smooth * Time.deltaTime);
        int whole = (int)m_throttle;
        if (whole != _shown)
        {
            _shown = whole;
            HUDLabel.Set(throttleValue, HUDNumbers.Int(whole));
        }
    }

    private IEnumerator SingleTap()
    {
        yield return new WaitForSeconds(doubleClickDelay);
        m_clickTimer = null;
        OnForsage();
    }
}
