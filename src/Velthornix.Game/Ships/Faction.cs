namespace Velthornix.Game.Ships;

/// <summary>A ship's faction.</summary>
public enum Faction
{
    /// <summary>No faction.</summary>
    NO_FRACTION = -1,

    /// <summary>The USI.</summary>
    USI = 0,

    /// <summary>The MARS.</summary>
    MARS = 1,
}
