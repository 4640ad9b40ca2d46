using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// An enemy wave: the master client spawns it one ship per frame at the spawn points; complete once every spawned
/// ship is dead (a wave of none completes at once).
/// </summary>
public class MissionSpawnAndDestroyTrigger : MissionTrigger
{
    private static readonly Logger s_log = Log.For(nameof(MissionSpawnAndDestroyTrigger));

    /// <summary>Localisation term of the enemies' display name.</summary>
    public string mTargetName = "unknown-target";

    /// <summary>Team of the spawned ships.</summary>
    public Team mEnemyTeams = Team.red;

    /// <summary>Loadouts to draw from; empty: a random loadout of the room's rank.</summary>
    public List<AIShipConfig?> mEnemyPossibleShipsets = [];

    /// <summary>Spawn points, used in order.</summary>
    public List<Transform?> mEnemySpawns = [];

    /// <summary>Crates destroyed enemies may drop; empty: none.</summary>
    public List<string> mCrates = [];

    /// <summary>Drop chance per enemy, 0..1.</summary>
    public float mCratesChance = 0.5f;

    /// <summary>Configured number of enemies.</summary>
    public int mSpawnCount = 1;

    /// <summary>Scale the number by the difficulty.</summary>
    public bool mChangeSpawnCountByComplexity;

    /// <summary>Raise shield and hull by the difficulty.</summary>
    public bool multiplyValuesByComplexity = true;

    /// <summary>Factor on the shield capacity.</summary>
    public float shieldMultiply = 1f;

    /// <summary>Factor on the hull armour.</summary>
    public float hullMultiply = 1f;

    /// <summary>The bots do not attack.</summary>
    public bool passive;

    /// <summary>The spawned enemies.</summary>
    public List<SpaceShipFighter> _aiShips = [];

    /// <summary>The wave is fully spawned.</summary>
    public bool _spawnCompleted;

    /// <summary>
    /// The wave's size: the configured count (a negative one reads as 0), scaled to ceil(count × difficulty / 100) in
    /// single precision when <paramref name="byComplexity"/> (a difficulty of 0 or less gives none), then clamped to the
    /// spawn points.
    /// </summary>
    public static int WaveSize(int spawnCount, bool byComplexity, int complexity, int spawnPoints)
    {
        int n = Math.Max(0, spawnCount);
        if (byComplexity)
        {
            n = complexity <= 0 ? 0 : (int)MathF.Ceiling(n * (float)complexity / 100f);
        }
        return Math.Clamp(n, 0, Math.Max(0, spawnPoints));
    }

    /// <summary>
    /// Scales a spawned enemy: with <paramref name="byComplexity"/> shield and hull each grow by difficulty / 100 of
    /// themselves, then each is multiplied by its factor (negative reads as 0) times the remote HP percent (clamped to
    /// 0.1..10; not a number reads as 1).
    /// </summary>
    public static void ScaleValues(SpaceObject ship, int complexity, bool byComplexity, float shieldFactor, float hullFactor, float hpPercent)
    {
        ArgumentNullException.ThrowIfNull(ship);
        float hp = float.IsFinite(hpPercent) ? Math.Clamp(hpPercent, 0.1f, 10f) : 1f;
        if (byComplexity)
        {
            float k = Math.Max(0, complexity) / 100f;
            ship.shieldCapacity += ship.shieldCapacity * k;
            ship.hullArmor += ship.hullArmor * k;
        }
        ship.shieldCapacity *= Factor(shieldFactor) * hp;
        ship.hullArmor *= Factor(hullFactor) * hp;
    }

    private static float Factor(float f) => float.IsFinite(f) ? Math.Max(0f, f) : 1f;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        if (IsMaster)
        {
            StartCoroutine(SpawnRoutine());
        }
    }

    /// <summary>The master client is this one.</summary>
    protected static bool IsMaster => Engine.Networking.Network.isInstalled && Engine.Networking.Network.isMasterClient;

    private IEnumerator SpawnRoutine()
    {
        if (mSpawnCount < 0)
        {
            s_log.Warning($"{name}: a negative enemy count ({mSpawnCount}) reads as 0");
        }
        int n = WaveSize(mSpawnCount, mChangeSpawnCountByComplexity, complexity, mEnemySpawns.Count);
        if (n == 0)
        {
            if (mEnemySpawns.Count == 0)
            {
                s_log.Warning($"{name}: the wave has no spawn points; it is empty and completes");
            }
            _spawnCompleted = true;
            yield break;
        }
        float chance = Math.Clamp(float.IsFinite(mCratesChance) ? mCratesChance : 0f, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            var ship = SpawnOne(mEnemySpawns[i], i, chance);
            if (ship != null)
            {
                _aiShips.Add(ship);
            }
            yield return null;
        }
        _spawnCompleted = true;
    }

    private SpaceShipFighter? SpawnOne(Transform? point, int index, float chance)
    {
        if (point == null)
        {
            s_log.Warning($"{name}: spawn point {index} is missing; no ship there");
            return null;
        }
        HttpShipset? shipset = null;
        if (mEnemyPossibleShipsets.Count > 0)
        {
            var config = mEnemyPossibleShipsets[PhotonCrateManager.WorldRandom.Range(0, mEnemyPossibleShipsets.Count)];
            if (config != null)
            {
                shipset = config.ToShipset(config.gameObject.name);
            }
        }
        var pilot = PhotonNetworkBehaviour.SpawnAI(mEnemyTeams, point.position, point.rotation, LocalizationManager.GetTermTranslation(mTargetName), shipset);
        if (pilot == null)
        {
            return null;
        }
        pilot.passive = passive;
        var ship = pilot.spaceShip ?? pilot.GetComponent<SpaceShipFighter>();
        if (ship == null)
        {
            return null;
        }
        if (mCrates.Count > 0)
        {
            var drop = ship.gameObject.AddComponent<CrateShipDestroyTrigger>();
            drop.Setup(mCrates[PhotonCrateManager.WorldRandom.Range(0, mCrates.Count)], chance);
        }
        ScaleValues(ship, complexity, multiplyValuesByComplexity, shieldMultiply, hullMultiply, RemoteSettingsVariables.MissionEnemyHPPercent);
        return ship;
    }

    /// <summary>Completes once every spawned ship is dead.</summary>
    protected override void Update()
    {
        if (!isInit || !_spawnCompleted || isCompleted)
        {
            return;
        }
        for (int i = 0; i < _aiShips.Count; i++)
        {
            var ship = _aiShips[i];
            if (ship != null && !ship.isDeath)
            {
                return;
            }
        }
        Activate();
    }
}
