using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

/// <summary>
/// The bot loadouts of one ship: a data asset in the bundle <see cref="BundleName"/> named after the ship's catalogue
/// name. Bot spawning picks a loadout from it; missions turn it into a shipset with <see cref="ToShipset"/>.
/// </summary>
public class AIShipConfig : Behaviour
{
    /// <summary>The bundle of the bot loadouts.</summary>
    public const string BundleName = "aishipconfigs";

    /// <summary>The first-grade radar a loadout without subsystems gets in subsystem slot 0.</summary>
    public const string DefaultRadarId = "57c4414e0744f29c21d6fa73";

    /// <summary>The first-grade sighting system a loadout without subsystems gets in subsystem slot 1.</summary>
    public const string DefaultSightingSystemId = "57c443770744f29c21d6fa77";

    private static readonly Logger s_log = Log.For(nameof(AIShipConfig));

    /// <summary>The loadouts.</summary>
    public List<ShipConfig> mConfigs = [];

    /// <summary>The loadouts.</summary>
    public List<ShipConfig> Config => mConfigs;

    /// <summary>The loadouts of the ship named <paramref name="shipName"/>, or null when the content has none.</summary>
    public static AIShipConfig? GetShipConfig(string shipName)
    {
        if (string.IsNullOrEmpty(shipName))
        {
            return null;
        }
        try
        {
            return ResourceLoader.Instance.Load(BundleName + "/" + shipName, false).GetComponent<AIShipConfig>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_log.Warning($"No bot loadouts for '{shipName}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A shipset of the first catalogue ship named <paramref name="shipName"/> (none when absent) with one of the
    /// loadouts picked at random: weapons by catalogue lookup (an unknown id leaves the slot's placeholder), the
    /// subsystem ids as they are, or the first-grade radar and sighting system when the loadout lists none. A list
    /// longer than the ship's slots is cut at the slot count with a log line.
    /// </summary>
    public HttpShipset ToShipset(string shipName)
    {
        HttpShip? ship = null;
        foreach (var candidate in BackendManager.GetAllShips())
        {
            if (candidate.name == shipName)
            {
                ship = candidate;
                break;
            }
        }
        var shipset = ship is null ? new HttpShipset() : new HttpShipset(ship);
        if (mConfigs.Count == 0)
        {
            return shipset;
        }
        var config = mConfigs[AIShipFighter.WorldRandom.Range(0, mConfigs.Count)];
        var weapons = shipset.weapons ?? [];
        for (int i = 0; i < config.mWeapon.Count; i++)
        {
            if (i >= weapons.Length)
            {
                s_log.Info("cant load for: " + shipName);
                break;
            }
            string? id = BackendManager.GetModule(config.mWeapon[i])._id;
            if (!string.IsNullOrEmpty(id))
            {
                weapons[i] = id;
            }
        }
        var subsystems = shipset.subsystems ?? [];
        if (config.mSubsystems.Count > 0)
        {
            for (int i = 0; i < config.mSubsystems.Count; i++)
            {
                if (i >= subsystems.Length)
                {
                    s_log.Info("cant load for: " + shipName);
                    break;
                }
                subsystems[i] = config.mSubsystems[i];
            }
        }
        else
        {
            if (subsystems.Length > 0)
            {
                subsystems[0] = DefaultRadarId;
            }
            if (subsystems.Length > 1)
            {
                subsystems[1] = DefaultSightingSystemId;
            }
        }
        return shipset;
    }
}
