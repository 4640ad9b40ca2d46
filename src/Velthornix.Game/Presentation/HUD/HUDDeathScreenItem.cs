using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>One item of the killer's loadout on the death screen: an icon and a name.</summary>
public class HUDDeathScreenItem : Behaviour
{
    private static readonly Logger s_log = Log.For("HUDDeathScreenItem");

    /// <summary>The icon.</summary>
    public Image? itemIcon;

    /// <summary>The name label.</summary>
    public Text? itemName;

    /// <summary>
    /// Sets the icon and the label to the upper-cased text of the term <paramref name="itemNameText"/> + "-name"; a
    /// term without text logs "cant find item: " and the term and leaves the label as it is.
    /// </summary>
    public void SetItem(object? icon, string itemNameText)
    {
        if (itemIcon)
        {
            itemIcon!.sprite = icon;
        }
        var term = itemNameText + "-name";
        var text = HUDStrings.Term(term);
        if (string.IsNullOrEmpty(text))
        {
            s_log.Error("cant find item: " + term);
            return;
        }
        if (itemName)
        {
            itemName!.text = HUDStrings.SafeName(text).ToUpperInvariant();
        }
    }
}
