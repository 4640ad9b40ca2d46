namespace Velthornix.Game.Backend;

/// <summary>The two playable factions.</summary>
public enum FactionType
{
    USI = 0,
    MARS = 1,
}
