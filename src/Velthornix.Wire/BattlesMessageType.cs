namespace Velthornix.Wire;

/// <summary>
/// The <c>messageType</c> of a battle-server message, written on the wire as its integer; the client and the battle
/// server both read and write these.
/// </summary>
public enum BattlesMessageType
{
    /// <summary>Client to server, first on every connection: the sign-in tokens and the game version.</summary>
    VERIFY = 0,

    /// <summary>Server to client: players online, in queue, in battles, battles online.</summary>
    STATUS = 1,

    /// <summary>Client to server: join a room; the server answers with the same type.</summary>
    JOIN_TO_ROOM = 2,

    /// <summary>Client to server: leave the joined room.</summary>
    LEAVE_ROOM = 3,

    /// <summary>Both ways: a chat text from the client, a chat line built by the server to every client.</summary>
    CHAT = 4,

    /// <summary>A kill, assist or suicide among players; answered to the concerned player with the rewards.</summary>
    ROOM_KILL = 21,

    /// <summary>The reporting player's outcome of the round.</summary>
    ROOM_ROUND_END = 22,

    /// <summary>A player's kill of (or assist on) a bot.</summary>
    ROOM_BOT_KILL = 23,

    /// <summary>A bot's kill of a bot or a player, or an assist on one.</summary>
    ROOM_BOT_KILL_OTHER_BOT = 24,
}
