using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>A button of the older shipyard: [catalogue ship id]; labelled with that ship's localised name.</summary>
public class UIShipyardButton : UIButton
{
    /// <summary>The template.</summary>
    public const string Template = "ui/shipyard-button";

    /// <summary>The label.</summary>
    public Text? text;

    /// <inheritdoc />
    public override void Init(string[] inputButtonParams, UIModulesWindow.WindowType wType, Action<string[], UIModulesWindow.WindowType>? inputCallback)
    {
        base.Init(inputButtonParams, wType, inputCallback);
        if (text is { } label && label)
        {
            label.text = Utilities.ItemNameToLocalizedName(BackendManager.GetShip(inputButtonParams.Length > 0 ? inputButtonParams[0] : null).name ?? "");
        }
    }
}
