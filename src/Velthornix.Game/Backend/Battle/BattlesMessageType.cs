namespace Velthornix.Game.Backend.Battle;

/// <summary>The <c>messageType</c> of a battle-server message, written on the wire as its integer.</summary>
public enum BattlesMessageType
{
    /// <summary>The sign-in tokens and version; the first message of every connection.</summary>
    VERIFY = 0,

    /// <summary>Server status: players online, in queue, in battles, battles online.</summary>
    STATUS = 1,

    /// <summary>Joining a room; the server answers with the same type.</summary>
    JOIN_TO_ROOM = 2,

    /// <summary>Leaving the joined room.</summary>
    LEAVE_ROOM = 3,

    /// <summary>A chat text (to the server) or chat line (from it).</summary>
    CHAT = 4,

    /// <summary>A kill, assist or suicide among players; answered with the rewards.</summary>
    ROOM_KILL = 21,

    /// <summary>The round's outcome for this player.</summary>
    ROOM_ROUND_END = 22,

    /// <summary>A player's kill of (or assist on) a bot.</summary>
    ROOM_BOT_KILL = 23,

    /// <summary>A bot's kill of another ship, or an assist on it.</summary>
    ROOM_BOT_KILL_OTHER_BOT = 24,
}
