/*
 * Checks the item panel as a whole: the buttons it offers, its labels and description, its
 * switching between views and its handling of placeholders and damaged shipsets. Each test starts
 * from World, which fits a known shipset and balance and lets the test alter the profile before
 * anything is loaded. A Load call puts an item on show, and a Compare call then sets a candidate
 * against it, so the load has to come first. Results that depend on fades, animators or layout are
 * read after w.Run has let time pass. The Ships and Modules tables describe button visibility with
 * the flag string that Controls builds.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell.Helpers;
using static Velthornix.Game.Tests.Hangar.Outfitting.OutfittingWorld;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

// The item panel as the scene builds it, over the shipped catalogue and terms. The profile: rank 2 (9000 exp),
// 300 000 CR, 5 000 CRY, USI standing 60, flying the first interceptor with the first gatling gun in slot 0.
public sealed class ItemInfoTests
{
    /// <summary>
    /// Builds the common starting profile. The tweak runs last, so it overrides the defaults, and
    /// the caller disposes the returned world.
    /// </summary>
    private static OutfittingWorld World(Action<UserInfo>? tweak = null)
    {
        var w = new OutfittingWorld();
        w.Current(Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk1", "gatling-gun-mk1"], ["radar-mk1"]));
        (w.Profile.exp, w.Profile.credits, w.Profile.crystallit) = (9000, 300000, 5000);
        w.Profile.standing = [new HttpMissionStanding { fraction = 0, score = 60 }];
        tweak?.Invoke(w.Profile);
        return w;
    }

    // Buy, sell, get credits, get crystallit, standing: 1 shown, 0 hidden, "-" left as it was (set shown before).
    private static string Controls(UIItemInfo info) => string.Concat(
        new[] { info.buyButton, info.sellButton, info.crButton, info.cryButton, info.standingButton }.Select(o => o!.activeSelf ? '1' : '0'));

    /// <summary>
    /// In the flag strings, load and compare differ for the first row alone: a locked ship whose
    /// price is covered shows the standing button on load, but comparing hides that too. If the
    /// price is not covered, a locked ship shows nothing. A missing standing counts as a low one,
    /// and an installed ship can be sold even with 0 credits.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Ships => new()
    {
        // case, ship, profile change, after LoadShip, after CompareShip
        { "locked, affordable, standing low", "usi-falcon-mk2", "credits 1000000", "00001", "00000" },
        { "locked, not affordable", "usi-falcon-mk2", "", "00000", "00000" },
        { "CRY above the rank", "ubk-1a-v3-special-edition", "exp 0", "10000", "10000" },
        { "CRY short", "ubk-1a-v3-special-edition", "crystallit 100", "00010", "00010" },
        { "affordable", "ubk-1a-v3-mk2", "", "10000", "10000" },
        { "credits short", "ubk-1a-v3-mk2", "credits 1000", "00100", "00100" },
        { "installed", "ubk-1a-v3-mk1", "credits 0", "01000", "01000" },
        { "placeholder", "empty-ship", "", "00000", "00000" },
        { "standing low", "usi-falcon-mk1", "standing 10", "00001", "00001" },
        { "standing missing", "usi-falcon-mk1", "standing none", "00001", "00001" },
        { "standing enough", "usi-falcon-mk1", "", "10000", "10000" },
    };

    /// <summary>
    /// The dash marks rows where module handling leaves the standing button alone. Locked modules
    /// and the placeholder hide it, which can be seen because the test switches it on beforehand. A
    /// special edition stays on sale at 0 exp, while the mk3 gun is locked there.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Modules => new()
    {
        // case, module, profile change, after LoadModule(0, ...), after CompareModule; standing shown beforehand
        { "locked", "gatling-gun-mk3", "exp 0", "00000", "00000" },
        { "CRY above the rank", "gatling-gun-special-edition", "exp 0", "1000-", "1000-" },
        { "CRY short", "gatling-gun-special-edition", "crystallit 100", "0001-", "0001-" },
        { "affordable", "gatling-gun-mk2", "", "1000-", "1000-" },
        { "credits short", "gatling-gun-mk2", "credits 100", "0010-", "0010-" },
        { "installed", "gatling-gun-mk1", "credits 0", "0100-", "0100-" },
        { "placeholder", "empty-weapon", "", "00000", "00000" },
    };

    /// <summary>
    /// Turns a table entry such as "credits 1000" into one profile change. A name that matches no
    /// case changes nothing and raises no error, so a misspelt row would run with the default
    /// profile.
    /// </summary>
    private static void Apply(UserInfo user, string change)
    {
        var parts = change.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // An empty change splits into no parts and keeps the profile World set up.
        if (parts.Length == 0)
        {
            return;
        }
        switch (parts[0])
        {
            case "exp": user.exp = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
            case "credits": user.credits = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
            case "crystallit": user.crystallit = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
            // Has to stand before the general standing case, where "none" would reach int.Parse
            // and throw.
            case "standing" when parts[1] == "none": user.standing = null; break;
            case "standing": user.standing = [new HttpMissionStanding { fraction = 0, score = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) }]; break;
        }
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void Ship_controls_follow_rank_currency_balance_installation_and_standing(string what, string ship, string change, string load, string compare)
    {
        using var w = World(u => Apply(u, change));
        var info = w.Info;
        info.LoadShip(Ship(ship));
        Assert.True(load == Controls(info), $"{what}: load shows {Controls(info)}");
        // A ship offers its own details and the viewer, but none of the shipset actions.
        Assert.Equal((true, false, true, false, false), (info.detailedInfoButton!.activeSelf, info.detailedShipsetInfoButton!.activeSelf,
            info.viewerButton!.activeSelf, info.configureShipsetButton!.activeSelf, info.applyButton!.activeSelf));

        // Another ship is put on show first, because comparing the record already on show does
        // nothing.
        info.LoadShip(Ship("mrs-titan-mk2"));
        info.CompareShip(Ship(ship));
        Assert.True(compare == Controls(info), $"{what}: compare shows {Controls(info)}");
        Assert.Equal(UIItemInfo.Mode.ship, info.m_mode);
        // The panel keeps the record it was given, not a copy. The check also relies on Ship
        // returning the same instance on both calls.
        Assert.Same(Ship(ship), info.m_lastProcessedItem);
    }

    [Theory]
    [MemberData(nameof(Modules))]
    public void Module_controls_follow_rank_currency_balance_and_installation(string what, string module, string change, string load, string compare)
    {
        using var w = World(u => Apply(u, change));
        var info = w.Info;
        // Switched on first so that a 0 in the last place proves the button was hidden, not merely
        // left hidden.
        info.standingButton!.SetActive(true);
        info.LoadModule(0, Module(module));
        // A dash becomes 1 because the button was shown just before and must still be.
        Assert.True(load.Replace('-', '1') == Controls(info), $"{what}: load shows {Controls(info)}");
        Assert.Equal((true, true, module != "empty-weapon"), (info.detailedInfoButton!.activeSelf, info.detailedShipsetInfoButton!.activeSelf, info.viewerButton!.activeSelf));

        info.LoadModule(0, Module("radar-mk2"));
        // Has to follow the load, which may itself have changed the button.
        info.standingButton.SetActive(true);
        info.CompareModule(Module(module));
        Assert.True(compare.Replace('-', '1') == Controls(info), $"{what}: compare shows {Controls(info)}");
        // Comparing leaves the viewer available even for the placeholder, whereas loading the
        // placeholder hides it.
        Assert.True(info.viewerButton.activeSelf);
    }

    [Fact]
    public void A_free_slot_reads_as_empty_and_only_the_active_shipset_can_be_configured()
    {
        using var w = World();
        var info = w.Info;
        // An empty-ship shipset with an id of its own stands for a free slot that is not the
        // active one.
        var free = new HttpShipset(Ship("empty-ship")) { _id = "free" };
        info.LoadShipset(free);
        Assert.Equal(("THE SELECTED SLOT IS EMPTY", "", ""), (info.shipNameLabel!.text, info.shipSubNameLabel!.text, info.moudleNameLabel!.text));
        Assert.Equal("00000", Controls(info));
        // An inactive shipset can be applied but not configured. For the active one below the two
        // buttons swap.
        Assert.Equal((false, true), (info.configureShipsetButton!.activeSelf, info.applyButton!.activeSelf));
        Assert.Equal((true, false, true), (info.detailedInfoButton!.activeSelf, info.detailedShipsetInfoButton!.activeSelf, info.viewerButton!.activeSelf));

        // This is the shipset World fitted and made current.
        var current = w.Profile.shipSets![0];
        info.CompareShipset(current);
        Assert.Equal(("UBK-1A-V3-MK1", "INTERCEPTOR"), (info.shipNameLabel.text, info.shipSubNameLabel.text));
        Assert.Equal((true, false), (info.configureShipsetButton.activeSelf, info.applyButton.activeSelf));
        Assert.Equal(UIItemInfo.Mode.shipset, info.m_mode);
    }

    [Fact]
    public void Comparing_the_record_on_show_does_nothing_while_another_record_of_the_same_id_is_drawn_again()
    {
        using var w = World();
        var info = w.Info;
        var ship = Ship("usi-falcon-mk1");
        info.LoadShip(ship);
        Assert.Equal("FALCON-MK1", info.shipNameLabel!.text);
        // The text is a probe: any redraw overwrites it, so its survival shows that the comparison
        // returned without drawing.
        info.shipNameLabel.text = "stale";
        info.CompareShip(ship);
        Assert.Equal("stale", info.shipNameLabel.text);
        // The clone has the same id but is a different object, so the redraw shows that the panel
        // tells records apart by reference.
        var copy = SupportMethods.DeepClone(ship);
        info.CompareShip(copy);
        Assert.Equal("FALCON-MK1", info.shipNameLabel.text);
        Assert.Same(copy, info.m_lastProcessedItem);

        // A load always draws, even the record already shown.
        info.shipNameLabel.text = "stale";
        info.LoadShip(copy);
        Assert.Equal("FALCON-MK1", info.shipNameLabel.text);
    }

    /// <summary>
    /// A row holds the experience fraction, the credit fraction and the lines expected. A zero
    /// bonus produces no line, and 0.14 reads as +14%.
    /// </summary>
    public static TheoryData<float, float, string[]> Bonuses => new()
    {
        { 0f, 0f, [] },
        { 0.14f, 0f, ["EXP BONUS: +14%"] },
        { 0f, 0.14f, ["CR BONUS: +14%"] },
        { 0.2f, 0.14f, ["EXP BONUS: +20%", "CR BONUS: +14%"] },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void Bonus_lines_follow_the_description_experience_first(float exp, float cr, string[] lines)
    {
        using var w = World();
        string description = Utilities.ItemNameToLocalizedDescription("ubk-1a-v3-mk1");
        string text = UIItemInfo.Description("ubk-1a-v3-mk1", exp, cr);
        Assert.StartsWith(description, text, StringComparison.Ordinal);
        string rest = text[description.Length..];
        // One newline precedes the block and each line brings its own, so an empty line separates
        // the description from the first bonus.
        Assert.Equal(lines.Length == 0 ? "" : "\n" + string.Concat(lines.Select(l => "\n <COLOR=#FFFF00FF><B>" + l + "</B></COLOR>")), rest);
    }

    [Fact]
    public void A_shipset_sums_the_bonuses_of_its_ship_and_modules()
    {
        using var w = World();
        // The special ship brings 0.2 experience and 0.14 credits, and the special gun and radar
        // 0.01 and 0.02 each. The ordinary gun and the empty subsystem add nothing.
        var special = Shipset("ubk-1a-v3-special-edition", ["gatling-gun-special-edition", "gatling-gun-mk1"], ["radar-special-edition", "empty-subsystem"]);
        var (exp, cr) = UIItemInfo.Bonuses(special);
        // Floats are compared exactly, so the expected sums are written in the order ship, weapon,
        // subsystem; adding in another order can change the last bit.
        Assert.Equal((0.2f + 0.01f + 0.01f, 0.14f + 0.02f + 0.02f), (exp, cr));
        w.Info.LoadShipset(special);
        // Credits come last in the text, hence the check on its end: 0.14 + 0.02 + 0.02 gives 18%.
        Assert.EndsWith("CR BONUS: +18%</B></COLOR>", w.Info.itemDescriptionLabel!.text, StringComparison.Ordinal);
        Assert.Contains("EXP BONUS: +22%", w.Info.itemDescriptionLabel.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_frame_fits_the_description_plus_370_and_the_gauge_views_the_root_less_150()
    {
        using var w = World();
        // A fixed measurer makes text height independent of real fonts. It has to be in place
        // before the ship is loaded, because the description is measured from then on.
        UISystem.For(w.Host.World).TextMeasurer = new FixedAdvanceTextMeasurer(0.5f, 1.2f);
        var info = w.Info;
        info.LoadShip(Ship("ubk-1a-v3-special-edition"));
        w.Run(1f);
        var frame = RectTransform.Of(info.gameObject)!;
        float description = RectTransform.Of(info.itemDescriptionLabel!.gameObject)!.rect.height;
        // Requires more than three lines of 1.2 times the font size, so that the height below is
        // not tested on a text that lost its bonus lines.
        Assert.True(description > 3f * 1.2f * info.itemDescriptionLabel.fontSize, "the description has its bonus lines");
        Assert.Equal(description + 370f, frame.rect.height, 1);
        // TargetHeight must agree with the height the frame has actually reached after the second
        // of running.
        Assert.Equal(description + 370f, info.TargetHeight(), 1);

        // The arguments are item view and shipset view. The frame then goes to 1080 - 150 = 930,
        // whatever the length of the description.
        info.OnToggle(true, false);
        w.Run(1f);
        Assert.Equal(1080f - 150f, frame.rect.height, 1);
        Assert.Equal(1f, info.shipInfo!.alpha);
        Assert.Equal(0f, info._itemDescriptionLabel!.alpha);
    }

    [Fact]
    public void The_toggles_switch_views_by_pointer_and_their_animators_reach_normal_when_on_and_pressed_when_off()
    {
        using var w = World();
        var info = w.Info;
        info.LoadModule(0, Module("gatling-gun-mk2"));
        w.Run(1f);
        var toggles = info.toggles!;
        // Reads the state of the animator's first layer, which tells whether a toggle looks on
        // (Normal) or off (Pressed).
        static string State(Animator? a) => a!.GetCurrentAnimatorStateInfo(0).name;
        Assert.Equal(("Pressed", "Pressed"), (State(toggles.itemButton!), State(toggles.shipsetButton!)));

        // A real pointer click is used, so the wiring from button to toggle is tested along with
        // the view change.
        w.Click(info.detailedInfoButton!.transform);
        w.Run(1f);
        Assert.Equal((true, false), (toggles.m_isItem, toggles.m_isShipset));
        Assert.Equal(("Normal", "Pressed"), (State(toggles.itemButton!), State(toggles.shipsetButton!)));
        Assert.Equal(UIItemInfo.ViewMode.module, info.m_viewMode);
        Assert.Equal(1f, info.moduleInfo!.alpha);
        // The animator also drives the Lit child, which has to be fully visible once the toggle is
        // on.
        Assert.Equal(1f, toggles.itemButton!.gameObject.transform.Find("Lit")!.gameObject.GetComponent<CanvasGroup>()!.alpha);

        // Switching the shipset view on must switch the item view off, as the two toggles exclude
        // each other.
        w.Click(info.detailedShipsetInfoButton!.transform);
        w.Run(1f);
        Assert.Equal(("Pressed", "Normal"), (State(toggles.itemButton), State(toggles.shipsetButton)));
        Assert.Equal(UIItemInfo.ViewMode.shipset, info.m_viewMode);
        Assert.Equal((1f, 0f), (info.shipsetInfo!.alpha, info.moduleInfo.alpha));

        // Clicking the toggle that is already on turns it off, and with neither on the panel falls
        // back to the description.
        w.Click(info.detailedShipsetInfoButton.transform);
        w.Run(1f);
        Assert.Equal(UIItemInfo.ViewMode.description, info.m_viewMode);
        Assert.Equal(("Pressed", "Pressed"), (State(toggles.itemButton), State(toggles.shipsetButton)));
        Assert.Equal(1f, info._itemDescriptionLabel!.alpha);
        Assert.True(info.m_isDescription);
    }

    [Fact]
    public void Views_switched_again_during_their_fades_end_with_one_body_shown()
    {
        using var w = World();
        var info = w.Info;
        info.LoadModule(0, Module("gatling-gun-mk2"));
        w.Run(1f);
        info.OnToggle(true, false);
        // Just a few frames pass between the switches, so each one interrupts the fades of the one
        // before.
        w.Step(8);
        info.OnToggle(false, true);
        w.Step(3);
        info.OnToggle(false, false);
        w.Run(1.5f);
        // The order is description, shipset, ship, module. A fade that was not cancelled would
        // leave a second body above 0 in the check below.
        var bodies = new Velthornix.Game.Shell.UI.UIObject[] { info._itemDescriptionLabel!, info.shipsetInfo!, info.shipInfo!, info.moduleInfo! };
        Assert.Equal([1f, 0f, 0f, 0f], bodies.Select(b => b.canvasGroup!.alpha));
    }

    [Fact]
    public void A_placeholder_keeps_the_last_module_type_so_the_next_candidate_of_it_is_compared_with_the_shipset_refitted()
    {
        using var w = World();
        var info = w.Info;
        info.LoadModule(0, Module("gatling-gun-mk1"));
        w.Run(0.5f);
        string gunType = Module("gatling-gun-mk1").moduleTypeId!;
        // The placeholder goes into slot 1, and the later comparison, which takes no slot of its
        // own, works on that slot.
        info.LoadModule(1, Module("empty-weapon"));
        w.Run(0.5f);
        // The gun's type survives the placeholder. That lets the next gun of the type count as a
        // comparison instead of a first showing.
        Assert.Equal(gunType, info.m_moduleType);
        Assert.Equal((false, false, false), (info.viewerButton!.activeSelf, info.buyButton!.activeSelf, info.sellButton!.activeSelf));
        Assert.All(info.moduleInfo!.radialsInfo, g => Assert.False(g.gameObject.activeSelf));

        var candidate = Module("machine-gun-mk1");
        info.CompareModule(candidate);
        w.Run(0.5f);
        // Compared against the placeholder's empty gauges (base 0), not shown afresh.
        Assert.Equal(0f, info.moduleInfo.radialsInfo[1].m_baseValue);
        Assert.True(info.moduleInfo.radialsInfo[1].gameObject.activeSelf);
        Assert.True(info.viewerButton.activeSelf);

        // The shipset gauges compare the current shipset with the candidate in slot 1; the profile keeps its own.
        var current = w.Profile.shipSets![0];
        var fitted = UIItemInfo.WithModule(current, candidate, 1);
        // WithModule returns a shipset with the candidate in the slot asked for, while the line
        // below shows that the profile's shipset keeps its old gun.
        Assert.Equal(candidate._id, fitted.weapons![1]);
        Assert.Equal(Module("gatling-gun-mk1")._id, current.weapons![1]);
        // Slot 9 lies beyond the two guns, so the weapons come back unchanged instead of the call
        // failing.
        Assert.Equal(current.weapons, UIItemInfo.WithModule(current, candidate, 9).weapons);
    }

    [Fact]
    public void Shipsets_with_null_arrays_unknown_ids_or_short_slots_read_as_placeholders()
    {
        using var w = World();
        // The ship id is valid and both arrays are null, so the panel can name the ship but finds
        // no slots.
        var broken = w.Current(new HttpShipset { _id = "broken", shipId = Ship("ubk-1a-v3-mk1")._id, weapons = null, subsystems = null });
        // The window points at slot 1, which does not exist in the null arrays; the list must cope
        // with that when it looks for the installed module.
        var window = new Velthornix.Engine.Core.GameObject("window").AddComponent<UIOutfitting>();
        window.m_currentSlotId = 1;
        w.List.uiOutfitting = window;

        w.Info.LoadShipset(broken);
        w.Run(0.5f);
        Assert.Equal("UBK-1A-V3-MK1", w.Info.shipNameLabel!.text);
        Assert.Equal((0f, 0f), UIItemInfo.Bonuses(broken));
        w.Modules.Init(broken);
        Assert.Empty(w.Modules.weaponLabel!.m_buttons);
        Assert.False(w.Modules.outfitStatusText!.activeSelf);
        w.List.LoadModules(BackendManager.GetWeaponModules(), "weapon");
        Assert.DoesNotContain(w.List.m_buttons, b => b is not null && b.selector!.activeSelf);
        w.Info.LoadModule(1, Module("gatling-gun-mk1"));
        // Nothing can be installed in a missing slot, so there is nothing to sell.
        Assert.False(w.Info.sellButton!.activeSelf);
        // No assertion follows: the step passes if refitting and comparing on null arrays throws
        // nothing.
        w.Info.CompareModule(Module("machine-gun-mk1"));
        w.Run(0.5f);

        // An unknown id in a slot shows the catalogue's empty record and adds no bonus.
        var unknown = w.Current(new HttpShipset { _id = "unknown", shipId = Ship("ubk-1a-v3-mk1")._id, weapons = ["no-such-module"], subsystems = [] });
        w.Modules.Init(unknown);
        Assert.Equal(Velthornix.Engine.Localization.LocalizationManager.GetTermTranslation("empty"), w.Modules.weaponLabel.m_buttons.Single()!.label!.text);
        Assert.Equal((0f, 0f), UIItemInfo.Bonuses(unknown));
    }
}
