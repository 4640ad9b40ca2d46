/*
 * Fills in the item panel for a shipset, ship or module: which buttons show, what the labels say
 * and how tall the frame becomes. A load or compare calls the matching Controls method, then the
 * matching Texts method, then StartResize. The resize comes last because the height is measured
 * from the text just set. The callback given to StartResize carries the rest of the flow, such as
 * filling gauges or fading in a body, so it has to run even when nothing can be resized.
 */
using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

// The panel's controls, texts and frame resize.
public partial class UIItemInfo
{
    private void ShipsetControls(HttpShipset shipset, bool compare)
    {
        SetShown(detailedInfoButton, true);
        SetShown(detailedShipsetInfoButton, false);
        SetShown(viewerButton, true);
        // Configure and apply exclude each other: the active shipset can be configured, any other
        // can be applied.
        SetShown(configureShipsetButton, shipset.active);
        SetShown(applyButton, !shipset.active);
        SetShown(buyButton, false);
        SetShown(sellButton, false);
        SetShown(standingButton, false);
        // A compare leaves both notices as the previous load or compare set them.
        if (!compare)
        {
            SetShown(crButton, false);
            SetShown(cryButton, false);
        }
    }

    private void ShipControls(HttpShip ship, bool compare)
    {
        SetShown(detailedInfoButton, true);
        SetShown(detailedShipsetInfoButton, false);
        SetShown(viewerButton, true);
        SetShown(configureShipsetButton, false);
        SetShown(applyButton, false);
        var user = Profile;
        var actions = ItemActions.ForShip(ship, user, CurrentShipset, compare);
        Apply(actions);
        bool locked = Placeholders.IsEmptyShip(ship) || ItemTexts.LockedByRank(user, ship.currencyId, ship.rankId);
        // On a compare, an empty or rank-locked ship skips this block, so the icon and standing
        // text of the ship shown before stay in place.
        if (!compare || !locked)
        {
            if (standingIcon is not null && UISpriteIconCollection.Instance is { } icons)
            {
                standingIcon.sprite = icons.GetFactionSprite(((Faction)ship.fraction).ToString());
            }
            // The profile's score comes first, in red, then the ship's: 120 against 300 reads 120
            // / 300.
            SetText(standingValue, "<color=red>" + ItemActions.StandingScore(user, ship) + "</color> / " + ship.score);
        }
    }

    private void ModuleControls(HttpModule module, int slot, bool compare)
    {
        SetShown(detailedInfoButton, true);
        // Modules alone get this toggle, because comparing a module also compares the current
        // shipset with that module fitted.
        SetShown(detailedShipsetInfoButton, true);
        // Only weapons have the viewer. A load hides it for the empty weapon placeholder, while a
        // compare keeps it.
        SetShown(viewerButton, module.isWeapon && (compare || module.name != Placeholders.EmptyWeapon));
        SetShown(configureShipsetButton, false);
        SetShown(applyButton, false);
        Apply(ItemActions.ForModule(module, Profile, CurrentShipset, slot));
    }

    private void Apply(ItemActions actions)
    {
        SetShown(buyButton, actions.Buy);
        SetShown(sellButton, actions.Sell);
        SetShown(crButton, actions.GetCredits);
        SetShown(cryButton, actions.GetCrystallit);
        // Null means no decision, and the standing button then keeps its present state.
        if (actions.Standing is { } standing)
        {
            SetShown(standingButton, standing);
        }
    }

    /// <summary>
    /// Leaves the faction icon to the callers, which set it from the ship afterwards.
    /// </summary>
    private void ShipsetTexts(HttpShipset shipset, HttpShip ship)
    {
        SetRankLabel(Placeholders.RankNumeralOf(ship.rankId));
        if (ship.name == Placeholders.EmptyShip)
        {
            SetShipName(LocalizationManager.GetTermTranslation("selected_slot_is_empty").ToUpperInvariant(), "");
        }
        else
        {
            var (name, shipClass) = ShipNames(ship);
            SetShipName(name, shipClass);
        }
        // Sums the ship's and its modules' bonuses, whereas ShipTexts shows the ship's alone.
        var (exp, cr) = Bonuses(shipset);
        SetItemDescriptionName(Description(ship.name, exp, cr));
    }

