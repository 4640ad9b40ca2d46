using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>The full-screen fade: alpha 1 covers the screen, 0 uncovers it. Without one, requests are skipped and never call back.</summary>
public class UIGlobalScreenFade : UIObject
{
    private static readonly WorldSingleton<UIGlobalScreenFade> _mInstance = new();

    /// <summary>The full-screen image the fade covers the screen with.</summary>
    public Image? splashImage;

    /// <summary>The live instance, or null.</summary>
    public static UIGlobalScreenFade? Instance => _mInstance.Instance;

    /// <summary>Registers the first instance and makes its image opaque; later copies stay idle.</summary>
    protected override void Awake()
    {
        if (Instance is null)
        {
            base.Awake();
            _mInstance.Register(this);
            if (splashImage is not null)
            {
                splashImage.color = splashImage.color with { a = 1f };
            }
        }
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        _mInstance.Release(this);
    }

    /// <summary>Fades to <paramref name="alpha"/> over <paramref name="time"/> and runs <paramref name="callback"/>; nothing without an instance.</summary>
    public static void FadeTo(float alpha, float time, Action? callback) => Instance?.Show(alpha, time, callback);

    /// <summary>Sets the alpha at once (with the fade's flags and completion).</summary>
    public static void FadeTo(float alpha) => FadeTo(alpha, 0f, null);

    /// <summary>Fades to <paramref name="alpha"/> over <paramref name="time"/>.</summary>
    public static void FadeTo(float alpha, float time) => FadeTo(alpha, time, null);

    /// <summary>Sets the alpha without a fade and without touching the flags.</summary>
    public static void SetFadeAlpha(float alpha) => Instance?.SetAlpha(alpha);
}
