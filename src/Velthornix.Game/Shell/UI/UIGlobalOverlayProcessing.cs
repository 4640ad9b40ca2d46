using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The "processing" overlay: at alpha 1 it blocks input while a request runs. A hide asked for while it still
/// fades in is carried out once that fade ends, so the overlay never stays up after its work is done.
/// </summary>
public class UIGlobalOverlayProcessing : UIObject
{
    /// <summary>The default fade, in seconds.</summary>
    public const float DefaultTime = 0.5f;

    private static readonly WorldSingleton<UIGlobalOverlayProcessing> _mInstance = new();

    /// <summary>The overlay's text.</summary>
    public Text? label;

    /// <summary>Later requests win over a running fade.</summary>
    public UIGlobalOverlayProcessing() => laterRequestWins = true;

    /// <summary>The live instance, or null.</summary>
    public static UIGlobalOverlayProcessing? Instance => _mInstance.Instance;

    /// <summary>Registers the first instance (which then runs the fading object's creation step); later copies stay idle.</summary>
    protected override void Awake()
    {
        if (Instance is null)
        {
            base.Awake();
            _mInstance.Register(this);
        }
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        _mInstance.Release(this);
    }

    /// <summary>Replaces the text when <paramref name="text"/> is not empty, then fades to <paramref name="alpha"/>.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null"; "Label is null".</exception>
    public static void Show(string? text, float alpha, float time, Action? callback)
    {
        if (!string.IsNullOrEmpty(text))
        {
            ChangeText(text);
        }
        FadeTo(alpha, time, callback);
    }

    /// <summary>Fades to <paramref name="alpha"/> over 0.5 s, label unchanged.</summary>
    public static void Show(float alpha, Action? callback) => Show("", alpha, DefaultTime, callback);

    /// <summary>Shows <paramref name="text"/> and fades over 0.5 s.</summary>
    public static void Show(string? text, float alpha) => Show(text, alpha, DefaultTime, null);

    /// <summary>Shows <paramref name="text"/> and fades over <paramref name="time"/>.</summary>
    public static void Show(string? text, float alpha, float time) => Show(text, alpha, time, null);

    /// <summary>Shows <paramref name="text"/> and fades over 0.5 s, then runs <paramref name="callback"/>.</summary>
    public static void Show(string? text, float alpha, Action? callback) => Show(text, alpha, DefaultTime, callback);

    /// <summary>Sets the label's text if it differs.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null"; "Label is null".</exception>
    public static void ChangeText(string text)
    {
        var overlay = Instance ?? throw new InvalidOperationException("Instance is null");
        var l = overlay.label is { } t && t ? t : throw new InvalidOperationException("Label is null");
        if (l.text != text)
        {
            l.text = text;
        }
    }

    /// <summary>Fades the overlay to <paramref name="alpha"/> over <paramref name="time"/>, then runs <paramref name="callback"/>.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void FadeTo(float alpha, float time, Action? callback)
        => (Instance ?? throw new InvalidOperationException("Instance is null")).Show(alpha, time, callback);
}
