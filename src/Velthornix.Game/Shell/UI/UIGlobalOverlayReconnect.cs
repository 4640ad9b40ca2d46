using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The "reconnecting" overlay: the processing overlay's look, drawn above it, blocking input at alpha 1 while the
/// battle server is being reached again. It is its own overlay so that a reconnection never lifts the processing
/// overlay of a refresh or purchase still running. The dialogs (the exit question included) draw above it.
/// </summary>
public class UIGlobalOverlayReconnect : UIObject
{
    private static readonly WorldSingleton<UIGlobalOverlayReconnect> _mInstance = new();

    /// <summary>The overlay's text.</summary>
    public Text? label;

    /// <summary>Later requests win over a running fade.</summary>
    public UIGlobalOverlayReconnect() => laterRequestWins = true;

    /// <summary>The live instance, or null.</summary>
    public static UIGlobalOverlayReconnect? Instance => _mInstance.Instance;

    /// <summary>Registers the first instance; later copies stay idle.</summary>
    protected override void Awake()
    {
        if (Instance is null)
        {
            base.Awake();
            _mInstance.Register(this);
        }
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy() => _mInstance.Release(this);

    /// <summary>
    /// Writes <paramref name="text"/> (when not empty) and fades to <paramref name="alpha"/> over <paramref name="time"/>,
    /// then runs <paramref name="callback"/>; without an overlay the callback runs at once.
    /// </summary>
    public static void Show(string? text, float alpha, float time, Action? callback)
    {
        if (Instance is not { } overlay || !overlay)
        {
            callback?.Invoke();
            return;
        }
        if (!string.IsNullOrEmpty(text) && overlay.label is { } l && l && l.text != text)
        {
            l.text = text;
        }
        overlay.Show(alpha, time, callback);
    }
}
