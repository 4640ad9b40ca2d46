/*
 * Checks the window's three text builders, for a new slot, a sale and a purchase, by comparing
 * whole strings. Each test opens an OutfittingWorld first, since names and prices come from the
 * catalogue loaded there, then calls the static builders without any window. N and M format the
 * expected names and larger amounts through the game's own helpers, while prices and layout stay
 * written out.
 */
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Tests.Hangar.Outfitting;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The earlier outfitting window's dialog texts over the shipped catalogue and English terms: plain text (no markup),
/// the new slot's price by the number of shipsets, the sale and purchase lines and totals per currency.
/// </summary>
public sealed class LegacyOutfittingTextTests
{
    /// <summary>
    /// The share kept back on a sale: a ship bought for 1200 CRY sells for 1200 * (1 - 0.3) = 840
    /// CRY.
    /// </summary>
    private const float Tax = 0.3f;

    /// <summary>
    /// Goes through the localisation, so a renamed item does not break the expected texts.
    /// </summary>
    private static string N(string item) => Utilities.ItemNameToLocalizedName(item);

    private static string M(int amount) => MoneyText.Format(amount);

    /// <summary>
    /// The currency changes between one and two shipsets. Zero gives the same price as one, and
    /// five the same as two, so the price does not grow with the number.
    /// </summary>
    [Theory]
    [InlineData(0, "Do you really want to buy a new slot?\n 100 000 CR")]
    [InlineData(1, "Do you really want to buy a new slot?\n 100 000 CR")]
    [InlineData(2, "Do you really want to buy a new slot?\n 500 CRY")]
    [InlineData(5, "Do you really want to buy a new slot?\n 500 CRY")]
    public void A_new_slot_is_priced_in_credits_for_the_second_slot_and_in_crystallit_after(int shipsets, string expected)
    {
        using var w = new OutfittingWorld();
        Assert.Equal(expected, UIOutfittingOld.NewSlotContent(shipsets));
    }

    [Fact]
    public void The_sale_lists_the_ship_and_its_fitted_modules_and_totals_each_currency_a_crystallit_total_alone_after_the_plus()
    {
        using var w = new OutfittingWorld();
        // The opening shared by the three cases, up to the heading; each case adds its own lines
        // and total.
        string head(string ship) => "Do you really want to sell " + N(ship) + "?\nEverything fitted to the ship is sold with it.\n\nBREAKDOWN";
        // The credits case adds ship and module, 4200 + 700 = 4900. The mixed case keeps 700 CR
        // and 840 CRY apart, as currencies are never summed together. Spaces and signs count,
        // because the comparison is exact.
        var cases = new (string Case, HttpShipset Shipset, string Expected)[]
        {
            ("credits", OutfittingWorld.Shipset("ubk-1a-v3-mk1", ["gatling-gun-mk1"], []),
                head("ubk-1a-v3-mk1") + "\n" + N("ubk-1a-v3-mk1") + " +" + M(4200) + " CR\n" + N("gatling-gun-mk1") + " +700 CR\n\nTOTAL COST +" + M(4900) + " CR"),
            ("crystallit only", OutfittingWorld.Shipset("ubk-1a-v3-special-edition", [], []),
                head("ubk-1a-v3-special-edition") + "\n" + N("ubk-1a-v3-special-edition") + " +840 CRY\n\nTOTAL COST + / +840 CRY"),
            ("both", OutfittingWorld.Shipset("ubk-1a-v3-special-edition", ["gatling-gun-mk1"], []),
                head("ubk-1a-v3-special-edition") + "\n" + N("ubk-1a-v3-special-edition") + " +840 CRY\n" + N("gatling-gun-mk1") + " +700 CR\n\nTOTAL COST +700 CR / +840 CRY"),
        };
        // A plain comparison with a built message is used so that a failure names the case and
        // prints both texts in full.
        Assert.All(cases, c => Assert.True(c.Expected == UIOutfittingOld.SellShipContent(c.Shipset, Tax),
            $"{c.Case}:\n{UIOutfittingOld.SellShipContent(c.Shipset, Tax)}\n---\n{c.Expected}"));
    }

    [Fact]
    public void A_purchase_into_an_empty_slot_shows_the_price_and_into_a_fitted_one_the_sale_the_purchase_and_signed_totals()
    {
        using var w = new OutfittingWorld();
        var viper = OutfittingWorld.Ship("mrs-viper-mk1");
        var special = OutfittingWorld.Ship("ubk-1a-v3-special-edition");
        string question(HttpShip ship) => "Do you really want to buy " + N(ship.nameId ?? "") + "?";
        // Appears only when the slot already holds a ship. A slot holding the "empty-ship"
        // placeholder gets the question and the total alone.
        const string note = "\nThe ship replaces the one in this slot; its modules are sold with it.\n\nBREAKDOWN";
        // Totals are sale minus purchase in each currency. For the viper, 4200 - 8000 = -3800 CR
        // beside +140 CRY from the sold gun; for the special edition bought over itself, 840 -
        // 1200 = -360 CRY.
        var cases = new (string Case, HttpShip Ship, HttpShipset Current, string Expected)[]
        {
            ("empty slot", viper, OutfittingWorld.Shipset("empty-ship", [], []), question(viper) + "\n\nTOTAL COST -" + M(8000) + " CR"),
            ("empty slot, crystallit", special, OutfittingWorld.Shipset("empty-ship", [], []), question(special) + "\n\nTOTAL COST -" + M(1200) + " CRY"),
            ("fitted, both currencies", viper, OutfittingWorld.Shipset("ubk-1a-v3-mk1", ["gatling-gun-special-edition"], []),
                question(viper) + note + "\n" + N("ubk-1a-v3-mk1") + " +" + M(4200) + " CR\n" + N("gatling-gun-special-edition") + " +140 CRY\n"
                + N("mrs-viper-mk1") + " -" + M(8000) + " CR\n\nTOTAL COST -" + M(3800) + " CR / +140 CRY"),
            ("fitted, credits even", special, OutfittingWorld.Shipset("ubk-1a-v3-special-edition", [], []),
                question(special) + note + "\n" + N("ubk-1a-v3-special-edition") + " +840 CRY\n" + N("ubk-1a-v3-special-edition") + " -" + M(1200) + " CRY\n\nTOTAL COST  / -360 CRY"),
        };
        Assert.All(cases, c => Assert.True(c.Expected == UIOutfittingOld.BuyShipContent(c.Ship, c.Current, Tax),
            $"{c.Case}:\n{UIOutfittingOld.BuyShipContent(c.Ship, c.Current, Tax)}\n---\n{c.Expected}"));
        // No markup anywhere.
        Assert.All(cases, c => Assert.DoesNotContain("<", UIOutfittingOld.BuyShipContent(c.Ship, c.Current, Tax), StringComparison.Ordinal));
    }
}
