/*
 * Drives the purchase, sale, outfitting, ship list, fade and slot panel code on objects built by
 * hand, without loading a scene. Each test creates its own Windows, which wires a manager to its
 * windows and runs two world steps, then edits the in-memory profile through Users and calls the
 * manager or a window. Outcomes are read from widget state, from the pending submit callback, and
 * from the messages the confirm and info windows write to the log. Because the log keeps growing,
 * a test notes the entry count before an action and passes it to Opened. The log level is shared
 * static state, so Dispose has to run to put it back.
 */
using System.Text.RegularExpressions;
using Velthornix.Engine.Core;
using Logging = Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using Utilities = Velthornix.Game.Shell.Helpers.Utilities;
using WindowType = Velthornix.Game.Legacy.UIModulesWindow.WindowType;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The older window set on a small scene of its components over the shipped catalogue, terms and "ui" templates:
/// the purchase and sale checks, the windows' flags, the darkened opening, the ship list and the slot panel.
/// </summary>
[Collection(DebugLines.Name)]
public sealed class LegacyWindowSetTests
{
    // The manager, its windows, the confirm and info windows and the fade, each on its own object.
    private sealed class Windows : IDisposable
    {
        /// <summary>
        /// Builds the set from the bottom up: world, log sink, fade and info window, then the
        /// manager with its windows, and activates the manager last.
        /// </summary>
        public Windows()
        {
            World = new LegacyWorld(loadScene: false);
            // The window set's lines are debug lines; this class's tests run one after another.
            Logging.Log.MinimumLevel = Logging.LogLevel.Debug;
            // The sink has to exist before the manager is activated, since the ship list's first
            // "init window" line is written during start-up and one test matches its exact form.
            Log = new WorldLogSink();
            Fade = Make<SceneFadeInOut>("fade");
            Fade.fadeTexture = Fade.gameObject.AddComponent<Image>();
            // The fade starts clear and switched off, so a test that finds the image enabled knows
            // that an opening caused it.
            Fade.fadeTexture.color = Color.clear;
            Fade.fadeTexture.enabled = false;
            Info = Make<UIInfoWindow>("info");
            var manager = new GameObject("manager");
            // The manager stays inactive while its fields are filled, so that it comes alive only
            // once its windows are assigned. A reference added after the activation below would
            // miss that start.
            manager.SetActive(false);
            Manager = manager.AddComponent<HangarUIManager>();
            Manager.uISubmitWindow = Make<UISubmitWindow>("submit");
            Manager.uIShipyardWindow = Make<UIShipyardWindow>("shipyard");
            Manager.uIOutfittingWindow = Make<UIOutfittingWindow>("outfitting");
            Manager.uIOutfittingWindow.sellButton = Make<UIButton>("sell-ship");
            // UIButton is a wrapper that does not find its Button here; the link is set by hand,
            // and the tests read interactable through it.
            Manager.uIOutfittingWindow.sellButton.button = Manager.uIOutfittingWindow.sellButton.gameObject.AddComponent<Button>();
            Manager.uIOutfittingWindow.buyButton = Make<UIButton>("buy-ship");
            Manager.uIOutfittingWindow.buyButton.button = Manager.uIOutfittingWindow.buyButton.gameObject.AddComponent<Button>();
            Manager.uIModulesWindow = Make<UIModulesWindow>("modules");
            Manager.uIModuleWindow = Make<UIModuleWindow>("module");
            Manager.uIModuleWindow.sellButton = Make<UIButton>("sell-module");
            Manager.uIModuleWindow.sellButton.button = Manager.uIModuleWindow.sellButton.gameObject.AddComponent<Button>();
            Manager.uIModuleWindow.buyButton = Make<UIButton>("buy-module");
            Manager.uIModuleWindow.buyButton.button = Manager.uIModuleWindow.buyButton.gameObject.AddComponent<Button>();
            Manager.uIShipList = Make<UIShipList>("ships");
            // The list is its own container, so ship buttons and the new-slot control are siblings
            // under one transform. The check that the control comes last compares sibling
            // positions and depends on this.
            Manager.uIShipList.myShipsContainer = Manager.uIShipList.transform;
            Manager.uIShipList.addNewSlotButton = new GameObject("new-slot");
            Manager.uIShipList.addNewSlotButton.transform.SetParent(Manager.uIShipList.transform, false);
            manager.SetActive(true);
            // Lets the start-up work run before a test reads anything; tests take the windows as
            // already filled from the starting profile.
            World.Step(2);
        }

