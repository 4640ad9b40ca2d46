using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>A chat text to the server, or a chat line from it (built by the server from the sender's name and text).</summary>
public class BattlesChatMessage : BattlesMessageBase
{
    /// <summary>The text; from the server, the line as shown.</summary>
    public string message = "";

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesChatMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesChatMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteString(nameof(message), message);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        message = ReadText(json, nameof(message));
    }
}
