using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's centre message: three lines (main, bottom, third) shown for <see cref="fadeTime"/> seconds or until
/// hidden. Crate pick-ups, kill results, the mission runner and the tutorial write it.
/// </summary>
public class HUDCombatMessage : Behaviour
{
    /// <summary>Seconds of game time a timed message stays.</summary>
    public float fadeTime = 3f;

    /// <summary>The main line.</summary>
    public Text? mainMessage;

    /// <summary>The bottom line.</summary>
    public Text? seconMessage;

    /// <summary>The third line.</summary>
    public Text? thirdMessage;

    /// <summary>The fading group.</summary>
    public CanvasGroup? messageGroup;

    /// <summary>Game time of the last timed show; 0 while shown until hidden.</summary>
    public float m_timer = -99999f;

    /// <summary>The alpha the group moves toward.</summary>
    public float m_targetAlpha;

    /// <summary>Shows the three lines until <see cref="HideMessage"/>.</summary>
    public void ShowMessage(string? mainMessageString, string? bottomMessageString, string? thirdMessageString)
    {
        Write(mainMessageString, bottomMessageString, thirdMessageString);
        m_timer = 0f;
        m_targetAlpha = 1f;
    }

    /// <summary>Shows the three lines for <see cref="fadeTime"/> seconds from now.</summary>
    public void ShowMessageOnce(string? mainMessageString, string? bottomMessageString, string? thirdMessageString)
    {
        Write(mainMessageString, bottomMessageString, thirdMessageString);
        m_timer = Time.time;
        if (m_timer == 0f)
        {
            // 0 means "until hidden"; a show at the very start of the clock is still a timed one.
            m_timer = float.Epsilon;
        }
        m_targetAlpha = 1f;
    }

    /// <summary>Fades the message out.</summary>
    public void HideMessage()
    {
        m_targetAlpha = 0f;
        if (m_timer == 0f)
        {
            m_timer = -99999f;
        }
    }

    /// <summary>Upper-cases a text; an empty or missing one is returned as it is.</summary>
    public static string? PrepareMessage(string? text) => string.IsNullOrEmpty(text) ? text : text.ToUpperInvariant();

    /// <summary>Writes the third line alone.</summary>
    protected void WriteThird(string? text)
    {
        if (thirdMessage)
        {
            thirdMessage!.text = PrepareMessage(text) ?? "";
        }
    }

    private void Write(string? main, string? bottom, string? third)
    {
        if (mainMessage)
        {
            mainMessage!.text = PrepareMessage(main) ?? "";
        }
        if (seconMessage)
        {
            seconMessage!.text = PrepareMessage(bottom) ?? "";
        }
        WriteThird(third);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Time.time < m_timer + fadeTime)
        {
            m_targetAlpha = 1f;
        }
        else if (m_timer != 0f)
        {
            m_targetAlpha = 0f;
        }
        if (messageGroup)
        {
            var a = Mathf.Lerp(messageGroup!.alpha, m_targetAlpha, Time.deltaTime * 5f);
            if (a != messageGroup.alpha)
            {
                messageGroup.alpha = a;
            }
        }
    }
}