        public LegacyWorld World { get; }

        public WorldLogSink Log { get; }

        public HangarUIManager Manager { get; }

        public SceneFadeInOut Fade { get; }

        public UIInfoWindow Info { get; }

        public UserManager Users => World.Users;

        /// <summary>
        /// Looked up again on each read through the current shipset id. Once a test sets that id to
        /// "gone" there is nothing to return despite the null-forgiving mark, so tests that need
        /// the shipset take it beforehand.
        /// </summary>
        public HttpShipset Current => Users.GetCurrentShipSet()!;

        /// <summary>The message of the last confirm or info window opened after <paramref name="from"/>, by window.</summary>
        public (string? asked, string? told) Opened(int from)
        {
            // Finds the newest line of the given window at or after the start index and cuts it
            // after "message - ", which is 10 characters long. A line ending in "message - sell
            // gun?" gives "sell gun?"; with no matching line the result is null, meaning the
            // window did not open.
            string? Last(string window) => Log.Entries.Skip(from).Select(e => e.Text)
                .LastOrDefault(t => t.Contains(" " + window + ": init window, message - ", StringComparison.Ordinal)) is { } line
                ? line[(line.IndexOf("message - ", StringComparison.Ordinal) + 10)..]
                : null;
            return (Last("UISubmitWindow - submit"), Last("UIInfoWindow - info"));
        }

        /// <summary>
        /// Gives each component an object of its own, whose name appears in the log lines: "submit"
        /// is what makes "UISubmitWindow - submit" findable in Opened. Renaming an object here
        /// breaks those searches.
        /// </summary>
        public static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

        public void Dispose()
        {
            // The sink goes before the world, so it does not collect the teardown. The minimum
            // level is then restored because it is static and would otherwise stay at debug for
            // later tests.
            Log.Dispose();
            Logging.Log.MinimumLevel = Logging.Log.DefaultMinimumLevel;
            World.Dispose();
        }
    }

    private static HttpModule Placeholder(bool weapon) => BackendManager.GetModule(Placeholders.EmptyModuleId(weapon));

    /// <summary>
    /// Columns are the slot's state, the expected question and the term of the expected notice. A
    /// null means that window must stay shut, so each row expects exactly one of the two.
    /// </summary>
    public static TheoryData<string, string?, string?> BuyShipCases => new()
    {
        { "no-shipset", null, "selected_slot_already_in_use" },
        { "empty-ship", "buy {ship}?", null },
        { "real-ship", null, "selected_slot_already_in_use" },
    };

    [Theory]
    [MemberData(nameof(BuyShipCases))]
    public void Buying_a_ship_asks_only_for_a_slot_without_a_ship(string slot, string? asked, string? toldTerm)
    {
        using var w = new Windows();
        var wanted = LegacyWorld.Ships()[1];
        switch (slot)
        {
            case "no-shipset":
                // Only the current id is broken here; set-1, the slot the purchase names, still
                // holds its ship and is refused just like the "real-ship" row, which needs no
                // setup at all.
                w.Users.userInfo.currentShipSetId = "gone";
                break;
            case "empty-ship":
                // The replacement keeps the id set-1, so the purchase still finds the slot but now
                // meets the placeholder ship in it.
                w.Users.userInfo.shipSets![0] = new HttpShipset(Placeholders.EmptyShipId) { _id = "set-1", active = true };
                break;
        }
        // Counted after the setup and just before the call, so that only messages from this
        // purchase are looked at.
        int from = w.Log.Entries.Count;
        w.Manager.BuyShip("set-1", new HttpShipset(wanted), null);
        var (question, notice) = w.Opened(from);
        // The row's text is a pattern: the ship's localized name goes in first, then "buy" is
        // swapped for its localized term. When no question is expected the whole chain yields
        // null, which matches an unopened window.
        Assert.Equal(asked?.Replace("{ship}", Utilities.ItemNameToLocalizedName(wanted.name!), StringComparison.Ordinal)
            .Replace("buy", LegacyText.T("buy"), StringComparison.Ordinal), question);
        Assert.Equal(toldTerm is null ? null : LegacyText.T(toldTerm), notice);
        // The submit callback is set only when something was asked, so a refused purchase leaves
        // nothing that a later confirm could carry out.
        Assert.Equal(asked is not null, w.Manager.uISubmitWindow!.submit is not null);
    }

