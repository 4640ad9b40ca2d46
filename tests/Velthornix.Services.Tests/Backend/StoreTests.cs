/*
 * Tests the crystallit store: credit packs, repair and shield kits, licence days, and the spending
 * of kits. Each test sets the guest's balance, posts one form field to a purchase or spend
 * endpoint and checks the character that comes back. Prices are written out in the tests, so a
 * change to the price list has to be made here too.
 */
namespace Velthornix.Services.Tests.Backend;

public sealed class StoreTests : BackendTestBase
{
    /// <summary>
    /// The columns after the product are the price and the expected gains in credits, repair kits
    /// and shield kits. The 250000cr row, for example, leaves 1000 - 550 = 450 crystallit. Kits are
    /// compared with the count before the purchase, as a guest may already own some.
    /// </summary>
    [Theory]
    [InlineData("/purchase/cr", "productId", "250000cr", 550, 250000, 0, 0)]
    [InlineData("/purchase/consumables", "productId", "repairkit", 10, 0, 10, 0)]
    [InlineData("/purchase/consumables", "productId", "shieldkit", 15, 0, 0, 10)]
    public async Task PurchasesTakeCrystallitAndGiveTheGoods(string path, string field, string product, int price, int credits, int repairs, int shields)
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 0, crystallit: 1000);
        var before = await player.CharacterAsync();

        var character = await player.PostOkAsync(path, (field, product));

        Assert.Equal(1000 - price, character["crystallit"]!.GetValue<double>());
        Assert.Equal(credits, character["credits"]!.GetValue<double>());
        Assert.Equal(before["repairskit"]!.GetValue<int>() + repairs, character["repairskit"]!.GetValue<int>());
        Assert.Equal(before["shieldkit"]!.GetValue<int>() + shields, character["shieldkit"]!.GetValue<int>());
        Assert.Equal(character.ToJsonString(), (await player.CharacterAsync()).ToJsonString());
    }

    /// <summary>
    /// The second licence extends the first one's end instead of starting from now, giving four
    /// days in all for 650 + 250 crystallit.
    /// </summary>
    [Fact]
    public async Task LicenceDaysAddUpFromTheCurrentEnd()
    {
        var player = await Backend.GuestAsync();
        player.Set(crystallit: 10000);
        var first = await player.PostOkAsync("/purchase/license", ("licenseId", "3days"));
        Assert.True(first["premium"]!.GetValue<bool>());
        Assert.Equal("2026-03-07T10:00:00.000Z", first["premiumDate"]!.GetValue<string>());

        var second = await player.PostOkAsync("/purchase/license", ("licenseId", "1day"));
        Assert.Equal("2026-03-08T10:00:00.000Z", second["premiumDate"]!.GetValue<string>());
        Assert.Equal(10000 - 650 - 250, second["crystallit"]!.GetValue<double>());

        // Five days is one day past the end of the licence, and premium lapses without another
        // request to end it.
        Backend.Clock.Advance(TimeSpan.FromDays(5));
        Assert.False((await player.CharacterAsync())["premium"]!.GetValue<bool>());
    }

    /// <summary>
    /// The not-enough rows for kits and licences sit just below the price: a repair kit costs 10
    /// and the player has 9. In the last row the product goes into the wrong field, so the form
    /// counts as malformed.
    /// </summary>
    [Theory]
    [InlineData("/purchase/cr", "productId", "999cr", 1000, "unknown-product")]
    [InlineData("/purchase/cr", "productId", "8000000cr", 10999, "not-enough")]
    [InlineData("/purchase/consumables", "productId", "repairkit", 9, "not-enough")]
    [InlineData("/purchase/license", "licenseId", "2days", 100000, "unknown-product")]
    [InlineData("/purchase/license", "licenseId", "360days", 15999, "not-enough")]
    [InlineData("/purchase/license", "productId", "1day", 100000, "malformed-request")]
    public async Task PurchasesThatCannotBePaidChangeNothing(string path, string field, string product, double crystallit, string term)
    {
        var player = await Backend.GuestAsync();
        player.Set(crystallit: crystallit);
        await player.AssertRefusedAsync(() => player.PostAsync(path, (field, product)), 400, term);
    }

    /// <summary>
    /// Starts from a single kit so that the second request meets an empty stock. "credits" is a
    /// balance and not a kit, so it is refused as an unknown product.
    /// </summary>
    [Fact]
    public async Task KitsAreSpentOneAtATimeAndNeverBelowZero()
    {
        var player = await Backend.GuestAsync();
        player.Set(repairskit: 1);
        var character = await player.PostOkAsync("/spend/consumables", ("productId", "repairkit"));
        Assert.Equal(0, character["repairskit"]!.GetValue<int>());
        await player.AssertRefusedAsync(() => player.PostAsync("/spend/consumables", ("productId", "repairkit")), 400, "not-enough-consumables");
        await player.AssertRefusedAsync(() => player.PostAsync("/spend/consumables", ("productId", "credits")), 400, "unknown-product");
    }
}
