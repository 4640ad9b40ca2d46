using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

/// <summary>
/// The outfitting window's priced operations in the shipped hangar against the real backend, driven with the pointer
/// and checked on the backend's own store: what each sends, the balances and shipsets it leaves on both sides, the
/// level it ends on, its analytics, and what a refusal, a broken answer and the last-sensor guard do.
/// </summary>
public sealed class OutfittingTransactionTests
{
    private const string RadarMk1 = "57c4414e0744f29c21d6fa73";
    private const string RadarMk2 = "57c4433c0744f29c21d6fa76";
    private const string SightMk1 = "57c443770744f29c21d6fa77";
    private const string EngineMk1 = "c42d7369cb03aa7bcf3f0576";
    private const string GatlingMk1 = "57c4346d2dd1540c24d30e6e";
    private const string StarterShip = "57c2b796555c3588345afd95";
    private const string ShipMk2 = "b6a4989c63c834b74f4d36bb";

    private const string BuyModulePath = "shipset/module/buy";
    private const string SellModulePath = "shipset/module/sell";
    private const string BuyShipPath = "shipset/buy";
    private const string SellShipPath = "shipset/sell";
    // The new slot's POST shares its path with the shipsets' read.
    private const string NewSlotPath = "shipset";
    private const string SelectPath = "shipset/select";

    private static string Term(OutfittingPilot p, string term) => p.Client.Read(() => LocalizationManager.GetTermTranslation(term));

    private static Component? Slot(UIOutfitting w, bool weapon, int index) => (weapon ? w.uiScreenModules!.weaponLabel! : w.uiScreenModules!.subsystems!).m_buttons[index];

    private static Component? Button(GameObject? control) => control?.transform;

    // The window open on the slot overview of the current shipset.
    private static void Overview(OutfittingPilot p)
    {
        if (!p.Read(w => w.isOpen))
        {
            p.Click("OUTFITTING", w => w.main!.transform.Find("Places/outfitting/" + OutfittingWindowBuilder.OpenButtonName));
            p.Settle("the window opens");
        }
        p.Click("configure", w => Button(w.itemInfo!.configureShipsetButton));
        p.Settle("the slot overview");
    }

    // Clicks the list entry of the record with id <paramref name="id"/>, wheeling the list down until it is in view.
    private static void Pick(OutfittingPilot p, string id)
    {
        for (int turn = 0; turn < 40; turn++)
        {
            var state = p.Read(w =>
            {
                UISystem.Current.UpdateLayout();
                var list = w.itemsList!;
                int index = Array.FindIndex(list.m_buttons, b => b is not null && b.m_params is HttpBaseResponse r && r._id == id);
                Assert.True(index >= 0, $"no entry {id} in the list");
                var entry = RectTransform.Of(list.m_buttons[index]!.gameObject).GetWorldRect();
                var view = RectTransform.Of(list.container!.transform.parent!.gameObject).GetWorldRect();
                // Canvas rectangles grow upwards: an entry below the view has the lower top.
                return (index, below: entry.yMin < view.yMin, above: entry.yMax > view.yMax);
            });
            if (!state.below && !state.above)
            {
                p.Click("entry " + id, w => w.itemsList!.m_buttons[state.index]);
                p.Settle("entry picked");
                return;
            }
            p.Wheel(w => w.itemsList!, state.below ? -1f : 1f);
        }
        Assert.Fail($"entry {id} never came into view");
    }

    private static void Notice(OutfittingPilot p, string term)
    {
        p.Settle("a notice");
        var dialog = p.Dialog;
        Assert.True(dialog is not null, "no notice stands");
        Assert.Equal(Term(p, "error").ToUpperInvariant(), dialog!.Value.Label);
        Assert.Equal(Term(p, term), dialog.Value.Content);
        p.Answer(true);
        p.Settle("the notice closed");
    }

    private static (int Credits, int Crystallit) Balance(OutfittingPilot p) => p.Client.Read(() => (UserManager.Instance!.userInfo.credits, UserManager.Instance.userInfo.crystallit));

