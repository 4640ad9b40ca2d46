namespace Velthornix.Game.Ships;

/// <summary>Where a weapon is in its warm-up.</summary>
public enum WeaponStatus
{
    /// <summary>Not warmed up.</summary>
    notReady = 0,

    /// <summary>Warming up.</summary>
    preparation = 1,

    /// <summary>Ready to fire.</summary>
    ready = 2,
}

/// <summary>The kind of weapon, as the battle HUD shows it.</summary>
public enum WeaponType
{
    /// <summary>A gun.</summary>
    GUN = 0,

    /// <summary>A missile launcher.</summary>
    MISSILES = 1,

    /// <summary>A turret.</summary>
    TURRET = 2,
}

/// <summary>How a weapon's turret turns.</summary>
public enum WeaponTurretTrackingType
{
    /// <summary>Turns toward the attack point and leads moving targets.</summary>
    ROTATION_XY = 0,

    /// <summary>Never turns.</summary>
    STATIC = -1,

    /// <summary>Turns, aimed by its automatic turret only.</summary>
    AUTOMATIC = 1,
}

/// <summary>The kind of weapon a mounting point takes.</summary>
public enum WeaponSlotType
{
    /// <summary>A gun turret.</summary>
    GUN_TURRET = 0,

    /// <summary>A missile launcher.</summary>
    MISSILES = 1,

    /// <summary>An automatic turret.</summary>
    AUTO_TURRET = 2,

    /// <summary>A heavy turret.</summary>
    HEAVY_TURRET = 3,

    /// <summary>Any weapon.</summary>
    ANY = -1,
}
