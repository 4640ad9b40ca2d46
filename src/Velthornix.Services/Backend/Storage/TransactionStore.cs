namespace Velthornix.Services.Backend.Storage;

/// <summary>The characters' balance changes.</summary>
public sealed class TransactionStore
{
    /// <summary>Records one balance change.</summary>
    public void Add(StoreTransaction tx, TransactionRow row) =>
        tx.Execute(
            """
            INSERT INTO transactions (id, character_id, date, product, product_type, value, currency_id, balance)
            VALUES (@Id, @CharacterId, @Date, @Product, @ProductType, @Value, @CurrencyId, @Balance)
            """,
            row);

    /// <summary>The character's most recent balance changes, newest first.</summary>
    public List<TransactionRow> Recent(StoreTransaction tx, string characterId, int limit) =>
        tx.Query<TransactionRow>("SELECT * FROM transactions WHERE character_id = @characterId ORDER BY seq DESC LIMIT @limit", new { characterId, limit });
}
