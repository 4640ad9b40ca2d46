/*
 * Handles the store's purchases and the spending of kits, all through ChangeAsync. It reads one
 * required form field, loads the character in a write transaction, lets the route's own method
 * change it, saves it and answers with its new state. The route methods and the two public helpers
 * only change the character in memory, so whoever calls them has to save it. A Refusal thrown on
 * the way undoes the transaction, including a charge already made.
 */
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>The store: credit packs, kit packs and licence days bought with crystallit, and kits spent in battle.</summary>
internal static class StoreApi
{
    public static void MapStore(this RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/purchase/cr", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, "productId", PurchaseCredits));
        signedIn.MapPost("/purchase/consumables", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, "productId", PurchaseConsumables));
        signedIn.MapPost("/purchase/license", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, "licenseId", PurchaseLicence));
        signedIn.MapPost("/spend/consumables", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, "productId", Spend));
    }

    /// <summary>
    /// The field name differs by route, but its value reaches the change method as the product id
    /// in each case. Saving comes after the change and the view after the save, so a change method
    /// must neither save nor answer itself.
    /// </summary>
    private static async Task<Ok<CharacterWire>> ChangeAsync(
        HttpContext http, BackendContext backend, string field, Action<BackendContext, StoreTransaction, CharacterRow, string> change)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var productId = form.Required(field);
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            change(backend, tx, character, productId);
            backend.Characters.Save(tx, character);
            return Views.Character(backend, tx, character);
        }));
    }

    private static void PurchaseCredits(BackendContext backend, StoreTransaction tx, CharacterRow character, string productId)
    {
        // Ids are compared exactly, case included, and the price comes from the server's own pack,
        // never from the request.
        var pack = backend.Economy.CreditPacks.FirstOrDefault(p => p.ProductId == productId) ?? throw Refusal.Rule(ErrorTerms.UnknownProduct);
        Ledger.Charge(backend, tx, character, CatalogueIds.Crystallit, pack.Price, pack.ProductId, "cr");
        Ledger.Credit(backend, tx, character, CatalogueIds.Credits, pack.Credits, pack.ProductId, "cr");
    }

    private static void PurchaseConsumables(BackendContext backend, StoreTransaction tx, CharacterRow character, string productId)
    {
        var pack = backend.Economy.ConsumablePacks.FirstOrDefault(p => p.ProductId == productId) ?? throw Refusal.Rule(ErrorTerms.UnknownProduct);
        Ledger.Charge(backend, tx, character, CatalogueIds.Crystallit, pack.Price, pack.ProductId, "consumables");
        // The pack's product id doubles as the kit kind, so a pack with an id AddKits does not
        // know is refused and its charge is undone.
        AddKits(character, pack.ProductId, pack.Count);
    }

    private static void PurchaseLicence(BackendContext backend, StoreTransaction tx, CharacterRow character, string productId)
    {
        var licence = backend.Economy.Licences.FirstOrDefault(p => p.ProductId == productId) ?? throw Refusal.Rule(ErrorTerms.UnknownProduct);
        Ledger.Charge(backend, tx, character, CatalogueIds.Crystallit, licence.Price, licence.ProductId, "license");
        ExtendLicence(backend, character, licence.Days);
    }

    private static void Spend(BackendContext backend, StoreTransaction tx, CharacterRow character, string productId)
    {
        // The order of the cases matters: a known kit with none left fails its "when" guard and
        // falls to the third case, which reports a shortage; only unknown ids reach the default.
        // With 1 repair kit the first request leaves 0 and the second is refused, so the count
        // never drops below zero here.
        switch (productId)
        {
            case "repairkit" when character.Repairskit > 0:
                character.Repairskit--;
                break;
            case "shieldkit" when character.Shieldkit > 0:
                character.Shieldkit--;
                break;
            case "repairkit" or "shieldkit":
                throw Refusal.Rule(ErrorTerms.NotEnoughConsumables);
            default:
                throw Refusal.Rule(ErrorTerms.UnknownProduct);
        }
    }

    /// <summary>Adds kits of the kind a product id names ("repairkit" or "shieldkit").</summary>
    public static void AddKits(CharacterRow character, string kind, int count)
    {
        if (kind == "repairkit")
        {
            character.Repairskit += count;
        }
        else if (kind == "shieldkit")
        {
            character.Shieldkit += count;
        }
        else
        {
            throw Refusal.Rule(ErrorTerms.UnknownProduct);
        }
    }

    /// <summary>Extends the pilot licence by whole days, from now or from its current end, whichever is later.</summary>
    public static void ExtendLicence(BackendContext backend, CharacterRow character, int days)
    {
        var now = backend.Now;
        // A character without an end time is treated as if the licence ended now.
        var from = character.PremiumUntil is null ? now : Ids.ParseTime(character.PremiumUntil);
        // A lapsed licence restarts from now, so past days do not eat into the purchase. Buying 30
        // days with 5 left gives 35 from now; buying them 5 days after the end gives 30.
        if (from < now)
        {
            from = now;
        }

        character.PremiumUntil = Ids.Time(from.AddDays(days));
    }
}
