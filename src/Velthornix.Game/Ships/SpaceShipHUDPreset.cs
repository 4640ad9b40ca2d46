using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>The battle HUD's colour presets.</summary>
public enum HudColorPreset
{
    /// <summary>The USC colours.</summary>
    USC = 0,

    /// <summary>The MARS colours.</summary>
    MARS = 1,
}

/// <summary>Data on a ship template: the colour preset the battle HUD takes when this is the local player's ship.</summary>
public class SpaceShipHUDPreset : Component
{
    /// <summary>The HUD's colour preset for this ship.</summary>
    public HudColorPreset preset;

    /// <summary>The HUD's colour preset for this ship.</summary>
    public HudColorPreset GetPreset() => preset;

    /// <summary>The preset of a faction's ships: MARS ships take the MARS colours, every other ship the USC ones.</summary>
    public static HudColorPreset ForFaction(Faction faction) => faction == Faction.MARS ? HudColorPreset.MARS : HudColorPreset.USC;
}
