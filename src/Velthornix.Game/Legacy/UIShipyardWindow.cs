using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The older shipyard: one button per catalogue ship; a press previews that ship in the outfitting window.</summary>
public class UIShipyardWindow : UIWindowOld2
{
    /// <summary>The parent of the ship buttons.</summary>
    public Transform? shipButtonsContainer;

    /// <summary>The buttons now shown.</summary>
    public List<UIButton> shipButtons = [];

    /// <summary>Rebuilds the buttons from <paramref name="ships"/>, then runs <paramref name="callback"/>.</summary>
    public void Init(IReadOnlyList<HttpShip> ships, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(ships);
        UILog.Debug(this, "init window, buttons count - " + ships.Count);
        LegacyWindowButtons.RemoveAll(this, shipButtons, "remove all buttons, count - ");
        shipButtons = [];
        foreach (var ship in ships)
        {
            UILog.Debug(this, "add new button, inputParams - " + ship._id);
            var button = LegacyWindowButtons.Add<UIShipyardButton>(UIShipyardButton.Template, shipButtonsContainer ?? transform,
                [ship._id ?? ""], UIModulesWindow.WindowType.ship, OnShipButton);
            if (button is not null)
            {
                shipButtons.Add(button);
            }
        }
        callback?.Invoke();
    }

    private void OnShipButton(string[] inputParams, UIModulesWindow.WindowType wType)
    {
        if (inputParams.Length < 1)
        {
            UILog.Error(this, "button parameters too short, ignored - 0");
            return;
        }
        HangarUIManager.Instance?.OpenOutfittingWindow(new HttpShipset(inputParams[0]), false);
    }
}
