using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>A kill, assist or suicide report, and the server's answer to the player concerned with the rewards granted.</summary>
public class BattlesKillMessage : BattlesMessageBase
{
    /// <summary>Damage of the killing hit.</summary>
    public int damage;

    /// <summary>A BattleKillType value.</summary>
    public int killType;

    /// <summary>The killer or assister: an actor number or a view id, by report.</summary>
    public int userId;

    /// <summary>The victim: an actor number or a view id, by report.</summary>
    public int targetId;

    /// <summary>Experience granted (from the server).</summary>
    public int exp;

    /// <summary>Credits granted (from the server).</summary>
    public int cr;

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesKillMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesKillMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteNumber(nameof(damage), damage);
        writer.WriteNumber(nameof(killType), killType);
        writer.WriteNumber(nameof(userId), userId);
        writer.WriteNumber(nameof(targetId), targetId);
        writer.WriteNumber(nameof(exp), exp);
        writer.WriteNumber(nameof(cr), cr);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        damage = ReadInt(json, nameof(damage));
        killType = ReadInt(json, nameof(killType));
        userId = ReadInt(json, nameof(userId));
        targetId = ReadInt(json, nameof(targetId));
        exp = ReadInt(json, nameof(exp));
        cr = ReadInt(json, nameof(cr));
    }
}
