using Velthornix.Engine.Audio;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The hangar's outfitting window: the shipset slots, the ship shop, the slot overview, the module shop of one slot
/// and a viewer over them, with a Back control that walks the levels down; and the priced operations started from its
/// panels (apply a shipset, open a new slot, buy and sell ships and modules) against the backend.
/// </summary>
/// <remarks>
/// The window holds references and selections only: the records belong to the catalogue and the profile, which every
/// refresh replaces, so a held record may be an older object with the same content. Main thread only.
/// </remarks>
public partial class UIOutfitting : UIWindow
{
    /// <summary>The hangar camera rig.</summary>
    public HangarCamera? hangarCamera;

    /// <summary>The window's Back control; fades with the window.</summary>
    public UIObject? backButton;

    /// <summary>The hangar's battle control; hidden while the window is open.</summary>
    public UIObject? battleButton;

    /// <summary>The hangar's main panel; hidden while the window is open.</summary>
    public UIObject? main;

    /// <summary>The level of the back stack, 0 to 3.</summary>
    public int m_iternalWindows;

    /// <summary>The shipset the window works on.</summary>
    public HttpShipset? m_currentShipset;

    /// <summary>The module installed in the open slot when its module shop was shown, or none.</summary>
    public HttpModule? m_currentModule;

    /// <summary>The candidate module picked in the module list, or none.</summary>
    public HttpModule? m_selectedModule;

    /// <summary>Index of the open slot within the weapon or subsystem slots; -1 in the slot overview.</summary>
    public int m_currentSlotId = -1;

    /// <summary>True while a Back transition runs.</summary>
    public bool m_blockBackButton;

    /// <summary>A module picked in the list.</summary>
    public AudioClip? selectModuleSound;

    /// <summary>A ship bought.</summary>
    public AudioClip? buyShipSound;

    /// <summary>A module bought.</summary>
    public AudioClip? buyModuleSound;

    /// <summary>An item sold.</summary>
    public AudioClip? onSellSound;

    /// <summary>The slot overview's ship label: the ship shop of the slot overview.</summary>
    public void ShowShips()
    {
    }

    /// <summary>A slot button of the slot overview: the module shop of slot <paramref name="id"/>.</summary>
    public void ShowModules(int id, HttpModule? module, bool isWeapon)
    {
    }

    /// <summary>A shipset picked in the list: previewed on the stand and compared in the panel.</summary>
    public void OnListShipsetSelected(HttpShipset shipset)
    {
    }

    /// <summary>A ship picked in the ship shop: the bare ship on the stand, compared in the panel.</summary>
    public void OnListShipSelected(HttpShip ship)
    {
    }

    /// <summary>A module picked in the module shop: fitted on the stand as a candidate and compared in the panel.</summary>
    public void OnListModuleSelected(HttpModule module)
    {
    }

    /// <summary>Buys <paramref name="ship"/> into the current shipset (the panel's buy control in ship mode).</summary>
    public void BuyShip(HttpShip ship)
    {
    }

    /// <summary>Sells the current shipset's ship (the panel's sell control in ship mode).</summary>
    public void SellShip()
    {
    }

    /// <summary>Buys <paramref name="module"/> into the open slot (the panel's buy control in module mode).</summary>
    public void BuyModule(HttpModule module)
    {
    }

    /// <summary>Sells the module of the open slot (the panel's sell control in module mode).</summary>
    public void SellModule()
    {
    }
}