    /// <summary>
    /// A null term marks the one row where the purchase is asked; the other rows expect a notice
    /// and no question.
    /// </summary>
    public static TheoryData<string, string?> BuyModuleCases => new()
    {
        { "placeholder", null },
        { "real", "selected_slot_already_in_use" },
        { "outside", "wrong-slot" },
        { "no-current", "selected_slot_is_empty" },
    };

    [Theory]
    [MemberData(nameof(BuyModuleCases))]
    public void Buying_a_module_asks_only_for_a_placeholder_slot_inside_the_current_shipset(string slot, string? toldTerm)
    {
        using var w = new Windows();
        var module = LegacyWorld.Module("projectile");
        // Taken before the switch, because the "no-current" row makes the current shipset
        // impossible to look up.
        var shipset = w.Current;
        int index = 0;
        switch (slot)
        {
            case "placeholder":
                shipset.weapons![0] = Placeholders.EmptyWeaponId;
                break;
            case "real":
                shipset.weapons![0] = module._id!;
                break;
            case "outside":
                // The length is the first index past the end: with three weapon slots, 0 to 2 are
                // valid and 3 is refused.
                index = shipset.weapons!.Length;
                break;
            case "no-current":
                w.Users.userInfo.currentShipSetId = "gone";
                break;
        }
        int from = w.Log.Entries.Count;
        w.Manager.BuyModule(index, module, WindowType.wepons, "set-1", null);
        var (question, notice) = w.Opened(from);
        Assert.Equal(toldTerm is null ? LegacyText.T("buy") + " " + Utilities.ItemNameToLocalizedName(module.name!) + "?" : null, question);
        Assert.Equal(toldTerm is null ? null : LegacyText.T(toldTerm), notice);
        Assert.Equal(toldTerm is null, w.Manager.uISubmitWindow!.submit is not null);
    }

    [Fact]
    public void Selling_asks_at_once_for_a_module_and_refuses_a_ship_sale_of_an_empty_or_unknown_slot()
    {
        using var w = new Windows();
        var module = LegacyWorld.Module("projectile");
        int from = w.Log.Entries.Count;
        w.Manager.SellModule(0, module, WindowType.wepons, null);
        // The question is worded from the module passed in; the test does not put that module into
        // slot 0 first.
        Assert.Equal(LegacyText.T("sell") + " " + Utilities.ItemNameToLocalizedName(module.name!) + "?", w.Opened(from).asked);

        // "set-2" exists but holds the placeholder ship, while "nowhere" names no shipset; both
        // must end in the same notice.
        foreach (string id in new[] { "set-2", "nowhere" })
        {
            w.Users.userInfo.shipSets = [w.Current, new HttpShipset(Placeholders.EmptyShipId) { _id = "set-2" }];
            // The module sale above left its callback pending. Without this reset the null check
            // below would fail even though the ship sale was refused.
            w.Manager.uISubmitWindow!.submit = null;
            from = w.Log.Entries.Count;
            w.Manager.SellShip(id, null);
            Assert.Equal((null, LegacyText.T("selected_slot_is_empty")), w.Opened(from));
            Assert.Null(w.Manager.uISubmitWindow.submit);
            Assert.Contains(w.Log.Entries.Skip(from), e => e.Text.EndsWith("HangarUIManager - manager: selected slot is empty", StringComparison.Ordinal));
        }
        from = w.Log.Entries.Count;
        w.Manager.SellShip("set-1", null);
        Assert.Equal(LegacyText.T("sell") + " " + LegacyText.T(BackendManager.GetShip(w.Current.shipId).name!) + "?", w.Opened(from).asked);
    }

