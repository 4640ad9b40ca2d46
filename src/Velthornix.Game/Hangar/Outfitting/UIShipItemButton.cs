using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>An entry of the shipset list or the ship shop: an item entry with the ship class beneath the name.</summary>
public class UIShipItemButton : UIItemButton
{
    /// <summary>The ship class.</summary>
    public Text? subtextLabel;

    /// <summary>The class line's colour.</summary>
    public Color subtextColor = Color.white;

    /// <summary>Sets the class line.</summary>
    public void SetSubtext(string text) => Set(subtextLabel, text);

    /// <summary>Sets the class line's colour (painted by <see cref="ApplySubtextColor"/>).</summary>
    public void SetSubtextColor(Color color) => subtextColor = color;

    /// <summary>Paints the class line with <see cref="subtextColor"/>.</summary>
    public void ApplySubtextColor()
    {
        if (subtextLabel is not null)
        {
            subtextLabel.color = subtextColor;
        }
    }
}
