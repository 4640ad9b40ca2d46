/*
 * Builds the battle server's outgoing messages as UTF-8 JSON byte arrays. Each public method hands
 * Write a callback that adds its own fields, while Write supplies the braces, the flush and the
 * storage. One thread's calls share a buffer and a writer, so a callback must not build another
 * message while its own is being written.
 */
using System.Buffers;
using System.Text.Json;
using Velthornix.Wire;

namespace Velthornix.Services.Battle;

/// <summary>
/// Writes the server's messages as the client reads them: one flat object, <c>messageType</c> first, then the
/// message's fields in their fixed order, every field present.
/// </summary>
internal static class BattleWire
{
    // Process-wide per thread: each thread reuses its own buffer and writer, so no message allocates them anew.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    public static byte[] Status(int playersOnline, int playersInQueue, int playersInBattles, int battlesOnline) => Write(w =>
    {
        w.WriteNumber("messageType", (int)BattlesMessageType.STATUS);
        w.WriteNumber("playersOnline", playersOnline);
        w.WriteNumber("playersInQueue", playersInQueue);
        w.WriteNumber("playersInBattles", playersInBattles);
        w.WriteNumber("battlesOnline", battlesOnline);
    });

    public static byte[] JoinToRoom(int team, string battleId, int clientId) => Write(w =>
    {
        w.WriteNumber("messageType", (int)BattlesMessageType.JOIN_TO_ROOM);
        w.WriteString("host", "");
        w.WriteNumber("port", 0);
        w.WriteNumber("team", team);
        w.WriteString("battleId", battleId);
        w.WriteNumber("clientId", clientId);
    });

    public static byte[] Chat(string line) => Write(w =>
    {
        w.WriteNumber("messageType", (int)BattlesMessageType.CHAT);
        // The writer escapes quotes and control characters, so no text can end the string early or
        // add fields.
        w.WriteString("message", line);
    });

    /// <summary>
    /// The caller picks the messageType, so several kinds can share this one field layout.
    /// </summary>
    public static byte[] Kill(BattlesMessageType type, int damage, int killType, int userId, int targetId, int exp, int cr) => Write(w =>
    {
        w.WriteNumber("messageType", (int)type);
        w.WriteNumber("damage", damage);
        w.WriteNumber("killType", killType);
        w.WriteNumber("userId", userId);
        w.WriteNumber("targetId", targetId);
        w.WriteNumber("exp", exp);
        w.WriteNumber("cr", cr);
    });

    private static byte[] Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        // Reset also clears the nesting state, so a callback that threw halfway leaves nothing
        // behind for the next message.
        writer.Reset(buffer);
        writer.WriteStartObject();
        fields(writer);
        writer.WriteEndObject();
        // The writer holds bytes back until flushed; without this, WrittenSpan would miss them.
        writer.Flush();
        // The copy keeps the result intact when the thread's next message overwrites the buffer.
        return buffer.WrittenSpan.ToArray();
    }
}
