using Velthornix.Game.Menus;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Menus;

/// <summary>Steps and reads of the shipped store on a harness client.</summary>
internal static class Store
{
    /// <summary>A client in the hangar with the store open on its credit-pack page.</summary>
    public static HarnessClient Open(GameHarness h)
    {
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        Eventually(h, pilot, "the hangar's first refresh is done", () => pilot.Read(() => UIGlobalOverlayProcessing.Instance is { } o && o.alpha == 0f && UIStore.Instance is not null));
        pilot.Run(() => UIStore.Instance!.ShowCR());
        Eventually(h, pilot, "the store shows its credit packs", () => pilot.Read(() => OnPage(UIStore.Instance!.CRContainer)));
        return pilot;
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, within a minute of real time (the store's steps take a few
    /// frames and one backend round trip each); a failure names the step and where the store stands.
    /// </summary>
    public static void Eventually(GameHarness h, HarnessClient pilot, string name, Func<bool> condition, Func<string>? detail = null) =>
        h.Eventually(name, condition, TimeSpan.FromMinutes(1), detail ?? (() => Describe(pilot)));

    /// <summary>Where the store, its overlay, dialog and popup stand.</summary>
    public static string Describe(HarnessClient pilot) => pilot.Read(() =>
        $"store open {UIStore.Instance?.isOpen}, switching {UIStore.Instance?.m_tabBlock}, pending {UIStore.Instance?.purchasePending}; "
        + $"overlay {UIGlobalOverlayProcessing.Instance?.alpha}; dialog {UIGlobalDialogWindow.Instance?.alpha} '{UIGlobalDialogWindow.Instance?.labelText?.text}' "
        + $"'{UIGlobalDialogWindow.Instance?.contentText?.text}'; popup {UIGlobalRewardWindow.Instance?.alpha}; events {string.Join(", ", pilot.Analytics.Events.TakeLast(6))}");

    /// <summary>Sets the pilot's crystallit in the backend and, unless told otherwise, fetches the profile again.</summary>
    public static void SetCrystallit(GameHarness h, HarnessClient pilot, int crystallit, bool refresh = true)
    {
        h.SetPilot(pilot, (int)h.Character(pilot).Exp, crystallit: crystallit);
        if (refresh)
        {
            h.RefreshProfile($"the profile holds {crystallit} CRY", pilot);
            WaitOverlayDown(h, pilot);
        }
    }

    /// <summary>Whether the store stands open on <paramref name="page"/> with the switch over.</summary>
    public static bool OnPage(UIObject? page) =>
        UIStore.Instance is { } store && store.isOpen && !store.m_tabBlock && page is not null && page.gameObject.activeSelf && page.alpha == 1f;

    /// <summary>Whether the global dialog stands open.</summary>
    public static bool DialogOpen() => UIGlobalDialogWindow.Instance is { } d && d.isOpen;

    /// <summary>Whether the reward popup stands open.</summary>
    public static bool PopupShown() => UIGlobalRewardWindow.Instance is { } p && p.isOpen;

    /// <summary>Steps until the global dialog has faded in, so its buttons answer.</summary>
    public static void WaitDialog(GameHarness h, HarnessClient pilot, string? title = null) =>
        Eventually(h, pilot, $"the dialog '{title}' shows", () => pilot.Read(() => UIGlobalDialogWindow.Instance is { } d && d.isOpen && d.alpha == 1f
            && (title is null || d.labelText!.text == title)));

    /// <summary>Steps until the processing overlay is down.</summary>
    public static void WaitOverlayDown(GameHarness h, HarnessClient pilot) =>
        Eventually(h, pilot, "the processing overlay is down", () => pilot.Read(() => UIGlobalOverlayProcessing.Instance!.alpha == 0f));
}
