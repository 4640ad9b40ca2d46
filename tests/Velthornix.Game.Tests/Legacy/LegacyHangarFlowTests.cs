/*
 * Drives the legacy main-menu scene through a harness that puts proxies in front of the backend
 * and the battle server. Each test starts its own harness, walks a client to the hangar, loads the
 * scene over it and waits for HangarManager to report isLoaded. From there client.Run acts on the
 * game, h.Steps.Run or h.Eventually lets game time pass, and client.Read looks at the outcome. The
 * proxies count requests, fail chosen ones or cut the battle connection, so a test can compare
 * what was sent with what the menu, the stand and the stored pilot show.
 */
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The shipped "legacy-main-menu" loaded after the hangar against the real services: its start-up, its parked
/// tasks, its battle-server reconnects and its purchases and sales.
/// </summary>
public sealed class LegacyHangarFlowTests
{
    [Fact]
    public async Task Start_up_fetches_selects_runs_the_parked_tasks_in_order_and_a_failed_fetch_stops_it_at_its_ok()
    {
        // A harness for each test keeps request counts, the pilot and the queued failures apart.
        // With proxies on, BackendProxy and BattleProxy are there to be used, which the tests take
        // for granted with "!".
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        // The sink has to exist before the scene is loaded: the task lines are written during
        // start-up and are looked through only after it has ended.
        var log = client.Read(() => new WorldLogSink());
        client.Run(() =>
        {
            // Three tasks are parked before the load: a battle id that should be skipped, one task
            // that should run, and a 65-character value that should be reported as unusable. The
            // order they are put in is the order asserted below.
            var tasks = ApplicationManager.Instance!.scheduledTasks;
            tasks["battleId"] = "no-such-battle";
            tasks["weeklyTournament"] = "1";
            tasks["nothing"] = new string('x', 65);
        });
        // Reaching the hangar may already have sent selections, so later checks count from this
        // number instead of from zero.
        int selectsBefore = h.BackendProxy!.Count("shipset/select");
        // The scene holds no community window: the first load gets the hangar's, added as the scene is made.
        Velthornix.Game.Menus.UIPilotsCommunity? community = null;
        // The handler stays subscribed for the rest of the test. The name test passes over other
        // scenes, and the null test keeps the second load further down from adding another window.
        client.Run(() => SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == LegacyMainMenuSceneBuilder.SceneName && community is null)
            {
                community = LegacyWorld.AddCommunityWindow();
            }
        });
        client.Run(() => SceneManager.LoadScene(LegacyMainMenuSceneBuilder.SceneName));
        // The pattern is false both while there is no manager and while the manager is still
        // loading, so one condition covers the whole change of scene.
        h.Eventually("the legacy hangar has loaded", () => client.Read(() => HangarManager.Instance is { isLoaded: true }), detail: client.Describe);

        var lines = log.Entries.Select(e => e.Text).ToList();
        // IndexOf compares whole lines, so a count other than 3 gives -1 and the assertion then
        // prints the last 20 lines.
        int count = lines.IndexOf(HangarManager.TasksCountLine + "3");
        Assert.True(count >= 0, "no task count line: " + string.Join(" | ", lines.TakeLast(20)));
        // Keeps the lines that are exactly a task's name. A message such as "'nothing' has no
        // usable value" contains a name but does not equal it, so it cannot disturb the order.
        Assert.Equal(["battleId", "weeklyTournament", "nothing"], lines.Skip(count + 1).Where(l => l is "battleId" or "weeklyTournament" or "nothing"));
        Assert.Contains(lines, l => l.Contains("no-such-battle", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'nothing' has no usable value", StringComparison.Ordinal));
        // Tasks that were skipped or unusable have to leave the queue too, not just the one that
        // ran.
        Assert.Empty(client.Read(() => ApplicationManager.Instance!.scheduledTasks));
        Assert.Equal(selectsBefore + 1, h.BackendProxy.Count("shipset/select"));
        Assert.Equal(MenuState.missions, client.Read(() => UIMainMenuController.Instance!.currentMenuState));
        // The weekly top's tab is open in the community window, which itself stays closed.
        h.Steps.Run(0.5f);
        var (pressable, alpha) = client.Read(() => LegacyWorld.CommunityTabs(community!));
        // Both arrays go by tab. Index 3 is the open tab: its button is the one that cannot be
        // pressed and its content is the one at alpha 1.
        Assert.Equal([true, true, true, false, true], pressable);
        Assert.Equal([0f, 0f, 0f, 1f, 0f], alpha);
        Assert.False(client.Read(() => community!.isOpen));
        // The profile is on the menu: the top bar's balance and the pilot's name.
        var (credits, pilot) = client.Read(() => (UIMainMenuController.Instance!.topbarInfo!.creditsLabel!.text, UIMainMenuController.Instance.playerInfo!.playerName!.text));
        // The expected text goes through the game's own formatter, so this checks that the profile
        // reached the label and not how a balance is written.
        Assert.Equal(client.Read(() => MoneyText.Format(UserManager.Instance!.userInfo.credits)), credits);
        Assert.Equal(client.Read(() => LegacyText.PilotName(UserManager.Instance!.userInfo.name)), pilot);
        // Start-up ends with an empty stand even though isLoaded is true; a test that needs a ship
        // there has to ask for it, as the purchase test does with ResetShip.
        Assert.Null(client.Read(() => HangarManager.Instance!.hangarShipManager!.loadedShip));

        // Again, with the fetch failing: its text and one "ok", which hides the panel and opens the outfitting state.
        h.BackendProxy.FailNext("character/full", 1);
        // The failure is queued before the load because the fetch belongs to the new scene's
        // start-up; it is used up by one request.
        client.Run(() => SceneManager.LoadScene(LegacyMainMenuSceneBuilder.SceneName));
        // The first scene's manager had isLoaded true, so waiting for false shows that the new
        // manager has taken its place. Without this step the checks below could read the old one.
        h.Eventually("the new scene's manager exists", () => client.Read(() => HangarManager.Instance is { isLoaded: false }), detail: client.Describe);
        // The button is recognised by its "params" entry and not by its label, which keeps the
        // check independent of the language. It is the negative button that carries the single
        // "ok".
        h.Eventually("the failure's ok is offered", () => client.Read(() => UINotification.Instance is { } p
            && p.negativeButtom!.m_buttonParams.GetValueOrDefault("params") == "ok" && p.negativeButtom.isShow), detail: client.Describe);
        Assert.False(client.Read(() => UINotification.Instance!.positioveButtom!.gameObject.activeSelf));
        client.Run(() => UINotification.Instance!.negativeButtom!.ButtonAction());
        h.Steps.Run(2f);
        Assert.Equal(MenuState.outfitting, client.Read(() => UIMainMenuController.Instance!.currentMenuState));
        // The manager never counts as loaded here, and the selection count is still the one from
        // the first load: the failed fetch stopped start-up before a shipset was selected.
        Assert.False(client.Read(() => HangarManager.Instance!.isLoaded));
        Assert.Equal(selectsBefore + 1, h.BackendProxy.Count("shipset/select"));
    }

    /// <summary>
    /// Cuts the battle connection while new ones are refused and measures the wait between each
    /// refusal and the attempt after it. It then lets the connection through, checks that the panel
    /// is untouched, and cuts it again to see the waits start from the beginning.
    /// </summary>
    [Fact]
    public async Task A_battle_server_down_is_tried_again_after_the_back_off_and_a_connect_outside_the_hangar_leaves_the_panel()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        client.Run(() => SceneManager.LoadScene(LegacyMainMenuSceneBuilder.SceneName));
        // The connection has to be up as well as the scene, otherwise dropping it later would be
        // no loss and nothing would start the attempts.
        h.Eventually("the legacy hangar has loaded, connected", () => client.Read(() => HangarManager.Instance is { isLoaded: true }
            && BattlesClient.Instance is { Connected: true }), detail: client.Describe);
        var failures = new List<float>();
        var attempts = new List<float>();
        client.Run(() =>
        {
            // The event reports false for the loss itself and for every refused attempt. So
            // failures[0] is the loss, and failures[i + 1] is the refusal of attempts[i].
            BattlesClient.connectEvent += c =>
            {
                if (!c)
                {
                    failures.Add(Engine.Timing.Time.time);
                }
            };
            HangarManager.Instance!.ReconnectAttempted += () => attempts.Add(Engine.Timing.Time.time);
        });
        var proxy = h.BattleProxy!;
        // Refusal is switched on before the drop because the first attempt follows at once; in the
        // other order it could succeed and end the sequence.
        proxy.Refuse = true;
        proxy.Drop();
        // Seven failures are one loss and six refusals. The waits add up to about 0 + 1 + 2 + 4 +
        // 8 + 8 = 23 seconds of game time, well inside the limit.
        h.Eventually("six attempts have been refused", () => failures.Count >= 7, within: TimeSpan.FromMinutes(2), detail: client.Describe);

        // At once after the loss, then 1, 2, 4, 8, 8 s of game time after each refusal: near 1, 3, 7, 15, 23 s.
        Assert.InRange(attempts[0] - failures[0], 0f, 0.2f);
        float[] expected = [1f, 2f, 4f, 8f, 8f];
        for (int i = 0; i < expected.Length; i++)
        {
            // For i = 3 this compares attempts[4] with failures[4] and accepts 7.95 to 8.3
            // seconds. The last two entries are both 8, which shows the wait has stopped doubling.
            // The margin is wider on the late side, as an attempt can only start on a later step.
            Assert.InRange(attempts[i + 1] - failures[i + 1], expected[i] - 0.05f, expected[i] + 0.3f);
        }
        proxy.Refuse = false;
        h.Eventually("the battle server is reached again", () => client.Read(() => BattlesClient.Instance is { Connected: true }),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);

        // Connected outside the scene "hangar": the panel is left as it is.
        client.Run(() => UINotification.Instance!.ShowLoaderNotification("held", null));
        h.Steps.Run(1f);
        // The handler is called directly, with the loader up, and three seconds follow so that a
        // panel being hidden would have time to show it.
        client.Run(() => HangarManager.Instance!.OnConnect(true));
        h.Steps.Run(3f);
        Assert.True(client.Read(() => UINotification.Instance!.background!.isShow));
        // The back-off starts again after a connection: the next loss is tried at once.
        attempts.Clear();
        // Both lists are emptied so that index 0 again means the new loss and the attempt that
        // answers it.
        failures.Clear();
        proxy.Refuse = true;
        proxy.Drop();
        h.Eventually("the next loss is tried", () => attempts.Count >= 1 && failures.Count >= 1, within: TimeSpan.FromMinutes(1), detail: client.Describe);
        // The last wait before the connection came back was 8 seconds, so a back-off that had not
        // started again would fall far outside this range.
        Assert.InRange(attempts[0] - failures[0], 0f, 0.2f);
    }

    /// <summary>
    /// One long story for one pilot, in which each part starts from what the last one left: the
    /// ship on the stand, the fitted module, the balance, the number of slots and the open dialogs.
    /// Moving or removing a part changes the start of those after it.
    /// </summary>
    [Fact]
    public async Task Purchases_and_sales_move_the_balances_the_stand_follows_success_only_and_failures_return_the_menu()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        client.Run(() => SceneManager.LoadScene(LegacyMainMenuSceneBuilder.SceneName));
        h.Eventually("the legacy hangar has loaded", () => client.Read(() => HangarManager.Instance is { isLoaded: true }), detail: client.Describe);
        // Menu, Stand and Panel look up the live instance at every call and are meant to be used
        // inside client.Run or client.Read. Answer enters the client by itself, so it is called
        // from outside.
        UIMainMenuController Menu() => UIMainMenuController.Instance!;
        HangarShipManager Stand() => HangarManager.Instance!.hangarShipManager!;
        UINotification Panel() => UINotification.Instance!;
        void Answer(bool yes) => client.Run(() => (yes ? Panel().positioveButtom! : Panel().negativeButtom!).ButtonAction());

        // The module in the first weapon slot is sold (taken off the stand once sold), then bought back from a preview.
        h.SetPilot(client, 1_000_000, credits: 100_000);
        // SetPilot and RefreshProfile go together in this test: the first sets the pilot's
        // balance, the second waits until the client's profile has it.
        h.RefreshProfile("a profile with credits arrives", client);
        // Start-up left the stand empty, and the checks on fitted weapons below need a ship on it.
        client.Run(() => Stand().ResetShip(() => { }));
        h.Steps.Run(1.5f);
        // Read before the sale, because afterwards the slot holds a placeholder id and the module
        // could no longer be found through it to be bought back.
        string gun = client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.weapons![0]);
        var gunRecord = client.Read(() => BackendManager.GetModule(gun));
        client.Run(() => Menu().OnMenuStateChange("16"));
        client.Run(() => Menu().OnModulesButtonPressed(UIModuleActionButton.ButtonType.weapon, new() { ["params"] = gun, ["slot"] = "0" }));
        h.Eventually("the module panel shows the slot's module", () => client.Read(() => Menu().moduleInfo!.GetCurrentHttpModule()?._id == gun
            && Menu().moduleInfo!.actionButton!.interactable), detail: client.Describe);
        // The balance and the tax are taken before the sale, so that the question's text and the
        // later gain are compared with the values in force when it was asked.
        double credits = h.Pilot(client).Credits;
        float sellTax = client.Read(() => UserManager.Instance!.userInfo.sellTax);
        client.Run(() => Menu().moduleInfo!.OnSell(null));
        h.Steps.Run(1.5f);
        string gunCurrency = client.Read(() => BackendManager.GetCurrency(gunRecord.currencyId).name!);
        // Only the end of the question is compared: the sale value, worked out from tax and price,
        // and the currency. The localized sentence before it is left out.
        Assert.EndsWith("(" + client.Read(() => LegacyText.Plain(MoneyText.SaleValue(sellTax, gunRecord.price))) + " " + gunCurrency + ")?", Message(client), StringComparison.Ordinal);
        Answer(true);
        // Three things have to hold together: the slot has a placeholder id, the menu is back in
        // outfitting and the panel is down. Reading the stand before that could catch the sale
        // half done.
        h.Eventually("the module is sold", () => client.Read(() => Placeholders.IsEmptyModuleId(UserManager.Instance!.GetCurrentShipSet()!.weapons![0])
            && Menu().currentMenuState == MenuState.outfitting && !Panel().background!.isShow), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        // A module with a price of 0 moves no money, so for it an unchanged balance is accepted.
        Assert.True(h.Pilot(client).Credits > credits || gunRecord.price == 0, "the sale paid nothing");
        // Passes when the weapon list has no first entry, when that entry is null, or when it is
        // an object that converts to false.
        Assert.True(client.Read(() => Stand().loadedShip!.weapons.ElementAtOrDefault(0) is not { } w || !w), "the sold module is still on the stand");

        // No slot is given this time; the preview is expected at index 0, the place the sale has
        // just emptied.
        client.Run(() => Menu().OnShowModuleButtonPressed(UIModuleActionButton.ButtonType.weapon, new() { ["params"] = gun }));
        h.Eventually("the shop module is previewed in the slot", () => client.Read(() => Menu().isModuleChanged
            && Stand().loadedShip!.weapons.ElementAtOrDefault(0) is { } w && w), detail: client.Describe);
        credits = h.Pilot(client).Credits;
        client.Run(() => Menu().moduleInfo!.OnBuy(null));
        Answer(true);
        // The id in the shipset shows that the purchase went through, and isModuleChanged going
        // false shows that the module no longer counts as a preview.
        h.Eventually("the module is bought", () => client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.weapons![0] == gun
            && !Menu().isModuleChanged && !Panel().background!.isShow), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.True(h.Pilot(client).Credits < credits || gunRecord.price == 0, "the purchase took nothing");
        Assert.True(client.Read(() => Stand().loadedShip!.weapons.ElementAtOrDefault(0) is { } w && w), "the bought module left the stand");

        // A shop ship dearer than the pilot's balance, previewed from the ship yard.
        var ship = client.Read(() => BackendManager.GetAllShips().Where(s => !Placeholders.IsEmptyShip(s) && s.price > 0 && BackendManager.GetCurrency(s.currencyId).name == CatalogueNames.CR)
            .OrderBy(s => s.price).First(s => s._id != UserManager.Instance!.GetCurrentShipSet()!.shipId));
        client.Run(() => Menu().OnMenuStateChange("32"));
        // Puts the shop ship on the stand and waits until the menu treats it as a preview, then
        // gives the panels time to settle. The ship is the cheapest one priced in CR above 0 that
        // is not the pilot's own, so a pilot with 0 credits cannot afford it.
        void Preview()
        {
            client.Run(() => Menu().OnShowShipsButtonPressed(UIModuleActionButton.ButtonType.ship, new() { ["params"] = ship._id! }));
            h.Eventually("the shop ship stands", () => client.Read(() => Stand().loadedHttpShip?.shipId == ship._id && Menu().isShipChanged), detail: client.Describe);
            h.Steps.Run(1.5f);
        }
        Preview();

        // "no": the preview is left and the pilot's own shipset goes back on the stand.
        client.Run(() => Menu().buyHttpShip!.OnBuy(null));
        Answer(false);
        h.Eventually("the pilot's shipset is back", () => client.Read(() => Stand().loadedHttpShip?.shipId == UserManager.Instance!.GetCurrentShipSet()!.shipId
            && !Menu().isShipChanged), detail: client.Describe);

        // Not enough credits: the notice, the menu back in the ship yard, the shop ship still on the stand.
        h.SetPilot(client, 1_000_000, credits: 0);
        h.RefreshProfile("the poor profile arrives", client);
        // The "no" above took the shop ship off the stand, so it has to be previewed again before
        // it can be bought.
        Preview();
        client.Run(() => Menu().buyHttpShip!.OnBuy(null));
        h.Steps.Run(1.5f);
        string currency = client.Read(() => BackendManager.GetCurrency(ship.currencyId).name!);
        // A purchase is quoted at the full price in the current culture's number format, whereas a
        // sale goes through SaleValue and the tax.
        Assert.EndsWith("(" + ship.price.ToString(System.Globalization.CultureInfo.CurrentCulture) + " " + currency + ")?", Message(client), StringComparison.Ordinal);
        Answer(true);
        h.Eventually("the refusal is shown", () => client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true }), detail: client.Describe);
        h.Steps.Run(2f);
        Assert.Equal(MenuState.shipyard, client.Read(() => Menu().currentMenuState));
        Assert.Equal(ship._id, client.Read(() => Stand().loadedHttpShip?.shipId));
        Assert.True(client.Read(() => Menu().isShipChanged));
        // Closed here because a later part waits for this same dialog to be open; left standing,
        // it would satisfy that wait at once.
        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());

        // Enough credits: bought, paid, the bought ship is the pilot's own, the ship yard again.
        h.SetPilot(client, 1_000_000, credits: ship.price + 1000);
        h.RefreshProfile("the rich profile arrives", client);
        // No new preview is needed: the refused purchase left the shop ship on the stand.
        client.Run(() => Menu().buyHttpShip!.OnBuy(null));
        Answer(true);
        h.Eventually("the purchase completes", () => client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.shipId == ship._id
            && Menu().currentMenuState == MenuState.shipyard), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        // Paid (the backend takes back the old ship in the same step), and the menu shows the new balance.
        double paid = h.Pilot(client).Credits;
        // The old ship's return is part of the balance, so the exact sum depends on that ship.
        // What is checked is that less remains than the ship.price + 1000 the pilot started with.
        Assert.True(paid < ship.price + 1000, $"nothing was paid: {paid}");
        Assert.Equal(client.Read(() => MoneyText.Format(UserManager.Instance!.userInfo.credits)), client.Read(() => Menu().topbarInfo!.creditsLabel!.text));
        Assert.Equal(paid, client.Read(() => UserManager.Instance!.userInfo.credits));
        Assert.False(client.Read(() => Menu().isShipChanged));
        Assert.Equal(ship._id, client.Read(() => Stand().loadedHttpShip?.shipId));

        // The only ship can't be sold: the shared dialog, the panel down, the ship yard again, the ship still on the stand.
        client.Run(() => Menu().shipInfo!.OnSell(null));
        Answer(true);
        h.Eventually("the refused sale is shown", () => client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true }), detail: client.Describe);
        h.Steps.Run(2f);
        Assert.Equal(MenuState.shipyard, client.Read(() => Menu().currentMenuState));
        Assert.False(client.Read(() => Panel().background!.isShow));
        Assert.Equal(ship._id, client.Read(() => Stand().loadedHttpShip?.shipId));
        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());

        // A new slot: "no" hides the question; a refusal shows its text as the panel's notice; "yes" adds a shipset.
        int slots = client.Read(() => UserManager.Instance!.GetShipSets()!.Length);
        client.Run(() => Menu().OnAddSlotButtonPressed(null));
        h.Steps.Run(1.5f);
        // The question shows "N/A" where a number would stand, so no slot price is compared here.
        Assert.EndsWith(" N/A CR?", Message(client), StringComparison.Ordinal);
        Answer(false);
        h.Steps.Run(2f);
        Assert.Equal(slots, client.Read(() => UserManager.Instance!.GetShipSets()!.Length));
        // The next request to this path is answered with status 409, where the other failures in
        // this class use the proxy's default kind.
        h.BackendProxy!.FailNext("shipset", 1, ProxyFailure.Status, 409);
        client.Run(() => Menu().OnAddSlotButtonPressed(null));
        Answer(true);
        // The panel's block flag tells the notice from an ordinary question; the positive button
        // then dismisses it.
        h.Eventually("the refusal is the panel's notice", () => client.Read(() => Panel().block), detail: client.Describe);
        Assert.Equal(MenuState.shipyard, client.Read(() => Menu().currentMenuState));
        client.Run(() => Panel().positioveButtom!.ButtonAction());
        h.Steps.Run(2f);
        // Both currencies are topped up so that the slot can be paid for whichever of them it
        // costs.
        h.SetPilot(client, 1_000_000, credits: 10_000_000, crystallit: 100_000);
        h.RefreshProfile("the profile with crystallit arrives", client);
        client.Run(() => Menu().OnAddSlotButtonPressed(null));
        Answer(true);
        // The detail text adds the panel's message, its block flag, the menu state and the slot
        // count, which together tell where a purchase got stuck if the wait runs out.
        h.Eventually("the new slot is there", () => client.Read(() => UserManager.Instance!.GetShipSets()!.Length == slots + 1
            && Menu().currentMenuState == MenuState.shipyard), within: TimeSpan.FromMinutes(1),
            detail: () => client.Describe() + client.Read(() => $"; panel '{Panel().message!.uiText!.text}' blocked {Panel().block}, state {Menu().currentMenuState}, slots {UserManager.Instance!.GetShipSets()!.Length}"));

        // Choosing a shipset that the backend refuses: the wait ends and the stand shows the current shipset again.
        string first = client.Read(() => UserManager.Instance!.GetCurrentShipSet()!._id!);
        // Takes the first shipset that is not the current one. This is the new slot as long as the
        // pilot began with a single shipset.
        string added = client.Read(() => UserManager.Instance!.GetShipSets()!.First(x => x._id != first)._id!);
        h.BackendProxy.FailNext("shipset/select", 1);
        client.Run(() => Menu().OnShipButtonPressed(UIModuleActionButton.ButtonType.ship, new() { ["params"] = added }));
        // Both panels being shown again is the sign that the menu has stopped waiting; the current
        // shipset and the ship on the stand must then be the old ones.
        h.Eventually("the failed selection still shows the stand's shipset", () => client.Read(() => Menu().shipShortInfo!.isShow && Menu().buyHttpShip!.isShow),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.Equal(first, client.Read(() => UserManager.Instance!.GetCurrentShipSet()!._id));
        Assert.Equal(ship._id, client.Read(() => Stand().loadedHttpShip?.shipId));
        // The null-conditional call closes the dialog if there is one, since no step above has
        // waited for it.
        client.Run(() => UIGlobalDialogWindow.Instance?.OnActionButton());

        // Choosing the free slot: the stand empties and the shop panel buys.
        client.Run(() => Menu().OnShipButtonPressed(UIModuleActionButton.ButtonType.ship, new() { ["params"] = added }));
        h.Eventually("the free slot is chosen", () => client.Read(() => UserManager.Instance!.GetCurrentShipSet()!._id == added && Menu().buyHttpShip!.isShow && Menu().buyHttpShip!.isBuy),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.Null(client.Read(() => Stand().loadedShip));

        // A second ship bought into it can be sold: the sale value comes back and the stand empties.
        h.SetPilot(client, 1_000_000, credits: ship.price + 1000);
        h.RefreshProfile("the profile arrives again", client);
        Preview();
        client.Run(() => Menu().buyHttpShip!.OnBuy(null));
        Answer(true);
        // Both slots now hold the same kind of ship, so the id proves the second purchase only
        // because the added slot became the current one above.
        h.Eventually("the second purchase completes", () => client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.shipId == ship._id
            && Menu().currentMenuState == MenuState.shipyard && !Panel().background!.isShow), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        double before = h.Pilot(client).Credits;
        float tax = client.Read(() => UserManager.Instance!.userInfo.sellTax);
        client.Run(() => Menu().shipInfo!.OnSell(null));
        h.Steps.Run(1.5f);
        // Worked out before the answer, while the shipset still has its ship. The base is the
        // shipset's CalculateCRPrice, not the ship's list price.
        string sale = client.Read(() => LegacyText.Plain(MoneyText.SaleValue(tax, UserManager.Instance!.GetCurrentShipSet()!.CalculateCRPrice())));
        Assert.EndsWith("(" + sale + " CR)?", Message(client), StringComparison.Ordinal);
        Answer(true);
        // The stored balance has to rise as well as the menu return, so a panel that closes
        // without a sale does not pass.
        h.Eventually("the sale completes", () => h.Pilot(client).Credits > before && client.Read(() => Menu().currentMenuState == MenuState.shipyard && !Panel().background!.isShow),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.Null(client.Read(() => Stand().loadedShip));
    }

    /// <summary>
    /// Reads the question panel's text as it stands at that moment; callers first let time pass so
    /// the new question has replaced the last one.
    /// </summary>
    private static string Message(HarnessClient client) => client.Read(() => UINotification.Instance!.message!.uiText!.text);
}
