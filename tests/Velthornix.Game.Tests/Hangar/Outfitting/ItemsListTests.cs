/*
 * Checks the item list for ships, modules and shipsets, and the overview of a shipset's slots. A
 * Load call fills the list from records, and the profile and the window's current slot decide
 * prices, locks and markers, so both are set before loading. Tests find an entry by the record in
 * its m_params and then read its labels, colours and flags. Scrolling and clicking need laid-out
 * positions, so the world runs before the pointer moves. The overview is filled by w.Modules.Init
 * and keeps its rows from one call to the next, which the last test relies on.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using static Velthornix.Game.Tests.Hangar.Outfitting.OutfittingWorld;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

// The item list and the slot overview as the scene builds them, over the shipped catalogue and terms.
public sealed class ItemsListTests
{
    /// <summary>
    /// The list leaves a null where it skipped a placeholder, so m_buttons can be longer than the
    /// entries that exist.
    /// </summary>
    private static UIItemButton[] Entries(UIItemsList list) => list.m_buttons.Where(b => b is not null).Select(b => b!).ToArray();

    /// <summary>
    /// Looks in the record, not the label, and works for ships and modules. Single makes a missing
    /// or duplicated entry fail the test at once.
    /// </summary>
    private static UIItemButton Entry(UIItemsList list, string name) =>
        Entries(list).Single(b => b.m_params is HttpShip s && s.name == name || b.m_params is HttpModule m && m.name == name);

    [Fact]
    public void The_ship_shop_names_each_ship_by_its_own_word_marks_the_bought_one_and_skips_the_placeholder()
    {
        using var w = new OutfittingWorld();
        w.Current(Shipset("ubk-1a-v3-mk2", [], []));
        w.List.LoadShips(BackendManager.GetAllShips());
        w.Run(0.3f);

        var entries = Entries(w.List);
        Assert.DoesNotContain(entries, e => ((HttpShip)e.m_params!).name == "empty-ship");
        // The array still has a place for the skipped placeholder, so its length equals the full
        // catalogue count.
        Assert.Equal(BackendManager.GetAllShips().Count, w.List.m_buttons.Length);
        Assert.Equal("FALCON-MK1", Entry(w.List, "usi-falcon-mk1").mainLabel!.text);
        Assert.Equal("UBK-1A-V3-MK2", Entry(w.List, "ubk-1a-v3-mk2").mainLabel!.text);
        // As many different labels as entries means that no two ships share a name in the shop.
        Assert.Equal(entries.Length, entries.Select(e => e.mainLabel!.text).Distinct().Count());
        Assert.Equal("FRIGATE", ((UIShipItemButton)Entry(w.List, "usi-falcon-mk1")).subtextLabel!.text);
        Assert.Equal(["ubk-1a-v3-mk2"], entries.Where(e => e.selector!.activeSelf).Select(e => ((HttpShip)e.m_params!).name));
        Assert.Equal("BOUGHT", entries[0].selectorLabel!.text);
        // The button for a new slot belongs to the shipset list and must be hidden here.
        Assert.False(w.List.buyNewSlot!.activeSelf);
        Assert.Equal(1f, w.List.alpha);
        // A ship whose name cannot be used is logged as an error, so a clean log shows that the
        // shipped names all fit.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The rows sit on the edge of the price: 239999 of 240000 is too little, while exactly 240000
    /// is enough, and likewise 1199 and 1200 for CRY. The first falcon row is both too dear and
    /// locked; the special edition with 0 exp is too dear without being locked.
    /// </summary>
    public static TheoryData<string, int, int, int, string, bool> Prices => new()
    {
        // ship, exp, credits, crystallit -> price colour, locked. Falcon: 240 000 CR at rank 2 (8000 exp).
        { "usi-falcon-mk1", 0, 239999, 0, "dear", true },
        { "usi-falcon-mk1", 8001, 240000, 0, "CR", false },
        // The special edition is 1200 CRY at rank 2: never locked by rank.
        { "ubk-1a-v3-special-edition", 0, 0, 1200, "CRY", false },
        { "ubk-1a-v3-special-edition", 0, 0, 1199, "dear", false },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Prices_turn_red_above_the_balance_and_only_credit_items_lock_by_rank(string ship, int exp, int credits, int crystallit, string colour, bool locked)
    {
        using var w = new OutfittingWorld();
        (w.Profile.exp, w.Profile.credits, w.Profile.crystallit) = (exp, credits, crystallit);
        w.List.LoadShips(BackendManager.GetAllShips());
        var entry = Entry(w.List, ship);
        // The table's words are keys for this switch, and CR is reached through the default arm.
        var expected = colour switch { "dear" => MoneyText.TooDear, "CRY" => UiLook.CRY, _ => UiLook.CR };
        Assert.Equal(expected, entry.additionalInfoLabel!.color);
        // The currency name comes from the catalogue and follows the amount, which is set in bold.
        Assert.EndsWith("</b> " + BackendManager.GetCurrency(Ship(ship).currencyId).name, entry.additionalInfoLabel.text, StringComparison.Ordinal);
        Assert.Equal(locked, entry.lockIcon!.activeSelf);
        Assert.Equal(locked ? UIItemButton.LockedTint : Color.white, entry.icon!.color);
    }

    [Fact]
    public void A_missiles_mount_lists_launchers_only_subsystems_are_never_filtered_and_no_mount_lists_every_weapon()
    {
        using var w = new OutfittingWorld();
        var weapons = BackendManager.GetWeaponModules();
        var mount = new GameObject("mount");
        // The mount carries the filter as a component, and the list gets nothing but the mount's
        // transform.
        mount.AddComponent<WeaponSlotFilter>().slotType = WeaponSlotType.MISSILES;

        w.List.LoadModules(weapons, "weapon", null, mount.transform);
        var listed = Entries(w.List).Select(e => ((HttpModule)e.m_params!).name!).ToArray();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(listed);
        Assert.All(listed, n => Assert.StartsWith("missile-launcher", n, StringComparison.Ordinal));
        // Here the array is as long as the filtered selection, so filtered weapons leave no null
        // places behind, unlike the placeholder.
        Assert.Equal(weapons.Count(m => BackendManager.GetProjectile(m.moduleDetailId).slotType == 1), w.List.m_buttons.Length);

        w.List.LoadModules(weapons, "weapon");
        Assert.Equal(weapons.Count(m => m.name != "empty-weapon"), Entries(w.List).Length);

        var subsystems = BackendManager.GetSubsystemModules();
        // The missile mount is passed on purpose, to show that it has no effect on subsystems.
        w.List.LoadModules(subsystems, "subsystem", null, mount.transform);
        Assert.Equal(subsystems.Count(m => m.name != "empty-subsystem"), Entries(w.List).Length);
        Assert.False(w.List.buyNewSlot!.activeSelf);
    }

    [Fact]
    public void The_installed_marker_follows_the_module_in_the_windows_slot()
    {
        using var w = new OutfittingWorld();
        w.Current(Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk1", "machine-gun-mk1"], ["radar-mk1"]));
        var window = new GameObject("window").AddComponent<UIOutfitting>();
        w.List.uiOutfitting = window;
        // Collects the names of entries whose marker is on, as the marker's label text alone does
        // not tell whether it is shown.
        string[] Marked() => Entries(w.List).Where(e => e.selector!.activeSelf).Select(e => ((HttpModule)e.m_params!).name!).ToArray();

        window.m_currentSlotId = 1;
        w.List.LoadModules(BackendManager.GetWeaponModules(), "weapon");
        Assert.Equal(["machine-gun-mk1"], Marked());
        Assert.Equal("INSTALLED", Entry(w.List, "machine-gun-mk1").selectorLabel!.text);
        window.m_currentSlotId = 0;
        // The marker is worked out during loading, so the list is loaded again after the slot
        // changes.
        w.List.LoadModules(BackendManager.GetWeaponModules(), "weapon");
        Assert.Equal(["gatling-gun-mk1"], Marked());
        // The window still says slot 0, but the kind "subsystem" makes that index apply to the
        // subsystems, where the radar sits.
        w.List.LoadModules(BackendManager.GetSubsystemModules(), "subsystem");
        Assert.Equal(["radar-mk1"], Marked());
        // Slot 7 is past the end of both arrays and must give no marker instead of an error.
        window.m_currentSlotId = 7;
        w.List.LoadModules(BackendManager.GetWeaponModules(), "weapon");
        Assert.Empty(Marked());
    }

    [Fact]
    public void The_shipset_list_marks_the_active_slot_names_free_slots_empty_and_keeps_the_new_slot_last()
    {
        using var w = new OutfittingWorld();
        var fitted = Shipset("usi-falcon-mk1", ["gatling-gun-mk1"], []);
        fitted._id = "a";
        var free = new HttpShipset(Ship("empty-ship")) { _id = "b" };
        w.Current(fitted);
        // Replaces the profile's list with both shipsets, the fitted one being current already, so
        // one slot is active and one is free.
        w.Profile.shipSets = [fitted, free];
        bool called = false;
        w.List.LoadShipsets(w.Profile.shipSets, () => called = true);
        w.Run(0.3f);

        Assert.True(called);
        var entries = Entries(w.List);
        Assert.Equal(2, entries.Length);
        Assert.Equal(("FALCON-MK1", true, "SELECTED"), (entries[0].mainLabel!.text, entries[0].selector!.activeSelf, entries[0].selectorLabel!.text));
        Assert.Equal(("Empty", false), (entries[1].mainLabel!.text, entries[1].selector!.activeSelf));
        // Shipsets are not for sale, so the place of the price stays empty.
        Assert.Equal("", entries[0].additionalInfoLabel!.text);
        Assert.True(w.List.buyNewSlot!.activeSelf);
        var content = w.List.container!.transform;
        Assert.Same(w.List.buyNewSlot.transform, content.GetChild(content.childCount - 1));

        // Loading again replaces the entries instead of adding to them.
        w.List.LoadShipsets(w.Profile.shipSets);
        // The entries are counted after a step has passed; 3 is the two shipsets plus the button
        // for a new slot.
        w.Step();
        Assert.Equal(3, content.childCount);
        Assert.Same(w.List.buyNewSlot.transform, content.GetChild(content.childCount - 1));
    }

    [Fact]
    public void A_ship_name_of_two_words_keeps_the_template_label_and_is_logged()
    {
        using var w = new OutfittingWorld();
        // Read before loading, as this is the text the entry should be left with.
        string template = w.List.shipButtonTemplate!.mainLabel!.text;
        var odd = new HttpShip { _id = "odd", name = "ubk-1a-v3-mk1-unnamed" };
        // A test language gives the unknown ship a name of two words, which the shop cannot reduce
        // to one.
        Velthornix.Engine.Localization.LocalizationManager.Package.LoadLanguage("Test", "{\"ubk-1a-v3-mk1-unnamed-name\": \"Two words\"}");
        Velthornix.Engine.Localization.LocalizationManager.CurrentLanguage = "Test";
        w.List.LoadShips([odd]);
        var entry = Entries(w.List).Single();
        Assert.Equal(template, entry.mainLabel!.text);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "cant load: ubk-1a-v3-mk1-unnamed");
        // The failed name must not cost the entry its callback, so it can still be clicked.
        Assert.NotNull(entry.m_callback);
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_drag_inside_its_mask_and_a_click_reports_the_entry()
    {
        using var w = new OutfittingWorld();
        w.List.LoadModules(BackendManager.GetWeaponModules(), "weapon");
        w.Run(0.3f);
        var content = w.List.container!;
        var scroll = w.List.GetComponentInChildren<ScrollRect>()!;
        Assert.NotNull(scroll.viewport!.gameObject.GetComponent<Mask>());
        // A precondition of the test: content that fits the viewport would not move, and the
        // scroll checks would fail for the wrong reason.
        Assert.True(content.rect.height > scroll.viewport.rect.height, "the weapon list fits without scrolling");
        float start = content.anchoredPosition.Y;

        // The pointer has to be over the viewport, with a step taken, before the wheel is turned.
        w.Pointer.MoveTo(ScreenCentre(scroll.viewport));
        w.Step();
        w.Pointer.Scroll(new Vector2(0f, -3f));
        w.Step();
        float wheeled = content.anchoredPosition.Y;
        Assert.NotEqual(start, wheeled);

        var centre = ScreenCentre(scroll.viewport);
        w.Pointer.MoveTo(centre);
        w.Step();
        w.Pointer.Press();
        w.Step();
        // The drag is split into two moves with a step after each, so the scroll view sees motion
        // while the button is held down.
        w.Pointer.MoveTo(centre + new Vector2(0f, 150f));
        w.Step();
        w.Pointer.MoveTo(centre + new Vector2(0f, 300f));
        w.Step();
        w.Pointer.Release();
        w.Step();
        Assert.NotEqual(wheeled, content.anchoredPosition.Y);

        // An entry scrolled into view answers a click with its own record.
        var visible = Entries(w.List).First(e => scroll.viewport.GetWorldRect().Contains(ScreenCentre(e)));
        object? pressed = null;
        // Keeps the entry's own record and swaps the callback for one that notes what was
        // reported.
        visible.SetCallback(visible.m_params, r => pressed = r);
        w.Click(visible);
        Assert.Same(visible.m_params, pressed);
    }

    [Fact]
    public void The_overview_warns_of_a_module_above_the_ships_rank_until_it_is_refitted()
    {
        using var w = new OutfittingWorld();
        // The first interceptor is rank 1; a mark 3 gun is above it.
        var over = Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk1", "gatling-gun-mk3"], ["radar-mk1", "empty-subsystem"]);
        w.Modules.Init(over);
        var weapons = w.Modules.weaponLabel!;
        Assert.Equal(2, weapons.m_buttons.Length);
        Assert.Equal("2", weapons.modulesCount!.text);
        Assert.Equal(Color.red, weapons.m_buttons[1]!.rankLabel!.color);
        Assert.Equal(Color.white, weapons.m_buttons[0]!.rankLabel!.color);
        // A button's id is its slot index, which is what the callback reports at the end.
        Assert.Equal([0, 1], weapons.m_buttons.Select(b => b!.id));
        // The last subsystem slot is empty, and an empty module has no rank to print.
        Assert.Equal("", w.Modules.subsystems!.m_buttons[^1]!.rankLabel!.text);
        Assert.True(w.Modules.outfitStatusText!.activeSelf);
        Assert.Equal(Velthornix.Game.Shell.Helpers.Utilities.ItemNameToLocalizedName("ubk-1a-v3-mk1").ToUpperInvariant(), w.Modules.ship!._label!.text);

        // The same ship refitted with guns within its rank must clear the warning.
        w.Modules.Init(Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk1", "gatling-gun-mk1"], ["radar-mk1"]));
        Assert.False(w.Modules.outfitStatusText.activeSelf);

        // A shipset without a ship refreshes the label only: the rows and the warning keep what they showed.
        w.Modules.Init(Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk3"], []));
        Assert.True(w.Modules.outfitStatusText.activeSelf);
        w.Modules.Init(new HttpShipset { shipId = "", weapons = [] });
        Assert.True(w.Modules.outfitStatusText.activeSelf);
        Assert.Equal("", w.Modules.ship._label.text);
        // One gun was given, yet there are two rows: the second slot holds the empty weapon, as
        // the click below confirms.
        Assert.Equal(2, weapons.m_buttons.Length);
        Assert.Equal(Color.red, weapons.m_buttons[0]!.rankLabel!.color);

        // A slot's button, clicked, reports its slot and module to the row.
        var row = w.Modules.weaponLabel!;
        var clicked = new List<(int, HttpModule?)>();
        row.m_buttons[1]!.SetCallback((id, module) => clicked.Add((id, module)));
        Reveal(row.m_buttons[1]!);
        w.Click(row.m_buttons[1]!);
        // The reported module must be the catalogue's empty weapon, so a free slot hands over a
        // record and not null.
        Assert.Equal([(1, (HttpModule?)BackendManager.GetModule(CatalogueNames.EmptyWeaponId))], clicked);
    }
}
