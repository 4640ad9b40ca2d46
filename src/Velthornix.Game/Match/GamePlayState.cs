namespace Velthornix.Game.Match;

/// <summary>The local outcome of a round.</summary>
public enum GamePlayState
{
    /// <summary>The round runs.</summary>
    Playing = 0,

    /// <summary>The local team won.</summary>
    Victory = 1,

    /// <summary>The local team lost.</summary>
    Defeat = 2,

    /// <summary>Neither team won.</summary>
    Tie = 3,
}
