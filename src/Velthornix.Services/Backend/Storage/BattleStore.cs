namespace Velthornix.Services.Backend.Storage;

/// <summary>Recorded battles, and the statistics and leaderboards computed from them.</summary>
public sealed class BattleStore
{
    /// <summary>The character's most recent battles, newest first.</summary>
    public List<BattleRow> Recent(StoreTransaction tx, string characterId, int limit) =>
        tx.Query<BattleRow>("SELECT * FROM battles WHERE character_id = @characterId ORDER BY date DESC, rowid DESC LIMIT @limit", new { characterId, limit });

    /// <summary>The character's battle with the id, or null.</summary>
    public BattleRow? Get(StoreTransaction tx, string characterId, string battleId) =>
        tx.First<BattleRow>("SELECT * FROM battles WHERE character_id = @characterId AND id = @battleId", new { characterId, battleId });

    /// <summary>Adds a battle.</summary>
    public void Insert(StoreTransaction tx, BattleRow row) =>
        tx.Execute(
            "INSERT INTO battles (id, character_id, date, win, kills, deaths, credits, exp, bonus) VALUES (@Id, @CharacterId, @Date, @Win, @Kills, @Deaths, @Credits, @Exp, @Bonus)",
            row);

    /// <summary>Marks the battle's bonus as taken; answers false when it already was (or the battle is not the character's).</summary>
    public bool TakeBonus(StoreTransaction tx, string characterId, string battleId) =>
        tx.Execute("UPDATE battles SET bonus = 1 WHERE character_id = @characterId AND id = @battleId AND bonus = 0", new { characterId, battleId }) == 1;

    /// <summary>The character's totals over the battles since <paramref name="since"/> (all battles when null).</summary>
    public BattleTotalsRow Totals(StoreTransaction tx, string characterId, string? since) =>
        tx.First<BattleTotalsRow>(
            """
            SELECT @characterId AS character_id, '' AS name, COUNT(*) AS battles, COALESCE(SUM(win), 0) AS wins,
                   COALESCE(SUM(1 - win), 0) AS loses, COALESCE(SUM(kills), 0) AS kills, COALESCE(SUM(deaths), 0) AS deaths
            FROM battles WHERE character_id = @characterId AND (@since IS NULL OR date >= @since)
            """,
            new { characterId, since })!;

    /// <summary>The best pilots over the battles since <paramref name="since"/>: most wins, then most kills, then fewest deaths.</summary>
    public List<BattleTotalsRow> Top(StoreTransaction tx, string? since, int limit) =>
        tx.Query<BattleTotalsRow>(
            """
            SELECT b.character_id, c.name, COUNT(*) AS battles, SUM(b.win) AS wins, SUM(1 - b.win) AS loses,
                   SUM(b.kills) AS kills, SUM(b.deaths) AS deaths
            FROM battles b JOIN characters c ON c.id = b.character_id
            WHERE @since IS NULL OR b.date >= @since
            GROUP BY b.character_id, c.name
            ORDER BY wins DESC, kills DESC, deaths ASC, b.character_id
            LIMIT @limit
            """,
            new { since, limit });
}
