namespace Velthornix.Game.Ships;

/// <summary>The ship's sighting system: its accuracy from the catalogue (shown, not used in battle) and its target.</summary>
public class SightingSystem : Subsystem
{
    /// <summary>The current target, or none.</summary>
    public SpaceObject? target;

    /// <summary>The ship's radar, found on first use.</summary>
    public Radar? radar;

    /// <summary>The accuracy, from the catalogue record.</summary>
    public float accuracy;

    /// <summary>Drops the current target.</summary>
    public void ResetTarget() => target = null;
}
