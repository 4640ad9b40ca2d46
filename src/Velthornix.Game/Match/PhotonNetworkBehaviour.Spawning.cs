using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match;

public partial class PhotonNetworkBehaviour
{
    private static readonly WorldLocal<List<AIShipFighter>?> s_aiPlayers = new();
    private static readonly WorldLocal<List<string>> s_reservedBotNames = new(static () => []);

    /// <summary>Every bot this client spawned in the current world; null before the first.</summary>
    public static List<AIShipFighter>? mAIPlayers => s_aiPlayers.Value;

    /// <summary>Bot display names already handed out in this battle.</summary>
    public static List<string> _reservedBotNames => s_reservedBotNames.Value;

    /// <summary>The local player's ship with the profile's current shipset, on <paramref name="team"/> at the pose.</summary>
    public static SpaceShipFighter? SpawnLocalPlayer(Team team, Vector3 position, Quaternion rotation) =>
        SpawnLocalShip(UserManager.Instance?.userInfo.currentShipSetId ?? "", team, position, rotation);

    /// <summary>The local player's ship with the profile's shipset <paramref name="shipsetId"/>.</summary>
    public static SpaceShipFighter? SpawnLocalShip(string shipsetId, Team team, Vector3 position, Quaternion rotation)
    {
        var shipset = UserManager.Instance?.userInfo.GetShipSet(shipsetId);
        if (shipset is null)
        {
            s_log.Error($"No shipset {shipsetId} in the profile; no ship is spawned.");
            return null;
        }

        return SpawnLocalShip(shipset, team, position, rotation);
    }

    /// <summary>
    /// Builds the local player's networked ship of <paramref name="shipset"/>, writes its statistics, loadout, team,
    /// name and bot flag into the room and places it at the pose.
    /// </summary>
    public static SpaceShipFighter? SpawnLocalShip(HttpShipset shipset, Team team, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter(shipset.shipId, ResourceBuildManager.BuildType.network);
        if (ship is null)
        {
            return null;
        }

        var adapter = ship.GetComponent<SpaceShipNetworkBehaviour>();
        if (adapter)
        {
            var id = adapter!.GetNetworkId();
            PhotonNetworkPlayerPropertiesExtensions.ClearStatisticProperties(id);
            PhotonNetworkPlayerPropertiesExtensions.SunchronizeShipsetProperties(shipset, id);
            adapter.SetTeam((byte)team);
            adapter.SetName(Network.isInstalled ? Network.nickName : "");
            adapter.SetIsBot(false);
        }

        AncorPlayerToPosition(ship, position, rotation);
        return ship;
    }

    /// <summary>
    /// Builds a bot as a room-owned ship on <paramref name="team"/>: a fresh name when <paramref name="aiName"/> is
    /// empty, a random loadout of the room's rank when no shipset is given, placed at its team's respawn point when
    /// <paramref name="position"/> is (0, 0, 0). None (logged) when no loadout fits.
    /// </summary>
    public static AIShipFighter? SpawnAI(Team team, Vector3 position, Quaternion rotation, string aiName, HttpShipset? requiredShipset)
    {
        if (string.IsNullOrEmpty(aiName))
        {
            aiName = AIShipFighter.GetRandomBotName(_reservedBotNames);
        }

        var shipset = requiredShipset ?? PhotonTeamsBalancer.GetRandomShipSet(PhotonNetworkRoomProperties.GetGameRank());
        if (shipset is null)
        {
            s_log.Error("shipset is null!");
            return null;
        }

        shipset = new HttpShipset(shipset.ToNetworkShipset());
        var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter(shipset.shipId, ResourceBuildManager.BuildType.ai);
        if (ship is null)
        {
            return null;
        }

        var adapter = ship.GetComponent<SpaceShipNetworkBehaviour>();
        if (adapter)
        {
            adapter!.SetTeam((byte)team);
            adapter.SetName(aiName);
            adapter.SetIsBot(true);
            var id = adapter.GetNetworkId();
            PhotonNetworkPlayerPropertiesExtensions.ClearStatisticProperties(id);
            PhotonNetworkPlayerPropertiesExtensions.SunchronizeShipsetProperties(shipset, id);
        }

        if (position == Vector3.Zero)
        {
            AncorPlayerToRepawn(ship, team);
        }
        else
        {
            AncorPlayerToPosition(ship, position, rotation);
        }

        var pilot = ship.GetComponent<AIShipFighter>();
        if (pilot)
        {
            (s_aiPlayers.Value ??= []).Add(pilot!);
        }

        return pilot;
    }

    /// <summary>
    /// The bots of an online battle (master client): the remote bot count (clamped to 0..16) in a visible room, the
    /// bots-only count plus one in a hidden room; the first half blue, the rest red, each at its team's respawn point.
    /// </summary>
    public static void SpawnBots()
    {
        var visible = !Network.isInstalled || Network.room is not { } room || room.IsVisible;
        var n = visible
            ? Math.Clamp(RemoteSettingsVariables.GameplayBotsCount, 0, 16)
            : Math.Clamp(RemoteSettingsVariables.GameplayBotsCountCloseSession, 0, 15) + 1;
        for (var i = 0; i < n; i++)
        {
            SpawnAI(i < n / 2 ? Team.blue : Team.red, Vector3.Zero, Quaternion.Identity, "", null);
        }
    }

    /// <summary>One bot on blue at its team's respawn point with a random loadout and name.</summary>
    public static void SpawnBotA() => SpawnAI(Team.blue, Vector3.Zero, Quaternion.Identity, "", null);

    /// <summary>One bot on red at its team's respawn point with a random loadout and name.</summary>
    public static void SpawnBotB() => SpawnAI(Team.red, Vector3.Zero, Quaternion.Identity, "", null);

    /// <summary>Places the ship and stores the same pose as its start pose.</summary>
    public static void AncorPlayerToPosition(SpaceShipFighter ship, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ship.transform.SetPositionAndRotation(position, rotation);
        ship.SetupTransfrom(position, rotation);
    }

    /// <summary>Places the ship at a respawn point of <paramref name="team"/>; left where it is when the map has none.</summary>
    public static void AncorPlayerToRepawn(SpaceShipFighter ship, Team team)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var spot = Spots()?.GetRespawnPointByTeam(team, 0);
        if (spot == null)
        {
            s_log.Warning($"No respawn point for team {team}; the ship stays where it is.");
            return;
        }

        AncorPlayerToPosition(ship, spot.position, spot.rotation);
    }
}
