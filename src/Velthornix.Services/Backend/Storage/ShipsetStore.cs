namespace Velthornix.Services.Backend.Storage;

/// <summary>The characters' shipset slots. Every query names the owner, so another player's shipset is never found.</summary>
public sealed class ShipsetStore
{
    /// <summary>The character's shipsets in slot order.</summary>
    public List<ShipsetRow> List(StoreTransaction tx, string characterId) =>
        tx.Query<ShipsetRow>("SELECT * FROM shipsets WHERE character_id = @characterId ORDER BY slot", new { characterId });

    /// <summary>The character's shipset with the id, or null.</summary>
    public ShipsetRow? Get(StoreTransaction tx, string characterId, string shipsetId) =>
        tx.First<ShipsetRow>("SELECT * FROM shipsets WHERE character_id = @characterId AND id = @shipsetId", new { characterId, shipsetId });

    /// <summary>The character's current (active) shipset, or null.</summary>
    public ShipsetRow? Current(StoreTransaction tx, string characterId) =>
        tx.First<ShipsetRow>("SELECT * FROM shipsets WHERE character_id = @characterId AND active = 1 ORDER BY slot LIMIT 1", new { characterId });

    /// <summary>Adds a shipset in the next free slot position.</summary>
    public void Insert(StoreTransaction tx, ShipsetRow row)
    {
        tx.Touch(row.CharacterId);
        row.Slot = tx.Scalar<int>("SELECT COALESCE(MAX(slot) + 1, 0) FROM shipsets WHERE character_id = @CharacterId", row);
        tx.Execute(
            """
            INSERT INTO shipsets (id, character_id, slot, active, ship_id, weapons, subsystems, version)
            VALUES (@Id, @CharacterId, @Slot, @Active, @ShipId, @Weapons, @Subsystems, 0)
            """,
            row);
    }

    /// <summary>Writes back a shipset's ship and modules and bumps its version.</summary>
    public void Save(StoreTransaction tx, ShipsetRow row)
    {
        tx.Touch(row.CharacterId);
        row.Version++;
        tx.Execute(
            "UPDATE shipsets SET ship_id = @ShipId, weapons = @Weapons, subsystems = @Subsystems, version = @Version WHERE id = @Id AND character_id = @CharacterId",
            row);
    }

    /// <summary>Makes one of the character's shipsets the only active one.</summary>
    public void Activate(StoreTransaction tx, string characterId, string shipsetId)
    {
        tx.Touch(characterId);
        tx.Execute("UPDATE shipsets SET active = (id = @shipsetId) WHERE character_id = @characterId", new { characterId, shipsetId });
    }
}
