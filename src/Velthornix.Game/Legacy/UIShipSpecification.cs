using System.Globalization;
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
public class UIShipSpecification : Behaviour
{
    private bool m_subscribed;

    /// <summary>The text.</summary>
    public Text? shipSpecification;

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
        if (shipSpecification is { } text && text)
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
        Slots(text, "weapons", shipset.weapons, fighter.weaponSlots, Placeholders.EmptyWeapon, "projectile");
        text.Append('\n');
        Slots(text, "subsystems", shipset.subsystems, fighter.subsystemSlots, Placeholders.EmptySubsystem, "radar", "sightingSystem");
        return text.ToString();
    }

    private static void Slots(StringBuilder text, string title, string[]? ids, int count, string placeholder, params string[] known)
    {
        var culture = CultureInfo.CurrentCulture;
        text.Append(string.Format(culture, "{0}", LegacyText.T(title).ToUpper(culture))).Append('\n');
        string slot = LegacyText.T("slot").ToUpper(culture);
        for (int i = 0; i < count; i++)
        {
            text.Append(string.Format(culture, "{0} {1}", slot, i + 1)).Append('\n');
            string? suffix = Suffix(ids is not null && i < ids.Length ? ids[i] : null, placeholder, known);
            if (suffix is not null)
            {
                text.Append(suffix).Append('\n');
            }
        }
    }

    // "empty" for a placeholder or a slot the shipset lacks, nothing for a known kind, "unknown" for anything else
    // (a module the catalogue lacks among them).
    private static string? Suffix(string? moduleId, string placeholder, string[] known)
    {
        if (string.IsNullOrEmpty(moduleId))
        {
            return LegacyText.T("empty");
        }
        var module = BackendManager.GetModule(moduleId);
        if (module.name == placeholder)
        {
            return LegacyText.T("empty");
        }
        string? type = string.IsNullOrEmpty(module.name) || module.moduleTypeId is not { } typeId ? null : BackendManager.GetModuleType(typeId).name;
        return type is not null && known.Contains(type, StringComparer.Ordinal) ? null : string.Format(CultureInfo.CurrentCulture, "{0}", LegacyText.T("unknown"));
    }
}
