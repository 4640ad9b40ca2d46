/*
 * Tests the store from three sides: its price table against the server's economy data, the wiring
 * of the shipped scene, and purchases made through a harness client. The s_products table is the
 * shared expectation; the purchase loop feeds each row to Buy, which sets a balance, purchases,
 * and compares dialogs, requests, analytics, popup and balances. Tests that count or fail requests
 * start the harness with proxies, since BackendProxy does the recording. The Store helper opens
 * the store and does the waiting. Analytics and request counts grow during a test, so checks work
 * from a baseline taken just before the action.
 */
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The shipped store in the shipped hangar against the real backend (behind the harness's proxy): each product at
/// a balance of its price and one less, the unknown product, failures with cancel and retry, tab switching and a
/// double click.
/// </summary>
public sealed class StoreTests
{
    /// <summary>
    /// Price is in CRY and Goods is the number of credits, kits or days. Kind decides which path
    /// Buy expects through the store, Type which kit counter it reads, and Path is also the key
    /// under which the proxy counts requests. Row is compared exactly, including its non-breaking
    /// spaces.
    /// </summary>
    private sealed record Product(string Id, StoreProductKind Kind, int Price, int Goods, RewardType Type, string Path, string Field, string Row);

    // The products as sold: id, kind, price, goods, the popup's kind, request path and field, the popup's row.
    private static readonly Product[] s_products =
    [
        new("100000cr", StoreProductKind.Credits, 250, 100000, RewardType.CR, "/purchase/cr", "productId", "100\u00A0000 CR"),
        new("250000cr", StoreProductKind.Credits, 550, 250000, RewardType.CR, "/purchase/cr", "productId", "250\u00A0000 CR"),
        new("600000cr", StoreProductKind.Credits, 1200, 600000, RewardType.CR, "/purchase/cr", "productId", "600\u00A0000 CR"),
        new("1500000cr", StoreProductKind.Credits, 2500, 1500000, RewardType.CR, "/purchase/cr", "productId", "1\u00A0500\u00A0000 CR"),
        new("3500000cr", StoreProductKind.Credits, 5250, 3500000, RewardType.CR, "/purchase/cr", "productId", "3\u00A0500\u00A0000 CR"),
        new("8000000cr", StoreProductKind.Credits, 11000, 8000000, RewardType.CR, "/purchase/cr", "productId", "8\u00A0000\u00A0000 CR"),
        new("repairkit", StoreProductKind.Consumables, 10, 10, RewardType.REPAIRKIT, "/purchase/consumables", "productId", "10 Repair kit"),
        new("shieldkit", StoreProductKind.Consumables, 15, 10, RewardType.SHIELDKIT, "/purchase/consumables", "productId", "10 Shield booster"),
        new("1day", StoreProductKind.License, 250, 1, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
        new("3days", StoreProductKind.License, 650, 3, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
        new("7days", StoreProductKind.License, 1250, 7, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
        new("30days", StoreProductKind.License, 2500, 30, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
        new("90days", StoreProductKind.License, 6500, 90, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
        new("360days", StoreProductKind.License, 16000, 360, RewardType.LICENSE, "/purchase/license", "licenseId", "Advanced pilot license"),
    ];

    /// <summary>
    /// The product id is appended without a separator, so buying 100000cr is expected to report
    /// "Purchase CR begin100000cr". The default arm serves licences, the remaining kind in
    /// s_products.
    /// </summary>
    private static string Begin(StoreProductKind kind) => kind switch
    {
        StoreProductKind.Credits => "Purchase CR begin",
        StoreProductKind.Consumables => "Purchase consumable begin",
        _ => "Purchase license begin",
    };

    /// <summary>
    /// Reported without a product id, unlike the begin event. The strings are compared exactly, so
    /// their spelling has to match what the client sends.
    /// </summary>
    private static string NotEnough(StoreProductKind kind) => kind switch
    {
        StoreProductKind.Credits => "Purchase CR not enought CRY",
        StoreProductKind.Consumables => "Purchase consumable not enought CRY",
        _ => "Purchase license not enought CRY",
    };

    /// <summary>
    /// Name is the event reported after a sale and Currency its "currency" parameter; both are
    /// matched to the letter, so a spelling changed only here would fail the purchase test.
    /// </summary>
    private static (string Name, string Currency) Bought(StoreProductKind kind) => kind switch
    {
        StoreProductKind.Credits => ("Buy CR", "CR"),
        StoreProductKind.Consumables => ("Buy Consumbales", "Consumbales"),
        _ => ("Buy License", "License"),
    };

    /// <summary>
    /// Compares three lists that must agree: s_products, the client's shipped table and the
    /// server's economy file. Changing a price means changing it in all three.
    /// </summary>
    [Fact]
    public void The_client_table_holds_the_products_the_server_sells_at_the_same_prices()
    {
        var shipped = ShippedPrices();
        // The comparison is by position, so s_products has to keep the order of the shipped table
        // as well as its values.
        Assert.Equal(s_products.Select(p => (p.Id, p.Kind, p.Price, p.Goods, p.Type)),
            shipped.products.Select(p => (p.ProductId, p.Kind, p.Price, p.Count, p.RewardType)));

        var economy = Velthornix.Services.Backend.Rules.Economy.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "data", "economy.json")));
        // Joins the server's three lists into one in the order credits, consumables, licences, the
        // order in which the client's table lists its kinds. A licence has no count, so its days
        // take that place: 3days is compared as 3.
        var server = economy.CreditPacks.Select(p => (p.ProductId, StoreProductKind.Credits, p.Price, p.Credits))
            .Concat(economy.ConsumablePacks.Select(p => (p.ProductId, StoreProductKind.Consumables, p.Price, p.Count)))
            .Concat(economy.Licences.Select(p => (p.ProductId, StoreProductKind.License, p.Price, p.Days)));
        Assert.Equal(server, shipped.products.Select(p => (p.ProductId, p.Kind, p.Price, p.Count)));
        // Both sides are sorted by key with ordinal comparison, so only the pairs matter here and
        // not the order in which either side stores them. The client's keys become text first, to
        // be comparable with the server's.
        Assert.Equal(economy.Adverts.Rewards.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => (r.Key, r.Value)),
            shipped.advertRewards.Select(r => (r.Key.ToString(), r.Value)).OrderBy(r => r.Item1, StringComparer.Ordinal));
    }

    /// <summary>
    /// Checks the scene's references in one read and reports the failing ones by name, so a single
    /// run shows several broken links at once.
    /// </summary>
    [Fact]
    public async Task The_shipped_hangar_fills_the_store_the_popup_and_the_store_button()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = Store.Open(h);
        var unset = pilot.Read(() =>
        {
            var store = UIStore.Instance!;
            var popup = UIGlobalRewardWindow.Instance;
            var pages = new[] { store.CRContainer, store.CRYContainer, store.licenseContainer, store.consumablesContainer };
            // Passing true includes inactive objects, which matters because only one page is
            // active at a time and the offers on the others would be missed.
            var offers = EngineObject.FindObjectsOfType<UIStoreOffer>(true);
            var adverts = store.CRYContainer!.GetComponentsInChildren<UIStoreAdsRewardedOffer>(true);
            var strip = store.GetComponentInChildren<UIRewardOfferContainer>(true);
            // A missing checker becomes null and is then listed under "store button's badge",
            // while a second one makes SingleOrDefault throw.
            var checker = EngineObject.FindObjectsOfType<UIAdsReadyChecker>(true).SingleOrDefault();
            // Each entry pairs a readable name with its result. The product ids are sorted on both
            // sides before comparing, so a missing or doubled offer fails but the order of offers
            // in the scene does not matter.
            var wires = new (string Field, bool Set)[]
            {
                ("tabs", new[] { store.CRButton, store.CRYButton, store.licenseButton, store.consumablesButton }.All(b => b != null)),
                ("pages", pages.All(p => p != null && p.canvasGroup != null)),
                ("kit labels", store.repairsKitText != null && store.shieldKitText != null),
                ("prices", store.prices.products.Count == 14),
                ("one offer per product", offers.Select(o => o.productId).Order(StringComparer.Ordinal).SequenceEqual(s_products.Select(p => p.Id).Order(StringComparer.Ordinal))),
                ("offers filled", offers.All(o => o.store == store && o.icon != null && o.icon.sprite != null && o.goodsText!.text.Length > 0 && o.priceText!.text.EndsWith(" CRY", StringComparison.Ordinal) && o.button != null)),
                ("offers on their pages", offers.All(o => o.transform.IsChildOf((o.kind switch
                {
                    StoreProductKind.Credits => store.CRContainer!,
                    StoreProductKind.Consumables => store.consumablesContainer!,
                    _ => store.licenseContainer!,
                }).transform))),
                ("three adverts on the crystallit page", adverts.Select(a => (a.currencyType, a.rewardCount)).SequenceEqual([(CurrencyType.CR, 5000), (CurrencyType.CRY, 5), (CurrencyType.CONSUMABLES, 2)])),
                ("adverts filled", adverts.All(a => a.offerObject != null && a.animator != null && a.countText != null && a.timerText != null)),
                ("free strip", strip != null && strip._offers.Count == 3 && strip._offers.All(o => o.rewardCount > 0 && o.offerObject != null)),
                ("store button's badge", checker != null && checker.adsWidget != null && checker.placement == AdsPlacementType.FreeRewardedCRY
                    && checker.transform.parent!.name == "store"),
                ("popup", popup != null && popup.rewardReference != null && !popup.rewardReference.gameObject.activeSelf && popup.contentRect != null
                    && popup.rewardReference.icon != null && popup.rewardReference.glow != null && popup.rewardReference.itemName != null),
                ("popup sound", popup?.rewardRecieveClip is { length: > 0f }),
                ("interface sound source", Velthornix.Engine.Rendering.Camera.main?.GetComponent<Velthornix.Engine.Audio.AudioSource>() != null),
                ("advertisements", AdsController.Instance != null),
            };
            // Keeps only the names of failed entries; an empty list means that the scene is wired
            // as expected.
            return wires.Where(w => !w.Set).Select(w => w.Field).ToList();
        });
        Assert.True(unset.Count == 0, "unset: " + string.Join(", ", unset));
    }

    /// <summary>
    /// Runs all 14 products at two balances each, 28 purchases on one client. Problems are
    /// collected and asserted at the end, so one faulty product does not hide the others, though a
    /// wait that times out still ends the test.
    /// </summary>
    [Fact]
    public async Task Each_product_sells_at_a_balance_of_its_price_and_not_at_one_less()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Store.Open(h);
        var failures = new List<string>();
        foreach (var product in s_products)
        {
            // Tests both sides of the limit: repairkit costs 10, so it must sell at 10 and be
            // turned away at 9.
            foreach (int balance in new[] { product.Price, product.Price - 1 })
            {
                string problem = Buy(h, pilot, product, balance);
                if (problem.Length > 0)
                {
                    failures.Add($"{product.Id} at {balance} CRY: {problem}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // One purchase at one balance; returns what went wrong, or "".
    private static string Buy(GameHarness h, HarnessClient pilot, Product product, int balance)
    {
        // Sets the balance on the server and refreshes the profile, so client and backend start
        // from the same figure. Snapshots taken before this line would hold the previous
        // purchase's balance.
        Store.SetCrystallit(h, pilot, balance);
        var before = h.Character(pilot);
        // Products of one kind share a path and earlier purchases stay counted, so only the growth
        // from this number says anything about the current purchase.
        int requests = h.BackendProxy!.Count(product.Path);
        int events = pilot.Analytics.Events.Count;
        // A balance equal to the price is enough, because a purchase may bring the balance down to
        // exactly 0.
        bool enough = balance >= product.Price;
        pilot.Run(() => UIStore.Instance!.Purchase(product.Kind, product.Id));
        var problems = new List<string>();
        if (!enough)
        {
            // Too low a balance is settled on the client: the store switches to its crystallit
            // page, and the checks below require that neither a dialog nor a request came of it.
            Store.Eventually(h, pilot, "the crystallit page shows", () => pilot.Read(() => Store.OnPage(UIStore.Instance!.CRYContainer)));
            var reported = pilot.Analytics.Events.Skip(events).ToList();
            // The exact sequence is required, so an additional event or a different order is
            // reported as a problem too.
            Expect(problems, reported.SequenceEqual([Begin(product.Kind) + product.Id, NotEnough(product.Kind), "Show CRY"]), "events " + string.Join(", ", reported));
            Expect(problems, !pilot.Read(Store.DialogOpen), "a dialog opened");
            Expect(problems, h.BackendProxy.Count(product.Path) == requests, "a request was sent");
            return string.Join("; ", problems);
        }
        // Credit packs and licences ask for confirmation first, while kit packs are bought
        // straight away.
        bool confirms = product.Kind != StoreProductKind.Consumables;
        if (confirms)
        {
            Store.WaitDialog(h, pilot, product.Kind == StoreProductKind.Credits ? "ACTIVATE CR" : "ACTIVATE ADVANCED PILOT LICENSE");
            string text = pilot.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text);
            // The leading ">" ties the price to the start of the coloured text, so 250 would not
            // be found inside a larger number such as 1250.
            Expect(problems, text.Contains(">" + product.Price + " CRY</color>", StringComparison.Ordinal), "dialog text " + text);
            pilot.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        }
        else
        {
            h.Step("no dialog for a kit pack", () => Expect(problems, !pilot.Read(Store.DialogOpen), "a dialog opened"));
        }
        // Both conditions are needed: the popup shows that the answer was handled, and the count
        // that exactly one request was sent for it.
        Store.Eventually(h, pilot, "the request is answered and the popup shows", () => pilot.Read(Store.PopupShown) && h.BackendProxy.Count(product.Path) == requests + 1);
        Store.WaitOverlayDown(h, pilot);
        // Takes the latest request on the path, because earlier products of the same kind have
        // left theirs in the list.
        var request = h.BackendProxy.Requests.Last(r => r.Path == product.Path);
        Expect(problems, request.FormFields().SequenceEqual([(product.Field, product.Id)]), "form " + request.BodyText);
        // Single also requires that the popup lists one row only, so rows left over from the
        // previous purchase would make it throw.
        string row = pilot.Read(() => UIGlobalRewardWindow.Instance!.rewardList!.Single().itemName!.text);
        Expect(problems, row == product.Row, "popup row " + row);
        // Uses the baseline taken from Events, which works as long as Reports and Events grow by
        // one entry together.
        var reports = pilot.Analytics.Reports.Skip(events).ToList();
        var (buy, currency) = Bought(product.Kind);
        Expect(problems, reports.Select(r => r.Name).SequenceEqual([Begin(product.Kind) + product.Id, buy]), "events " + string.Join(", ", reports.Select(r => r.Name)));
        var parameters = reports.LastOrDefault().Parameters;
        Expect(problems, parameters is not null && (string?)parameters["id"] == product.Id && (string?)parameters["currency"] == currency && (int?)parameters["price"] == product.Price,
            "parameters " + string.Join(", ", parameters?.Select(p => p.Key + "=" + p.Value) ?? []));
        var after = h.Character(pilot);
        Expect(problems, after.Crystallit == before.Crystallit - product.Price, $"backend crystallit {after.Crystallit}");
        // Reads as "if this is a credit pack, then credits must have grown by Goods"; for other
        // kinds the first half is true and nothing is checked. The kit checks below use the same
        // form.
        Expect(problems, product.Kind != StoreProductKind.Credits || after.Credits == before.Credits + product.Goods, $"backend credits {after.Credits}");
        // Anything but a shield kit reads the repair kit counter. For credits and licences that
        // number goes unused, since the checks on it apply to consumables only.
        int kitsBefore = product.Type == RewardType.SHIELDKIT ? before.Shieldkit : before.Repairskit;
        int kitsAfter = product.Type == RewardType.SHIELDKIT ? after.Shieldkit : after.Repairskit;
        Expect(problems, product.Kind != StoreProductKind.Consumables || kitsAfter == kitsBefore + product.Goods, $"backend kits {kitsAfter}");
        int profileKits = pilot.Read(() => product.Type == RewardType.SHIELDKIT ? UserManager.Instance!.userInfo.shieldkit : UserManager.Instance!.userInfo.repairskit);
        Expect(problems, product.Kind != StoreProductKind.Consumables || profileKits == kitsAfter, $"profile kits {profileKits}");
        // Compares the client's copy with the server's balance, which shows that the profile was
        // brought up to date after the sale and not only the backend.
        Expect(problems, pilot.Read(() => UserManager.Instance!.userInfo.crystallit) == (int)after.Crystallit, "profile crystallit");
        // The popup has to be gone before the next purchase, which waits for PopupShown and would
        // otherwise be satisfied by this one.
        pilot.Run(UIGlobalRewardWindow.Hide);
        Store.Eventually(h, pilot, "the popup closes", () => !pilot.Read(Store.PopupShown));
        return string.Join("; ", problems);
    }

    /// <summary>
    /// Shows who refuses what: the client lets an id missing from its table through at a price of
    /// 0, and the backend turns it down.
    /// </summary>
    [Fact]
    public async Task An_unknown_product_costs_nothing_and_the_backend_refuses_it()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Store.Open(h);
        // With a balance of 0, the confirmation dialog can only appear if the unknown product is
        // priced at 0, as a price of even 1 would lead to the crystallit page.
        Store.SetCrystallit(h, pilot, 0);
        var before = h.Character(pilot);
        pilot.Run(() => UIStore.Instance!.PurchaseCR("999cr"));
        Store.WaitDialog(h, pilot, "ACTIVATE CR");
        h.Check("the dialog costs 0", () => pilot.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text).Contains(">0 CRY</color>", StringComparison.Ordinal));
        pilot.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        // Waiting for the request first shows that the error dialog that follows comes after a
        // request to the backend, not instead of one.
        Store.Eventually(h, pilot, "the request is sent", () => h.BackendProxy!.Count("/purchase/cr") == 1);
        Store.WaitDialog(h, pilot, "ERROR");
        h.Check("the error dialog names the refusal", () => pilot.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text) == "Unknown product.");
        h.Check("no popup", () => !pilot.Read(Store.PopupShown));
        var after = h.Character(pilot);
        h.Check("the backend's pilot is untouched", () => after.Crystallit == before.Crystallit && after.Credits == before.Credits);
        h.Check("the profile is untouched", () => pilot.Read(() => UserManager.Instance!.userInfo.crystallit) == 0);
        // Dismissing the error is what lets the overlay go down, so the wait below would time out
        // without it.
        pilot.Run(() => UIGlobalDialogWindow.Instance!.OnCloseButton());
        Store.WaitOverlayDown(h, pilot);
    }

    /// <summary>
    /// The columns are the answer given, the balance in place when it is given, and whether a sale
    /// follows. A balance of 250 equals the price and leaves the pilot as he was; 249 is one short.
    /// </summary>
    public static TheoryData<string, int, bool> Failures => new()
    {
        // What the failure dialog's button does, and how a retry ends: cancel; retry that sells; retry that meets
        // too low a balance; retry whose confirmation is cancelled.
        { "cancel", 250, false },
        { "retry", 250, true },
        { "retry-balance", 249, false },
        { "retry-dialog", 250, false },
    };

    /// <summary>
    /// Brings each row to the same point, one failed request with the error dialog open, and only
    /// then follows the row's answer. What differs afterwards is therefore due to the answer and
    /// the balance alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_purchase_offers_cancel_and_a_retry_from_the_start(string answer, int balanceOnRetry, bool sold)
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Store.Open(h);
        Store.SetCrystallit(h, pilot, 250);
        // Only the next request on this path fails, so a retry reaches the backend normally. The
        // failed one still counts, which is why the wait below expects 1.
        h.BackendProxy!.FailNext("/purchase/cr", 1);
        pilot.Run(() => UIStore.Instance!.PurchaseCR("100000cr"));
        Store.WaitDialog(h, pilot, "ACTIVATE CR");
        pilot.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        // Waits until purchasePending has dropped as well, because the count alone shows that the
        // request arrived and not that the client has handled its failure.
        Store.Eventually(h, pilot, "the failed request is answered", () => h.BackendProxy.Count("/purchase/cr") == 1 && pilot.Read(() => UIStore.Instance!.purchasePending) == false);
        Store.WaitDialog(h, pilot, "ERROR");
        h.Check("the overlay stays up behind it", () => pilot.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 1f);
        // Taken after the failure and before the answer, so the first event beyond it belongs to
        // the retry.
        int events = pilot.Analytics.Events.Count;
        if (balanceOnRetry != 250)
        {
            // Skips the refresh because SetCrystallit would then wait for the overlay to go down,
            // and it stays up as long as the error dialog is open. The client's copy is therefore
            // set by hand below.
            Store.SetCrystallit(h, pilot, balanceOnRetry, refresh: false);
            pilot.Run(() => UserManager.Instance!.userInfo.crystallit = balanceOnRetry);
        }
        if (answer == "cancel")
        {
            pilot.Run(() => UIGlobalDialogWindow.Instance!.OnCloseButton());
        }
        else
        {
            pilot.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
            // With 249 CRY against a price of 250, the retry stops at the balance check, so there
            // is no confirmation dialog to wait for.
            if (answer != "retry-balance")
            {
                // Error and confirmation use the same dialog window, so the title is what tells
                // that the retry has reached its confirmation.
                Store.WaitDialog(h, pilot, "ACTIVATE CR");
                pilot.Run(() =>
                {
                    if (answer == "retry")
                    {
                        UIGlobalDialogWindow.Instance!.OnActionButton();
                    }
                    else
                    {
                        UIGlobalDialogWindow.Instance!.OnCloseButton();
                    }
                });
            }
        }
        if (sold)
        {
            Store.Eventually(h, pilot, "the retried purchase sells", () => pilot.Read(Store.PopupShown));
        }
        Store.WaitOverlayDown(h, pilot);
        // A sale takes two requests, the failed one and the retried one. In the other three cases
        // the retry is absent, stopped by the balance or cancelled before sending, so the count
        // stays at 1.
        h.Check("one request per confirmed attempt", () => h.BackendProxy.Count("/purchase/cr") == (sold ? 2 : 1));
        if (answer != "cancel")
        {
            // A new begin event shows that the retry goes through the whole purchase again,
            // balance check and confirmation included, instead of only repeating the request.
            h.Check("the retry starts with a new begin event", () => pilot.Analytics.Events.Skip(events).First() == "Purchase CR begin100000cr");
        }
    }

    /// <summary>
    /// Presses tabs at two awkward moments, during a page switch and during the closing of the
    /// window, and checks that m_tabBlock is released afterwards.
    /// </summary>
    [Fact]
    public async Task A_tab_during_a_switch_is_ignored_and_a_refused_window_fade_leaves_the_tabs_working()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = Store.Open(h);
        int events = pilot.Analytics.Events.Count;
        pilot.Run(() =>
        {
            // Both calls are made in one Run, so the second arrives before the switch begun by the
            // first can finish.
            UIStore.Instance!.ShowLicense();
            UIStore.Instance.ShowConsumables();
        });
        Store.Eventually(h, pilot, "the licence page shows", () => pilot.Read(() => Store.OnPage(UIStore.Instance!.licenseContainer)));
        // The single event and the inactive kits page together show that the second press was
        // dropped and not queued for later.
        h.Check("the second tab did nothing", () => pilot.Analytics.Events.Skip(events).SequenceEqual(["Show license"])
            && !pilot.Read(() => UIStore.Instance!.consumablesContainer!.gameObject.activeSelf));

        // A tab pressed while the window closes: the window refuses the fade-in, and the switch must not stay blocked.
        pilot.Run(() =>
        {
            UIStore.Instance!.Hide();
            UIStore.Instance.ShowCR();
        });
        Store.Eventually(h, pilot, "the window has closed", () => pilot.Read(() => !UIStore.Instance!.isOpen && !UIStore.Instance.gameObject.activeSelf));
        // OnPage requires m_tabBlock to be false, so a flag left set would keep later pages from
        // ever counting as shown.
        h.Check("the switch ended", () => !pilot.Read(() => UIStore.Instance!.m_tabBlock));
        pilot.Run(() => UIStore.Instance!.ShowConsumables());
        Store.Eventually(h, pilot, "a later tab opens its page", () => pilot.Read(() => Store.OnPage(UIStore.Instance!.consumablesContainer)));
    }

    /// <summary>
    /// Changes the client's profile in memory while the kits page is open, without any request or
    /// refresh, so the labels must pick up the new counts by themselves.
    /// </summary>
    [Fact]
    public async Task The_kit_labels_follow_the_profile_while_the_store_is_open()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = Store.Open(h);
        pilot.Run(() => UIStore.Instance!.ShowConsumables());
        Store.Eventually(h, pilot, "the kits page shows", () => pilot.Read(() => Store.OnPage(UIStore.Instance!.consumablesContainer)));
        // The two counts differ, so labels that were swapped would be noticed.
        pilot.Run(() =>
        {
            UserManager.Instance!.userInfo.repairskit = 7;
            UserManager.Instance.userInfo.shieldkit = 12;
        });
        // A short run of steps gives the open store time to update its labels before they are
        // read.
        h.Steps.Run(0.1f);
        h.Check("the labels show the counts", () => pilot.Read(() => UIStore.Instance!.repairsKitText!.text == "You have <b><color=white>7</color></b>"
            && UIStore.Instance.shieldKitText!.text == "You have <b><color=white>12</color></b>"),
            () => pilot.Read(() => UIStore.Instance!.repairsKitText!.text + " | " + UIStore.Instance.shieldKitText!.text));
    }

    /// <summary>
    /// Calls the purchase twice with a short gap, while the first is expected to be still under
    /// way, and then checks requests, events and balance for a single sale.
    /// </summary>
    [Fact]
    public async Task A_double_click_on_a_kit_pack_buys_it_once()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Store.Open(h);
        // 100 CRY would pay for ten packs at 10 each, so a missing second sale cannot be put down
        // to lack of funds.
        Store.SetCrystallit(h, pilot, 100);
        int events = pilot.Analytics.Events.Count;
        pilot.Run(() => UIStore.Instance!.PurchaseConsumable("repairkit"));
        h.Steps.Run(0.1f);
        pilot.Run(() => UIStore.Instance!.PurchaseConsumable("repairkit"));
        Store.Eventually(h, pilot, "the purchase is answered", () => pilot.Read(Store.PopupShown));
        Store.WaitOverlayDown(h, pilot);
        h.Check("one request", () => h.BackendProxy!.Count("/purchase/consumables") == 1);
        h.Check("one begin event", () => pilot.Analytics.Events.Skip(events).Count(e => e == "Purchase consumable beginrepairkit") == 1);
        // One pack leaves 100 - 10 = 90; a second sale would have left 80.
        h.Check("charged once", () => h.Character(pilot).Crystallit == 90);
    }

    /// <summary>
    /// Loads the client's price table without a harness or a scene. The host, the built-in
    /// resources and the service adapters are set up first, and the table is loaded while the host
    /// is still alive; the host is disposed on return.
    /// </summary>
    private static StorePriceTable ShippedPrices()
    {
        using var host = new Velthornix.Engine.Hosting.HeadlessHost();
        Velthornix.Game.Shell.Assets.ShellContent.builtinResources =
            Velthornix.Game.Shell.Assets.ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        Velthornix.Game.Shell.Assets.ShellServiceAdapters.Install();
        return StorePriceTable.Load();
    }

    /// <summary>
    /// Walks up from the test's output folder to the first folder that contains Velthornix.sln, so
    /// the economy file is found whatever the depth of the build output.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velthornix.sln")))
        {
            // Parent is null above the root of the drive, which ends the loop and leads to the
            // exception below instead of a wrong path.
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("No repository above the test's folder.");
    }

    /// <summary>
    /// Records a failed check and carries on, unlike an assertion, so that Buy can return
    /// everything wrong with one purchase. The message is built by the caller even when the check
    /// holds, so it must be valid in both cases.
    /// </summary>
    private static void Expect(List<string> problems, bool holds, string what)
    {
        if (!holds)
        {
            problems.Add(what);
        }
    }
}
