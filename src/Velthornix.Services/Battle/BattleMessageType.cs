namespace Velthornix.Services.Battle;

/// <summary>The <c>messageType</c> values of the battle-server protocol.</summary>
public enum BattleMessageType
{
    /// <summary>Client to server, first on every connection: the sign-in tokens and the game version.</summary>
    Verify = 0,

    /// <summary>Server to client: players online, in queue, in battles, battles online.</summary>
    Status = 1,

    /// <summary>Client to server: join a room; the server answers with the same type.</summary>
    JoinToRoom = 2,

    /// <summary>Client to server: leave the joined room.</summary>
    LeaveRoom = 3,

    /// <summary>Both ways: a chat text from the client, a chat line built by the server to every client.</summary>
    Chat = 4,

    /// <summary>A kill, assist or suicide among players; answered to the concerned player with the rewards.</summary>
    RoomKill = 21,

    /// <summary>The reporting player's outcome of the round.</summary>
    RoomRoundEnd = 22,

    /// <summary>A player's kill of (or assist on) a bot.</summary>
    RoomBotKill = 23,

    /// <summary>A bot's kill of a bot or a player, or an assist on one.</summary>
    RoomBotKillOtherBot = 24,
}
