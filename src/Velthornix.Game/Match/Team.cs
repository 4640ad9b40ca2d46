namespace Velthornix.Game.Match;

/// <summary>The two teams of a round, as the room stores them (8-bit).</summary>
public enum Team : byte
{
    /// <summary>No team.</summary>
    none = 0,

    /// <summary>The red team.</summary>
    red = 1,

    /// <summary>The blue team.</summary>
    blue = 2,
}
