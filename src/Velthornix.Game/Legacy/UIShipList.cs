using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The older ship list: one button per shipset of the player, the new-slot control always last. A press selects
/// that shipset; "new-slot" buys a new slot (asked first, with its price).
/// </summary>
public class UIShipList : Behaviour
{
    /// <summary>The parameter of the new-slot press.</summary>
    public const string NewSlot = "new-slot";

    /// <summary>The parent of the ship buttons.</summary>
    public Transform? myShipsContainer;

    /// <summary>The new-slot control, kept as the container's last child.</summary>
    public GameObject? addNewSlotButton;

    /// <summary>The buttons now shown.</summary>
    public List<UIButton> userShipButtons = [];

    /// <summary>Rebuilds the list from <paramref name="shipSets"/>, then runs <paramref name="callback"/>.</summary>
    public void Init(IReadOnlyList<HttpShipset>? shipSets, Action? callback)
    {
        shipSets ??= [];
        UILog.Debug(this, "init window, user ship buttons count - " + shipSets.Count.ToString(CultureInfo.InvariantCulture));
        LegacyWindowButtons.RemoveAll(this, userShipButtons, "remove all user ship buttons, count - ");
        userShipButtons = [];
        foreach (var shipset in shipSets)
        {
            if (shipset is null)
            {
                continue;
            }
            UILog.Debug(this, "add new user ship button, inputParams - " + shipset._id);
            AddButton(shipset._id ?? "", false);
        }
        foreach (var button in userShipButtons)
        {
            button.gameObject.SetActive(true);
        }
        callback?.Invoke();
    }

    private void AddButton(string shipSetId, bool shown)
    {
        var button = LegacyWindowButtons.Add<UIShipButton>(UIShipButton.Template, myShipsContainer ?? transform, [shipSetId],
            UIModulesWindow.WindowType.ship, (p, _) => ButtonPress(p.Length > 0 ? p[0] : ""), shown);
        if (button is not null)
        {
            userShipButtons.Add(button);
        }
        if (addNewSlotButton is { } last && last)
        {
            last.transform.SetAsLastSibling();
        }
    }

    /// <summary>The question before a new slot: "buy new slot?" with its price (credits below two shipsets, crystallit after).</summary>
    public static string NewSlotQuestion(int shipSetCount) =>
        string.Format(CultureInfo.CurrentCulture, "{0} {1}?", LegacyText.T("buy"), LegacyText.T("new-slot"))
        + Hangar.Outfitting.UIOutfitting.PlainNewSlotPrice(shipSetCount);

    /// <summary>The new-slot control: asks with the price, and buys the slot when the player confirms.</summary>
    public void OfferNewSlot() =>
        HangarUIManager.Instance?.OpenSubmitWindow(NewSlotQuestion(UserManager.Instance?.GetShipSets()?.Length ?? 0), () => ButtonPress(NewSlot));

    /// <summary>A press of a ship button (its shipset id) or of the new-slot control ("new-slot").</summary>
    public void ButtonPress(string inputParams)
    {
        if (UserManager.Instance is not { } users)
        {
            return;
        }
        if (inputParams == NewSlot)
        {
            users.userInfo.AddShipset(shipset =>
            {
                AddButton(shipset._id ?? "", true);
                HangarUIManager.Instance?.RefetchProfile();
            });
        }
        else if (inputParams == users.userInfo.currentShipSetId)
        {
            UILog.Debug(this, "ship set already selected");
        }
        else
        {
            users.SelectShipSet(inputParams, null);
        }
    }
}