    private static IReadOnlyDictionary<string, object?> Last(OutfittingPilot p, string name) =>
        p.Client.Analytics.Reports.Last(r => r.Name == name).Parameters!;

    [Fact]
    public async Task Modules_are_sold_and_bought_with_the_last_sensor_kept_and_a_fitted_slot_swapped_by_the_buy_alone()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var p = OutfittingPilot.InHangar(h);
        var proxy = h.BackendProxy!;
        Overview(p);

        // The only radar can be neither sold nor replaced by another kind; nothing is sent.
        p.Click("subsystem slot 0", w => Slot(w, false, 0));
        p.Settle("the radar's shop");
        p.Click("sell", w => Button(w.itemInfo!.sellButton));
        Notice(p, "cantSellOneRadar");
        Pick(p, EngineMk1);
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        Notice(p, "cantSellOneRadar");
        Assert.Equal(0, proxy.Count(SellModulePath) + proxy.Count(BuyModulePath));

        // Radar for radar: the buy alone, the backend sells the fitted one; both events; the backend's balance.
        Pick(p, RadarMk2);
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        p.Settle("the purchase question");
        var question = p.Dialog!.Value;
        string expected = p.Client.Read(() => UIOutfitting.BuyModuleContent(BackendManager.GetModule(RadarMk2), BackendManager.GetModule(RadarMk1), UserManager.Instance!.userInfo.sellTax));
        Assert.Equal(expected, question.Content);
        p.Answer(true);
        p.Settle("the swap");
        Assert.Equal(1, proxy.Count(BuyModulePath));
        Assert.Equal(0, proxy.Count(SellModulePath));
        var held = h.Holdings(p.Client);
        Assert.Equal(RadarMk2, held.Current.Subsystems[0]);
        Assert.Equal(40000 + 700 - 15000, held.Credits);
        Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));
        Assert.Equal(1, p.Level);
        var sold = Last(p, UIOutfitting.SellModuleEvent);
        Assert.Equal(RadarMk1, sold["id"]);
        Assert.Equal("CR", sold["currency"]);
        Assert.Equal(700f, Assert.IsType<float>(sold["price"]));
        var bought = Last(p, UIOutfitting.BuyModuleEvent);
        Assert.Equal(RadarMk2, bought["id"]);
        Assert.Equal(-15000, Assert.IsType<int>(bought["price"]));

        // A radar into the empty slot: the buy alone, no sale; the local charge is the backend's.
        p.Click("subsystem slot 2", w => Slot(w, false, 2));
        p.Settle("the empty slot's shop");
        Pick(p, RadarMk1);
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        p.Answer(true);
        p.Settle("the purchase");
        Assert.Equal(2, proxy.Count(BuyModulePath));
        Assert.Equal(0, proxy.Count(SellModulePath));
        held = h.Holdings(p.Client);
        Assert.Equal(RadarMk1, held.Current.Subsystems[2]);
        Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));

        // With two radars one may go: the module shop of the same slot shows again, now with the placeholder.
        p.Click("subsystem slot 2", w => Slot(w, false, 2));
        p.Settle("the second radar's shop");
        p.Click("sell", w => Button(w.itemInfo!.sellButton));
        p.Answer(true);
        p.Settle("the sale");
        Assert.Equal(1, proxy.Count(SellModulePath));
        held = h.Holdings(p.Client);
        Assert.Equal(Placeholders.EmptySubsystemId, held.Current.Subsystems[2]);
        Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));
        Assert.Equal(2, p.Level);
        Assert.Equal(Placeholders.EmptySubsystemId, p.Read(w => w.m_currentModule!._id));
        Assert.Equal(2, p.Read(w => w.m_currentSlotId));
        Assert.Equal(700f, Assert.IsType<float>(Last(p, UIOutfitting.SellModuleEvent)["price"]));

        // The placeholder left in that slot is typed radar, yet it is no radar: the last real one is kept.
        p.Escape();
        p.Settle("the overview");
        p.Click("subsystem slot 0", w => Slot(w, false, 0));
        p.Settle("the radar's shop");
        p.Click("sell", w => Button(w.itemInfo!.sellButton));
        Notice(p, "cantSellOneRadar");
        Assert.Equal(1, proxy.Count(SellModulePath));
    }

    [Fact]
    public async Task A_refusal_offers_retry_and_cancel_and_a_broken_answer_writes_nothing()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var p = OutfittingPilot.InHangar(h);
        var proxy = h.BackendProxy!;
        Overview(p);
        p.Click("subsystem slot 2", w => Slot(w, false, 2));
        p.Settle("the empty slot's shop");
        Pick(p, EngineMk1);
        var before = h.Holdings(p.Client);

        // The balance goes between the question and the answer: the backend refuses with its term.
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        p.Settle("the purchase question");
        h.SetPilot(p.Client, 0, credits: 0);
        p.Answer(true);
        p.Settle("the refusal");
        var refusal = p.Dialog!.Value;
        Assert.Equal(Term(p, "error").ToUpperInvariant(), refusal.Label);
        Assert.Equal(Term(p, "not-enough"), refusal.Content);

        // Back stands still under the dialog; retry asks again and is refused again; cancel ends with nothing written.
        p.Escape();
        Assert.Equal(2, p.Level);
        p.Answer(true);
        p.Settle("the second refusal");
        Assert.Equal(2, proxy.Count(BuyModulePath));
        Assert.NotNull(p.Dialog);
        p.Answer(false);
        p.Settle("cancelled");
        Assert.Null(p.Dialog);
        Assert.Equal(0f, p.Client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha));
        Assert.Equal((40000, 100), Balance(p));
        Assert.Equal(Placeholders.EmptySubsystemId, p.Current!.subsystems![2]);
        Assert.Equal(before.Current.Subsystems, h.Holdings(p.Client).Current.Subsystems);
        Assert.Equal(2, p.Level);
        Assert.DoesNotContain(p.Client.Analytics.Events, e => e == UIOutfitting.BuyModuleEvent);

        // An answer that does not decode and a server error are failed steps: a dialog, no local write; retry then succeeds.
        h.SetPilot(p.Client, 0, credits: 40000);
        foreach (var failure in new[] { ProxyFailure.Undecodable, ProxyFailure.Status })
        {
            proxy.FailNext(BuyModulePath, 1, failure);
            int sent = proxy.Count(BuyModulePath);
            p.Click("buy", w => Button(w.itemInfo!.buyButton));
            p.Answer(true);
            p.Settle("the broken answer");
            Assert.True(p.Dialog is { } d && d.Label == Term(p, "error").ToUpperInvariant(), $"{failure}: no error dialog");
            Assert.Equal(sent + 1, proxy.Count(BuyModulePath));
            Assert.Equal(Placeholders.EmptySubsystemId, p.Current!.subsystems![2]);
            Assert.Equal((40000, 100), Balance(p));
            if (failure == ProxyFailure.Undecodable)
            {
                p.Answer(false);
                p.Settle("cancelled");
            }
        }
        p.Answer(true);
        p.Settle("the retry");
        var held = h.Holdings(p.Client);
        Assert.Equal(EngineMk1, held.Current.Subsystems[2]);
        Assert.Equal(40000 - 8000, held.Credits);
        Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));
        Assert.Equal(1, p.Level);
    }

    [Fact]
    public async Task Slots_are_opened_at_their_thresholds_applied_and_ships_bought_into_them_and_sold()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var p = OutfittingPilot.InHangar(h);
        var proxy = h.BackendProxy!;

        // One ship: it cannot be sold; nothing is sent.
        Overview(p);
        p.Click("ship label", w => w.uiScreenModules!.ship);
        p.Settle("the ship shop");
        p.Click("sell", w => Button(w.itemInfo!.sellButton));
        Notice(p, "cantSellOneShip");
        Assert.Equal(0, proxy.Count(SellShipPath));
        p.Escape();
        p.Settle("overview");
        p.Escape();
        p.Settle("shipsets");

        // A new slot: credits while one shipset is held, 100 000 needed; then crystallit, 500 needed.
        foreach (var (credits, crystallit, crBuy, granted) in new[] { (99999, 100, true, false), (100000, 100, true, true), (0, 499, false, false), (0, 500, false, true) })
        {
            h.SetPilot(p.Client, 0, credits: credits, crystallit: crystallit);
            h.RefreshProfile("the balance arrives", p.Client);
            p.Settle("refreshed");
            int slots = p.Client.Read(() => UserManager.Instance!.userInfo.shipSets!.Length);
            int sent = proxy.Count(NewSlotPath);
            p.Click("new slot", w => w.itemsList!.buyNewSlot!.transform);
            p.Settle("the new-slot question");
            Assert.Equal(p.Client.Read(() => UIOutfitting.NewSlotContent(crBuy)), p.Dialog!.Value.Content);
            p.Answer(true);
            p.Settle("answered");
            if (!granted)
            {
                var offer = p.Dialog!.Value;
                Assert.Equal(Term(p, "not-enough").ToUpperInvariant() + (crBuy ? " CR" : " CRY"), offer.Label);
                Assert.Equal(Term(p, crBuy ? "do-you-want-to-get-cr" : "do-you-want-to-get-cry") + "?", offer.Content);
                p.Answer(false);
                p.Settle("declined");
                Assert.Equal(sent, proxy.Count(NewSlotPath));
                continue;
            }
            var held = h.Holdings(p.Client);
            Assert.Equal(slots + 1, held.Shipsets.Count);
            Assert.Equal(slots + 1, p.Client.Read(() => UserManager.Instance!.userInfo.shipSets!.Length));
            Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));
            Assert.Equal(crBuy ? (0, crystallit) : (credits, 0), ((int)held.Credits, (int)held.Crystallit));
            Assert.Equal(crBuy ? 100000 : 500, Assert.IsType<int>(Last(p, UIOutfitting.BuyShipsetEvent)["price"]));
            Assert.Equal(0, p.Level);
            Assert.Equal(slots + 1, p.Read(w => w.itemsList!.m_buttons.Length));
        }

        // Apply the second slot: the backend's current shipset and the profile's follow; nothing is fetched.
        h.SetPilot(p.Client, 0, credits: 50000);
        h.RefreshProfile("credits for a ship", p.Client);
        p.Settle("refreshed");
        string second = h.Holdings(p.Client).Shipsets[1].Id;
        Pick(p, second);
        int fetches = proxy.Count("character") + proxy.Count(NewSlotPath);
        p.Click("apply", w => Button(w.itemInfo!.applyButton));
        p.Settle("applied");
        Assert.Equal(1, proxy.Count(SelectPath));
        Assert.Equal(second, h.Holdings(p.Client).Current.Id);
        Assert.Equal(second, p.Client.Read(() => UserManager.Instance!.userInfo.currentShipSetId));
        Assert.Equal(fetches, proxy.Count("character") + proxy.Count(NewSlotPath));
        Assert.Equal(0, p.Level);

        // The empty slot opens on the ship shop; a ship bought there is the buy alone, and Back returns to the slots.
        p.Click("configure", w => Button(w.itemInfo!.configureShipsetButton));
        p.Settle("the empty slot's ship shop");
        Assert.Equal(1, p.Level);
        Pick(p, StarterShip);
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        p.Settle("the purchase question");
        Assert.Equal(p.Client.Read(() => UIOutfitting.BuyShipContent(BackendManager.GetShip(StarterShip), UserManager.Instance!.GetCurrentShipSet(), 0.3f)), p.Dialog!.Value.Content);
        p.Answer(true);
        p.Settle("bought");
        Assert.Equal(1, proxy.Count(BuyShipPath));
        Assert.Equal(0, proxy.Count(SellShipPath));
        var now = h.Holdings(p.Client);
        Assert.Equal(StarterShip, now.Current.ShipId);
        Assert.Equal(50000 - 6000, now.Credits);
        Assert.Equal(((int)now.Credits, (int)now.Crystallit), Balance(p));
        Assert.Equal(-6000, Assert.IsType<int>(Last(p, UIOutfitting.BuyShipEvent)["price"]));
        Assert.Equal(0, p.Level);

        // Two ships now: the new one sells; the ship shop stays open for the emptied slot, on the backend's balance.
        Overview(p);
        p.Click("ship label", w => w.uiScreenModules!.ship);
        p.Settle("the ship shop");
        p.Click("sell", w => Button(w.itemInfo!.sellButton));
        p.Answer(true);
        p.Settle("sold");
        Assert.Equal(1, proxy.Count(SellShipPath));
        now = h.Holdings(p.Client);
        Assert.Equal(Placeholders.EmptyShipId, now.Current.ShipId);
        Assert.Equal(50000 - 6000 + 4200, now.Credits);
        Assert.Equal(((int)now.Credits, (int)now.Crystallit), Balance(p));
        Assert.Equal(2, p.Level);
        Assert.Equal(UIItemInfo.Mode.ship, p.Read(w => w.itemInfo!.m_mode));
        Assert.Equal(4200f, Assert.IsType<float>(Last(p, UIOutfitting.SellShipEvent)["price"]));
    }

    [Fact]
    public async Task A_ship_bought_into_a_fitted_slot_is_the_buy_alone_then_one_fetch_of_the_backends_balance()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var p = OutfittingPilot.InHangar(h);
        var proxy = h.BackendProxy!;
        Overview(p);
        p.Click("ship label", w => w.uiScreenModules!.ship);
        p.Settle("the ship shop");
        Pick(p, ShipMk2);
        p.Click("buy", w => Button(w.itemInfo!.buyButton));
        p.Settle("the purchase question");
        Assert.Equal(p.Client.Read(() => UIOutfitting.BuyShipContent(BackendManager.GetShip(ShipMk2), UserManager.Instance!.GetCurrentShipSet(), 0.3f)), p.Dialog!.Value.Content);
        int characters = proxy.Count("character");
        int shipsets = proxy.Count(NewSlotPath);
        p.Answer(true);
        p.Settle("bought");

        // The backend sold the ship with its gun pair, radar and sight (0.7 of 6 000 + 4 x 1 000), then bought.
        Assert.Equal(1, proxy.Count(BuyShipPath));
        Assert.Equal(0, proxy.Count(SellShipPath));
        var held = h.Holdings(p.Client);
        Assert.Equal(ShipMk2, held.Current.ShipId);
        Assert.Equal(40000 + 7000 - 24000, held.Credits);
        Assert.Equal(((int)held.Credits, (int)held.Crystallit), Balance(p));
        Assert.Equal(characters + 1, proxy.Count("character"));
        Assert.Equal(shipsets, proxy.Count(NewSlotPath));
        var reports = p.Client.Analytics.Reports.Where(r => r.Name is UIOutfitting.SellShipEvent or UIOutfitting.BuyShipEvent).ToList();
        Assert.Equal([UIOutfitting.SellShipEvent, UIOutfitting.BuyShipEvent], reports.Select(r => r.Name));
        Assert.Equal(StarterShip, reports[0].Parameters!["id"]);
        Assert.Equal(4200f, Assert.IsType<float>(reports[0].Parameters!["price"]));
        Assert.Equal(ShipMk2, reports[1].Parameters!["id"]);
        Assert.Equal(-24000, Assert.IsType<int>(reports[1].Parameters!["price"]));

        // Back from the ship shop of the overview: the overview of the new ship.
        Assert.Equal(1, p.Level);
        Assert.Equal(1f, p.Alpha(w => w.uiScreenModules));
        Assert.Equal(ShipMk2, p.Read(w => w.m_currentShipset!.shipId));
    }
}
