using Velthornix.Engine.Core;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>The privacy-policy dialog of the start screen: the dialog window with the privacy title and the agree button.</summary>
public class UIPrivacyPolicyWindow : UIDialogWindow
{
    private static readonly WorldSingleton<UIPrivacyPolicyWindow> _mInstance = new();

    /// <summary>The registered window, or null.</summary>
    public static UIPrivacyPolicyWindow? Instance => _mInstance.Instance;

    /// <summary>Registers the first instance.</summary>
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

    /// <summary>Shows the privacy-policy dialog; <paramref name="callback"/> runs after its button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void GlobalPrivacyPolicyNotify(Action? callback) =>
        (Instance ?? throw new InvalidOperationException("Instance is null")).PrivacyPolicyNotifyFull(callback);

    /// <summary>Closes the dialog as its close button would.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void Hide() => (Instance ?? throw new InvalidOperationException("Instance is null")).OnCloseButton();
}
