/*
 * Plays the legacy outfitting scene as a pilot would and checks the window, the requests and the
 * backend's stored holdings against each other. Enter brings a new pilot to the hangar, loads the
 * scene over it, waits for its refresh and returns a Pilot, the helper the tests act through. A
 * step is usually a click or a direct call on the window, then Dialog and an answer where a
 * question is asked, then Settle, and only then the assertions. Request counts run on from the
 * harness's start, so the tests compare them with a count taken before the step.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Tests.Hangar.Outfitting;
using Mode = Velthornix.Game.Legacy.UIOutfittingOld.Mode;
using Scene = Velthornix.Game.Scenes.Legacy.LegacyOutfittingSceneBuilder;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The shipped "legacy-outfitting" loaded after the hangar against the real services, driven with the pointer and
/// the keyboard: the modes by the open-window count, Back, Escape under the dialog, and the four priced operations
/// with what they send, what they fetch afterwards and what the backend's store holds.
/// </summary>
public sealed class LegacyOutfittingFlowTests
{
    /// <summary>
    /// Ids of two catalogue ships. They are looked up with GetShip and compared with what is sent
    /// and stored, so the catalogue the harness serves has to contain both.
    /// </summary>
    private const string ShipMk2 = "b6a4989c63c834b74f4d36bb";
    private const string Viper = "27a9ce08cb4c99b7006e7517";

    // The pilot in the scene, once its start-up refresh has ended with the ship on the stand.
    private sealed class Pilot
    {
        /// <summary>
        /// Enter builds this after the scene's refresh, because the helpers below expect the
        /// outfitting window to exist.
        /// </summary>
        public Pilot(GameHarness h, HarnessClient client)
        {
            H = h;
            C = client;
            P = OutfittingPilot.Attach(h, client);
        }

        public GameHarness H { get; }

        public HarnessClient C { get; }

        public OutfittingPilot P { get; }

        public BackendProxy Proxy => H.BackendProxy!;

        /// <summary>
        /// The window is looked up at every call, inside the client, so no reference to a window
        /// from another scene is kept. If none exists, the lookup gives null and the reader fails
        /// on it.
        /// </summary>
        public T Read<T>(Func<UIOutfittingOld, T> read) => C.Read(() => read(Window()));

        public void Run(Action<UIOutfittingOld> action) => C.Run(() => action(Window()));

        /// <summary>
        /// Mode, count and alpha come from a single read, so they belong to the same moment. The
        /// count covers open windows in general, while the alpha is this window's own: in modules
        /// mode it is 0 although the window is still open.
        /// </summary>
        public (Mode Mode, int Count, float Alpha) State => Read(w => (w.m_mode, UIWindow.openedWindows, w.alpha));

        public HttpShipset Current => C.Read(() => UserManager.Instance!.GetCurrentShipSet()!);

        public string Term(string term) => C.Read(() => LocalizationManager.GetTermTranslation(term));

        public string Up(string term) => Term(term).ToUpperInvariant();

        /// <summary>
        /// The target is passed as a function, so it is looked up when the click is made and may
        /// belong to a list that was rebuilt since the last step.
        /// </summary>
        public void Click(string what, Func<UIOutfittingOld, Component?> target) => P.Click(what, () => target(Window()));

        public void Outfitting() => Click("OUTFITTING", w => w.main!.transform.Find(Scene.OpenButtonName));

        public void Ships() => Click("SHIPS", w => w.transform.Find(Scene.ShipsButtonName));

        public void Back() => Click("BACK", w => w.backButton);

        public void NewSlot() => Click("the new-slot entry", w => w.itemsList!.buyNewSlot!.transform);

        /// <summary>The dialog that stands now, settled: its label, content and action button's label.</summary>
        public (string Label, string Content, string Action) Dialog()
        {
            // An open dialog may still be fading in; showProcess being null means that has ended
            // and its texts and buttons can be used.
            H.Until("a dialog stands", () => C.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true, showProcess: null }), 600, C.Describe);
            return C.Read(() =>
            {
                var d = UIGlobalDialogWindow.Instance!;
                return (d.labelText?.text ?? "", d.contentText?.text ?? "", d.actionButtonText?.text ?? "");
            });
        }

        /// <summary>Steps until nothing of the window, its panels, the overlay or a dialog moves and no request waits under the overlay.</summary>
        public void Settle(string name)
        {
            // Counts quiet checks in a row and falls back to 0 at any movement: quiet, quiet,
            // moving, then four quiet ones gives 1, 2, 0, 1, 2, 3, 4. Asking for four keeps a
            // short gap between two animations from passing as the end.
            int still = 0;
            H.Until(name, () => (still = C.Read(Still) ? still + 1 : 0) >= 4, 900, C.Describe);
        }

        /// <summary>
        /// Counts the requests recorded since the harness started, refused ones included. The path
        /// has to match in full, so "shipset" does not take in "shipset/select", and the method
        /// tells reading a shipset list from opening a slot on the same path.
        /// </summary>
        public int Requests(string path, string method = "GET") => Proxy.Requests.Count(r => r.Path.TrimStart('/') == path && r.Method == method);

        private static bool Still()
        {
            var w = Window();
            // A visible overlay normally means that a request is waiting. It is accepted while a
            // dialog is open, because a refusal's dialog can stand over the overlay until it is
            // answered.
            return w.showProcess is null && !w.m_blockBackButton
                && Idle(w.itemsList) && Idle(w.itemInfo) && Idle(w.uiScreenModules) && Idle(w.main) && Idle(w.backButton)
                && w.itemInfo?.rectResizer?.resizeProcess is null
                && UIGlobalOverlayProcessing.Instance?.showProcess is null
                && UIGlobalDialogWindow.Instance?.showProcess is null
                && (UIGlobalOverlayProcessing.Instance is not { } overlay || !overlay.gameObject.activeInHierarchy || overlay.alpha == 0f
                    || UIGlobalDialogWindow.Instance is { isOpen: true });
        }

        /// <summary>
        /// A panel that is missing or converts to false cannot be moving, so it counts as idle
        /// instead of holding up the wait.
        /// </summary>
        private static bool Idle(UIObject? o) => o is null || !o || o.showProcess is null;
    }

    /// <summary>
    /// Inactive objects are included so that the window is found while it is closed as well.
    /// </summary>
    private static UIOutfittingOld Window() => EngineObject.FindObjectOfType<UIOutfittingOld>(includeInactive: true)!;

    // A new pilot reaches the hangar (with credits when given), where the entry check opens today's bonus; the scene
    // is loaded over it and its own refresh awaited.
    private static Pilot Enter(GameHarness h, double? credits = null)
    {
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        if (credits is { } amount)
        {
            // The pilot's experience is passed back unchanged, so only the balance differs from
            // that of a new pilot.
            h.SetPilot(client, (int)h.Pilot(client).Exp, credits: amount);
        }
        // Waiting here lets the entry check finish before its scene is replaced. It also leaves a
        // window open on purpose: the first test expects the count to be 0 in spite of it.
        h.Eventually("the entry check opens today's bonus", () => client.Read(() =>
            EngineObject.FindObjectOfType<Velthornix.Game.Menus.UIDailyBonus>(includeInactive: true) is { isOpen: true, showProcess: null }), detail: client.Describe);
        int refreshes = 0;
        // Subscribed just before the load, so refreshes of the hangar itself are not counted and
        // the new scene's one cannot be missed.
        client.Run(() => Velthornix.Game.Hangar.Hangar.onDataProcessComplete += () => refreshes++);
        client.Run(() => SceneManager.LoadScene(Scene.SceneName));
        h.Eventually("the scene's refresh has ended with the ship on the stand", () => client.Read(() =>
            refreshes > 0 && EngineObject.FindObjectOfType<UIOutfittingOld>(includeInactive: true) is not null && HangarShipBuilder.loadedShip is not null),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        var pilot = new Pilot(h, client);
        // The refresh can end while the overlay is still fading, and a click made then might not
        // reach the window.
        pilot.Settle("the overlay has gone");
        return pilot;
    }

    /// <summary>
    /// Walks down from the shipset list to ships, slot overview and module list, and back up again.
    /// Each stop compares mode, open-window count, alpha and camera, since the count alone cannot
    /// tell ship mode from modules mode: it is 2 in both.
    /// </summary>
    [Fact]
    public async Task The_modes_follow_the_open_window_count_back_unwinds_them_once_per_transition_and_escape_waits_for_the_dialog()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var o = Enter(h);
        var p = o.P;
        // The hangar's bonus window was open when its scene went: not counted here.
        Assert.Equal(0, o.C.Read(() => UIWindow.openedWindows));

        o.Outfitting();
        o.Settle("the shipset list");
        Assert.Equal((Mode.shipset, 1, 1f), o.State);
        Assert.Equal(0f, o.Read(w => w.main!.alpha));
        Assert.Equal(1f, o.Read(w => w.backButton!.alpha));
        Assert.True(p.CameraIs(c => c.ShipsetsCamera()), "not the shipsets view: " + p.CameraPose());
        // The button array can hold empty places, so only the entries that are not null are
        // compared with the number of shipsets.
        Assert.Equal(o.C.Read(() => UserManager.Instance!.userInfo.shipSets!.Length), o.Read(w => w.itemsList!.m_buttons.Count(b => b is not null)));

        // A pick in the shared list reports to the live window, which this scene has not: nothing changes.
        var stand = o.C.Read(() => HangarShipBuilder.loadedShip);
        o.Click("the first shipset entry", w => w.itemsList!.m_buttons.First(b => b is not null));
        o.Settle("after the pick");
        // Compares the object itself: a ship built again from the same shipset would look alike
        // but fail here.
        Assert.Same(stand, o.C.Read(() => HangarShipBuilder.loadedShip));
        Assert.Equal((Mode.shipset, 1, 1f), o.State);

        o.Ships();
        o.Settle("the ship list");
        Assert.Equal((Mode.ship, 2, 1f), o.State);
        Assert.True(p.CameraIs(c => c.ShipsCamera()), "not the ships view: " + p.CameraPose());
        // In this mode the panel has to hold a ship. If it still held the shipset from the list
        // before, the cast would give null and the ids would differ.
        Assert.Equal(o.Current.shipId, o.Read(w => (w.itemInfo!.m_lastProcessedItem as HttpShip)?._id));

        o.Click("CONFIGURE", w => w.transform.Find(Scene.ConfigureButtonName));
        o.Settle("the slot overview");
        Assert.Equal((Mode.modules, 2, 0f), o.State);
        // The window's alpha is 0 in the overview, yet it has to stay open with its viewer flag
        // set; what is seen is the modules screen and the Back button.
        Assert.True(o.Read(w => w.m_viewer && w.isOpen));
        Assert.Equal((1f, 1f), o.Read(w => (w.uiScreenModules!.alpha, w.backButton!.alpha)));
        Assert.True(p.CameraIs(c => c.ActiveModulesCameraOrbit(UIOutfittingOld.ModulesViewerDistance)), "not the modules orbit: " + p.CameraPose());

        // A weapon slot's module list offers every weapon module, whatever the slot's mount.
        var gun = o.C.Read(() => BackendManager.GetModule(UserManager.Instance!.GetCurrentShipSet()!.weapons![0]));
        o.Run(w => w.OnShipModuleSelect(0, gun));
        o.Settle("the module list");
        Assert.Equal((Mode.module, 3, 1f), o.State);
        Assert.False(o.Read(w => w.m_viewer));
        Assert.True(p.CameraIs(c => c.OnWeaponSelect(0)), "not the weapon view: " + p.CameraPose());
        // Placeholder modules are taken out of the expected number, as the list is not meant to
        // offer them.
        int weapons = o.C.Read(() => BackendManager.GetWeaponModules().Count(m => !Placeholders.IsEmptyModule(m)));
        Assert.Equal(weapons, o.Read(w => w.itemsList!.m_buttons.Count(b => b is not null)));
        // The list asks the live window for the open slot; with none, no entry is marked as the one fitted.
        Assert.DoesNotContain(true, o.Read(w => w.itemsList!.m_buttons.Where(b => b is not null).Select(b => b!.selector is { activeSelf: true }).ToList()));

        // Back twice while the first one runs: one step.
        o.Back();
        // This click comes while the first one's transition runs. If it counted too, the window
        // would end in ship mode with alpha 1 and not in the overview.
        o.Back();
        o.Settle("back to the slot overview");
        Assert.Equal((Mode.modules, 2, 0f), o.State);
        Assert.True(o.Read(w => w.m_viewer));

        o.Back();
        o.Settle("back to the ship list");
        Assert.Equal((Mode.ship, 2, 1f), o.State);
        Assert.Equal(0f, o.Read(w => w.uiScreenModules!.alpha));
        Assert.True(p.CameraIs(c => c.ShipsCamera()), "not the ships view: " + p.CameraPose());

        o.Back();
        o.Settle("back to the shipset list");
        Assert.Equal((Mode.shipset, 1, 1f), o.State);

        // The dialog counts among the open windows: Escape under it leaves the window alone.
        o.C.Run(() => UIGlobalDialogWindow.GlobalDialog("QUESTION", "text", "CANCEL", "OK", null, null));
        o.Settle("the dialog stands");
        // One for the outfitting window and one for the dialog.
        Assert.Equal(2, o.C.Read(() => UIWindow.openedWindows));
        p.Escape();
        o.Settle("after Escape under the dialog");
        Assert.Equal(Mode.shipset, o.Read(w => w.m_mode));
        Assert.True(o.Read(w => w.isOpen && w.alpha == 1f));
        // Escape may or may not have closed the dialog itself. Either is accepted, and answering
        // it when it is still open brings both cases to the same count of 1.
        if (o.C.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true }))
        {
            p.Answer(false);
            o.Settle("the dialog closed");
        }
        Assert.Equal((Mode.shipset, 1, 1f), o.State);

        p.Escape();
        o.Settle("the window closed");
        // Closing brings the count and the alpha to 0 but leaves the mode at shipset, so the mode
        // alone does not tell whether the window is open.
        Assert.Equal((Mode.shipset, 0, 0f), o.State);
        Assert.False(o.Read(w => w.isOpen));
        Assert.Equal(1f, o.Read(w => w.main!.alpha));
        Assert.True(p.CameraIs(c => c.DefaultCamera()), "not the default view: " + p.CameraPose());
    }

    /// <summary>
    /// Compares what is read again after two operations. Opening a slot costs money, so profile,
    /// transactions and shipsets are each fetched once; applying a shipset changes only which one
    /// is current, so the shipsets are enough.
    /// </summary>
    [Fact]
    public async Task A_new_slot_fetches_shipsets_transactions_and_character_and_an_applied_shipset_the_shipsets_alone_its_refusal_retried_by_ok()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        // The amount covers the first slot's 100 000 credits and leaves 50 000, which is the
        // figure checked in the store and in the client's profile.
        var o = Enter(h, credits: 150_000);
        o.Outfitting();
        o.Settle("the shipset list");
        (int Character, int Transactions, int Shipsets) Fetches() => (o.Requests("character"), o.Requests("transaction"), o.Requests("shipset"));

        // The first new slot: credits.
        var before = Fetches();
        o.NewSlot();
        var question = o.Dialog();
        Assert.Equal(o.Up("buy-new-slot"), question.Label);
        Assert.Equal(o.Term("do-you-really-want-to") + " " + o.Term("buy-new-slot").ToLowerInvariant() + "?\n 100 000 CR", question.Content);
        Assert.Equal(o.Up("buy"), question.Action);
        o.P.Answer(true);
        o.Settle("the slot is opened");
        Assert.Equal(1, o.Requests("shipset", "POST"));
        // Each of the three reads has to happen exactly once: a missing one would leave old data
        // on screen, and a second one would be a needless fetch.
        Assert.Equal((before.Character + 1, before.Transactions + 1, before.Shipsets + 1), Fetches());
        var held = h.Holdings(o.C);
        Assert.Equal(2, held.Shipsets.Count);
        Assert.Equal(50_000, (int)held.Credits);
        Assert.Equal(50_000, o.C.Read(() => UserManager.Instance!.userInfo.credits));
        Assert.Equal((Mode.shipset, 1, 1f), o.State);
        Assert.Equal(2, o.Read(w => w.itemsList!.m_buttons.Count(b => b is not null)));

        // The next one would take crystallit; cancelled, nothing is sent.
        o.NewSlot();
        Assert.EndsWith("?\n 500 CRY", o.Dialog().Content, StringComparison.Ordinal);
        o.P.Answer(false);
        o.Settle("the question closed");
        // Still the one request from the first slot: the question is asked before anything is
        // sent.
        Assert.Equal(1, o.Requests("shipset", "POST"));

        // Applying the new slot: refused once, its "OK" asks again; then the shipsets alone are read.
        string second = held.Shipsets[1].Id;
        before = Fetches();
        // Only one failure is queued, so the first selection is refused and the repeat started by
        // "OK" goes through.
        o.Proxy.FailNext("shipset/select", 1);
        o.Run(w => w.OnShipsetApply(UserManager.Instance!.userInfo.GetShipSet(second)!));
        var refusal = o.Dialog();
        Assert.Equal((o.Up("error"), o.Up("ok")), (refusal.Label, refusal.Action));
        o.P.Answer(true);
        o.Settle("the shipset is applied");
        // One refused request and one repeat; the proxy's list holds both.
        Assert.Equal(2, o.Requests("shipset/select", "POST"));
        Assert.Equal((before.Character, before.Transactions, before.Shipsets + 1), Fetches());
        Assert.Equal(second, o.Current._id);
        Assert.True(h.Holdings(o.C).Shipsets[1].Active);
        // After a shipset is applied the panel has to hold the shipset itself, whereas in the ship
        // list it holds a ship.
        Assert.Equal(second, o.Read(w => (w.itemInfo!.m_lastProcessedItem as HttpShipset)?._id));
        Assert.Equal((Mode.shipset, 1, 1f), o.State);

        // Refused and cancelled: the overlay goes, nothing is read, the current shipset stays.
        before = Fetches();
        o.Proxy.FailNext("shipset/select", 1);
        o.Run(w => w.OnShipsetApply(UserManager.Instance!.userInfo.shipSets![0]));
        o.Dialog();
        o.P.Answer(false);
        o.Settle("the refusal cancelled");
        // The tuples compare by value, so this covers all three counts at once: without a
        // successful selection there is nothing to read again.
        Assert.Equal(before, Fetches());
        Assert.Equal(second, o.Current._id);
        Assert.Equal((Mode.shipset, 1, 1f), o.State);
    }

    /// <summary>
    /// Follows the second slot from empty to fitted, swapped and emptied, then turns to the first
    /// slot, whose ship is by then the only one. That order matters: the backend's refusal at the
    /// end depends on the second slot having been sold out.
    /// </summary>
    [Fact]
    public async Task Ships_are_bought_into_an_empty_slot_swapped_by_a_sale_first_and_sold_and_the_only_ship_is_left_to_the_backend_to_refuse()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        // The balance is set once and has to last for the new slot and both ships, as nothing tops
        // it up later.
        var o = Enter(h, credits: 1_000_000);
        o.Outfitting();
        o.Settle("the shipset list");
        o.NewSlot();
        o.Dialog();
        o.P.Answer(true);
        o.Settle("a second slot");
        // The store lists the original slot first and the new one second. The later checks use
        // these positions as well as the ids.
        string first = h.Holdings(o.C).Shipsets[0].Id, second = h.Holdings(o.C).Shipsets[1].Id;
        o.Run(w => w.OnShipsetApply(UserManager.Instance!.userInfo.GetShipSet(second)!));
        o.Settle("the empty slot applied");
        o.Ships();
        o.Settle("the ship list");
        (int Character, int Transactions, int Shipsets) Fetches() => (o.Requests("character"), o.Requests("transaction"), o.Requests("shipset"));
        float tax = o.C.Read(() => UserManager.Instance!.userInfo.sellTax);

        // Into the empty slot: the price alone; the ship's id is sent; the profile is read; the ship list stays.
        var viper = o.C.Read(() => BackendManager.GetShip(Viper));
        var before = Fetches();
        o.Run(w => w.BuyShip(viper));
        var question = o.Dialog();
        // The expected text is built by the window's own method, so this shows that the right
        // ship, shipset and tax went into it. The next check states the price on its own.
        Assert.Equal(o.C.Read(() => UIOutfittingOld.BuyShipContent(viper, UserManager.Instance!.GetCurrentShipSet(), tax)), question.Content);
        Assert.EndsWith(" -" + MoneyText.Format(viper.price) + " CR", question.Content, StringComparison.Ordinal);
        Assert.Equal(o.Up("buy") + " " + o.C.Read(() => Velthornix.Game.Shell.Helpers.Utilities.ItemNameToLocalizedName(viper.name!)).ToUpperInvariant(), question.Label);
        o.P.Answer(true);
        o.Settle("the ship is bought");
        var buy = o.Proxy.Requests.Last(r => r.Path.TrimStart('/') == "shipset/buy");
        // The field is called shipName, but what it carries is the ship's id.
        Assert.Contains(("shipName", Viper), buy.FormFields());
        // The slot was empty, so there was nothing to sell first; over a fitted slot the same call
        // sends a sale as well.
        Assert.Equal(0, o.Requests("shipset/sell", "POST"));
        Assert.Equal((before.Character + 1, before.Transactions + 1, before.Shipsets + 1), Fetches());
        Assert.Equal(Viper, h.Holdings(o.C).Shipsets[1].ShipId);
        Assert.Equal(Viper, o.Current.shipId);
        Assert.Equal((Mode.ship, 2, 1f), o.State);
        Assert.Equal(Viper, o.Read(w => (w.itemInfo!.m_lastProcessedItem as HttpShip)?._id));
        Assert.True(o.P.CameraIs(c => c.ShipsCamera()), "not the ships view: " + o.P.CameraPose());

        // Over a fitted slot: the sale is listed and sent first, then the purchase.
        var mk2 = o.C.Read(() => BackendManager.GetShip(ShipMk2));
        o.Run(w => w.BuyShip(mk2));
        Assert.Contains(o.Term("buy-note"), o.Dialog().Content, StringComparison.Ordinal);
        // Counted once the question stands and before it is answered, so that skipping this many
        // leaves just what the answer caused.
        int posts = o.Proxy.Requests.Count;
        o.P.Answer(true);
        o.Settle("the ship is swapped");
        // The reads that follow the operations are filtered out, which leaves the order of the
        // changes: the sale has to come before the purchase.
        var sent = o.Proxy.Requests.Skip(posts).Where(r => r.Method == "POST").Select(r => r.Path.TrimStart('/')).ToList();
        Assert.Equal(["shipset/sell", "shipset/buy"], sent);
        Assert.Equal(ShipMk2, h.Holdings(o.C).Shipsets[1].ShipId);
        Assert.Equal((Mode.ship, 2, 1f), o.State);

        // Sold, refused once and retried: the emptied slot's ship in the panel, the ship list still open.
        var current = o.Current;
        o.Run(w => w.SellShip(current));
        var sale = o.Dialog();
        Assert.Equal(o.C.Read(() => UIOutfittingOld.SellShipContent(current, tax)), sale.Content);
        Assert.Equal(o.Up("sell"), sale.Action);
        // Taken before the refused attempt, so the increase of one in each count below also shows
        // that the refusal caused no reads.
        before = Fetches();
        o.Proxy.FailNext("shipset/sell", 1);
        o.P.Answer(true);
        var refusal = o.Dialog();
        // A refused sale offers "retry", where a refused selection offers "ok"; in both cases the
        // action button sends the request again.
        Assert.Equal((o.Up("error"), o.Up("retry")), (refusal.Label, refusal.Action));
        o.P.Answer(true);
        o.Settle("the ship is sold");
        Assert.Equal((before.Character + 1, before.Transactions + 1, before.Shipsets + 1), Fetches());
        // A sold slot keeps a ship id, that of a placeholder, so it is tested as an empty ship and
        // not as a missing value.
        Assert.True(o.C.Read(() => Placeholders.IsEmptyShip(BackendManager.GetShip(h.Holdings(o.C).Shipsets[1].ShipId))));
        Assert.Equal(o.Current.shipId, o.Read(w => (w.itemInfo!.m_lastProcessedItem as HttpShip)?._id));
        Assert.Equal((Mode.ship, 2, 1f), o.State);

        // The only ship: the window asks and sends; the backend's refusal is shown; neither a sale nor the
        // purchase that waits for it goes through.
        o.Run(w => w.OnShipsetApply(UserManager.Instance!.userInfo.GetShipSet(first)!));
        o.Settle("the first slot applied");
        var only = o.Current;
        o.Run(w => w.SellShip(only));
        o.Dialog();
        o.P.Answer(true);
        // The first dialog was the question and this one is the answer to it: the request was
        // sent, and the backend's refusal came back as text.
        Assert.Equal(o.Term("cantSellOneShip"), o.Dialog().Content);
        o.P.Answer(false);
        o.Settle("the refusal cancelled");
        // The earlier purchases are in this count already, so the swap has to leave it exactly as
        // it is.
        int buys = o.Requests("shipset/buy", "POST");
        o.Run(w => w.BuyShip(viper));
        o.Dialog();
        o.P.Answer(true);
        Assert.Equal(o.Term("cantSellOneShip"), o.Dialog().Content);
        o.P.Answer(false);
        o.Settle("the swap ended");
        // A purchase over a fitted slot waits for its sale. With the sale refused and cancelled,
        // no buy request may follow and the stored ship stays.
        Assert.Equal(buys, o.Requests("shipset/buy", "POST"));
        Assert.Equal(only.shipId, h.Holdings(o.C).Shipsets[0].ShipId);
        // The window reports nothing to analytics.
        Assert.DoesNotContain(o.C.Analytics.Reports, r => r.Name is "Buy shipset" or "Sell ship" or "Buy ship" or "Show outfitting");
    }
}
