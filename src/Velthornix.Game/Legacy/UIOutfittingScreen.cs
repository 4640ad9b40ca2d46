using System.Globalization;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The old main menu's outfitting screen, left empty: it holds the extended ship panel and the modules menu, takes
/// no ship and only logs the buttons pressed on it.
/// </summary>
public class UIOutfittingScreen : UIMenuController
{
    /// <summary>The extended ship panel.</summary>
    public UIShipInfoOld? shipWidgetExtended;

    /// <summary>The modules menu.</summary>
    public UIModulesMenu? modulesMenu;

    /// <summary>Does nothing.</summary>
    public void SetInfo(HttpShipset? shipSet, SpaceShipFighter? shipFighter)
    {
    }

    /// <summary>Logs the button's type and parameters.</summary>
    public void OnButtonPressed(UIModuleActionButton.ButtonType buttonType, Dictionary<string, string>? buttonParams) =>
        UILog.Debug(this, string.Format(CultureInfo.InvariantCulture, "type {0} params {1}", buttonType, ParamsText(buttonParams)));

    /// <summary>The parameters as "key=value" pairs joined by ", ", in the table's order; empty for none.</summary>
    public static string ParamsText(Dictionary<string, string>? buttonParams) =>
        buttonParams is null ? "" : string.Join(", ", buttonParams.Select(p => p.Key + "=" + p.Value));
}