    /// <summary>
    /// Follows one outfitting window through both of its modes, first as the pilot's own shipset
    /// and then as a shipyard preview, so later steps rely on the state the earlier presses left
    /// behind.
    /// </summary>
    [Fact]
    public void Own_shipsets_sell_and_open_slots_previews_only_buy_and_slots_lead_to_the_list_or_the_module()
    {
        using var w = new Windows();
        var outfitting = w.Manager.uIOutfittingWindow!;
        var shipset = w.Current;
        var module = LegacyWorld.Module("projectile");
        // Slot 0 is filled and slot 1 emptied to give one button of each kind; the starting ship
        // must therefore have at least two weapon slots.
        shipset.weapons![0] = module._id!;
        shipset.weapons[1] = Placeholders.EmptyWeaponId;

        w.Manager.OpenCurrentShipOutfittingWindow();
        Assert.True(outfitting.sellButton!.button!.interactable);
        Assert.False(outfitting.buyButton!.button!.interactable);
        // One button per slot, weapons first and then subsystems, which is why buttons 0 and 1
        // below stand for weapon slots 0 and 1.
        Assert.Equal(shipset.weapons.Length + shipset.subsystems!.Length, outfitting.allButtons.Count);
        Assert.All(outfitting.allButtons, b => Assert.True(b.button!.interactable));
        Assert.Equal(Utilities.ItemNameToLocalizedName(module.name!), ((UIModuleButton)outfitting.allButtons[0]).text!.text);

        // Occupied: the module window, selling on, buying off.
        outfitting.allButtons[0].PressButton();
        var moduleWindow = w.Manager.uIModuleWindow!;
        // Compares references: the id carried by the button must resolve to the very record the
        // catalogue helper returned.
        Assert.Same(module, moduleWindow.currentHttpModule);
        Assert.True(moduleWindow.sellButton!.button!.interactable);
        Assert.False(moduleWindow.buyButton!.button!.interactable);

        // Empty: the weapon list without selling, whose module windows then buy.
        outfitting.allButtons[1].PressButton();
        var list = w.Manager.uIModulesWindow!;
        Assert.Equal(WindowType.wepons, list.windowType);
        Assert.False(list.sellButton);
        Assert.Equal(BackendManager.GetWeaponModules().Count, list.moduleButtons.Count);
        // The second parameter carries the slot index as text. Slot 1 travels as "1" from the slot
        // button to each list button, and the module window ends up with currentModuleSlotId 1
        // after the press.
        Assert.Equal("1", list.moduleButtons[0].buttonParams[1]);
        list.moduleButtons[^1].PressButton();
        Assert.False(moduleWindow.sellButton.button.interactable);
        Assert.True(moduleWindow.buyButton.button.interactable);
        Assert.Equal(1, moduleWindow.currentModuleSlotId);

        // The shipyard's preview: buy only, slots shut; a refill replaces the buttons rather than adding to them.
        w.Manager.OpenShipyardWindow();
        var shipyard = w.Manager.uIShipyardWindow!;
        Assert.Equal(BackendManager.GetAllShips().Count, shipyard.shipButtons.Count);
        shipyard.shipButtons[^1].PressButton();
        Assert.False(outfitting.showSellButton);
        Assert.False(outfitting.sellButton.button.interactable);
        Assert.True(outfitting.buyButton.button.interactable);
        Assert.All(outfitting.allButtons, b => Assert.False(b.button!.interactable));
        // A step is run before each of the two child counts, so both are taken at the same point
        // of a frame. Equal counts then show that the old buttons are gone after the refill.
        w.World.Step();
        int children = outfitting.transform.childCount;
        outfitting.Init(outfitting.currentHttpShipset!, false, null);
        w.World.Step();
        Assert.Equal(children, outfitting.transform.childCount);

        // A button with too few parameters, or a slot that is no number, does nothing.
        var bad = outfitting.allButtons[0];
        bad.buttonParams = [module._id!, "x"];
        var before = moduleWindow.currentHttpModule;
        bad.PressButton();
        bad.buttonParams = [];
        bad.PressButton();
        Assert.Same(before, moduleWindow.currentHttpModule);
    }

