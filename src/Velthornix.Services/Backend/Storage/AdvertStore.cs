namespace Velthornix.Services.Backend.Storage;

/// <summary>Advertisement starts (one-time tokens) and the rewards claimed against them.</summary>
public sealed class AdvertStore
{
    private const int StartsKept = 10;

    /// <summary>Records a start; starts older than <paramref name="expiredBefore"/>, and all but the newest few, are dropped.</summary>
    public void AddStart(StoreTransaction tx, string characterId, string token, DateTimeOffset now, DateTimeOffset expiredBefore)
    {
        tx.Execute("DELETE FROM advert_starts WHERE character_id = @characterId AND started < @expired", new { characterId, expired = Ids.Time(expiredBefore) });
        tx.Execute("INSERT INTO advert_starts (token, character_id, started) VALUES (@token, @characterId, @started)", new { token, characterId, started = Ids.Time(now) });
        tx.Execute(
            """
            DELETE FROM advert_starts WHERE character_id = @characterId AND token NOT IN (
                SELECT token FROM advert_starts WHERE character_id = @characterId ORDER BY started DESC, rowid DESC LIMIT @kept)
            """,
            new { characterId, kept = StartsKept });
    }

    /// <summary>Uses up the character's newest unused start made since <paramref name="validFrom"/>; false when there is none.</summary>
    public bool TakeStart(StoreTransaction tx, string characterId, DateTimeOffset validFrom) =>
        tx.Execute(
            """
            UPDATE advert_starts SET used = 1 WHERE token = (
                SELECT token FROM advert_starts WHERE character_id = @characterId AND used = 0 AND started >= @validFrom
                ORDER BY started DESC LIMIT 1)
            """,
            new { characterId, validFrom = Ids.Time(validFrom) }) == 1;

    /// <summary>Number of claims of a kind since a time.</summary>
    public int ClaimsSince(StoreTransaction tx, string characterId, string kind, DateTimeOffset since) =>
        tx.Scalar<int>("SELECT COUNT(*) FROM advert_claims WHERE character_id = @characterId AND kind = @kind AND claimed >= @since", new { characterId, kind, since = Ids.Time(since) });

    /// <summary>Time of the last claim of a kind, or null.</summary>
    public DateTimeOffset? LastClaim(StoreTransaction tx, string characterId, string kind)
    {
        var text = tx.Scalar<string?>("SELECT MAX(claimed) FROM advert_claims WHERE character_id = @characterId AND kind = @kind", new { characterId, kind });
        return text is null ? null : Ids.ParseTime(text);
    }

    /// <summary>Records a claim.</summary>
    public void AddClaim(StoreTransaction tx, string characterId, string kind, DateTimeOffset now) =>
        tx.Execute("INSERT INTO advert_claims (character_id, kind, claimed) VALUES (@characterId, @kind, @claimed)", new { characterId, kind, claimed = Ids.Time(now) });
}
