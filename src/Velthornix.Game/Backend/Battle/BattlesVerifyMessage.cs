using System.Text.Json;

namespace Velthornix.Game.Backend.Battle;

/// <summary>The verify message, first on every connection: the sign-in tokens and the game's version.</summary>
public class BattlesVerifyMessage : BattlesMessageBase
{
    /// <summary>The backend's access token.</summary>
    public string accessToken = "";

    /// <summary>The verification token derived from it.</summary>
    public string verifyToken = "";

    /// <summary>The game's version text.</summary>
    public string version = "";

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesVerifyMessage()
    {
    }

    /// <summary>Reads the message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesVerifyMessage(string json)
    {
        Parse(json);
    }

    /// <inheritdoc />
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        writer.WriteString(nameof(accessToken), accessToken);
        writer.WriteString(nameof(verifyToken), verifyToken);
        writer.WriteString(nameof(version), version);
    }

    /// <inheritdoc />
    protected override void ReadFields(JsonElement json)
    {
        base.ReadFields(json);
        accessToken = ReadText(json, nameof(accessToken));
        verifyToken = ReadText(json, nameof(verifyToken));
        version = ReadText(json, nameof(version));
    }
}
