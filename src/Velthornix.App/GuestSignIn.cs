using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Game.Shell.UI;

namespace Velthornix.App;

/// <summary>
/// The --battle seam at the sign-in: when the game-services sign-in is refused, the start-up offers a retry or going on
/// as a guest; a player who wants a battle takes the guest button, and so does --battle.
/// </summary>
internal static class GuestSignIn
{
    private static readonly Logger s_log = Log.For(nameof(GuestSignIn));

    /// <summary>Presses the dialog's guest button when the dialog that offers it is open; true when it pressed.</summary>
    public static bool TryAnswer()
    {
        if (UIGlobalDialogWindow.Instance is not { isOpen: true } dialog || !dialog || dialog.actionButtonText is not { } label || !label)
        {
            return false;
        }
        string guest = LocalizationManager.GetTermTranslation("sign-in-as-guest").ToUpperInvariant();
        if (guest.Length == 0 || label.text != guest)
        {
            return false;
        }
        s_log.Info("The sign-in was refused; going on as a guest.");
        dialog.OnActionButton();
        return true;
    }
}
