using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Match;

public sealed partial class PhotonNetworkConnector
{
    /// <summary>The maximum player count of the shared rooms random joins look for.</summary>
    public const int MAX_PLAYERS = 4;

    private static readonly WorldLocal<Func<string, int?>?> s_scenarioMaps = new();

    /// <summary>
    /// The map of a mission's scenario asset by scenario name, or null when the content has no such scenario; the
    /// mission runner installs it. Without one every mission start fails.
    /// </summary>
    public static Func<string, int?>? ScenarioMaps
    {
        get => s_scenarioMaps.Value;
        set => s_scenarioMaps.Value = value;
    }

    /// <summary>Starts an online battle; <paramref name="onResult"/> hears whether its room came to exist.</summary>
    public void StartOnlineGame(Action<bool>? onResult = null) => StartGame(GameMode.OnlineMatch, "", "", 0, onResult);

    /// <summary>Starts <paramref name="mission"/> in a hidden room on its scenario's map.</summary>
    public void StartMission(HttpMission mission, Action<bool>? onSuccess)
    {
        ArgumentNullException.ThrowIfNull(mission);
        StartGame(GameMode.Mission, ((MissionType)mission.type).ToString(), mission.id ?? "", mission.complexity, onSuccess);
    }

    /// <summary>
    /// Finds or creates the room of a start request. Online below 8000 experience: a hidden room with bots only on a
    /// random map; from 8000: a random visible room of the player's rank with room for 4, else a new visible one. A
    /// mission: a hidden room on its scenario's map. <paramref name="onSuccess"/> replaces the callback of an earlier
    /// request; it gets true once the room exists, and false at once when this client is not connected, the scenario
    /// is unknown, the creation fails or the connection drops before a room is joined.
    /// </summary>
    public void StartGame(GameMode mode, string scenarioName, string missionId, int complexity, Action<bool>? onSuccess)
    {
        var service = Subscribe();
        OnCreatedGameSucces = onSuccess;
        if (service is { connectionState: ClientState.Joining })
        {
            // A request is already on its way; its answer goes to the newest callback.
            return;
        }
        if (service is not { isConnected: true })
        {
            s_log.Error("Isnt connected!");
            Finish(false);
            return;
        }

        if (mode == GameMode.Mission)
        {
            if (ScenarioMaps?.Invoke(scenarioName ?? "") is not { } missionMap)
            {
                s_log.Error($"There is no mission scenario '{scenarioName}'; the mission is not started.");
                Finish(false);
                return;
            }
            CreateRandomGame(false, missionMap, complexity, scenarioName ?? "", missionId, GameMode.Mission);
            return;
        }

        if (Utilities.PlayOnlyWithBots())
        {
            CreateRandomGame(false, MapsManager.Instance.GetRandomMap(), complexity, "", "", GameMode.OnlineMatch);
            return;
        }
        var expected = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [PhotonNetworkRoomProperties.GetRankKey()] = PhotonNetworkRoomProperties.GetGameRank(),
        };
        if (!service.JoinRandomRoom(expected, MAX_PLAYERS))
        {
            Finish(false);
        }
    }

    /// <summary>
    /// Creates an unnamed room with the battle's creation table, its keys visible to random joins, at most the map's
    /// needed players (0..4), a leaving player's objects cleaned up, visible or hidden.
    /// </summary>
    public void CreateRandomGame(bool visibleRoom, int map, int complexity, string scenario, string missionId, GameMode mode)
    {
        var options = new RoomOptions
        {
            CustomRoomPropertiesForLobby = PhotonNetworkRoomProperties.CreateRoomPropertiesForLobby(),
            CustomRoomProperties = PhotonNetworkRoomProperties.CreateRoomProperties(map, scenario, missionId, complexity, mode),
            MaxPlayers = (byte)Math.Clamp(MapsManager.Instance.PlayersNeeded(map), 0, MAX_PLAYERS),
            CleanupCacheOnLeave = true,
            IsVisible = visibleRoom,
        };
        if (Subscribe() is not { } service || !service.CreateRoom(null, options))
        {
            s_log.Error("The room could not be requested.");
            Finish(false);
        }
    }

    /// <summary>Hands the pending request's outcome to its callback, once.</summary>
    private void Finish(bool success)
    {
        var callback = OnCreatedGameSucces;
        OnCreatedGameSucces = null;
        callback?.Invoke(success);
    }

    private void OnCreatedRoom() => Finish(true);

    private void OnCreateRoomFailed(short code, string message)
    {
        s_log.Warning($"Creating the room failed ({code}): {message}");
        Finish(false);
    }

    // No shared room of the rank has space: open a visible one for others to find.
    private void OnJoinRandomFailed(short code, string message) =>
        CreateRandomGame(true, MapsManager.Instance.GetRandomMap(), 0, "", "", GameMode.OnlineMatch);
}