    /// <summary>
    /// Loads pass true to blank the class of the empty ship; compares pass false and keep whatever
    /// ShipClass returns.
    /// </summary>
    private void ShipTexts(HttpShip ship, bool emptyClassForPlaceholder)
    {
        SetRankLabel(Placeholders.RankNumeralOf(ship.rankId));
        var (name, shipClass) = ShipNames(ship);
        if (emptyClassForPlaceholder && ship.name == Placeholders.EmptyShip)
        {
            shipClass = "";
        }
        SetShipName(name, shipClass);
        SetFaction(ship.fraction);
        SetItemDescriptionName(Description(ship.name, (float)ship.expMod, (float)ship.crMod));
    }

    private void ModuleTexts(HttpModule module)
    {
        SetRankLabel(Placeholders.RankNumeralOf(module.rankId));
        SetModuleName(string.IsNullOrEmpty(module.name)
            ? LocalizationManager.GetTermTranslation("empty")
            : ItemTexts.LocalisedName(module.name).ToUpperInvariant());
        // Modules take the no-faction sprite, replacing one left by a ship.
        SetFaction(-1);
        SetItemDescriptionName(Description(module.name, (float)module.expMod, (float)module.crMod));
    }

    // The name label shows the third word of the localised name; the class label the ship class, when known.
    private static (string Name, string Class) ShipNames(HttpShip ship)
    {
        string localised = string.IsNullOrEmpty(ship.name)
            ? LocalizationManager.GetTermTranslation("empty")
            : ItemTexts.LocalisedName(ship.name);
        return (ItemTexts.ShipName(localised) ?? "", ItemTexts.ShipClass(ship));
    }

    /// <summary>
    /// Clears the panel's flags and the companion's together. It uses the Toggle methods rather
    /// than the button handlers, which would call OnToggle and start another view change.
    /// </summary>
    private void ResetToggles()
    {
        m_isDetailItem = false;
        m_isDetailShipset = false;
        toggles?.ToggleItemButton(false);
        toggles?.ToggleShipsetButton(false);
    }

    private void ShowFactionIcon()
    {
        if (industyIcon is not null)
        {
            Utilities.SetActiveFast(industyIcon.gameObject, true);
        }
    }

    /// <summary>
    /// Wraps a body as a step for UpdateViewMode, which waits for all four. A missing body must
    /// still report done, or the chosen one would never fade in.
    /// </summary>
    private static Action<Action> FadeOut(UIObject? body) => done =>
    {
        if (body is null || !body)
        {
            done();
            return;
        }
        body.Show(0f, BodyFadeOut, done);
    };

    private void StartResize(Action? callback) => Corousync.StartCorousync(ResizeProcess(callback), null);

    /// <summary>
    /// The height the frame is resized to: in the description view the description's height + 370, in the gauge
    /// views the height of the hierarchy's root rectangle − 150.
    /// </summary>
    public float TargetHeight()
    {
        // A description 200 high gives 200 + 370 = 570; a root 1080 high gives 1080 − 150 = 930 in
        // a gauge view.
        if (m_viewMode == ViewMode.description)
        {
            var description = itemDescriptionLabel is null ? null : RectTransform.Of(itemDescriptionLabel.gameObject);
            return (description?.rect.height ?? 0f) + DescriptionMargin;
        }
        var root = RectTransform.Of(transform.root.gameObject);
        return (root?.rect.height ?? 0f) - GaugeViewMargin;
    }

    private IEnumerator ResizeProcess(Action? callback)
    {
        // The wait and the layout pass come before TargetHeight, which would otherwise measure the
        // label at its old size. The view mode is also read only then, so a change made during the
        // wait counts.
        yield return null;
        UISystem.Current.UpdateLayout();
        if (rectResizer is null || !rectResizer)
        {
            callback?.Invoke();
            yield break;
        }
        rectResizer.Resize(TargetHeight(), ResizeTime, callback);
    }

    private static void SetShown(GameObject? obj, bool shown) => Utilities.SetActiveFast(obj, shown);

    private static void SetText(Text? label, string text)
    {
        if (label is not null && label.text != text)
        {
            label.text = text;
        }
    }
}
