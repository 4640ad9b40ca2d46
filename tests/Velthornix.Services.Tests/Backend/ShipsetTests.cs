/*
 * Exercises the shipset endpoints over HTTP: buying and selling modules and ships, adding slots
 * and selecting the current one, plus one race between two crystallit purchases. A test signs in a
 * guest, forces balances or experience with Set, posts a form, then compares the JSON answer with
 * a fresh read of the character, shipset or transaction list. Refusals go through
 * AssertRefusedAsync, which takes the request as a delegate with the expected status and error
 * term. Expected prices mostly come from the catalogue, while a few rows and balances are tuned to
 * fixed catalogue prices and break if those change.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Velthornix.Services.Tests.Backend;

public sealed class ShipsetTests : BackendTestBase
{
    /// <summary>
    /// A fresh guest's subsystem slot 2 holds a placeholder, so nothing is sold and the charge is
    /// the full price. The result is checked in the answer, in the stored character and shipset,
    /// and in the transaction list, where a purchase has a negative value.
    /// </summary>
    [Fact]
    public async Task BuyingAModuleIntoAnEmptySlotChargesItsPriceAndFitsIt()
    {
        var player = await Backend.GuestAsync();
        var shield = TestIds.Module(Backend, "shield-extender-mk1");
        player.Set(credits: 50000);

        var shipset = await player.PostOkAsync("/shipset/module/buy", ("slotId", "2"), ("moduleId", shield.Id));

        Assert.Equal(shield.Id, shipset["subsystems"]![2]!.GetValue<string>());
        Assert.Equal(50000 - shield.Price, (await player.CharacterAsync())["credits"]!.GetValue<double>());
        Assert.Equal(shield.Id, (await player.CurrentShipsetAsync())["subsystems"]![2]!.GetValue<string>());
        var transaction = (await player.GetJsonAsync("/transaction")).AsArray()[0]!;
        Assert.Equal(-shield.Price, transaction["value"]!.GetValue<double>());
        Assert.Equal("module", transaction["productType"]!.GetValue<string>());
    }

    /// <summary>
    /// Each row is meant to break one rule while leaving the others satisfied, so the term
    /// identifies the rule. Slots count from zero, separately for weapons and subsystems, and the
    /// module's kind picks the list: the starter has two mounts and three subsystem slots, so a
    /// shield in slot 3 and a gun in slot 2 are both out of range. A slot that isn't a number, such
    /// as "two", gets wrong-slot too, not malformed-request. Slots 0 and 1 hold the only radar and
    /// sight, which another kind of module may not displace.
    /// </summary>
    public static TheoryData<string, string, double, double, string> RefusedModuleBuys => new()
    {
        // module name, slot, experience, credits, term
        { "shield-extender-mk1", "2", 0, 100, "not-enough" },
        { "shield-extender-mk3", "2", 0, 10_000_000, "rank-too-low" },
        { "shield-extender-mk1", "3", 0, 100000, "wrong-slot" },
        { "shield-extender-mk1", "-1", 0, 100000, "wrong-slot" },
        { "shield-extender-mk1", "two", 0, 100000, "wrong-slot" },
        { "gatling-gun-mk2", "2", 0, 100000, "wrong-slot" },
        { "engine-injector-mk1", "0", 0, 100000, "cantSellOneRadar" },
        { "engine-injector-mk1", "1", 0, 100000, "cantSellOneSight" },
        // The starter's first mount takes gun turrets only: a missile launcher fits its second mount alone.
        { "missile-launcher-mk1", "0", 10_000_000, 10_000_000, "wrong-slot" },
        { "rail-gun-mk1", "0", 10_000_000, 10_000_000, "wrong-slot" },
    };

    /// <summary>
    /// Counterpart of the launcher row above: the same module with the same ample balance and
    /// experience is refused in mount 0 and accepted in mount 1. Only the mount differs, so the
    /// slot type must be what decides.
    /// </summary>
    [Fact]
    public async Task AWeaponFitsAMountThatTakesItsSlotType()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 10_000_000, exp: 10_000_000);
        var launcher = TestIds.Module(Backend, "missile-launcher-mk1");
        // These two checks pin the catalogue data the test depends on. The launcher has slot type
        // 1, the first mount has type 0 and the second has -1, which accepts the launcher although
        // the numbers differ. If the data changes, the test stops here instead of failing later
        // for an unclear reason.
        Assert.Equal(1, launcher.SlotType);
        Assert.Equal((0, -1), (Backend.Context.Catalogue.MountSlotType(TestIds.StarterShip, 0), Backend.Context.Catalogue.MountSlotType(TestIds.StarterShip, 1)));

        var shipset = await player.PostOkAsync("/shipset/module/buy", ("slotId", "1"), ("moduleId", launcher.Id));

        // The launcher replaces the gatling gun that was in mount 1, and mount 0 keeps its own.
        Assert.Equal([TestIds.GatlingMk1, launcher.Id], shipset["weapons"]!.AsArray().Select(w => w!.GetValue<string>()));
    }

    [Theory]
    [MemberData(nameof(RefusedModuleBuys))]
    public async Task ModuleBuysThatBreakARuleChangeNothing(string moduleName, string slot, double exp, double credits, string term)
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: credits, exp: exp);
        var moduleId = TestIds.ModuleId(Backend, moduleName);
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/module/buy", ("slotId", slot), ("moduleId", moduleId)), 400, term);
    }

    /// <summary>
    /// The two modules suit the starter: slot 2 is free for the shield, and weapon slot 1 already
    /// holds a gatling gun to sell. Slot rules therefore can't cause the refusal, and the currency
    /// is left as the reason.
    /// </summary>
    public static TheoryData<string, string, string> TradesInAnUnknownCurrency => new()
    {
        // path, module, slot
        { "/shipset/module/buy", "shield-extender-mk1", "2" },
        { "/shipset/module/sell", "gatling-gun-mk1", "1" },
    };

    /// <summary>
    /// Needs its own backend, because the catalogue must be altered before the backend starts. The
    /// steps are: copy the data directory, rewrite one module's currencyId, start a backend on the
    /// copy, then send the trade to that backend and not to the inherited one.
    /// </summary>
    [Theory]
    [MemberData(nameof(TradesInAnUnknownCurrency))]
    public async Task AModulePricedInNeitherCreditsNorCrystallitIsRefusedAndChangesNothing(string path, string moduleName, string slot)
    {
        // A catalogue whose module is priced in experience, a currency the catalogue knows but no balance holds.
        var content = Path.Combine(Path.GetTempPath(), "velthornix-content-" + Guid.NewGuid().ToString("N"));
        // Working on a copy keeps the data in the test output directory unchanged for the other
        // tests.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), content);
        var cataloguePath = Path.Combine(content, "catalogue", "game.json");
        var catalogue = JsonNode.Parse(File.ReadAllText(cataloguePath))!;
        // First throws if the currency or the module is missing, so a renamed catalogue entry
        // fails here and not with a misleading answer from the server.
        var experience = catalogue["currencies"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == "EXP")!["_id"]!.GetValue<string>();
        catalogue["modules"]!.AsArray().First(m => m!["name"]!.GetValue<string>() == moduleName)!["currencyId"] = experience;
        File.WriteAllText(cataloguePath, catalogue.ToJsonString());
        try
        {
            // The backend is scoped to the try block, so it is disposed before the finally clause
            // deletes the directory it was started on. Moving the declaration outside the try
            // would reverse that order.
            await using var backend = await TestBackend.StartAsync(contentDirectory: content);
            var player = await backend.GuestAsync();
            // Enough credits for either trade, so a low balance can't be what refuses the
            // purchase.
            player.Set(credits: 100000);
            var moduleId = TestIds.ModuleId(backend, moduleName);
            await player.AssertRefusedAsync(() => player.PostAsync(path, ("moduleId", moduleId), ("slotId", slot)), 400, "unknown-currency");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Copies files at any depth and recreates their relative paths, so "catalogue/game.json" under
    /// the source lands at the same place under the target. Directories without files are not
    /// recreated.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Creating a directory that already exists does nothing, so this can run for each
            // file. File.Copy below doesn't overwrite and throws on an existing target, which is
            // why the caller passes a new, unique directory name.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The placeholder id appears in real shipsets, yet buying it is answered like an id the
    /// catalogue doesn't know. The text with SQL syntax is treated as just another unknown id. A
    /// missing moduleId is a different case: the form itself is incomplete, which gives 400 instead
    /// of 404.
    /// </summary>
    [Fact]
    public async Task PlaceholdersAndUnknownModulesCannotBeBought()
    {
        var player = await Backend.GuestAsync();
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/module/buy", ("slotId", "2"), ("moduleId", TestIds.EmptySubsystem)), 404, "not-found");
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/module/buy", ("slotId", "2"), ("moduleId", "' OR 1=1 --")), 404, "not-found");
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/module/buy", ("slotId", "2")), 400, "malformed-request");
    }

    /// <summary>
    /// Selling the only radar is refused on its own, but a swap for another radar is allowed
    /// because the ship ends up with one. The old radar returns 70 % of its price and the new one
    /// is charged in full, both in one request. The experience is set so that the rank rule doesn't
    /// refuse the mk2.
    /// </summary>
    [Fact]
    public async Task ReplacingTheOnlyRadarByAnotherRadarSellsTheOldOneInTheSameStep()
    {
        var player = await Backend.GuestAsync();
        var radar1 = TestIds.Module(Backend, "radar-mk1");
        var radar2 = TestIds.Module(Backend, "radar-mk2");
        player.Set(credits: 100000, exp: 9000);

        var shipset = await player.PostOkAsync("/shipset/module/buy", ("slotId", "0"), ("moduleId", radar2.Id));

        Assert.Equal(radar2.Id, shipset["subsystems"]![0]!.GetValue<string>());
        Assert.Equal(100000 + 0.7 * radar1.Price - radar2.Price, (await player.CharacterAsync())["credits"]!.GetValue<double>(), 6);
    }

    /// <summary>
    /// The starter carries two identical guns, so the slot id has to decide which one goes: mount 1
    /// becomes the placeholder and mount 0 stays fitted. The 0.3 is the sellTax a new character
    /// starts with, and the comparison to six decimals absorbs floating-point rounding.
    /// </summary>
    [Fact]
    public async Task SellingAModuleCreditsItsSaleValueAndLeavesThePlaceholder()
    {
        var player = await Backend.GuestAsync();
        var gun = TestIds.Module(Backend, "gatling-gun-mk1");
        player.Set(credits: 1000);

        var shipset = await player.PostOkAsync("/shipset/module/sell", ("moduleId", gun.Id), ("slotId", "1"));

        Assert.Equal(TestIds.EmptyWeapon, shipset["weapons"]![1]!.GetValue<string>());
        Assert.Equal(gun.Id, shipset["weapons"]![0]!.GetValue<string>());
        Assert.Equal(1000 + (1 - 0.3) * gun.Price, (await player.CharacterAsync())["credits"]!.GetValue<double>(), 6);
    }

    /// <summary>
    /// A sale must name both the module and the slot it sits in. The gun in slot 2 is beyond the
    /// two mounts, and the radar in slot 1 is where the sight sits. The empty-subsystem row does
    /// match the content of slot 2, but a placeholder doesn't count as a module that can be sold.
    /// </summary>
    [Theory]
    [InlineData("gatling-gun-mk1", "2", "module-not-in-slot")]
    [InlineData("radar-mk1", "1", "module-not-in-slot")]
    [InlineData("radar-mk1", "0", "cantSellOneRadar")]
    [InlineData("sighting-system-mk1", "1", "cantSellOneSight")]
    [InlineData("empty-subsystem", "2", "module-not-in-slot")]
    public async Task ModuleSalesThatBreakARuleChangeNothing(string moduleName, string slot, string term)
    {
        var player = await Backend.GuestAsync();
        var moduleId = TestIds.ModuleId(Backend, moduleName);
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/module/sell", ("moduleId", moduleId), ("slotId", slot)), 400, term);
    }

    /// <summary>
    /// Follows one player from one shipset to the limit of six. The second slot costs 100,000
    /// credits (150,000 down to 50,000). The third costs 500 crystallit (1,000 down to 500) and
    /// leaves the credits alone.
    /// </summary>
    [Fact]
    public async Task NewSlotsCostCreditsBelowTwoShipsetsThenCrystallitUpToTheLimit()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 150000, crystallit: 1000);

        // The time field is sent once with a decimal comma and once with a decimal point, and both
        // must be accepted.
        var slot = await player.Client.PostAsync("/shipset", TestBackend.Form(("time", "12,5")));
        Assert.Equal(HttpStatusCode.OK, slot.StatusCode);
        Assert.NotNull(slot.Headers.ETag);
        var added = await TestBackend.ReadJsonAsync(slot);
        Assert.Equal(TestIds.EmptyShip, added["shipId"]!.GetValue<string>());
        Assert.False(added["active"]!.GetValue<bool>());
        Assert.Equal(50000, (await player.CharacterAsync())["credits"]!.GetValue<double>());

        await player.PostOkAsync("/shipset", ("time", "13.5"));
        var character = await player.CharacterAsync();
        Assert.Equal(50000, character["credits"]!.GetValue<double>());
        Assert.Equal(500, character["crystallit"]!.GetValue<double>());
        Assert.Equal(3, (await player.GetJsonAsync("/shipset")).AsArray().Count);

        // One crystallit below the price of 500, to test the boundary.
        player.Set(crystallit: 499);
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset", ("time", "1")), 400, "not-enough");
        player.Set(crystallit: 100000);
        // Three shipsets exist at this point, so the loop adds the fourth, fifth and sixth. The
        // balance is raised beforehand so that the next refusal comes from the limit and not from
        // the price.
        for (var i = 3; i < 6; i++)
        {
            await player.PostOkAsync("/shipset", ("time", "1"));
        }

        await player.AssertRefusedAsync(() => player.PostAsync("/shipset", ("time", "1")), 400, "slot-limit-reached");
    }

    /// <summary>
    /// The order matters, as each step sets up the next: the starter can't be sold while it is the
    /// only ship, a new slot has to be selected before a ship goes into it, and the starter becomes
    /// sellable once the second slot holds a ship.
    /// </summary>
    [Fact]
    public async Task ShipsAreBoughtIntoAnEmptyCurrentSlotAndSoldWithTheirModules()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 200000);
        var starter = (await player.CurrentShipsetAsync())["_id"]!.GetValue<string>();
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/sell", ("time", "1")), 400, "cantSellOneShip");

        var slot = await player.PostOkAsync("/shipset", ("time", "1"));
        var slotId = slot["_id"]!.GetValue<string>();
        var selected = await player.PostOkAsync("/shipset/select", ("shipsetId", slotId));
        Assert.True(selected["active"]!.GetValue<bool>());
        Assert.Equal(slotId, (await player.CharacterAsync())["currentShipSetId"]!.GetValue<string>());
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/sell", ("time", "1")), 400, "nothing-to-sell");

        var viper = Backend.Context.Catalogue.Ship(TestIds.ShipId("mrs-viper-mk1"))!;
        var bought = await player.PostOkAsync("/shipset/buy", ("shipName", viper.Id));
        Assert.Equal(viper.Id, bought["shipId"]!.GetValue<string>());
        Assert.Equal(Enumerable.Repeat(TestIds.EmptyWeapon, viper.WeaponSlots), bought["weapons"]!.AsArray().Select(w => w!.GetValue<string>()));
        // The slot took 100,000 of the 200,000 credits, so the ship's price comes off the
        // remaining 100,000.
        Assert.Equal(100000 - viper.Price, (await player.CharacterAsync())["credits"]!.GetValue<double>());
        // The request names the ship that is already in the slot. A different ship is not refused
        // this way but replaces the old one, as the swap test below shows.
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", viper.Id)), 400, "slot-is-not-empty");

        // Back on the starter ship: selling it returns 70 % of the ship and of every fitted module.
        await player.PostOkAsync("/shipset/select", ("shipsetId", starter));
        var before = (await player.CharacterAsync())["credits"]!.GetValue<double>();
        var sold = await player.PostOkAsync("/shipset/sell", ("time", "1"));
        Assert.Equal(TestIds.EmptyShip, sold["shipId"]!.GetValue<string>());
        Assert.Empty(sold["weapons"]!.AsArray());
        var catalogue = Backend.Context.Catalogue;
        // Sums the list prices of the starter and its four modules. The third subsystem slot holds
        // a placeholder and adds nothing.
        var value = catalogue.Ship(TestIds.StarterShip)!.Price + 2 * catalogue.Module(TestIds.GatlingMk1)!.Price
            + catalogue.Module(TestIds.RadarMk1)!.Price + catalogue.Module(TestIds.SightMk1)!.Price;
        Assert.Equal(before + 0.7 * value, (await player.CharacterAsync())["credits"]!.GetValue<double>(), 6);
    }

    public static TheoryData<double, bool> SwapBalances => new()
    {
        // The starter's sale (70 % of the ship, two guns, a radar and a sight) is worth 7 000: with 17 000 on hand the
        // 24 000 of the second interceptor are covered exactly, with one credit less they are not.
        { 17000, true },
        { 16999, false },
    };

    /// <summary>
    /// Runs both sides of the balance boundary. The refused case compares the shipset and the
    /// number of transactions with their earlier state, because a swap that sold the old ship and
    /// then failed to pay for the new one would show up there.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwapBalances))]
    public async Task AShipBoughtIntoAFittedSlotSellsTheOldOneWithItsModulesInTheSameStep(double credits, bool enough)
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: credits);
        var catalogue = Backend.Context.Catalogue;
        var next = catalogue.Ship(TestIds.ShipId("ubk-1a-v3-mk2"))!;
        var before = await player.CurrentShipsetAsync();
        int transactions = (await player.GetJsonAsync("/transaction")).AsArray().Count;

        if (!enough)
        {
            await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", next.Id)), 400, "not-enough");
            Assert.Equal(before.ToJsonString(), (await player.CurrentShipsetAsync()).ToJsonString());
            Assert.Equal(transactions, (await player.GetJsonAsync("/transaction")).AsArray().Count);
            return;
        }

        // One ship only: the sale inside a swap is not the last-ship sale the sell request refuses.
        var bought = await player.PostOkAsync("/shipset/buy", ("shipName", next.Id));
        Assert.Equal(next.Id, bought["shipId"]!.GetValue<string>());
        // The shipset keeps its id: the ship inside it changes, and no new slot is made.
        Assert.Equal(before["_id"]!.GetValue<string>(), bought["_id"]!.GetValue<string>());
        Assert.All(bought["weapons"]!.AsArray(), w => Assert.Equal(TestIds.EmptyWeapon, w!.GetValue<string>()));
        Assert.All(bought["subsystems"]!.AsArray(), w => Assert.Equal(TestIds.EmptySubsystem, w!.GetValue<string>()));
        Assert.Equal(0, (await player.CharacterAsync())["credits"]!.GetValue<double>(), 6);
        var rows = (await player.GetJsonAsync("/transaction")).AsArray().Select(t => t!["productType"]!.GetValue<string>()).ToList();
        // The six new rows are the sales of two guns, a radar and a sight, the sale of the old
        // ship and the purchase of the new one. The counts by type below cover the whole list, so
        // they also require that no module or ship row existed before the swap.
        Assert.Equal(transactions + 6, rows.Count);
        Assert.Equal(4, rows.Count(r => r == "module"));
        Assert.Equal(2, rows.Count(r => r == "ship"));
        Assert.Equal(bought.ToJsonString(), (await player.CurrentShipsetAsync()).ToJsonString());
    }

    /// <summary>
    /// Lifts one obstacle at a time for the same ship: with no experience the rank refuses it, and
    /// with 3,000,000 the standing does. The special edition is refused for its price although
    /// about 99,900,000 credits remain, with crystallit at zero.
    /// </summary>
    [Fact]
    public async Task ShipBuysCheckRankStandingAndBalance()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 100_000_000, crystallit: 0);
        var slot = (await player.PostOkAsync("/shipset", ("time", "1")))["_id"]!.GetValue<string>();
        await player.PostOkAsync("/shipset/select", ("shipsetId", slot));

        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", TestIds.ShipId("usi-bastion-mk2"))), 400, "rank-too-low");
        player.Set(exp: 3_000_000);
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", TestIds.ShipId("usi-bastion-mk2"))), 400, "standing-too-low");
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", TestIds.ShipId("ubk-1a-v3-special-edition"))), 400, "not-enough");
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/buy", ("shipName", TestIds.EmptyShip)), 404, "not-found");
        await player.AssertRefusedAsync(() => player.PostAsync("/shipset/select", ("shipsetId", "nope")), 404, "not-found");
    }

    /// <summary>
    /// The answer is the same 404 as for an id that doesn't exist, so it doesn't reveal that the
    /// shipset belongs to someone else.
    /// </summary>
    [Fact]
    public async Task OtherPlayersShipsetsCannotBeSelected()
    {
        var owner = await Backend.GuestAsync();
        var intruder = await Backend.GuestAsync();
        var shipset = (await owner.CurrentShipsetAsync())["_id"]!.GetValue<string>();
        await intruder.AssertRefusedAsync(() => intruder.PostAsync("/shipset/select", ("shipsetId", shipset)), 404, "not-found");
    }

    /// <summary>
    /// Guards the balance check against a race. One pack costs 250 crystallit, so 300 pays for one
    /// but not for two. If check and deduction were separate steps, both requests could pass the
    /// check.
    /// </summary>
    [Fact]
    public async Task TwoConcurrentPurchasesBeyondTheBalanceSucceedOnlyOnce()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 0, crystallit: 300);
        var second = Backend.Authorised(player.AccessToken);

        var answers = await Task.WhenAll(
            player.PostAsync("/purchase/cr", ("productId", "100000cr")),
            second.PostAsync("/purchase/cr", ("productId", "100000cr")));

        // Either request may win, so the answers are told apart by status and not by position. The
        // final balances, 300 - 250 = 50 crystallit and a single 100,000 credits, show that the
        // refused request took and gave nothing.
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        var refused = answers.Single(a => a.StatusCode != HttpStatusCode.OK);
        Assert.Equal("not-enough", (await TestBackend.ReadJsonAsync(refused))["error"]!.GetValue<string>());
        var character = await player.CharacterAsync();
        Assert.Equal(50, character["crystallit"]!.GetValue<double>());
        Assert.Equal(100000, character["credits"]!.GetValue<double>());
    }
}
