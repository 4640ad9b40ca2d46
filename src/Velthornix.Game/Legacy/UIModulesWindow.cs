using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The older window set's module list: one module button per catalogue module of one slot kind.</summary>
public partial class UIModulesWindow : UIWindowOld2
{
    /// <summary>What the window lists.</summary>
    public enum WindowType
    {
        /// <summary>Ships.</summary>
        ship = 0,
        /// <summary>Weapons.</summary>
        wepons = 1,
        /// <summary>Subsystems.</summary>
        subsystems = 2,
    }

    /// <summary>The parent of the module buttons.</summary>
    public Transform? moduleButtonsContainer;

    /// <summary>The heading ("weapons" or "subsystems").</summary>
    public Text? windowLabel;

    /// <summary>The buttons now shown.</summary>
    public List<UIButton> moduleButtons = [];

    /// <summary>The slot kind listed.</summary>
    public WindowType windowType;

    /// <summary>Whether module windows opened from this list allow selling.</summary>
    public bool sellButton;

    /// <summary>Rebuilds the list for slot <paramref name="slotId"/> from <paramref name="modules"/>, then runs <paramref name="callback"/>.</summary>
    public void Init(int slotId, IReadOnlyList<HttpModule> modules, WindowType wType, bool enableSellButton, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(modules);
        windowType = wType;
        if (windowLabel is { } label && label)
        {
            label.text = LegacyText.T(wType == WindowType.wepons ? "weapons" : "subsystems");
        }
        sellButton = enableSellButton;
        UILog.Debug(this, "init window, buttons count - " + modules.Count);
        LegacyWindowButtons.RemoveAll(this, moduleButtons, "remove all buttons, count - ");
        moduleButtons = [];
        string slot = slotId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var module in modules)
        {
            UILog.Debug(this, "add new button, inputParams - " + module._id);
            var button = LegacyWindowButtons.Add<UIModuleButton>(UIModuleButton.Template, moduleButtonsContainer ?? transform,
                [module._id ?? "", slot], wType, OnModuleButton);
            if (button is not null)
            {
                moduleButtons.Add(button);
            }
        }
        callback?.Invoke();
    }

    private void OnModuleButton(string[] inputParams, WindowType wType)
    {
        if (!LegacyWindowButtons.TryModuleSlot(this, inputParams, out string moduleId, out int slot))
        {
            return;
        }
        HangarUIManager.Instance?.OpenModuleWindow(moduleId, slot, wType, sellButton);
    }
}
