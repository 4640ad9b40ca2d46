using Velthornix.Rooms;

namespace Velthornix.Game.Match;

/// <summary>The parts of the per-ship room keys (see <see cref="PhotonNetworkPlayerPropertiesExtensions"/>).</summary>
public static class PhotonNetworkPlayerProperties
{
    /// <summary>Prefix of every per-ship key.</summary>
    public const string PLAYER_PREFIX = BattleRoomKeys.PlayerPrefix;

    /// <summary>Weapon slots a loadout covers.</summary>
    public const byte MAX_NETWORK_WEAPONS = BattleRoomKeys.LoadoutSlots;

    /// <summary>Subsystem slots a loadout covers.</summary>
    public const byte MAX_NETWORK_SUBSYSTEMS = BattleRoomKeys.LoadoutSlots;

    /// <summary>"a": the ship is a bot (boolean).</summary>
    public static string GetBotKey() => "a";

    /// <summary>"n": the display name (text).</summary>
    public static string GetNickNameKey() => "n";

    /// <summary>"k": kills (16-bit).</summary>
    public static string GetKillsKey() => "k";

    /// <summary>"d": deaths (16-bit).</summary>
    public static string GetDeathsKey() => "d";

    /// <summary>"p": points (16-bit).</summary>
    public static string GetPointsKey() => "p";

    /// <summary>"t": the team (8-bit: 0 none, 1 red, 2 blue).</summary>
    public static string GetTeamKey() => "t";

    /// <summary>"shp": the catalogue id of the ship (loadout key with no slot).</summary>
    public static string GetShipKey() => BattleRoomKeys.Ship;

    /// <summary>"wpn": the module id of a weapon slot (loadout key with a slot digit).</summary>
    public static string GetWeaponsKey() => BattleRoomKeys.Weapons;

    /// <summary>"sub": the module id of a subsystem slot (loadout key with a slot digit).</summary>
    public static string GetSubsytemsKey() => BattleRoomKeys.Subsystems;
}
