using Velthornix.Game.Backend.Battle;

namespace Velthornix.Game.Match;

/// <summary>What the round tells the battle server: kills, assists and suicides, and the round's end.</summary>
public interface IRoundReports
{
    /// <summary>A kill, assist or suicide among players (ROOM_KILL).</summary>
    void Kill(int dmg, BattleKillType killType, int userId, int targetId);

    /// <summary>A player's kill of, or an assist on, a bot (ROOM_BOT_KILL).</summary>
    void KillBot(int dmg, BattleKillType killType, int userId, int targetId);

    /// <summary>A bot's kill of another ship, or an assist on it (ROOM_BOT_KILL_OTHER_BOT).</summary>
    void KillBotOtherBot(int dmg, BattleKillType killType, int userId, int targetId);

    /// <summary>The round's outcome for this player.</summary>
    void RoundEnd(bool win);
}