    [Fact]
    public void Opening_darkens_from_the_present_colour_to_clear_and_switches_the_image_off_and_an_empty_ship_opens_nothing()
    {
        using var w = new Windows();
        var image = w.Fade.fadeTexture!;
        // Neither a null shipset nor the placeholder ship may start the fade, so the image stays
        // off and no process is stored.
        w.Manager.OpenOutfittingWindow(null, true);
        w.Manager.OpenOutfittingWindow(new HttpShipset(Placeholders.EmptyShipId), true);
        Assert.False(image.enabled);
        Assert.Null(w.Fade.m_ShowProcess);

        // Half transparent is the starting point to be kept. The loop records the highest alpha
        // over 80 steps: a fade that first jumped to full black would give 1 instead of 0.5. The
        // 80 steps must also outlast the fade, since the image is expected to be off afterwards.
        image.color = new Color(0f, 0f, 0f, 0.5f);
        w.Manager.OpenCurrentShipOutfittingWindow();
        Assert.True(image.enabled);
        float highest = image.color.a;
        for (int i = 0; i < 80; i++)
        {
            w.World.Step();
            highest = MathF.Max(highest, image.color.a);
        }
        Assert.Equal(0.5f, highest);
        Assert.False(image.enabled);
        Assert.Equal(0f, image.color.a);
    }

    [Fact]
    public void The_ship_list_keeps_the_new_slot_control_last_the_current_ship_only_logs_and_a_new_slot_is_asked_with_its_price()
    {
        using var w = new Windows();
        var list = w.Manager.uIShipList!;
        w.Users.userInfo.shipSets = [];
        list.Init(w.Users.GetShipSets(), null);
        Assert.Empty(list.userShipButtons);
        // Sibling indices start at zero, so the last place is the child count less one: two ship
        // buttons and the control make three children, with the control at index 2.
        Assert.Equal(list.transform.childCount - 1, list.addNewSlotButton!.transform.GetSiblingIndex());

        // The placeholder shipset is labelled by its name, "empty", run through the localized
        // terms, while the shipset with a ship shows the ship's localized name.
        var second = new HttpShipset(Placeholders.EmptyShipId) { _id = "set-2", name = "empty" };
        var first = new HttpShipset(LegacyWorld.Ships()[0]) { _id = "set-1", active = true };
        w.Users.userInfo.shipSets = [first, second];
        list.Init(w.Users.GetShipSets(), null);
        Assert.Equal(list.transform.childCount - 1, list.addNewSlotButton.transform.GetSiblingIndex());
        Assert.Equal([Utilities.ItemNameToLocalizedName(LegacyWorld.Ships()[0].name!), LegacyText.T("empty")],
            list.userShipButtons.Select(b => ((UIShipButton)b).text!.text));
        Assert.All(list.userShipButtons, b => Assert.True(b.gameObject.activeSelf));

        int from = w.Log.Entries.Count;
        list.userShipButtons[0].PressButton();
        Assert.Contains(w.Log.Entries.Skip(from), e => e.Text.EndsWith("UIShipList - ships: ship set already selected", StringComparison.Ordinal));
        Assert.Equal("set-1", w.Users.userInfo.currentShipSetId);

        // The new slot is asked first, with the price the backend will take; only the confirm buys it.
        string buyNewSlot = LegacyText.T("buy") + " " + LegacyText.T("new-slot") + "?";
        // The price depends on how many shipsets the pilot holds: with one the offer reads 100 000
        // CR, with two it reads 500 CRY. Both offers share one start index, which works because
        // Opened returns the latest question.
        w.Users.userInfo.shipSets = [first];
        list.OfferNewSlot();
        Assert.Equal(buyNewSlot + "\n 100 000 CR", w.Opened(from).asked);
        w.Users.userInfo.shipSets = [first, second];
        list.OfferNewSlot();
        Assert.Equal(buyNewSlot + "\n 500 CRY", w.Opened(from).asked);
    }

