/*
 * Lets a player list their shipsets, add a slot, choose the current one, and trade the ship and
 * modules in it. Each write reads its form first, then does its work in one database transaction,
 * where money moves through Ledger and the changed rows are saved before the answer is built. A
 * failed check throws a Refusal, which undoes the whole transaction, including a sale made earlier
 * in the same request. Trades act on the current shipset only, so a new slot has to be selected
 * before it can be fitted. Sales and swaps share the helpers at the end, so both pay the same sale
 * value.
 */
using System.Globalization;
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// Shipset slots and their outfitting: new slots, buying and selling ships and modules, choosing the current
/// shipset. Every write acts on the player's own shipsets only and checks balance, rank, standing, slots and the
/// ship's weapon mounts itself.
/// </summary>
internal static class ShipsetApi
{
    /// <summary>
    /// The group passed in has to establish the player, because the handlers take the owner from
    /// http.PlayerId() and never from a form field.
    /// </summary>
    public static void MapShipsets(this RouteGroupBuilder signedIn)
    {
        var group = signedIn.MapGroup("/shipset");
        group.MapGet("/", (HttpContext http, BackendContext backend) =>
        {
            // The rows are read on each request because the tag is computed from them; only
            // building the wire objects is left to the delegate.
            var rows = backend.Database.Read(tx => backend.Shipsets.List(tx, http.PlayerId()));
            return CachedJson.Versioned(Views.ShipsetsTag(backend, "shipsets", rows), () => rows.Select(s => Views.Shipset(backend, s)).ToList());
        });
        group.MapGet("/current", (HttpContext http, BackendContext backend) =>
        {
            // Without a current shipset this throws, so the answer is a 404 and not an empty body.
            var row = backend.Database.Read(tx => Current(backend, tx, http.PlayerId()));
            return CachedJson.Versioned(Views.ShipsetsTag(backend, "shipset", [row]), () => Views.Shipset(backend, row));
        });
        group.MapPost("/", AddSlotAsync);
        group.MapPost("/buy", BuyShipAsync);
        group.MapPost("/sell", SellShipAsync);
        group.MapPost("/select", SelectAsync);
        group.MapPost("/module/buy", BuyModuleAsync);
        group.MapPost("/module/sell", SellModuleAsync);
    }

