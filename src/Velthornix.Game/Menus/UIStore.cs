using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's store window: credit packs, kit packs and licence days sold for crystallit, one page each, plus the
/// crystallit page. One per world.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIStore : UIWindow
{
    private static readonly WorldSingleton<UIStore> s_registration = new();
    private static readonly Logger s_log = Log.For(nameof(UIStore));

    /// <summary>The registered store of this world, or null.</summary>
    public static UIStore? Instance => s_registration.Instance;

    /// <summary>Wakes the window and registers it unless a store is registered.</summary>
    protected override void Awake()
    {
        base.Awake();
        s_registration.Register(this);
    }

    /// <summary>Clears the registration when this is the registered store.</summary>
    protected override void OnDestroy() => s_registration.Release(this);

    /// <summary>Opens the window on the credit-pack page.</summary>
    public void ShowCR() => ShowPage("CR");

    /// <summary>Opens the window on the crystallit page.</summary>
    public void ShowCRY() => ShowPage("CRY");

    /// <summary>Opens the window on the licence page.</summary>
    public void ShowLicense() => ShowPage("license");

    /// <summary>Opens the window on the kits page.</summary>
    public void ShowConsumables() => ShowPage("consumables");

    private static void ShowPage(string page) => s_log.Info("Store page asked for: " + page);
}