    [Fact]
    public void A_shipset_change_refills_the_outfitting_window_and_the_list_from_the_profile()
    {
        using var w = new Windows();
        var module = LegacyWorld.Module("projectile");
        w.Manager.OpenCurrentShipOutfittingWindow();
        var outfitting = w.Manager.uIOutfittingWindow!;
        // Makes sure the module is not already in slot 0, otherwise the check after the refill
        // would pass without any refill.
        Assert.NotEqual(module._id, outfitting.allButtons[0].buttonParams[0]);
        // The profile now holds the bought module: the refill shows it, and a second purchase into that slot is refused.
        var stored = new HttpShipset(BackendManager.GetShip(w.Current.shipId)) { _id = "set-1", active = true };
        stored.weapons![0] = module._id!;
        w.Users.userInfo.shipSets = [stored, new HttpShipset(Placeholders.EmptyShipId) { _id = "set-2" }];
        // The refill happens inside this call: the button and the list are checked straight after
        // it with no world step. The window picks up the stored shipset from the profile by the id
        // given here.
        UserManager.RaiseShipSetsChange("set-1");
        Assert.Equal(module._id, outfitting.allButtons[0].buttonParams[0]);
        Assert.Equal(2, w.Manager.uIShipList!.userShipButtons.Count);
        int from = w.Log.Entries.Count;
        // The refusal shows that the purchase check sees the replaced profile, where slot 0 now
        // holds the module, and not the shipset the window was first opened with.
        w.Manager.BuyModule(0, module, WindowType.wepons, "set-1", null);
        Assert.Equal(LegacyText.T("selected_slot_already_in_use"), w.Opened(from).told);
        // An id that names no shipset leaves the window as it is.
        UserManager.RaiseShipSetsChange("nowhere");
        Assert.Equal(module._id, outfitting.allButtons[0].buttonParams[0]);
    }

    [Fact]
    public void The_slot_panel_lists_slots_from_one_with_empty_nothing_or_unknown_and_log_lines_carry_the_prefix()
    {
        using var w = new Windows();
        var text = Windows.Make<UIShipSummary>("summary");
        text.shipSummary = text.gameObject.AddComponent<Text>();
        // The panel has its Text by now and is given a frame to start before the change event
        // below is expected to reach it.
        w.World.Step();
        // A ship with two slots of each kind: a projectile reads nothing, a launcher "unknown", a radar nothing, a
        // module the catalogue lacks "unknown"; then arrays shorter than the slots read "empty".
        var ship = LegacyWorld.Ships().MaxBy(s => BackendManager.GetShipFighter(s.shipFighterId) is var f ? Math.Min(f.weaponSlots, f.subsystemSlots) : 0)!;
        // The ship was picked by the smaller of its two slot counts, so one with 2 and 2 is
        // preferred to one with 5 and 1. The test needs two slots of each kind and stops here with
        // a clear message if the catalogue has no such ship.
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        Assert.True(fighter is { weaponSlots: >= 2, subsystemSlots: >= 2 }, "a ship has two slots of each kind");
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        w.Users.userInfo.shipSets = [shipset];
        string Up(string term) => LegacyText.T(term).ToUpper(System.Globalization.CultureInfo.InvariantCulture);
        // Per slot kind: the suffix term of each listed slot (null: nothing); slots past the list read "empty".
        string[] Expected(string?[] weapons, string?[] subsystems)
        {
            // The panel's text begins with a line break, so splitting it gives an empty first
            // line. For two weapon slots listed as null and "unknown" the lines are: blank, the
            // title, slot 1, slot 2, the unknown term, blank.
            var lines = new List<string> { "" };
            foreach (var (title, listed, count) in new[] { ("weapons", weapons, fighter.weaponSlots), ("subsystems", subsystems, fighter.subsystemSlots) })
            {
                lines.Add(Up(title));
                for (int i = 0; i < count; i++)
                {
                    lines.Add(Up("slot") + " " + (i + 1));
                    // A null entry inside the list means the slot line stands alone, whereas an
                    // index past the list means the "empty" term follows. Titles and slot labels
                    // are upper-cased, but these suffixes are not.
                    string? suffix = i < listed.Length ? listed[i] : "empty";
                    lines.AddRange(suffix is null ? [] : [LegacyText.T(suffix)]);
                }
                lines.Add("");
            }
            return [.. lines];
        }
        shipset.weapons = [LegacyWorld.Module("projectile")._id!, LegacyWorld.Module("launcher")._id!];
        shipset.subsystems = [LegacyWorld.Module("radar")._id!, "no-such-module"];
        UserManager.RaiseShipSetsChange("");
        Assert.Equal(Expected([null, "unknown"], [null, "unknown"]), text.shipSummary.text.Split('\n'));
        shipset.weapons = [];
        // The single placeholder and the missing entries after it must read alike, so the expected
        // text is built from two empty lists.
        shipset.subsystems = [Placeholders.EmptySubsystemId];
        // The id matches no shipset, yet the panel is still expected to describe the current one.
        text.OnShipSetSelected("any");
        Assert.Equal(Expected([], []), text.shipSummary.text.Split('\n'));

        // With the placeholder ship the panel drops titles and slot lines altogether and shows
        // only the shipset's localized name.
        w.Users.userInfo.shipSets![0] = new HttpShipset(Placeholders.EmptyShipId) { _id = "set-1", active = true, name = "empty" };
        OldHangarManager.Instance?.LoadCurrentShipSet();
        text.OnHangarInit();
        Assert.Equal(LegacyText.T("empty"), text.shipSummary.text);

        // Checks the whole line from start to end: date, time with a one- or two-digit hour, UTC
        // offset, component, object name and message. The first such entry comes from start-up,
        // when the profile held one shipset.
        Assert.Matches(new Regex(@"^\d\d/\d\d/\d\d \d{1,2}:\d\d:\d\d [+-]\d\d:\d\d UIShipList - ships: init window, user ship buttons count - 1$"),
            w.Log.Entries.First(e => e.Text.Contains("UIShipList - ships: init window", StringComparison.Ordinal)).Text);
    }

