using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>A join announcement with a game server address; no operation sends or expects it.</summary>
public class BattlesJoinMessage : BattlesMessageBase
{
    /// <summary>A game server's address.</summary>
    public string host = "";

    /// <summary>Its port.</summary>
    public int port;

    /// <summary>The map's name.</summary>
    public string map = "";

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesJoinMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesJoinMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteString(nameof(host), host);
        writer.WriteNumber(nameof(port), port);
        writer.WriteString(nameof(map), map);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        host = ReadText(json, nameof(host));
        port = ReadInt(json, nameof(port));
        map = ReadText(json, nameof(map));
    }
}
