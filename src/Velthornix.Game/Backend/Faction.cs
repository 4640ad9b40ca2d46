namespace Velthornix.Game.Backend;

/// <summary>A pilot's or ship's faction; <see cref="NO_FRACTION"/> for none.</summary>
public enum Faction
{
    NO_FRACTION = -1,
    USI = 0,
    MARS = 1,
}
