namespace Velthornix.Game.Match;

/// <summary>The mode of a battle room ("gm").</summary>
public enum GameMode
{
    /// <summary>A team round against players and bots.</summary>
    OnlineMatch = 0,

    /// <summary>A mission driven by a scenario.</summary>
    Mission = 1,
}
