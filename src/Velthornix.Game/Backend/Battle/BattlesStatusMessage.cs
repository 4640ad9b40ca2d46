using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>The server status the battle server pushes on connect and every few seconds.</summary>
public class BattlesStatusMessage : BattlesMessageBase
{
    /// <summary>Pilots connected.</summary>
    public int playersOnline;

    /// <summary>Pilots waiting for a battle.</summary>
    public int playersInQueue;

    /// <summary>Pilots in a battle room.</summary>
    public int playersInBattles;

    /// <summary>Rooms with pilots in them.</summary>
    public int battlesOnline;

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesStatusMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesStatusMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteNumber(nameof(playersOnline), playersOnline);
        writer.WriteNumber(nameof(playersInQueue), playersInQueue);
        writer.WriteNumber(nameof(playersInBattles), playersInBattles);
        writer.WriteNumber(nameof(battlesOnline), battlesOnline);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        playersOnline = ReadInt(json, nameof(playersOnline));
        playersInQueue = ReadInt(json, nameof(playersInQueue));
        playersInBattles = ReadInt(json, nameof(playersInBattles));
        battlesOnline = ReadInt(json, nameof(battlesOnline));
    }
}