    [Fact]
    public void Without_a_ship_a_current_shipset_or_a_slot_inside_it_nothing_is_asked_and_nothing_throws_and_server_text_is_plain()
    {
        using var w = new Windows();
        var module = LegacyWorld.Module("projectile");
        int from = w.Log.Entries.Count;
        // Index 99 lies beyond the weapon slots, so the sale is refused with the same notice as an
        // out-of-range purchase.
        w.Manager.SellModule(99, module, WindowType.wepons, null);
        Assert.Equal((null, LegacyText.T("wrong-slot")), w.Opened(from));
        w.Users.userInfo.currentShipSetId = "gone";
        from = w.Log.Entries.Count;
        w.Manager.SellModule(0, module, WindowType.wepons, null);
        Assert.Equal((null, LegacyText.T("selected_slot_is_empty")), w.Opened(from));
        // Both refusals ran on a fresh set, so a callback found here could only have come from one
        // of them.
        Assert.Null(w.Manager.uISubmitWindow!.submit);

        // This stand never received a ship. The three removals must return without throwing, and
        // two of them are also expected to log why they did nothing.
        var stand = Windows.Make<OldHangarManager>("stand");
        w.World.Step();
        stand.RemoveAllWeaponsFromShip();
        stand.RemoveWeaponFromSlot(0);
        stand.RemoveCurrentShip();
        Assert.Contains(w.Log.Entries, e => e.Text.EndsWith("OldHangarManager - stand: remove all weapons: current ship is null", StringComparison.Ordinal));
        Assert.Contains(w.Log.Entries, e => e.Text.EndsWith("OldHangarManager - stand: current ship is null, can't remove it", StringComparison.Ordinal));

        from = w.Log.Entries.Count;
        // The error text holds markup and 300 further characters. It is compared with what
        // ServerText makes of it, and the separate check for the tag keeps the test meaningful
        // even if ServerText itself stopped removing markup.
        w.Manager.OnRequestError(new HttpError { error = "<b>" + new string('x', 300) });
        Assert.Equal(LegacyText.ServerText("<b>" + new string('x', 300)), w.Opened(from).told);
        Assert.DoesNotContain("<b>", w.Opened(from).told, StringComparison.Ordinal);
    }
}
