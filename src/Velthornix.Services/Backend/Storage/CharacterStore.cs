using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Storage;

/// <summary>Characters, their standings and their access tokens.</summary>
public sealed class CharacterStore
{
    private const int TokensKept = 5;

    /// <summary>The character with the id, or null.</summary>
    public CharacterRow? Get(StoreTransaction tx, string id) =>
        tx.First<CharacterRow>("SELECT * FROM characters WHERE id = @id", new { id });

    /// <summary>The character of a sign-in identity, or null.</summary>
    public CharacterRow? FindByIdentity(StoreTransaction tx, string kind, string key) =>
        tx.First<CharacterRow>("SELECT * FROM characters WHERE auth_kind = @kind AND auth_key = @key", new { kind, key });

    /// <summary>Adds a new character with zero standings in both factions.</summary>
    public void Insert(StoreTransaction tx, CharacterRow row, DateTimeOffset now)
    {
        tx.Touch(row.Id);
        tx.Execute(
            """
            INSERT INTO characters (id, auth_kind, auth_key, name, notification_id, credits, crystallit, exp, repairskit, shieldkit,
                                    premium_until, daily_next, daily_last, version, created)
            VALUES (@Id, @AuthKind, @AuthKey, @Name, @NotificationId, @Credits, @Crystallit, @Exp, @Repairskit, @Shieldkit,
                    @PremiumUntil, @DailyNext, @DailyLast, 0, @created)
            """,
            new { row.Id, row.AuthKind, row.AuthKey, row.Name, row.NotificationId, row.Credits, row.Crystallit, row.Exp, row.Repairskit, row.Shieldkit, row.PremiumUntil, row.DailyNext, row.DailyLast, created = Ids.Time(now) });
        foreach (var fraction in new[] { 0, 1 })
        {
            tx.Execute("INSERT INTO standings (character_id, fraction, score) VALUES (@id, @fraction, 0)", new { id = row.Id, fraction });
        }
    }

    /// <summary>Writes back every changed field of a character and bumps its version.</summary>
    public void Save(StoreTransaction tx, CharacterRow row)
    {
        tx.Touch(row.Id);
        row.Version++;
        tx.Execute(
            """
            UPDATE characters SET name = @Name, notification_id = @NotificationId, credits = @Credits, crystallit = @Crystallit,
                exp = @Exp, repairskit = @Repairskit, shieldkit = @Shieldkit, premium_until = @PremiumUntil,
                daily_next = @DailyNext, daily_last = @DailyLast, version = @Version
            WHERE id = @Id
            """,
            row);
    }

    /// <summary>The character's standings by faction.</summary>
    public List<StandingWire> Standings(StoreTransaction tx, string characterId) =>
        tx.Query<StandingRow>("SELECT fraction, score FROM standings WHERE character_id = @characterId ORDER BY fraction", new { characterId })
            .Select(r => new StandingWire(r.Fraction, r.Score)).ToList();

    /// <summary>The character's standing in one faction (0 when it has none).</summary>
    public int Standing(StoreTransaction tx, string characterId, int fraction) =>
        tx.Scalar<int?>("SELECT score FROM standings WHERE character_id = @characterId AND fraction = @fraction", new { characterId, fraction }) ?? 0;

    /// <summary>Adds to the character's standing in a faction.</summary>
    public void AddStanding(StoreTransaction tx, string characterId, int fraction, int delta)
    {
        tx.Touch(characterId);
        tx.Execute(
            """
            INSERT INTO standings (character_id, fraction, score) VALUES (@characterId, @fraction, @delta)
            ON CONFLICT (character_id, fraction) DO UPDATE SET score = score + @delta
            """,
            new { characterId, fraction, delta });
    }

    /// <summary>Stores the hash of a newly issued access token, keeping only the character's most recent few.</summary>
    public void AddToken(StoreTransaction tx, string characterId, string tokenHash, DateTimeOffset now)
    {
        tx.Execute("INSERT INTO access_tokens (hash, character_id, created) VALUES (@tokenHash, @characterId, @created)", new { tokenHash, characterId, created = Ids.Time(now) });
        tx.Execute(
            """
            DELETE FROM access_tokens WHERE character_id = @characterId AND hash NOT IN (
                SELECT hash FROM access_tokens WHERE character_id = @characterId ORDER BY created DESC, rowid DESC LIMIT @kept)
            """,
            new { characterId, kept = TokensKept });
    }

    /// <summary>The id of the character that an access token hash belongs to, or null.</summary>
    public string? IdForToken(StoreTransaction tx, string tokenHash) =>
        tx.Scalar<string?>("SELECT character_id FROM access_tokens WHERE hash = @tokenHash", new { tokenHash });

    /// <summary>The character that an access token hash belongs to, or null.</summary>
    public CharacterRow? ForToken(StoreTransaction tx, string tokenHash) =>
        tx.First<CharacterRow>(
            "SELECT c.* FROM access_tokens t JOIN characters c ON c.id = t.character_id WHERE t.hash = @tokenHash", new { tokenHash });

    private sealed class StandingRow
    {
        public int Fraction { get; set; }
        public int Score { get; set; }
    }
}
