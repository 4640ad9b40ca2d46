/*
 * Moves a character's two balances and writes a transaction row for each movement. Charge and
 * Credit check the amount and pass a signed delta to Change, which updates the character in memory
 * and adds the record. The character row itself is not saved here, so the caller must save it in
 * the same transaction, or the record would stand without the new balance.
 */
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Backend.Api;

/// <summary>Changes a character's CR or CRY balance and records each change as a transaction.</summary>
internal static class Ledger
{
    /// <summary>Takes <paramref name="amount"/> of a currency; refuses with "not-enough" when the balance is lower.</summary>
    public static void Charge(BackendContext backend, StoreTransaction tx, CharacterRow character, string currency, double amount, string product, string productType)
    {
        // A zero price passes without a transaction row, and a negative amount cannot turn a
        // charge into a gift.
        if (amount <= 0)
        {
            return;
        }

        // A balance equal to the amount is enough: charging 100 from 100 leaves 0.
        if (Balance(character, currency) < amount)
        {
            throw Refusal.Rule(ErrorTerms.NotEnough);
        }

        Change(backend, tx, character, currency, -amount, product, productType);
    }

    /// <summary>Gives <paramref name="amount"/> of a currency.</summary>
    public static void Credit(BackendContext backend, StoreTransaction tx, CharacterRow character, string currency, double amount, string product, string productType)
    {
        if (amount > 0)
        {
            Change(backend, tx, character, currency, amount, product, productType);
        }
    }

    private static double Balance(CharacterRow character, string currency) => currency switch
    {
        CatalogueIds.Credits => character.Credits,
        CatalogueIds.Crystallit => character.Crystallit,
        _ => throw new InvalidOperationException($"{currency} is not a balance."),
    };

    private static void Change(BackendContext backend, StoreTransaction tx, CharacterRow character, string currency, double delta, string product, string productType)
    {
        double balance;
        if (currency == CatalogueIds.Credits)
        {
            // The compound assignment yields the new balance, so 250 with a delta of -100 records
            // a Value of -100 and a Balance of 150.
            balance = character.Credits += delta;
        }
        else if (currency == CatalogueIds.Crystallit)
        {
            balance = character.Crystallit += delta;
        }
        else
        {
            throw new InvalidOperationException($"{currency} is not a balance.");
        }

        backend.Transactions.Add(tx, new TransactionRow
        {
            Id = Ids.NewId(),
            CharacterId = character.Id,
            Date = Ids.Time(backend.Now),
            Product = product,
            ProductType = productType,
            Value = delta,
            CurrencyId = backend.Catalogue.CurrencyId(currency),
            Balance = balance,
        });
    }
}
