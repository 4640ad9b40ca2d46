using System.Globalization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The legacy summary of a ship: shop icon, model and alias, faction, battle rating, generation and description.</summary>
public class UIShipShortInfo : UIWidget
{
    private static readonly Logger s_log = Log.For(nameof(UIShipShortInfo));

    /// <summary>The shop icon.</summary>
    public Image? icon;

    /// <summary>The model (the name's first word).</summary>
    public Text? shipModel;

    /// <summary>The alias (the name's third word, upper case).</summary>
    public Text? shipAlias;

    /// <summary>The description.</summary>
    public Text? shipDescription;

    /// <summary>The faction.</summary>
    public UIDynamicDescriptionLoader? faction;

    /// <summary>The battle rating.</summary>
    public UIDynamicDescriptionLoader? battleRating;

    /// <summary>The generation.</summary>
    public UIDynamicDescriptionLoader? generation;

    /// <summary>The shipset last configured.</summary>
    public HttpShipset? m_shipSetInfo;

    /// <summary>Its ship record.</summary>
    public HttpShip? m_shipInfo;

    /// <summary>Its fighter record.</summary>
    public HttpShipFighter? m_fighterInfo;

    /// <summary>Its flight-model record.</summary>
    public HttpShipPhysicalBasedModel? m_physicalBasedInfo;

    /// <summary>One entry per slot of the shipset (nothing shown depends on it).</summary>
    public HttpModule?[] m_modules = [];

    /// <summary>Shows the ship of <paramref name="shipSetInfo"/>; the placeholder resets the summary.</summary>
    public virtual void Configure(HttpShipset shipSetInfo)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        var ship = BackendManager.GetShip(shipSetInfo.shipId);
        if (Placeholders.IsEmptyShip(ship))
        {
            Reset();
            return;
        }
        m_shipSetInfo = shipSetInfo;
        m_shipInfo = ship;
        m_fighterInfo = BackendManager.GetShipFighter(ship.shipFighterId);
        m_physicalBasedInfo = BackendManager.GetShipPhysicalBasedModel(ship.shipPhysicalBasedModelId);
        m_modules = new HttpModule?[(shipSetInfo.weapons?.Length ?? 0) + (shipSetInfo.subsystems?.Length ?? 0)];
        s_log.Error(ship.name ?? "");
        SetIcon(UISpriteIcons.Shop(ship.name));
        SetName(Utilities.ItemNameToLocalizedName(ship.name ?? ""));
        SetFaction(LegacyText.T("federation"));
        SetDescription(Utilities.ItemNameToLocalizedDescription(ship.name ?? ""));
        SetBattleRating(GetBattleRating());
        SetGeneration(BackendManager.GetRank(ship.rankId).name ?? "");
    }

    /// <summary>The placeholder's look: its sprite, "empty" texts, rating 0, generation "0".</summary>
    public void Reset()
    {
        SetIcon(UISpriteIcons.Shop(CatalogueNames.EmptyShip));
        string empty = LegacyText.T("empty");
        SetName(empty);
        SetFaction(empty);
        SetDescription(empty);
        SetBattleRating(0);
        SetGeneration("0");
    }

    /// <summary>Sets the icon's sprite.</summary>
    public void SetIcon(Velthornix.Engine.Assets.Sprite? inputIcon)
    {
        if (icon is not null && icon)
        {
            icon.sprite = inputIcon;
        }
    }

    /// <summary>
    /// The model is the name's first blank-separated word and the alias its third in upper case; a name of one
    /// word, or of two (no third word), has an empty alias.
    /// </summary>
    public void SetName(string name)
    {
        var parts = (name ?? "").Split(' ');
        string model = parts.Length < 2 ? name ?? "" : parts[0];
        string alias = parts.Length >= 3 ? parts[2].ToUpper(CultureInfo.CurrentCulture) : "";
        Write(shipModel, model);
        Write(shipAlias, alias);
    }

    /// <summary>Sets the faction's value.</summary>
    public void SetFaction(string inputText) => UIMainMenuController.Live(faction)?.SetValue(inputText);

    /// <summary>Sets the description when there is a label for it.</summary>
    public void SetDescription(string inputDescription) => Write(shipDescription, inputDescription);

    /// <summary>The battle rating: always 0.</summary>
    public int GetBattleRating() => 0;

    /// <summary>Sets the battle rating as decimal text.</summary>
    public void SetBattleRating(int value) => UIMainMenuController.Live(battleRating)?.SetValue(value.ToString(CultureInfo.CurrentCulture));

    /// <summary>Sets the generation text as given.</summary>
    public void SetGeneration(string inputText) => UIMainMenuController.Live(generation)?.SetValue(inputText);

    private static void Write(Text? label, string value)
    {
        if (label is not null && label && label.text != value)
        {
            label.text = value;
        }
    }
}
