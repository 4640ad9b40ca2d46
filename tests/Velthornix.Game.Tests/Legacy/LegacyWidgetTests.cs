/*
 * Drives the legacy hangar panels through their own methods and reads back the texts, colours,
 * icons and buttons they produce. Each test builds its own LegacyWorld, reaches the panels through
 * w.Menu, changes the user or catalogue records first, then calls the panel. Lists, icons, fades
 * and notifications work over several frames, so a test has to advance the world with Step
 * (frames) or Run (seconds) before it asserts. Expected values are either fixed numbers or come
 * from the same catalogue, so the order of changing, calling, advancing and reading matters.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>The legacy panels of the shipped scene by direct calls: their formulas, texts, lists and icons.</summary>
public sealed class LegacyWidgetTests
{
    /// <summary>
    /// The expected speeds fit 1.25 * power / mass: 100 / 50 gives 2.5, while 100 / 40 gives 3.125,
    /// shown as 3.1. The afterburner text is the part above 1 as a percentage, so 1.5 reads 50% and
    /// 1.0 reads 0%. Masses 40 and 39 sit on and just below the point where agility would divide by
    /// zero and then changes sign.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, string, string, string, string> BuiltShips => new()
    {
        // case, mass, turn (p = y = r), maximum turn, engine power, afterburner -> agility, speed, afterburner, mass
        { "the worked example", 50f, 1f, 2f, 100f, 1.5f, "0.1", "2.5", "50%", "50" },
        { "no afterburner bonus", 50f, 1f, 2f, 100f, 1.0f, "0.1", "2.5", "0%", "50" },
        { "mass 40 divides by nothing", 40f, 1f, 2f, 100f, 1.0f, "0", "3.1", "0%", "40" },
        { "below mass 40 agility turns negative", 39f, 1f, 2f, 100f, 1.0f, "-1", "3.2", "0%", "39" },
    };

    /// <summary>
    /// Works on a ship object built from the catalogue, then overwrites each input of the checked
    /// figures, so the expected texts don't depend on the shipped ship's own values.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltShips))]
    public void The_ship_panel_computes_the_built_ships_figures_in_single_precision(string name, float mass, float turn, float turnMax, float engine, float boost,
        string agility, string speed, string forsage, string massText)
    {
        using var w = new LegacyWorld();
        var info = w.Menu.shipInfo!;
        var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter(LegacyWorld.Ships()[0]._id, ResourceBuildManager.BuildType.dummy)!;
        var model = ship.GetShipPhysicsModel()!;
        ship.mass = mass;
        (model.pitch, model.yaw, model.roll) = (turn, turn, turn);
        (model.maxPitch, model.maxYaw, model.maxRoll) = (turnMax, turnMax, turnMax);
        model.engiePower = engine;
        model.forsagePower = boost;
        ship.shieldCapacity = 2.5f;
        ship.hullArmor = 3.5f;
        // With no weapons left the damage figure must be 0, whatever the built ship carried.
        ship.weapons.Clear();
        info.CalculateStats(ship, w.Users.GetCurrentShipSet()!);
        // The four texts are compared as one tuple so that a failure message can name the case and
        // show all the actual figures together.
        Assert.True((agility, speed, forsage, massText) == (info.agility!.text, info.speed!.text, info.forsage!.text, info.mass!.text),
            $"{name}: {info.agility.text}, {info.speed.text}, {info.forsage.text}, {info.mass.text}");
        // Whole numbers round half to even.
        Assert.Equal(("2", "4", "0"), (info.shield!.text, info.hull!.text, info.dps!.text));
    }

    /// <summary>
    /// Calls the overload that takes a shipset and a ship id, which reads catalogue records and not
    /// a built ship. The same panel is used twice, first for a real ship and then for the
    /// placeholder, so the zeros at the end prove a reset and not merely an untouched panel.
    /// </summary>
    [Fact]
    public void The_catalogue_form_shows_the_records_without_damage_and_the_placeholder_resets_the_panel()
    {
        using var w = new LegacyWorld();
        var info = w.Menu.buyHttpShip!;
        var record = LegacyWorld.Ships()[0];
        var fighter = BackendManager.GetShipFighter(record.shipFighterId);
        var model = BackendManager.GetShipPhysicalBasedModel(record.shipPhysicalBasedModelId);
        info.CalculateStats(new HttpShipset(record), record._id!);
        float m = (float)model.mass;
        // Agility takes the mean of the three axes, once for the turn figures and once for their
        // maximums. The records hold wider numbers, so the casts to float come before the division
        // to match the panel's single-precision result.
        float agility = UIShipInfoOld.Agility((float)(model.pitch + model.yaw + model.roll) / 3f, (float)(model.maxPitch + model.maxYaw + model.maxRoll) / 3f, m);
        Assert.Equal(LegacyText.Rounded(agility, 1), info.agility!.text);
        Assert.Equal(LegacyText.Rounded(UIShipInfoOld.Speed((float)model.enginePower, m), 1), info.speed!.text);
        Assert.Equal(fighter.weaponSlots.ToString(System.Globalization.CultureInfo.InvariantCulture), info.weapons!.text);
        Assert.Equal(("0", "0"), (info.dps!.text, info.alphaStrike!.text));
        Assert.NotNull(info.m_shipSet);

        var placeholder = BackendManager.GetAllShips().First(s => s.name == CatalogueNames.EmptyShip);
        info.CalculateStats(new HttpShipset(placeholder), placeholder._id!);
        // The placeholder must also clear the stored shipset, otherwise the panel would still hold
        // the ship shown before.
        Assert.Null(info.m_shipSet);
        Assert.Equal(("0", "0", "0%"), (info.mass!.text, info.weapons.text, info.forsage!.text));
        // After the reset there is nothing to view, but the action button stays usable and carries
        // the "buy" parameter.
        Assert.False(info.viewButton!.interactable);
        Assert.True(info.actionButton!.interactable);
        Assert.Equal("buy", info.actionButton.m_buttonParams["params"]);
    }

    /// <summary>
    /// Words are counted between spaces, so in "Kite - Falcon" the dash is the second word and
    /// "Falcon" the third. "Kite Falcon" has only two words, which leaves the alias empty, and an
    /// empty name empties both texts.
    /// </summary>
    [Theory]
    [InlineData("Kite - Falcon", "Kite", "FALCON")]
    [InlineData("Kite", "Kite", "")]
    [InlineData("Kite Falcon", "Kite", "")]
    [InlineData("", "", "")]
    public void The_summary_shows_the_first_word_as_model_and_the_third_in_upper_case_as_alias(string name, string model, string alias)
    {
        using var w = new LegacyWorld();
        var summary = w.Menu.shipShortInfo!;
        summary.SetName(name);
        Assert.Equal((model, alias), (summary.shipModel!.text, summary.shipAlias!.text));
    }

    /// <summary>
    /// Hiding and filling are spread over frames, so the exact step counts are part of what is
    /// checked. A change to the number of icons or to the hide rate would move the frame on which
    /// the callback arrives.
    /// </summary>
    [Fact]
    public void The_module_panel_hides_its_icons_one_per_frame_then_fills_them_by_type_and_only_the_last_configuration_fills()
    {
        using var w = new LegacyWorld();
        var panel = w.Menu.moduleInfo!;
        var hull = LegacyWorld.Module(CatalogueNames.HullOptimization);
        var engine = LegacyWorld.Module(CatalogueNames.EngineInjector);
        var extender = LegacyWorld.Module(CatalogueNames.ShieldExtender);
        // Known factors are written into the catalogue's own records before the panel reads them,
        // which makes the expected texts fixed: 0.15 reads "-15%", 0.125 reads "+12.5%" and 250
        // reads "+250".
        BackendManager.GetHullOptimization(hull.moduleDetailId).massFactor = 0.15;
        BackendManager.GetEngineInjector(engine.moduleDetailId).boostFactor = 0.125;
        BackendManager.GetShieldExtender(extender.moduleDetailId).shield = 250;

        var calls = new List<string>();
        // Five frames are too few to hide all the icons, so this configuration is still running
        // when the next one replaces it.
        panel.Configure(UIModuleActionButton.ButtonType.subsystem, engine, false, () => calls.Add("engine"));
        w.Step(5);
        // Configured again mid-hide: the first configuration's fill and callback never come.
        panel.Configure(UIModuleActionButton.ButtonType.subsystem, hull, false, () => calls.Add("hull"));
        // The first icon goes at once, one more each frame: all seventeen hidden after 16 frames, the fill on the next.
        w.Step(16);
        Assert.Empty(calls);
        Assert.All(panel.StatIcons, i => Assert.False(i!.gameObject.activeSelf));
        w.Step(1);
        // The list holds "hull" alone: the callback ran once, and the replaced configuration's
        // callback did not run.
        Assert.Equal(["hull"], calls);
        Assert.Equal("-15%", panel.mass!.valueText!.text);
        Assert.True(panel.mass.gameObject.activeSelf);
        // A hull module fills just the mass icon; the others stay hidden after the fill.
        Assert.Single(panel.StatIcons, i => i!.gameObject.activeSelf);

        (HttpModule Module, UIStatIcon Icon, string Text)[] table =
        [
            (engine, panel.speed!, "+12.5%"),
            (extender, panel.shield!, "+250"),
        ];
        foreach (var (module, icon, text) in table)
        {
            panel.Configure(UIModuleActionButton.ButtonType.subsystem, module, true, null);
            // Twenty frames cover the 17 that hiding and filling take, with a few to spare.
            w.Step(20);
            Assert.Equal(text, icon.valueText!.text);
            Assert.Equal(Utilities(module.name), panel.moduleName!.text);
            Assert.True(panel.actionButton!.interactable);
            Assert.Equal("buy", panel.actionButton.m_buttonParams["params"]);
        }

        // A placeholder and a type outside the table fill no icon; the placeholder keeps the reset texts.
        var placeholder = BackendManager.GetWeaponModules().First(m => m.name == CatalogueNames.EmptyWeapon);
        // Borrows a real name and rank, so the type id is the only thing about this module that
        // the catalogue can't match.
        var unknown = new HttpModule { _id = "u", name = engine.name, moduleTypeId = "no-such-type", rankId = engine.rankId };
        foreach (var module in new[] { placeholder, unknown })
        {
            panel.Configure(UIModuleActionButton.ButtonType.weapon, module, true, null);
            w.Step(20);
            Assert.DoesNotContain(panel.StatIcons, i => i!.gameObject.activeSelf);
        }
        // The loop ends on the module of unknown type, so the panel shows its name even though no
        // icon was filled for it.
        Assert.Equal(Utilities(engine.name), panel.moduleName!.text);
        Assert.Equal("0", panel.battleRating!.labelValue);
    }

    /// <summary>
    /// Covers the sort order, the frame-by-frame build, the lock display and the press of a locked
    /// button. The button array runs parallel to the sorted modules, which is what lets the checks
    /// below pair them by index.
    /// </summary>
    [Fact]
    public void The_lists_sort_lock_above_the_pilots_rank_skip_placeholders_add_one_button_per_frame_and_a_rebuild_stops_the_running_one()
    {
        using var w = new LegacyWorld();
        var list = w.Menu.modulesList!;
        var modules = UIModulesList.Sorted(BackendManager.GetWeaponModules());
        for (int i = 1; i < modules.Count; i++)
        {
            // Prices rise; at equal prices the type ids run in descending ordinal order, and equal
            // ids are allowed next to each other.
            Assert.True(modules[i - 1].price < modules[i].price
                || (modules[i - 1].price == modules[i].price && string.CompareOrdinal(modules[i - 1].moduleTypeId, modules[i].moduleTypeId) >= 0));
        }
        // The pilot's rank comes from experience and is turned into a number through the rank's
        // name, the same way as each module's rank below, so the two can be compared.
        int rank = Placeholders.RankNumber(BackendManager.GetRank(w.Users.userInfo.exp).name);
        list.Init(null, UIModuleActionButton.ButtonType.weapon, null, null);
        w.Step(2);
        // A few buttons after two frames show that the build is under way but not finished, which
        // the restart below needs.
        int early = list.m_buttons.Count(b => b is not null);
        Assert.InRange(early, 1, 3);
        // Asked again while building: the first routine stops, and the new one alone fills the array.
        bool complete = false;
        list.Init(null, UIModuleActionButton.ButtonType.weapon, null, () => complete = true);
        // One frame for each module and two spare are enough for the second build to finish from
        // the start.
        w.Step(modules.Count + 2);
        Assert.True(complete);
        Assert.Equal(modules.Count(m => m.name != CatalogueNames.EmptyWeapon), list.m_buttons.Count(b => b is not null));
        // Counting the children, inactive ones included, would reveal buttons left behind by the
        // stopped build that the array no longer holds.
        Assert.Equal(list.m_buttons.Count(b => b is not null), list.container!.GetComponentsInChildren<UIModuleActionButton>(true).Length);
        for (int i = 0; i < modules.Count; i++)
        {
            var button = list.m_buttons[i];
            if (modules[i].name == CatalogueNames.EmptyWeapon)
            {
                // A placeholder gets no button but keeps its index, so later buttons still line up
                // with their modules.
                Assert.Null(button);
                continue;
            }
            int generation = Placeholders.RankNumber(BackendManager.GetRank(modules[i].rankId).name);
            // A module is locked only when the pilot's rank number is below its own; an equal rank
            // leaves it open. The lock icon and the half-transparent module icon go together.
            Assert.Equal(rank < generation, button!.lockIcon!.gameObject.activeSelf);
            Assert.Equal(rank < generation ? 0.5f : 1f, button.icon!.color.a);
            Assert.Equal(modules[i]._id, button.m_buttonParams["params"]);
        }

        // A locked button is still pressed through.
        var locked = list.m_buttons.FirstOrDefault(b => b is not null && b.lockIcon!.gameObject.activeSelf);
        // If the pilot's rank reaches that of every listed module, no button is locked and this
        // part is skipped.
        if (locked is not null)
        {
            string? pressed = null;
            locked.SetExtendedCallback((_, p) => pressed = p["params"]);
            locked.ButtonAction();
            Assert.Equal(locked.m_buttonParams["params"], pressed);
        }
    }

    /// <summary>
    /// Puts a placeholder in the first weapon slot and a real gun in the second, so one build of
    /// the menu shows both kinds of text side by side.
    /// </summary>
    [Fact]
    public void The_modules_menu_names_a_placeholder_slot_empty_at_price_0_and_keeps_its_id()
    {
        using var w = new LegacyWorld();
        var menu = w.Menu.modulesMenu!;
        var shipset = w.Users.GetCurrentShipSet()!;
        var gun = LegacyWorld.Module(CatalogueNames.Projectile);
        w.Users.userInfo.sellTax = 0.25f;
        shipset.weapons = [CatalogueNames.EmptyWeaponId, gun._id!];
        menu.Init(shipset, null);
        // Allows one frame for each weapon and subsystem slot and two more, so the buttons read
        // below exist by then.
        w.Step(shipset.weapons.Length + shipset.subsystems!.Length + 2);
        var empty = menu.m_buttons[0]!;
        Assert.Equal(Text("empty"), empty.buttonText!.text);
        Assert.EndsWith(": 0", empty.desctiption!.text, StringComparison.Ordinal);
        Assert.Equal(CatalogueNames.EmptyWeaponId, empty.m_buttonParams["params"]);
        // The "slot" parameter counts from 0, while the mounting point shown to the player counts
        // from 1: the second button, at index 1, reads ": 2".
        Assert.Equal("0", empty.m_buttonParams["slot"]);
        var second = menu.m_buttons[1]!;
        // The menu shows the sale value: a tax of 0.25 leaves 0.75 of the gun's price, written in
        // the invariant culture.
        Assert.EndsWith(": " + (0.75f * gun.price).ToString(System.Globalization.CultureInfo.InvariantCulture), second.desctiption!.text, StringComparison.Ordinal);
        Assert.StartsWith(Text("weapon-mounting-point") + ": 2", second.desctiption.text, StringComparison.Ordinal);
        Assert.False(empty.gameObject.activeSelf);
    }

    /// <summary>
    /// Goes through the pilot panel, the battle result and the transaction log in turn, each with
    /// small numbers that can be checked by hand and with an empty or unreadable input where one
    /// matters.
    /// </summary>
    [Fact]
    public void The_small_screens_show_efficiency_premium_figures_signed_amounts_and_the_experience_bar()
    {
        using var w = new LegacyWorld();
        var m = w.Menu;
        var pilot = m.playerInfo!;
        pilot.SetPlayerStatistic(new HttpBattleStatistic { kills = 2, deaths = 1 });
        // Efficiency is kills out of kills and deaths: 2 / (2 + 1) gives 66.7. With no kills and
        // no deaths it must read "0" and not the result of dividing by zero.
        Assert.Equal("66.7", pilot.efficiency!.text);
        pilot.SetPlayerStatistic(new HttpBattleStatistic());
        Assert.Equal("0", pilot.efficiency.text);
        // 250 of 1000 fills a quarter of the bar. A maximum of 0 shows a full bar, which also
        // avoids a division by zero.
        foreach (var (current, max, fill) in new[] { (250, 1000, 0.25f), (0, 0, 1f) })
        {
            pilot.SetPlayerInfo("Pilot", "1", current, max);
            Assert.Equal(fill, pilot.playerProgress!.fillAmount);
        }

        var result = m.battleResult!;
        w.Users.userInfo.premium = true;
        result.Init(new HttpBattle { _id = "b", exp = 100, credits = 200, kills = 2, deaths = 1, win = true, date = "2026-12-01T10:20:30Z" });
        // Premium multiplies both rewards by 1.5, so 100 and 200 become 150 and 300. The headline
        // uses the premium figures because the user has premium.
        Assert.Equal("+150 EXP\n+300 CR", result.battleRevenue!.text);
        Assert.Equal(("100 EXP", "200 CR", "150 EXP", "300 CR"), (result.EXPValueWithoutPremium!.text, result.CRValueWithoutPremium!.text, result.EXPValueWithPremium!.text, result.CRValueWithPremium!.text));
        Assert.Equal("66.7 %", result.combatEfficiency!.text);
        // The colour runs from negative to positive by the same ratio as the text, here two
        // thirds.
        Assert.Equal(Velthornix.Engine.Maths.Color.Lerp(UiLook.Negative, UiLook.Positive, 0.6666667f), result.combatEfficiency.color);
        Assert.Equal(UIBattleResult.Highlighted, result.EXPValueWithPremium.color);
        Assert.Equal(UIBattleResult.Dimmed, result.EXPValueWithoutPremium.color);
        Assert.Equal("10:20:30 01.12.2026", result.battleDateValue!.text);
        Assert.False(result.premiumButton!.interactable);
        result.Init(new HttpBattle { _id = "c", date = "not a date" });
        // A battle without kills or deaths reads "0 %", and a date that can't be parsed shows a
        // dash and does not throw.
        Assert.Equal(("0 %", "—"), (result.combatEfficiency.text, result.battleDateValue.text));

        // A purchase: no "+", "N0" in "ru" with its minus, the currency's name, red.
        var ship = LegacyWorld.Ships()[0];
        string currency = BackendManager.GetAllShips().Select(s => s.currencyId).First(c => c is not null)!;
        w.Users.userInfo.transactions = [new HttpTransaction { _id = "t", value = -1500, currencyId = currency, productType = "ship", product = ship._id }];
        w.Users.userInfo.battles = [];
        m.logsMenu!.UpdateInfo();
        var row = Assert.Single(m.logsMenu.m_transactionLogButtons);
        // The amount is the text under the row's second child; the search includes inactive
        // objects, so it works while the log is hidden.
        var amount = row.transform.GetChild(1).GetComponentInChildren<Text>(true)!;
        Assert.Equal(MoneyText.Format(-1500) + " " + BackendManager.GetCurrency(currency).name, amount.text);
        Assert.Equal(UiLook.Negative, amount.color);
        Assert.Equal(Text("purchase") + " " + Utilities(ship.name), row.buttonText!.text);
    }

    /// <summary>
    /// Covers menu lookups, two screens created by hand, the training button's fade, and the
    /// notification and status texts. The parts share one world, so the fade and menu state left by
    /// one are what the next starts from.
    /// </summary>
    [Fact]
    public void The_category_menus_find_elements_by_exact_state_and_the_dormant_screens_fill_when_called()
    {
        using var w = new LegacyWorld();
        var missions = (UICategory)w.Menu.missionsMenu!;
        var error = Assert.Throws<InvalidOperationException>(() => missions.GetMenuElement(MenuState.storyMissions));
        Assert.Equal("Not found menu element", error.Message);
        // Combined flags match no element even though randomBattles alone is found below, so the
        // lookup compares whole states and doesn't test single bits.
        Assert.Throws<InvalidOperationException>(() => missions.ShowMissionCategoryNotification(MenuState.randomBattles | MenuState.missions, true));
        missions.SetRandomCombatsOnline(3, 12, 5);
        var combats = (UIRandomCombats)missions.GetMenuElement(MenuState.randomBattles);
        Assert.Equal(("3", "12", "5"), (combats.combatsCountLabel!.labelValue, combats.playersInCombatsLabel!.labelValue, combats.playersInQueueLabel!.labelValue));

        // The screens nothing in the game calls fill when called.
        var screen = new GameObject("screen").AddComponent<UIPlayerScreen>();
        screen.playerWidget = w.Menu.playerInfo;
        w.Users.userInfo.exp = 0;
        screen.SetInfo(w.Users.userInfo);
        Assert.Equal("Pilot", w.Menu.playerInfo!.playerName!.text);
        var missionsScreen = new GameObject("missions").AddComponent<UIMissionsScreen>();
        missionsScreen.shipWidget = w.Menu.shipShortInfo;
        missionsScreen.SetInfo(w.Users.GetCurrentShipSet()!);
        Assert.Equal(BackendManager.GetShip(w.Users.GetCurrentShipSet()!.shipId).name, w.Menu.shipShortInfo!.m_shipInfo!.name);

        // The training button shows only the menu's fade.
        var fade = w.Menu.fade!;
        // The fade is hidden first, so finding it shown afterwards can only come from the training
        // button. The menu state is saved for the same reason: it must be unchanged after the
        // press.
        fade.Hide(0f, true, null);
        w.Run(1f);
        var state = w.Menu.currentMenuState;
        w.Menu.missionsMenu!.GetComponentsInChildren<UITrainingMissions>(true)[0].OnTrainingBasics();
        Assert.True(fade.isShow);
        Assert.Equal(state, w.Menu.currentMenuState);

        // The notification text changes after the delay, then the callback runs; the counters show the status.
        bool changed = false;
        w.Menu.ChangeNotificationMessage("later", () => changed = true);
        w.Run(3f);
        Assert.True(changed);
        Assert.Equal("later", w.Menu.notification!.message!.uiText!.text);
        w.Menu.OnStatusMessage(new Velthornix.Game.Backend.Battle.BattlesStatusMessage { playersOnline = 7, battlesOnline = 2, playersInBattles = 4, playersInQueue = 1 });
        Assert.EndsWith(": 7", w.Menu.gameStats!.statisticsTex!.text, StringComparison.Ordinal);
        Assert.Equal(("2", "4", "1"), (w.Menu.battlesCount!.labelValue, w.Menu.playerInBattles!.labelValue, w.Menu.playerInQueue!.labelValue));
    }

    /// <summary>
    /// Calls CheckHangarTasks twice with different tables. Both times the manager must leave an
    /// empty table behind, whether a task succeeded, had nowhere to open or was not recognised.
    /// </summary>
    [Fact]
    public void The_parked_tasks_open_a_known_battle_open_nothing_without_a_community_window_and_are_replaced_whatever_they_hold()
    {
        using var w = new LegacyWorld();
        var app = new GameObject("app").AddComponent<Velthornix.Game.Shell.ApplicationManager>();
        w.Users.userInfo.battles = [new HttpBattle { _id = "b-1", exp = 10, credits = 20, win = true, date = "2026-12-01T10:20:30Z" }];
        var manager = HangarManager.Instance!;

        // Without a community window the weekly top opens nowhere; the known battle opens its result.
        app.scheduledTasks = new() { ["battleId"] = "b-1", ["weeklyTournament"] = "1" };
        var parked = app.scheduledTasks;
        manager.CheckHangarTasks();
        // Holding on to the old table shows that a new one takes its place; clearing the old one
        // would fail this check.
        Assert.NotSame(parked, app.scheduledTasks);
        Assert.Empty(app.scheduledTasks);
        Assert.True(w.Menu.battleResult!.isShow);
        Assert.Equal("+10 EXP\n+20 CR", w.Menu.battleResult.battleRevenue!.text);
        Assert.Equal(MenuState.missions, w.Menu.currentMenuState);

        // An unknown battle first is skipped and the rest still runs; the table is replaced again.
        app.scheduledTasks = new() { ["battleId"] = "no-such-battle", ["weeklyTournament"] = "1", ["other"] = 3 };
        manager.CheckHangarTasks();
        Assert.Empty(app.scheduledTasks);
        // Handling the tasks does not mark the hangar as loaded.
        Assert.False(manager.isLoaded);
    }

    /// <summary>
    /// The value has to be a text, not empty and not too long: 65 characters are refused for length
    /// and the number 7 for its type. A refused value is still removed from the table.
    /// </summary>
    public static TheoryData<string, object, bool> WeeklyTopTasks => new()
    {
        { "a short text", "1", true },
        { "an empty text", "", false },
        { "a text of 65 characters", new string('w', 65), false },
        { "a number", 7, false },
    };

    /// <summary>
    /// Runs each value against a scene that does have the community window, checks which tab the
    /// task selected, and then opens the window normally to see what state the task left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeeklyTopTasks))]
    public void A_parked_weekly_top_opens_the_tab_of_the_community_window_added_to_the_scene_and_leaves_the_window_closed(string value, object parked, bool opens)
    {
        using var w = new LegacyWorld();
        var app = new GameObject("app").AddComponent<Velthornix.Game.Shell.ApplicationManager>();
        // Only its task table is used here: started, it would load the start screen over this scene.
        app.enabled = false;
        var window = LegacyWorld.AddCommunityWindow();
        w.Step();
        // The task finds its window through this static instance, so the added window must have
        // registered itself before the tasks are checked.
        Assert.Same(window, Velthornix.Game.Menus.UIPilotsCommunity.Instance);

        app.scheduledTasks = new() { ["weeklyTournament"] = parked };
        HangarManager.Instance!.CheckHangarTasks();
        w.Run(0.5f);
        Assert.Empty(app.scheduledTasks);
        Assert.False(window.m_tabBlock, value);
        // The legacy hangar shows the weekly top's tab without fading the window in.
        Assert.False(window.isOpen, value);
        Assert.Equal(0f, window.alpha);
        var (tabs, pages) = LegacyWorld.CommunityTabs(window);
        // The selected tab is false in the first array and its page is 1 in the second, both at
        // index 3 for an accepted value. A refused value leaves all tabs true and all pages at 0.
        Assert.Equal(opens ? [true, true, true, false, true] : [true, true, true, true, true], tabs);
        Assert.Equal(opens ? [0f, 0f, 0f, 1f, 0f] : [0f, 0f, 0f, 0f, 0f], pages);

        // The window opened afterwards starts on the pilots tab: the tab switch the task ran has not stuck.
        window.Show();
        w.Run(0.6f);
        Assert.True(window.isOpen, value);
        (tabs, pages) = LegacyWorld.CommunityTabs(window);
        // The selection is now at index 2, whichever value was parked.
        Assert.Equal([true, true, false, true, true], tabs);
        Assert.Equal([0f, 0f, 1f, 0f, 0f], pages);
    }

    /// <summary>
    /// Reads the question in the notification for a ship sale, a module purchase and a module sale.
    /// Each confirmation is declined and given time to close before the next one opens, because all
    /// three use the same notification.
    /// </summary>
    [Fact]
    public void The_confirmations_name_the_items_currency_and_the_ship_sale_shows_its_crystallit_part()
    {
        using var w = new LegacyWorld();
        var m = w.Menu;
        w.Users.userInfo.sellTax = 0.25f;
        // Placeholders and modules priced at 0 are left out, since neither could show an amount in
        // the sale text.
        var cryModule = BackendManager.GetWeaponModules().Concat(BackendManager.GetSubsystemModules())
            .FirstOrDefault(x => !Placeholders.IsEmptyModule(x) && BackendManager.GetCurrency(x.currencyId).name == CatalogueNames.CRY && x.price > 0);
        if (cryModule is null)
        {
            return; // the shipped catalogue prices no module in crystallit
        }
        var shipset = w.Users.GetCurrentShipSet()!;
        if (cryModule.isWeapon)
        {
            // Only the first slot is replaced and the rest are kept, so the ship now has a
            // crystallit part in its price.
            shipset.weapons = [cryModule._id!, .. shipset.weapons!.Skip(1)];
        }
        else
        {
            shipset.subsystems = [cryModule._id!, .. shipset.subsystems!.Skip(1)];
        }
        // Reads the text at the moment of each call, so the same helper serves all three
        // confirmations.
        string Message() => m.notification!.message!.uiText!.text;

        m.shipInfo!.OnSell(null);
        w.Run(1.5f);
        // The tax is taken from the two currency totals separately; they are not converted into
        // one another.
        string cr = LegacyText.Plain(MoneyText.SaleValue(0.25f, shipset.CalculateCRPrice()));
        string cry = LegacyText.Plain(MoneyText.SaleValue(0.25f, shipset.CalculateCRYPrice()));
        Assert.EndsWith($"({cr} CR / {cry} CRY)?", Message(), StringComparison.Ordinal);
        m.notification!.negativeButtom!.ButtonAction();
        w.Run(2f);

        // The module panel's purchase and sale name the module's own currency.
        var panel = m.moduleInfo!;
        panel.Configure(UIModuleActionButton.ButtonType.weapon, cryModule, true, null);
        w.Step(20);
        panel.OnBuy(null);
        w.Run(1.5f);
        // A purchase names the full price, while the sale below names what remains after the 0.25
        // tax.
        Assert.EndsWith($"({cryModule.price} CRY)?", Message(), StringComparison.Ordinal);
        m.notification.negativeButtom.ButtonAction();
        w.Run(2f);
        panel.OnSell(null);
        w.Run(1.5f);
        Assert.EndsWith($"({LegacyText.Plain(MoneyText.SaleValue(0.25f, cryModule.price))} CRY)?", Message(), StringComparison.Ordinal);
    }

    private static string Text(string term) => LegacyText.T(term);

    /// <summary>
    /// A missing name is treated as an empty one, so catalogue records with a null name can be
    /// passed in directly.
    /// </summary>
    private static string Utilities(string? name) => Velthornix.Game.Shell.Helpers.Utilities.ItemNameToLocalizedName(name ?? "");
}
