namespace Velthornix.Game.Ships;

/// <summary>One bot loadout of a bot configuration: module ids by weapon slot and by subsystem slot.</summary>
[Serializable]
public class ShipConfig
{
    /// <summary>The module ids by weapon slot.</summary>
    public List<string> mWeapon = [];

    /// <summary>The module ids by subsystem slot.</summary>
    public List<string> mSubsystems = [];

    /// <summary>The module ids by weapon slot.</summary>
    public List<string> Weapons => mWeapon;

    /// <summary>The module ids by subsystem slot.</summary>
    public List<string> Subsystems => mSubsystems;
}
