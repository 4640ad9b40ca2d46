using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar toast: a notice under one of the top bar's buttons (its marker points at the source), 5 s of game time,
/// that opens its source when tapped. A new toast replaces the text and starts its own 5 s.
/// </summary>
public class UIHangarNotification : UIObject
{
    /// <summary>Seconds a toast stays.</summary>
    public const float ShowTime = 5f;

    /// <summary>Where the marker points.</summary>
    public enum NotificationType
    {
        /// <summary>The messages button.</summary>
        messages = 0,

        /// <summary>The pilots community button.</summary>
        pilotsCommunity = 1,

        /// <summary>The settings button.</summary>
        settings = 2,

        /// <summary>The exit.</summary>
        exit = 3,
    }

    /// <summary>The title.</summary>
    public Text? label;

    /// <summary>The text.</summary>
    public Text? content;

    /// <summary>The marker pointing at the source button.</summary>
    public Transform? selector;

    /// <summary>What a tap opens.</summary>
    public Action? m_callback;

    /// <summary>The pending automatic hide.</summary>
    public Coroutine? m_wait;

    /// <summary>A hide asked for during the fade-in is carried out after it.</summary>
    public UIHangarNotification() => laterRequestWins = true;

    /// <summary>The marker's local position for <paramref name="type"/>, or null for a value outside the four.</summary>
    public static Vector3? SelectorPosition(NotificationType type) => type switch
    {
        NotificationType.messages => new Vector3(-390f, 15f, 0f),
        NotificationType.pilotsCommunity => new Vector3(-260f, 15f, 0f),
        NotificationType.settings => new Vector3(-130f, 15f, 0f),
        NotificationType.exit => new Vector3(0f, 15f, 0f),
        _ => null,
    };

    /// <summary>Shows <paramref name="labelText"/> and <paramref name="contentText"/> under the source of <paramref name="type"/> for 5 s.</summary>
    public void ShowNotification(string labelText, string contentText, NotificationType type, Action? callback)
    {
        StopWait();
        m_callback = callback;
        if (selector is { } marker && marker && SelectorPosition(type) is { } at)
        {
            marker.localPosition = at;
        }
        Set(label, labelText);
        Set(content, contentText);
        Show(1f, DefaultFadeTime, null);
        m_wait = Corousync.Wait(ShowTime, () =>
        {
            m_wait = null;
            Show(0f, DefaultFadeTime, null);
        });
    }

    /// <summary>As <see cref="ShowNotification(string, string, NotificationType, Action)"/>; the colours do not change the display.</summary>
    public void ShowNotification(string labelText, Color labelColor, string contentText, Color contentColor, NotificationType type, Action? callback) =>
        ShowNotification(labelText, contentText, type, callback);

    /// <summary>Stops the pending hide and fades out over 0.2 s.</summary>
    public void Hide()
    {
        StopWait();
        Show(0f, DefaultFadeTime, null);
    }

    /// <summary>Hides the toast and opens its source.</summary>
    public void ShowDetail()
    {
        Hide();
        m_callback?.Invoke();
    }

    private void StopWait()
    {
        if (m_wait is not null)
        {
            Corousync.StopCorousync(m_wait);
            m_wait = null;
        }
    }

    private static void Set(Text? target, string value)
    {
        if (target is not null && target)
        {
            target.text = value ?? "";
        }
    }
}
