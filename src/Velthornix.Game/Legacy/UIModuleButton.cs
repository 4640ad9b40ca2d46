using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>A module button of the older window set: [module id, slot index]; labelled "empty" or with the module's localised name.</summary>
public class UIModuleButton : UIButton
{
    /// <summary>The template.</summary>
    public const string Template = "ui/module-button";

    /// <summary>The label.</summary>
    public Text? text;

    /// <inheritdoc />
    public override void Init(string[] inputButtonParams, UIModulesWindow.WindowType wType, Action<string[], UIModulesWindow.WindowType>? inputCallback)
    {
        base.Init(inputButtonParams, wType, inputCallback);
        if (text is { } label && label)
        {
            string id = inputButtonParams.Length > 0 ? inputButtonParams[0] : "";
            label.text = id == "empty" ? LegacyText.T("empty") : Utilities.ItemNameToLocalizedName(BackendManager.GetModule(id).name ?? "");
        }
    }
}
