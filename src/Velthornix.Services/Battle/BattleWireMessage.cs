/*
 * Decodes one client object into a flat struct in a single forward pass, without building a
 * document tree. TryParse walks the key and value pairs and hands each known value to Int, Bool or
 * Text, which throw on a wrong type or size; its catch turns that into a false result. One bad
 * known field therefore refuses the whole object. Use the message only after true, since a failed
 * parse may leave it partly filled.
 */
using System.Text.Json;

namespace Velthornix.Services.Battle;

/// <summary>
/// One decoded client object: the union of the fields of every message kind (unset ones stay empty or 0). Only
/// flat objects of strings, whole numbers and booleans decode; unknown keys are ignored.
/// </summary>
internal struct BattleWireMessage
{
    /// <summary>Longest text accepted in any field.</summary>
    public const int MaxTextLength = 1024;

    /// <summary>
    /// Numbers arrive as sent, negatives included; decoding checks only that they fit 32 bits.
    /// </summary>
    public int MessageType;
    public string AccessToken;
    public string VerifyToken;
    public string Version;
    public string BattleId;
    public int ClientId;
    public int Team;
    public string Message;
    public int Damage;
    public int KillType;
    public int UserId;
    public int TargetId;
    public bool Win;

    /// <summary>Decodes one object; false with a short reason (never the object's content) when it is not a valid message.</summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out BattleWireMessage message, out string error)
    {
        // A struct's strings start as null, so they are set here to keep absent fields from
        // reaching callers as null.
        message = new BattleWireMessage
        {
            AccessToken = "",
            VerifyToken = "",
            Version = "",
            BattleId = "",
            Message = "",
        };
        bool hasType = false;
        try
        {
            // Depth 2 lets the reader step onto a nested opening brace, so the loop can report
            // "nested value"; with 1 it would throw there instead.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "not an object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read())
                {
                    error = "truncated";
                    return false;
                }
                // This comes before the key is looked at, so a nested value under an unknown key
                // is refused too.
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    error = "nested value";
                    return false;
                }
                // Keys match by exact case, and a repeated key overwrites the earlier value: team
                // 1 then team 2 gives 2.
                switch (key)
                {
                    case "messageType": message.MessageType = Int(ref reader); hasType = true; break;
                    case "accessToken": message.AccessToken = Text(ref reader); break;
                    case "verifyToken": message.VerifyToken = Text(ref reader); break;
                    case "version": message.Version = Text(ref reader); break;
                    case "battleId": message.BattleId = Text(ref reader); break;
                    case "clientId": message.ClientId = Int(ref reader); break;
                    case "team": message.Team = Int(ref reader); break;
                    case "message": message.Message = Text(ref reader); break;
                    case "damage": message.Damage = Int(ref reader); break;
                    case "killType": message.KillType = Int(ref reader); break;
                    case "userId": message.UserId = Int(ref reader); break;
                    case "targetId": message.TargetId = Int(ref reader); break;
                    case "win": message.Win = Bool(ref reader); break;
                }
            }
            // The extra Read makes the reader check the tail: white space passes, other bytes
            // throw and end up as undecodable JSON.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                error = "not one flat object";
                return false;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            error = "undecodable JSON";
            return false;
        }
        // MessageType alone can't tell a missing type from a sent 0, hence the flag.
        if (!hasType)
        {
            error = "no messageType";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Accepts 7, but throws for 7.5, 2147483648, null and a quoted "7".
    /// </summary>
    private static int Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw new FormatException();

    private static bool Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new FormatException(),
    };

    private static string Text(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new FormatException();
        }
        var text = reader.GetString()!;
        // Length is counted after unescaping, in UTF-16 units: 1024 passes, 1025 throws, and an
        // emoji outside the basic plane takes two.
        return text.Length <= MaxTextLength ? text : throw new FormatException();
    }
}