    /// <summary>
    /// Adds an empty slot and charges for it in the same transaction, so a refused charge leaves no
    /// slot behind. The form's fields are ignored, but an unreadable or oversized body is still
    /// refused.
    /// </summary>
    private static async Task<CachedJson> AddSlotAsync(HttpContext http, BackendContext backend)
    {
        // The form's "time" is the client's clock, written in its own culture; nothing depends on it.
        await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var shipset = await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var count = backend.Shipsets.List(tx, character.Id).Count;
            if (count >= backend.Economy.ShipSlotMaxCount)
            {
                throw Refusal.Rule(ErrorTerms.SlotLimit);
            }

            var rules = backend.Economy.NewSlot;
            // The count is taken before the new slot exists. With CreditsBelowShipsets at 3, a
            // player owning 2 shipsets pays credits for the third, and one owning 3 pays
            // crystallit for the fourth.
            if (count < rules.CreditsBelowShipsets)
            {
                Ledger.Charge(backend, tx, character, CatalogueIds.Credits, rules.CreditsPrice, "shipset", "shipset");
            }
            else
            {
                Ledger.Charge(backend, tx, character, CatalogueIds.Crystallit, rules.CrystallitPrice, "shipset", "shipset");
            }

            backend.Characters.Save(tx, character);
            // The new slot starts inactive, so the player's current shipset stays as it was and
            // purchases keep going there until this one is selected.
            var row = new ShipsetRow { Id = Ids.NewId(), CharacterId = character.Id, Active = false, ShipId = CatalogueIds.EmptyShipId };
            backend.Shipsets.Insert(tx, row);
            return Views.Shipset(backend, row);
        });

        // The client keeps this answer's "Etag" header as the new record's tag.
        return CachedJson.Tagged(http, shipset);
    }

    /// <summary>
    /// Puts a ship into the current shipset, replacing the one in it. All checks on the wanted ship
    /// come before any money moves; the row is changed only after the charge has gone through.
    /// </summary>
    private static async Task<Ok<ShipsetWire>> BuyShipAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var wanted = form.Required("shipName");
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            // The client's text is tried as a catalogue id first and as a ship name second, so an
            // id wins if both would match.
            var ship = backend.Catalogue.Ship(wanted) ?? backend.Catalogue.ShipByName(wanted);
            if (ship is null || ship.Id == CatalogueIds.EmptyShipId)
            {
                throw Refusal.NotFound();
            }

            var shipset = Current(backend, tx, character.Id);
            // Without this check the same ship would be sold and bought again, and the modules
            // fitted to it would be sold along with it.
            if (shipset.ShipId == ship.Id)
            {
                throw Refusal.Rule(ErrorTerms.SlotIsNotEmpty);
            }

            if (!backend.Catalogue.RankReached(character.Exp, ship.RankId))
            {
                throw Refusal.Rule(ErrorTerms.RankTooLow);
            }

            // A score of 0 or less means no standing is needed, so a player whose standing is
            // negative can still buy such a ship.
            if (ship.Score > 0 && backend.Characters.Standing(tx, character.Id, ship.Fraction) < ship.Score)
            {
                throw Refusal.Rule(ErrorTerms.StandingTooLow);
            }

            // A fitted slot is swapped in one step: its ship and modules are sold first, so their sale counts toward
            // the price and a pilot with one ship can change it. A refusal below leaves the sale undone too.
            SellFitted(backend, tx, character, shipset);
            // Charging after the sale matters: with 100 credits, an old ship worth 400 and a new
            // one priced 450, the balance goes to 500 and then to 50. Charging first would ask 450
            // of a balance of 100.
            Ledger.Charge(backend, tx, character, Currency(backend, ship.CurrencyId), ship.Price, ship.Id, "ship");
            backend.Characters.Save(tx, character);
            shipset.ShipId = ship.Id;
            // The lists get one placeholder per mount, so their length is the ship's slot count,
            // which the module handlers use as the upper bound for a slot index. A ship with 2
            // weapon slots accepts weapon indexes 0 and 1.
            shipset.WeaponList = Enumerable.Repeat(CatalogueIds.EmptyWeaponId, ship.WeaponSlots).ToList();
            shipset.SubsystemList = Enumerable.Repeat(CatalogueIds.EmptySubsystemId, ship.SubsystemSlots).ToList();
            backend.Shipsets.Save(tx, shipset);
            return Views.Shipset(backend, shipset);
        }));
    }

    /// <summary>
    /// Empties the current shipset for the sale value of its ship and modules. The slot itself
    /// stays, and a player always keeps at least one fitted shipset.
    /// </summary>
    private static async Task<Ok<ShipsetWire>> SellShipAsync(HttpContext http, BackendContext backend)
    {
        await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var shipset = Current(backend, tx, character.Id);
            var ship = backend.Catalogue.Ship(shipset.ShipId);
            if (ship is null || ship.Id == CatalogueIds.EmptyShipId)
            {
                throw Refusal.Rule(ErrorTerms.NothingToSell);
            }

            // Counts over all the player's shipsets, not just the current one. A slot is fitted
            // when its ship's name does not contain the empty ship's name; an id unknown to the
            // catalogue counts as empty. Two fitted slots allow the sale and leave one.
            var fitted = backend.Shipsets.List(tx, character.Id)
                .Count(s => !(backend.Catalogue.Ship(s.ShipId)?.Name ?? CatalogueIds.EmptyShipName).Contains(CatalogueIds.EmptyShipName, StringComparison.Ordinal));
            if (fitted < 2)
            {
                throw Refusal.Rule(ErrorTerms.CantSellOneShip);
            }

            SellFitted(backend, tx, character, shipset);
            backend.Characters.Save(tx, character);
            // SellFitted only credits the money and reads the row to do so, so the row must be
            // emptied after it, never before. The empty lists leave no valid slot index for a
            // module.
            shipset.ShipId = CatalogueIds.EmptyShipId;
            shipset.WeaponList = [];
            shipset.SubsystemList = [];
            backend.Shipsets.Save(tx, shipset);
            return Views.Shipset(backend, shipset);
        }));
    }

    private static async Task<Ok<ShipsetWire>> SelectAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var shipsetId = form.Required("shipsetId");
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var id = http.PlayerId();
            // The lookup takes the player's id together with the shipset's, and a null result
            // becomes a 404.
            var shipset = backend.Shipsets.Get(tx, id, shipsetId) ?? throw Refusal.NotFound();
            backend.Shipsets.Activate(tx, id, shipset.Id);
            // The row was read before Activate ran, so its flag is set by hand for the answer;
            // storing the change is left to Activate.
            shipset.Active = true;
            return Views.Shipset(backend, shipset);
        }));
    }

    /// <summary>
    /// Fits a module into one mount of the current ship, selling whatever is there. The slot text
    /// is parsed before the transaction starts, so a bad index is refused without touching the
    /// database.
    /// </summary>
    private static async Task<Ok<ShipsetWire>> BuyModuleAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var slot = SlotIndex(form.Required("slotId", 16));
        var moduleId = form.Required("moduleId");
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var module = backend.Catalogue.Module(moduleId);
            if (module is null || module.IsPlaceholder)
            {
                throw Refusal.NotFound();
            }

            var shipset = Current(backend, tx, character.Id);
            if (shipset.ShipId == CatalogueIds.EmptyShipId)
            {
                throw Refusal.Rule(ErrorTerms.NoShip);
            }

            // Weapons and subsystems are numbered separately, each from 0, so the module's kind
            // decides which list the slot index refers to.
            var slots = module.IsWeapon ? shipset.WeaponList : shipset.SubsystemList;
            if (slot >= slots.Count || !backend.Catalogue.FitsMount(shipset.ShipId, slot, module))
            {
                throw Refusal.Rule(ErrorTerms.WrongSlot);
            }

            if (!backend.Catalogue.RankReached(character.Exp, module.RankId))
            {
                throw Refusal.Rule(ErrorTerms.RankTooLow);
            }

            // A fitted slot is swapped in one step: the installed module is sold, then the new one bought, so that
            // replacing the only radar or sighting system by another one never leaves the ship without.
            var installed = backend.Catalogue.Module(slots[slot]);
            if (installed is { IsPlaceholder: false })
            {
                // A swap within one type keeps the number of sensors, so it skips the guard.
                // Putting another type in place of the only radar would lose it and is refused.
                if (installed.TypeName != module.TypeName)
                {
                    GuardLastSensor(shipset.SubsystemList, backend, installed);
                }

                Ledger.Credit(backend, tx, character, Currency(backend, installed.CurrencyId), SaleValue(backend, installed.Price), installed.Id, "module");
            }

            Ledger.Charge(backend, tx, character, Currency(backend, module.CurrencyId), module.Price, module.Id, "module");
            backend.Characters.Save(tx, character);
            // The changed list is assigned back to the property it came from, so the change does
            // not depend on that property handing out its own list.
            slots[slot] = module.Id;
            if (module.IsWeapon)
            {
                shipset.WeaponList = slots;
            }
            else
            {
                shipset.SubsystemList = slots;
            }

            backend.Shipsets.Save(tx, shipset);
            return Views.Shipset(backend, shipset);
        }));
    }

    private static async Task<Ok<ShipsetWire>> SellModuleAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var moduleId = form.Required("moduleId");
        var slot = SlotIndex(form.Required("slotId", 16));
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var module = backend.Catalogue.Module(moduleId);
            if (module is null || module.IsPlaceholder)
            {
                throw Refusal.Rule(ErrorTerms.ModuleNotInSlot);
            }

            var shipset = Current(backend, tx, character.Id);
            var slots = module.IsWeapon ? shipset.WeaponList : shipset.SubsystemList;
            // The client names both the module and the slot, and they must agree with the stored
            // row; a request repeated after its sale finds the placeholder and is refused instead
            // of paid twice.
            if (slot >= slots.Count || slots[slot] != module.Id)
            {
                throw Refusal.Rule(ErrorTerms.ModuleNotInSlot);
            }

            // The guard has to run while the module is still in its slot, because it counts the
            // leaving module too.
            GuardLastSensor(shipset.SubsystemList, backend, module);
            Ledger.Credit(backend, tx, character, Currency(backend, module.CurrencyId), SaleValue(backend, module.Price), module.Id, "module");
            backend.Characters.Save(tx, character);
            // A placeholder replaces the module instead of the entry being removed, so the other
            // modules keep their slot indexes.
            slots[slot] = module.IsWeapon ? CatalogueIds.EmptyWeaponId : CatalogueIds.EmptySubsystemId;
            if (module.IsWeapon)
            {
                shipset.WeaponList = slots;
            }
            else
            {
                shipset.SubsystemList = slots;
            }

            backend.Shipsets.Save(tx, shipset);
            return Views.Shipset(backend, shipset);
        }));
    }

    /// <summary>
    /// Credits the ship of <paramref name="shipset"/> and everything fitted to it, each part at its sale value in its own
    /// currency; nothing for an empty slot. The shipset row itself is left for the caller to change.
    /// </summary>
    private static void SellFitted(BackendContext backend, StoreTransaction tx, CharacterRow character, ShipsetRow shipset)
    {
        // An empty or unknown ship ends the method before the lists are read, so nothing is
        // credited for modules either.
        var ship = backend.Catalogue.Ship(shipset.ShipId);
        if (ship is null || ship.Id == CatalogueIds.EmptyShipId)
        {
            return;
        }

        Ledger.Credit(backend, tx, character, Currency(backend, ship.CurrencyId), SaleValue(backend, ship.Price), ship.Id, "ship");
        foreach (var module in shipset.WeaponList.Concat(shipset.SubsystemList).Select(backend.Catalogue.Module))
        {
            // Placeholders and ids missing from the catalogue are skipped without payment.
            if (module is { IsPlaceholder: false })
            {
                Ledger.Credit(backend, tx, character, Currency(backend, module.CurrencyId), SaleValue(backend, module.Price), module.Id, "module");
            }
        }
    }

    /// <summary>Refuses taking out the last radar or the last sighting system of a shipset.</summary>
    private static void GuardLastSensor(List<string> subsystems, BackendContext backend, CatalogueModule leaving)
    {
        // Only radars and sighting systems are guarded; for any other type, weapons included, the
        // term is null and the module may leave.
        var term = leaving.TypeName switch
        {
            CatalogueIds.RadarType => ErrorTerms.CantSellOneRadar,
            CatalogueIds.SightingSystemType => ErrorTerms.CantSellOneSight,
            _ => null,
        };
        if (term is null)
        {
            return;
        }

        // The count includes the leaving module, so 1 means it is the last of its type and is
        // refused, while 2 leaves one behind.
        var count = subsystems.Select(backend.Catalogue.Module).Count(m => m is { IsPlaceholder: false } && m.TypeName == leaving.TypeName);
        if (count <= 1)
        {
            throw Refusal.Rule(term);
        }
    }

    private static ShipsetRow Current(BackendContext backend, StoreTransaction tx, string characterId) =>
        backend.Shipsets.Current(tx, characterId) ?? throw Refusal.NotFound();

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", " 3" and numbers too large for an int are
    /// refused here. The result is never negative, and callers need to check only the upper bound.
    /// </summary>
    private static int SlotIndex(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var slot) ? slot : throw Refusal.Rule(ErrorTerms.WrongSlot);

    /// <summary>
    /// SellTax is a fraction of the price: at 0.25 an item priced 1000 returns 750. The result is
    /// not rounded.
    /// </summary>
    private static double SaleValue(BackendContext backend, int price) => (1 - backend.Economy.SellTax) * price;

    /// <summary>The balance an item is priced in; an item priced in anything but credits or crystallit cannot be traded.</summary>
    private static string Currency(BackendContext backend, string currencyId) =>
        backend.Catalogue.CurrencyName(currencyId) is { } name && name is CatalogueIds.Credits or CatalogueIds.Crystallit
            ? name
            : throw Refusal.Rule(ErrorTerms.UnknownCurrency);
}
