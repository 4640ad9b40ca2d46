using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>The ship label of the slot overview: name, rank and shop icon; pressing it opens the ship shop.</summary>
public class UIScreenShipLabel : UIScreenModuleLabel
{
    /// <summary>The ship's name.</summary>
    public Text? _label;

    /// <summary>The ship's rank.</summary>
    public Text? _rankLabel;

    /// <summary>The ship's shop icon.</summary>
    public Image? _icon;

    /// <summary>Shows the catalogue ship <paramref name="shipId"/>.</summary>
    public void Init(string? shipId)
    {
        var ship = BackendManager.GetShip(shipId);
        if (_label is not null)
        {
            _label.text = ItemTexts.LocalisedName(ship.name).ToUpperInvariant();
        }
        if (_icon is not null && UISpriteIconCollection.Instance is { } icons)
        {
            _icon.sprite = icons.GetShopSprite(ship.name ?? "");
        }
        if (_rankLabel is not null)
        {
            _rankLabel.text = Placeholders.RankNumeralOf(ship.rankId);
        }
    }

    /// <summary>The label's press: the ship shop.</summary>
    public void OnShipButtonPressed() => UIOutfitting.Bound(this, uiOutfitting)?.ShowShips();
}
