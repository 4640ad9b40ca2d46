using Velthornix.Engine.Core;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>An older game-services sign-in error window: an error panel, then a guest-mode panel whose confirmation continues.</summary>
public class UIGPGErrorWindow : SingletonBehaviour<UIGPGErrorWindow>
{
    /// <summary>The sign-in error panel.</summary>
    public UIElement? error;

    /// <summary>The guest-mode panel.</summary>
    public UIElement? guest;

    /// <summary>The action run when the guest panel is confirmed.</summary>
    public Action? m_callback;

    /// <summary>The registered window, or null.</summary>
    public static UIGPGErrorWindow? Instance => Registered;

    /// <summary>Activates both panels, shows the error panel and keeps <paramref name="callback"/>.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void Open(Action? callback)
    {
        var window = Instance ?? throw new InvalidOperationException("Instance is null");
        window.error?.gameObject.SetActive(true);
        window.guest?.gameObject.SetActive(true);
        window.error?.Show();
        window.m_callback = callback;
    }

    /// <summary>Hides the error panel at once and then shows the guest panel.</summary>
    public void Guest() => error?.Hide(0f, () => guest?.Show());

    /// <summary>Hides the guest panel at once and then runs the kept callback.</summary>
    public void OkGuest() => guest?.Hide(0f, () => m_callback?.Invoke());
}
