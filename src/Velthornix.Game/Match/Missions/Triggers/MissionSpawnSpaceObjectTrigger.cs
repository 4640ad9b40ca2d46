using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Game.Backend;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// Spawns one ship per spawn point, all in one frame, on the master client (an escort, a boss, a convoy), then
/// completes; the ships stay reachable through <see cref="AiShips"/>.
/// </summary>
public class MissionSpawnSpaceObjectTrigger : MissionTrigger
{
    /// <summary>Localisation term of the ships' display name.</summary>
    public string mTargetName = "unknown-target";

    /// <summary>Team of the spawned ships.</summary>
    public Team mTeam = Team.blue;

    /// <summary>The loadout asset; none: a random loadout of the room's rank.</summary>
    public AIShipConfig? mShipConfig;

    /// <summary>Spawn points, used in order.</summary>
    public List<Transform?> mSpawnPoints = [];

    /// <summary>The bots do not attack.</summary>
    public bool passive;

    /// <summary>Raise shield and hull by the difficulty.</summary>
    public bool multiplyValuesByComplexity = true;

    /// <summary>Factor on the shield capacity.</summary>
    public float shieldMultiply = 1f;

    /// <summary>Factor on the hull armour.</summary>
    public float hullMultiply = 1f;

    private readonly List<SpaceShipFighter> _aiShips = [];

    /// <summary>The spawned ships.</summary>
    public IReadOnlyList<SpaceShipFighter> AiShips => _aiShips;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        if (!(Engine.Networking.Network.isInstalled && Engine.Networking.Network.isMasterClient))
        {
            return;
        }
        var shipset = mShipConfig != null ? mShipConfig.ToShipset(mShipConfig.gameObject.name) : null;
        string shownName = LocalizationManager.GetTermTranslation(mTargetName);
        foreach (var point in mSpawnPoints)
        {
            if (point == null)
            {
                continue;
            }
            var pilot = PhotonNetworkBehaviour.SpawnAI(mTeam, point.position, point.rotation, shownName, shipset);
            if (pilot == null)
            {
                continue;
            }
            pilot.passive = passive;
            var ship = pilot.spaceShip ?? pilot.GetComponent<SpaceShipFighter>();
            if (ship != null)
            {
                MissionSpawnAndDestroyTrigger.ScaleValues(ship, this.complexity, multiplyValuesByComplexity, shieldMultiply, hullMultiply, RemoteSettingsVariables.MissionEnemyHPPercent);
                _aiShips.Add(ship);
            }
        }
        Activate();
    }
}
