namespace Velthornix.Services.Backend.Storage;

/// <summary>Missions offered to characters.</summary>
public sealed class MissionStore
{
    /// <summary>The character's missions not yet rewarded, oldest first.</summary>
    public List<MissionRow> Open(StoreTransaction tx, string characterId) =>
        tx.Query<MissionRow>("SELECT * FROM missions WHERE character_id = @characterId AND rewarded = 0 ORDER BY created, rowid", new { characterId });

    /// <summary>The character's most recently rewarded missions, newest first.</summary>
    public List<MissionRow> RecentlyRewarded(StoreTransaction tx, string characterId, int limit) =>
        tx.Query<MissionRow>(
            "SELECT * FROM missions WHERE character_id = @characterId AND rewarded = 1 ORDER BY rewarded_at DESC, rowid DESC LIMIT @limit",
            new { characterId, limit });

    /// <summary>The character's mission with the id, or null.</summary>
    public MissionRow? Get(StoreTransaction tx, string characterId, string missionId) =>
        tx.First<MissionRow>("SELECT * FROM missions WHERE character_id = @characterId AND id = @missionId", new { characterId, missionId });

    /// <summary>Adds a mission.</summary>
    public void Insert(StoreTransaction tx, MissionRow row) =>
        tx.Execute(
            """
            INSERT INTO missions (id, character_id, type, complexity, fraction, rewards, started, finished, rewarded, created)
            VALUES (@Id, @CharacterId, @Type, @Complexity, @Fraction, @Rewards, 0, 0, 0, @Created)
            """,
            row);

    /// <summary>Writes back a mission's progress flags.</summary>
    public void SaveProgress(StoreTransaction tx, MissionRow row, string? rewardedAt) =>
        tx.Execute(
            """
            UPDATE missions SET started = @Started, finished = @Finished, rewarded = @Rewarded, rewarded_at = COALESCE(@rewardedAt, rewarded_at),
                started_at = @StartedAt
            WHERE id = @Id AND character_id = @CharacterId
            """,
            new { row.Started, row.Finished, row.Rewarded, rewardedAt, row.StartedAt, row.Id, row.CharacterId });
}
