using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// One row of the slot overview: a button per module slot of the shipset (weapons or subsystems), each showing its
/// module's name and rank, in red when the rank is above the ship's. Pressing a slot opens its module shop.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIScreenModuleLabel : Behaviour
{
    /// <summary>The number of slots (optional).</summary>
    public Text? modulesCount;

    /// <summary>The parent of the slot buttons.</summary>
    public RectTransform? container;

    /// <summary>The template of a slot button.</summary>
    public UIBaseButton? buttonTemplate;

    /// <summary>The window the presses go to.</summary>
    public UIOutfitting? uiOutfitting;

    /// <summary>The slot buttons, one per module id.</summary>
    public UIBaseButton?[] m_buttons = [];

    /// <summary>Whether this row holds weapon slots.</summary>
    public bool isWeapon;

    /// <summary>
    /// One button per id of <paramref name="modules"/>, each with the module and the slot index
    /// <paramref name="slotId"/> (its position when <paramref name="slotId"/> is -1).
    /// </summary>
    public void Init(HttpShipset? shipset, int slotId, IReadOnlyList<string?>? modules)
    {
        RemoveAllButtons();
        var ids = modules ?? [];
        m_buttons = new UIBaseButton?[ids.Count];
        if (modulesCount is not null)
        {
            modulesCount.text = ids.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (buttonTemplate is null)
        {
            return;
        }
        var ship = BackendManager.GetShip(shipset?.shipId);
        for (int i = 0; i < ids.Count; i++)
        {
            var button = Instantiate(buttonTemplate, container is not null ? container.transform : transform);
            button.gameObject.SetActive(true);
            button.transform.localScale = Vector3.One;
            button.Init(ship, BackendManager.GetModule(ids[i]), slotId == -1 ? i : slotId);
            button.SetCallback(OnButtonPressed);
            // A copy starts without the template's listeners: its control is bound to the copy itself.
            button.GetComponent<Button>()?.onClick.AddListener(button.OnButtonPressed);
            m_buttons[i] = button;
        }
    }

    /// <summary>Destroys the slot buttons and forgets them.</summary>
    public void RemoveAllButtons()
    {
        foreach (var button in m_buttons)
        {
            if (button is not null && button)
            {
                Destroy(button.gameObject);
            }
        }
        m_buttons = [];
    }

    /// <summary>Whether any slot shows a module of a rank above the ship's.</summary>
    public bool HasOutfitingErrors()
    {
        foreach (var button in m_buttons)
        {
            if (button is not null && button.HasOutfitingErrors())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A slot's press: the module shop of slot <paramref name="id"/>.</summary>
    public virtual void OnButtonPressed(int id, HttpModule? module) => UIOutfitting.Bound(this, uiOutfitting)?.ShowModules(id, module, isWeapon);
}
