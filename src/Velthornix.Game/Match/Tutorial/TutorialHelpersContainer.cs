using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.UI;
using EngineInput = Velthornix.Engine.Input.Input;

namespace Velthornix.Game.Match.Tutorial;

/// <summary>
/// The tutorial's hint overlay: out of the way while the pilot touches the screen or holds the mouse button, back
/// <see cref="activationTime"/> seconds after the last touch.
/// </summary>
public class TutorialHelpersContainer : UIElement
{
    /// <summary>Seconds after the last touch before the hints come back.</summary>
    public float activationTime = 1.5f;

    /// <summary>The time of the last touch, or of <see cref="ShowContent"/>.</summary>
    public float m_timer;

    /// <summary>Shows the hints now and restarts the wait.</summary>
    public void ShowContent()
    {
        m_timer = Time.time;
        isShow = false;
        Show();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The desktop has no touch screen: the held mouse button stands for a touch.
        if (EngineInput.GetMouseButton(0))
        {
            m_timer = Time.time;
            Hide();
            return;
        }
        if (Time.time - m_timer > activationTime)
        {
            Show();
        }
    }
}
