using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>The round's outcome for this player.</summary>
public class BattlesEndRoundMessage : BattlesMessageBase
{
    /// <summary>True when the player's side won.</summary>
    public bool win;

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesEndRoundMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesEndRoundMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteBoolean(nameof(win), win);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        win = ReadBool(json, nameof(win));
    }
}
