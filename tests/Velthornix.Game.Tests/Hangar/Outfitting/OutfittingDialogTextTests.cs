/*
 * Checks the exact confirmation and refusal texts that static methods of UIOutfitting build,
 * without opening a window. The constructor fills the static BackendManager and
 * LocalizationManager with a small catalogue and English terms, and the text builders are expected
 * to read from them. xUnit makes a new instance for each theory row, so this set-up runs again
 * before every case and the host is disposed after it. One theory compares whole purchase and sale
 * texts, the other the text made from a backend refusal message.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

/// <summary>
/// The outfitting window's confirmation texts over a small catalogue, at a sale tax of 0.3: sale values with a fraction
/// shown rounded, mixed currencies, signed totals and a net zero.
/// </summary>
public sealed class OutfittingDialogTextTests : IDisposable
{
    /// <summary>
    /// A sale pays the price times 1 - 0.3: 1001 gives 700.7, 200 gives 140 and 1000 gives 700. The
    /// expected sums below are worked out from this rate, so changing it means recalculating them.
    /// </summary>
    private const float Tax = 0.3f;
    /// <summary>
    /// The no-break space expected between thousands, as in 1401 shown with a gap after the 1. It
    /// is named because in the source it would look the same as an ordinary space.
    /// </summary>
    private const string Nb = "\u00A0";

    /// <summary>
    /// Prices are chosen for their results at the 0.3 tax. 1001 leaves a fraction (700.7), which
    /// tells rounding from truncation; gamma at 1000 sells for exactly delta's 700, so that swap
    /// nets zero. The empty-ship, empty-weapon and empty-subsystem entries stand for unfilled
    /// places, and the expected breakdowns list none of them.
    /// </summary>
    private const string Catalogue = """
    {
      "ranks": [{"_id": "r1", "exp": 0, "name": "1"}],
      "currencies": [{"_id": "c-cr", "name": "CR"}, {"_id": "c-cry", "name": "CRY"}],
      "ships": [
        {"_id": "s-empty", "name": "empty-ship", "currencyId": "c-cr", "price": 0, "rankId": "r1"},
        {"_id": "s-alpha", "name": "alpha", "currencyId": "c-cr", "price": 1001, "rankId": "r1"},
        {"_id": "s-beta", "name": "beta", "currencyId": "c-cry", "price": 300, "rankId": "r1"},
        {"_id": "s-gamma", "name": "gamma", "currencyId": "c-cr", "price": 1000, "rankId": "r1"},
        {"_id": "s-delta", "name": "delta", "currencyId": "c-cr", "price": 700, "rankId": "r1"}
      ],
      "mouduletypes": [{"_id": "t-gun", "name": "projectile"}, {"_id": "t-radar", "name": "radar"}],
      "modules": [
        {"_id": "57a7129b4c3bbe3c24f539e7", "name": "empty-weapon", "isWeapon": true, "currencyId": "c-cr", "price": 0},
        {"_id": "57a712bf4c3bbe3c24f539e8", "name": "empty-subsystem", "moduleTypeId": "t-radar", "currencyId": "c-cr", "price": 0},
        {"_id": "m-gun", "name": "gun", "isWeapon": true, "moduleTypeId": "t-gun", "currencyId": "c-cr", "price": 1001},
        {"_id": "m-cannon", "name": "cannon", "isWeapon": true, "moduleTypeId": "t-gun", "currencyId": "c-cr", "price": 700},
        {"_id": "m-laser", "name": "laser", "isWeapon": true, "moduleTypeId": "t-gun", "currencyId": "c-cr", "price": 1500},
        {"_id": "m-radar", "name": "radar", "moduleTypeId": "t-radar", "currencyId": "c-cry", "price": 200},
        {"_id": "m-probe", "name": "probe", "moduleTypeId": "t-radar", "currencyId": "c-cry", "price": 100}
      ],
      "shipfighters": [], "shipphysicalbasedmodels": [], "projectiles": [], "afterburnerinjectors": [], "engineinjectors": [],
      "hulloptimizations": [], "thrustersinjectors": [], "shieldextenders": [], "shieldrechargers": [], "radars": [], "sightingsystems": []
    }
    """;

    private readonly HeadlessHost _host = new();

    public OutfittingDialogTextTests()
    {
        // The host's world becomes current before the static managers are filled; keep added
        // set-up after this call.
        _host.World.MakeCurrent();
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Catalogue)!);
        // Catalogue names are looked up with a "-name" suffix, so alpha is shown as Alpha. The
        // terms are deliberately not in their final case: "Buy New Slot" is expected in lower case
        // inside the question, and "Breakdown" and "Total:" in capitals.
        var package = new LocalizationPackage();
        package.LoadTables("""
            {"English": {
              "do-you-really-want-to": "Do you really want to", "buy": "Buy", "sell": "Sell", "buy-new-slot": "Buy New Slot",
              "sale-warning": "All is lost", "sell-note": "Sell note", "buy-note": "Buy note", "buy-module-note": "Module note",
              "cost-breakdown": "Breakdown", "total-cost": "Total:",
              "alpha-name": "Alpha", "beta-name": "Beta", "gamma-name": "Gamma", "delta-name": "Delta",
              "gun-name": "Gun", "cannon-name": "Cannon", "laser-name": "Laser", "radar-name": "Radar", "probe-name": "Probe"
            }}
            """);
        LocalizationManager.Package = package;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the ship and slot ids and leaves the other members at their defaults; empty arrays mean
    /// a shipset without modules.
    /// </summary>
    private static HttpShipset Shipset(string ship, string[] weapons, string[] subsystems) => new() { shipId = ship, weapons = weapons, subsystems = subsystems };

    // Alpha (1001 CR) with a gun (1001 CR) and a radar (200 CRY), placeholders in the other slots.
    private static HttpShipset Fitted() => Shipset("s-alpha", ["m-gun", "57a7129b4c3bbe3c24f539e7"], ["m-radar", "57a712bf4c3bbe3c24f539e8"]);

    /// <summary>
    /// Each row holds a case name, a delayed call and the full expected text. The call must stay a
    /// lambda: xUnit reads this static data before the constructor has loaded the catalogue, so an
    /// immediate GetShip would run too early. Totals differ by method. A ship sale sums unrounded
    /// parts, 700.7 + 700.7 = 1401.4, shown as 1401 though its lines read 701 each. A module swap
    /// truncates the sale first, 700 - 1500 = -800. Separators and spaces also sit in different
    /// places from row to row, so do not even them out.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Texts() => new()
    {
        {
            "new slot in credits", () => UIOutfitting.NewSlotContent(true),
            "Do you really want to <b>buy new slot</b>?\n <b>100 000 CR</b>"
        },
        {
            "new slot in crystallit", () => UIOutfitting.NewSlotContent(false),
            "Do you really want to <b>buy new slot</b>?\n <b><color=#00C8FFFF>500 CRY</color></b>"
        },
        {
            "ship sale: each part at 0.7 of its price, 700.7 shown as 701; mixed totals", () => UIOutfitting.SellShipContent(Fitted(), BackendManager.GetShip("s-alpha"), Tax),
            "Do you really want to sell <b>Alpha</b>?\n\nALL IS LOST\nSell note\n\nBREAKDOWN\nAlpha +701 CR\nGun +701 CR\nRadar +140 CRY"
            + $"\n\nTOTAL:<b><color=white> +1{Nb}401 CR / </color></b><b><color=#00C8FFFF> +140 CRY</color></b>"
        },
        {
            "ship into an empty slot: the price alone, in the ship's currency", () => UIOutfitting.BuyShipContent(BackendManager.GetShip("s-beta"), Shipset("s-empty", [], []), Tax),
            "Do you really want to buy <b>Beta</b>?\n\nTOTAL:<b><color=#00C8FFFF> -300 CRY</color></b>"
        },
        {
            "ship into a fitted slot: the sale, the purchase and a signed total per currency", () => UIOutfitting.BuyShipContent(BackendManager.GetShip("s-beta"), Fitted(), Tax),
            "Do you really want to buy <b>Beta</b>?\nBuy note\n\nBREAKDOWN\nAlpha +701 CR\nGun +701 CR\nRadar +140 CRY\nBeta -300 CRY"
            + $"\n\nTOTAL: <b><color=white>+1{Nb}401 CR</color></b><b><color=#00C8FFFF> / -160 CRY</color></b>"
        },
        {
            "ship swap netting zero in credits: the crystallit part has no separator before it", () => UIOutfitting.BuyShipContent(BackendManager.GetShip("s-delta"),
                Shipset("s-gamma", ["57a7129b4c3bbe3c24f539e7"], ["m-probe"]), Tax),
            "Do you really want to buy <b>Delta</b>?\nBuy note\n\nBREAKDOWN\nGamma +700 CR\nProbe +70 CRY\nDelta -700 CR"
            + "\n\nTOTAL: <b><color=white></color></b><b><color=#00C8FFFF>+70 CRY</color></b>"
        },
        {
            "module sale: 700.7 shown as 701", () => UIOutfitting.SellModuleContent(BackendManager.GetModule("m-gun"), Tax),
            "Do you really want to sell <b>Gun</b>?\n\nALL IS LOST\n\nTOTAL:<b><color=white> +701 CR</color></b><b><color=#00C8FFFF></color></b>"
        },
        {
            "module into an empty slot: the price alone", () => UIOutfitting.BuyModuleContent(BackendManager.GetModule("m-laser"), BackendManager.GetModule("57a7129b4c3bbe3c24f539e7"), Tax),
            $"Do you really want to buy <b>Laser</b>?\n\nTOTAL:<b><color=white> -1{Nb}500 CR</color></b>"
        },
        {
            "module swap: the total uses the sale truncated to 700", () => UIOutfitting.BuyModuleContent(BackendManager.GetModule("m-laser"), BackendManager.GetModule("m-gun"), Tax),
            "Do you really want to buy <b>Laser</b>?\nModule note\n\nBREAKDOWN\nGun +701 CR\nLaser -1" + Nb + "500 CR\n\nTOTAL: <b><color=white>-800 CR</color></b>"
        },
        {
            "module swap netting exactly zero", () => UIOutfitting.BuyModuleContent(BackendManager.GetModule("m-cannon"), BackendManager.GetModule("m-gun"), Tax),
            "Do you really want to buy <b>Cannon</b>?\nModule note\n\nBREAKDOWN\nGun +701 CR\nCannon -700 CR\n\nTOTAL: <b><color=white></color></b>"
        },
        {
            "module swap across currencies", () => UIOutfitting.BuyModuleContent(BackendManager.GetModule("m-cannon"), BackendManager.GetModule("m-radar"), Tax),
            "Do you really want to buy <b>Cannon</b>?\nModule note\n\nBREAKDOWN\nRadar +140 CRY\nCannon -700 CR"
            + "\n\nTOTAL: <b><color=white>-700 CR</color></b> / <b><color=#00C8FFFF>+140 CRY</color></b>"
        },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Confirmation_texts_read_as_the_window_shows_them(string name, Func<string> text, string expected)
    {
        // The message is built even when the comparison passes, so text() runs twice per case and
        // must give the same result both times. Printing the whole text shows line breaks and tags
        // as they are.
        Assert.True(expected == text(), name + ":\n" + text());
    }

    public static TheoryData<string?, string> Refusals() => new()
    {
        { "cantSellOneShip", "Keep one ship" },
        { "no-such-term", "Unable to complete\nno-such-term" },
        { "<color=red>x</color>\u0007", "Unable to complete\n<\u200Bcolor=red>x<\u200B/color>" },
        { new string('a', 300), "Unable to complete\n" + new string('a', 200) },
        { "", "Unable to complete" },
        { null, "Unable to complete" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_shows_a_known_term_translated_and_anything_else_escaped_and_cut(string? message, string expected)
    {
        // Replaces the constructor's package, which has neither of these two terms. "no-such-term"
        // is left out on purpose, to reach the fallback for unknown messages.
        var package = new LocalizationPackage();
        package.LoadTables("""{"English": {"cantSellOneShip": "Keep one ship", "unable-to-complete-action": "Unable to complete"}}""");
        LocalizationManager.Package = package;
        Assert.Equal(expected, UIOutfitting.ErrorText(message));
    }
}
