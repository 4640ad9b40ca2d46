using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The configuration overview of one shipset: the ship label and two rows of slot buttons (subsystems, weapons),
/// with a warning while a fitted module's rank is above the ship's.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIScreenModules : UIObject
{
    /// <summary>The ship label.</summary>
    public UIScreenShipLabel? ship;

    /// <summary>The subsystem row.</summary>
    public UIScreenModuleLabel? subsystems;

    /// <summary>The weapon row.</summary>
    public UIScreenModuleLabel? weaponLabel;

    /// <summary>The warning shown while the fitting has rank errors.</summary>
    public GameObject? outfitStatusText;

    /// <summary>
    /// Fills the overview from <paramref name="shipset"/>; a shipset without a ship refreshes the ship label only,
    /// leaving the rows and the warning as they were.
    /// </summary>
    public void Init(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        ship?.Init(shipset.shipId);
        if (string.IsNullOrEmpty(shipset.shipId))
        {
            return;
        }
        if (subsystems is not null)
        {
            subsystems.Init(shipset, -1, shipset.subsystems);
            Utilities.SetActiveFast(subsystems.gameObject, true);
        }
        weaponLabel?.Init(shipset, -1, shipset.weapons);
        bool errors = subsystems?.HasOutfitingErrors() == true || weaponLabel?.HasOutfitingErrors() == true;
        Utilities.SetActiveFast(outfitStatusText, errors);
    }
}
