using System.Buffers;
using System.Text.Json;
using Velthornix.Engine.Logging;
using Velthornix.Wire;

namespace Velthornix.Game.Backend.Battle;

/// <summary>
/// The base of every battle-server message. On the wire a message is one flat JSON object whose keys are the
/// field names, <see cref="messageType"/> first and then each class's own fields in declaration order, every field
/// written (an unset text as "", an unset number as 0).
/// </summary>
public class BattlesMessageBase
{
    private static readonly Logger s_log = Log.For(nameof(BattlesClient));

    /// <summary>The message's type; 0 until the sender sets it.</summary>
    public BattlesMessageType messageType;

    /// <summary>A message with every field zero, empty or false.</summary>
    public BattlesMessageBase()
    {
    }

    /// <summary>Reads a message from JSON text; on failure the error is logged and the fields keep their defaults.</summary>
    public BattlesMessageBase(string json)
    {
        Parse(json);
    }

    /// <summary>Reads a message from one object of a read (<paramref name="json"/>) and logs the whole read text (<paramref name="wholeText"/>) too when it fails.</summary>
    public BattlesMessageBase(string json, string wholeText)
    {
        if (!Parse(json))
        {
            s_log.Error(wholeText);
        }
    }

    /// <summary>The message as the UTF-8 bytes of its JSON object, with every field of its actual class.</summary>
    public byte[] ToByteArray()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteFields(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes this class's fields after its base's.</summary>
    protected virtual void WriteFields(Utf8JsonWriter writer) => writer.WriteNumber(nameof(messageType), (int)messageType);

    /// <summary>Copies this class's fields (after its base's) from a parsed object; a missing key keeps the default, a value of the wrong kind throws.</summary>
    protected virtual void ReadFields(JsonElement json) => messageType = (BattlesMessageType)ReadInt(json, nameof(messageType));

    /// <summary>Parses <paramref name="json"/> into this message; false (with the error logged) when it is not a message object.</summary>
    protected bool Parse(string json)
    {
        if (TryRead(json, out var error))
        {
            return true;
        }
        s_log.Error($"cant parse {GetType().Name} {error}\n\r{json}");
        return false;
    }

    /// <summary>Parses <paramref name="json"/> into this message without logging.</summary>
    internal bool TryRead(string json, out string error)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the text is not an object");
            }
            ReadFields(document.RootElement);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // Fields read before the fault are put back: a failed read leaves every field at its default.
            using var empty = JsonDocument.Parse("{}");
            ReadFields(empty.RootElement);
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when the key is missing.</summary>
    protected static int ReadInt(JsonElement json, string key, int fallback = 0) =>
        !json.TryGetProperty(key, out var value) ? fallback
        : value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number
        : throw new FormatException($"'{key}' is not a 32-bit integer");

    /// <summary>The text under <paramref name="key"/>, or "" when the key is missing.</summary>
    protected static string ReadText(JsonElement json, string key) =>
        !json.TryGetProperty(key, out var value) ? ""
        : value.ValueKind == JsonValueKind.String ? value.GetString()!
        : throw new FormatException($"'{key}' is not a text");

    /// <summary>The boolean under <paramref name="key"/>, or false when the key is missing.</summary>
    protected static bool ReadBool(JsonElement json, string key) =>
        !json.TryGetProperty(key, out var value) ? false
        : value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"'{key}' is not a boolean"),
        };
}
