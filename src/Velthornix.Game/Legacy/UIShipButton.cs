using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>A button of the older ship list: [shipset id]; labelled with its ship's name, or "empty".</summary>
public class UIShipButton : UIButton
{
    /// <summary>The template.</summary>
    public const string Template = "ui/ship-button";

    /// <summary>The label.</summary>
    public Text? text;

    /// <inheritdoc />
    public override void Init(string[] inputButtonParams, UIModulesWindow.WindowType wType, Action<string[], UIModulesWindow.WindowType>? inputCallback)
    {
        base.Init(inputButtonParams, wType, inputCallback);
        if (text is { } label && label)
        {
            label.text = Label(inputButtonParams.Length > 0 ? inputButtonParams[0] : null);
        }
    }

    /// <summary>The label of the shipset <paramref name="shipSetId"/>: its ship's localised name, or the localised "empty".</summary>
    public static string Label(string? shipSetId)
    {
        var shipset = shipSetId is null ? null : UserManager.Instance?.GetShipSet(shipSetId);
        return shipset is not null && shipset.name != "empty"
            ? Utilities.ItemNameToLocalizedName(BackendManager.GetShip(shipset.shipId).name ?? "")
            : LegacyText.T("empty");
    }
}
