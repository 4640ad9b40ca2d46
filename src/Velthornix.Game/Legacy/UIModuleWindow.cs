using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The older module window: a module's description with a buy and a sell button for one slot.</summary>
public class UIModuleWindow : UIWindowOld2
{
    /// <summary>The description text.</summary>
    public Text? shipDescription;

    /// <summary>The sell button.</summary>
    public UIButton? sellButton;

    /// <summary>The buy button.</summary>
    public UIButton? buyButton;

    /// <summary>The module shown.</summary>
    public HttpModule? currentHttpModule;

    /// <summary>The slot it is for.</summary>
    public int currentModuleSlotId;

    /// <summary>The slot kind.</summary>
    public UIModulesWindow.WindowType windowType;

    /// <summary>Fills the window for <paramref name="moduelInfo"/> in slot <paramref name="moduleSlotId"/>; selling or buying is enabled by <paramref name="enableSellButton"/>.</summary>
    public void Init(int moduleSlotId, HttpModule moduelInfo, UIModulesWindow.WindowType wType, bool enableSellButton)
    {
        ArgumentNullException.ThrowIfNull(moduelInfo);
        UILog.Debug(this, "init window, module name - " + moduelInfo.name);
        currentHttpModule = moduelInfo;
        currentModuleSlotId = moduleSlotId;
        windowType = wType;
        sellButton?.EnableButton(enableSellButton);
        buyButton?.EnableButton(!enableSellButton);
        if (shipDescription is { } text && text)
        {
            text.text = Utilities.ItemNameToLocalizedDescription(moduelInfo.name ?? "") + "\n";
        }
    }

    /// <summary>The buy button: buys the module into the slot of the current shipset, closing this window and the module list on success.</summary>
    public void OnBuyModuleButtonPressed()
    {
        if (HangarUIManager.Instance is not { } manager || currentHttpModule is null)
        {
            return;
        }
        manager.BuyModule(currentModuleSlotId, currentHttpModule, windowType, UserManager.Instance?.userInfo.currentShipSetId ?? "", () =>
        {
            Close();
            manager.CloseModulesWindow();
        });
    }

    /// <summary>The sell button: sells what the current shipset holds in the slot, closing this window on success.</summary>
    public void OnSellModuleButtonPressed()
    {
        if (HangarUIManager.Instance is not { } manager || currentHttpModule is null)
        {
            return;
        }
        manager.SellModule(currentModuleSlotId, currentHttpModule, windowType, Close);
    }
}
