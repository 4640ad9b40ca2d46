using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>Joining a room (to the server) and the server's answer: the room's name, the player's actor number and team.</summary>
public class BattleJoinToRoomMessage : BattlesMessageBase
{
    /// <summary>Unused; sent empty.</summary>
    public string host = "";

    /// <summary>Unused; sent as 0.</summary>
    public int port;

    /// <summary>The player's team (1 red, 2 blue).</summary>
    public int team;

    /// <summary>The room's name.</summary>
    public string battleId = "";

    /// <summary>The player's actor number in the room.</summary>
    public int clientId;

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattleJoinToRoomMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattleJoinToRoomMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteString(nameof(host), host);
        writer.WriteNumber(nameof(port), port);
        writer.WriteNumber(nameof(team), team);
        writer.WriteString(nameof(battleId), battleId);
        writer.WriteNumber(nameof(clientId), clientId);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        host = ReadText(json, nameof(host));
        port = ReadInt(json, nameof(port));
        team = ReadInt(json, nameof(team));
        battleId = ReadText(json, nameof(battleId));
        clientId = ReadInt(json, nameof(clientId));
    }
}
