using System.Text;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The older window set's slot panel: the current shipset's weapon and subsystem slots, one header per slot,
/// followed by "empty" for a placeholder, nothing for a known kind, "unknown" otherwise.
/// </summary>
public class UIShipSummary : Behaviour
{
    private bool m_subscribed;

    /// <summary>The text.</summary>
    public Text? shipSummary;

    protected override void Start()
    {
        UserManager.SelectShipSetEvent += OnShipSetSelected;
        UserManager.ShipSetsChangeEvent += OnShipSetSelected;
        OldHangarManager.HangarInitEvent += OnHangarInit;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            UserManager.SelectShipSetEvent -= OnShipSetSelected;
            UserManager.ShipSetsChangeEvent -= OnShipSetSelected;
            OldHangarManager.HangarInitEvent -= OnHangarInit;
        }
        base.OnDestroy();
    }

    /// <summary>The stand announced a load: the text is rebuilt.</summary>
    public void OnHangarInit() => OnShipSetSelected("");

    /// <summary>Rebuilds the text for the current shipset, whatever <paramref name="shipSetId"/> says; no current shipset leaves it as it is.</summary>
    public void OnShipSetSelected(string shipSetId)
    {
        if (UserManager.Instance?.GetCurrentShipSet() is not { } shipset)
        {
            return;
        }
        if (shipSummary is { } text && text)
        {
            text.text = Describe(shipset);
        }
    }

    /// <summary>The panel's text for <paramref name="shipset"/>.</summary>
    public static string Describe(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var ship = BackendManager.GetShip(shipset.shipId);
        if (ship.name == Placeholders.EmptyShip)
        {
            return LegacyText.T(shipset.name ?? "");
        }
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        var text = new StringBuilder();
        text.Append('\n');
        LegacySlotLines.AppendSection(text, "weapons", shipset.weapons, fighter.weaponSlots, true, s_weaponRules);
        text.Append('\n');
        LegacySlotLines.AppendSection(text, "subsystems", shipset.subsystems, fighter.subsystemSlots, false, s_subsystemRules);
        return text.ToString();
    }

    // Only the slot kind's own placeholder reads "empty", as does a slot the shipset's arrays lack; guns and the
    // two sensor kinds add nothing, anything else (launchers among them, and modules the catalogue lacks) "unknown".
    private static readonly LegacySlotLines.Rules s_weaponRules = new([CatalogueNames.Projectile], EitherPlaceholder: false, MissingIsEmpty: true);
    private static readonly LegacySlotLines.Rules s_subsystemRules = new([CatalogueNames.Radar, CatalogueNames.SightingSystem], EitherPlaceholder: false, MissingIsEmpty: true);
}
