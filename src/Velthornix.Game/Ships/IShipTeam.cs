namespace Velthornix.Game.Ships;

/// <summary>A ship's network side that knows the ship's team (0 none, 1 red, 2 blue).</summary>
public interface IShipTeam
{
    /// <summary>The ship's team; 0 for none.</summary>
    int team { get; }
}
