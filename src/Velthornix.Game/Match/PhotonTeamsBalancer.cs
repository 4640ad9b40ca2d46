using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match;

/// <summary>
/// Chooses the team of a joining ship and composes random loadouts for bots of a rank: ships and modules from the
/// catalogue, the bundle "aishipconfigs" when it has loadouts for the ship, else one "projectile" gun and the fallback
/// subsystems.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class PhotonTeamsBalancer
{
    /// <summary>Fallback subsystem of slot 0 for bots without configured subsystems.</summary>
    public const string FallbackSubsystem0 = "57c4414e0744f29c21d6fa73";

    /// <summary>Fallback subsystem of slot 1 for bots without configured subsystems.</summary>
    public const string FallbackSubsystem1 = "57c443770744f29c21d6fa77";

    private static readonly Logger s_log = Log.For(nameof(PhotonTeamsBalancer));
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0xB07));

    /// <summary>Catalogue ships never given to bots (process-wide constants).</summary>
    public static IReadOnlyList<string> ShipBlackList { get; } = [CatalogueNames.EmptyShip];

    /// <summary>Catalogue modules never given to bots (process-wide constants).</summary>
    public static IReadOnlyList<string> ModuleBlackList { get; } = [CatalogueNames.EmptyWeapon, CatalogueNames.EmptySubsystem];

    /// <summary>The world's source of loadout draws; set it to make a test's draws known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    /// <summary>
    /// The team of a ship that joins now: blue when the live ships of this world (players and bots, by their team keys)
    /// hold no more blue than red, else red; 0 outside a room. Call it once the room's cached objects are delivered.
    /// </summary>
    public static Team GetTeam()
    {
        if (!Network.isInstalled || !Network.inRoom)
        {
            return Team.none;
        }

        int blue = 0, red = 0;
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (!ship || ship.GetNetworkId() == 0)
            {
                continue;
            }

            switch (ship.GetTeam())
            {
                case Team.blue: blue++; break;
                case Team.red: red++; break;
            }
        }

        return blue <= red ? Team.blue : Team.red;
    }

    /// <summary>
    /// A new shipset for a bot of <paramref name="requiredRank"/>: a random ship of that rank with one of its configured
    /// loadouts, or without one a random "projectile" gun of the rank in slot 0 and the fallback subsystems; null when
    /// no ship fits.
    /// </summary>
    public static HttpShipset? GetRandomShipSet(string? requiredRank)
    {
        var ships = GetRandomShips(requiredRank);
        if (ships.Count == 0)
        {
            return null;
        }

        var draws = WorldRandom;
        var ship = ships[draws.Range(0, ships.Count)];
        var shipset = new HttpShipset(ship);
        var weapons = shipset.weapons!;
        var subsystems = shipset.subsystems!;
        var config = AIShipConfig.GetShipConfig(ship.name ?? "");
        ShipConfig? chosen = null;
        if (config is not null && config.mConfigs.Count > 0)
        {
            chosen = config.mConfigs[draws.Range(0, config.mConfigs.Count)];
            for (var i = 0; i < chosen.mWeapon.Count; i++)
            {
                if (i >= weapons.Length)
                {
                    s_log.Error("cant load for: " + ship.name);
                    break;
                }

                weapons[i] = BackendManager.GetModule(chosen.mWeapon[i])._id ?? "";
            }

            if (chosen.mSubsystems.Count > 0)
            {
                for (var j = 0; j < subsystems.Length && j < chosen.mSubsystems.Count; j++)
                {
                    subsystems[j] = chosen.mSubsystems[j];
                }

                return shipset;
            }
        }
        else
        {
            var guns = GetRandomWeapons(requiredRank, CatalogueNames.Projectile);
            if (guns.Count > 0 && weapons.Length > 0)
            {
                weapons[0] = guns[draws.Range(0, guns.Count)]._id ?? "";
            }
        }

        if (subsystems.Length > 0)
        {
            subsystems[0] = FallbackSubsystem0;
        }

        if (subsystems.Length > 1)
        {
            subsystems[1] = FallbackSubsystem1;
        }

        return shipset;
    }

    /// <summary>The catalogue ships of the rank named <paramref name="requiredRank"/>, blacklist removed; every ship for no rank.</summary>
    public static List<HttpShip> GetRandomShips(string? requiredRank)
    {
        var all = BackendManager.GetAllShips();
        if (string.IsNullOrEmpty(requiredRank))
        {
            return all;
        }

        return all.FindAll(s => !ShipBlackList.Contains(s.name ?? "") && BackendManager.GetRank(s.rankId).name == requiredRank);
    }

    /// <summary>
    /// The weapon modules of the rank named <paramref name="requiredRank"/> and the module type named
    /// <paramref name="requiredModuleType"/>, blacklist removed; every weapon module for no rank.
    /// </summary>
    public static List<HttpModule> GetRandomWeapons(string? requiredRank, string requiredModuleType)
    {
        var all = BackendManager.GetWeaponModules();
        if (string.IsNullOrEmpty(requiredRank))
        {
            return all;
        }

        return all.FindAll(m => !ModuleBlackList.Contains(m.name ?? "")
            && BackendManager.GetModuleType(m.moduleTypeId ?? "").name == requiredModuleType
            && BackendManager.GetRank(m.rankId).name == requiredRank);
    }
}
