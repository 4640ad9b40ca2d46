using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The two toggles of the item panel that switch between the description and the gauges: the item's gauges and the
/// shipset's. Turning one on turns the other off; pressing a lit toggle again returns to the description.
/// </summary>
/// <remarks>
/// A toggle set on fires its animator's trigger "Normal" and one set off fires "Pressed": the toggles' animators draw
/// "Normal" as the lit state. Main thread only.
/// </remarks>
public class UIItemInfoToggle : Behaviour
{
    /// <summary>The trigger fired when a toggle is set on.</summary>
    public const string OnTrigger = "Normal";

    /// <summary>The trigger fired when a toggle is set off.</summary>
    public const string OffTrigger = "Pressed";

    /// <summary>The panel told of every change.</summary>
    public UIItemInfo? itemInfo;

    /// <summary>The animator of the item-gauges toggle.</summary>
    public Animator? itemButton;

    /// <summary>The animator of the shipset-gauges toggle.</summary>
    public Animator? shipsetButton;

    /// <summary>Whether the item-gauges toggle is on.</summary>
    public bool m_isItem;

    /// <summary>Whether the shipset-gauges toggle is on.</summary>
    public bool m_isShipset;

    /// <summary>The item-gauges toggle's press.</summary>
    public void OnItemButton()
    {
        ToggleItemButton(!m_isItem);
        if (m_isShipset)
        {
            ToggleShipsetButton(false);
        }
        itemInfo?.OnToggle(m_isItem, m_isShipset);
    }

    /// <summary>The shipset-gauges toggle's press.</summary>
    public void OnShipButton()
    {
        ToggleShipsetButton(!m_isShipset);
        if (m_isItem)
        {
            ToggleItemButton(false);
        }
        itemInfo?.OnToggle(m_isItem, m_isShipset);
    }

    /// <summary>Sets the item-gauges toggle and fires its trigger.</summary>
    public void ToggleItemButton(bool toggle)
    {
        m_isItem = toggle;
        Fire(itemButton, toggle);
    }

    /// <summary>Sets the shipset-gauges toggle and fires its trigger.</summary>
    public void ToggleShipsetButton(bool toggle)
    {
        m_isShipset = toggle;
        Fire(shipsetButton, toggle);
    }

    /// <summary>Both toggles off.</summary>
    public void ResetToggles()
    {
        ToggleItemButton(false);
        ToggleShipsetButton(false);
    }

    private static void Fire(Animator? animator, bool toggle)
    {
        if (animator is not null && animator)
        {
            // A trigger left unconsumed (the toggle was already in that state) would undo the new one next frame.
            animator.ResetTrigger(toggle ? OffTrigger : OnTrigger);
            animator.SetTrigger(toggle ? OnTrigger : OffTrigger);
        }
    }
}
