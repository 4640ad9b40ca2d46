using System.Collections;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms;

namespace Velthornix.Game.Match;

public sealed partial class PhotonNetworkConnector
{
    /// <summary>The named timer of the way back to the hangar.</summary>
    public const string HangarTimer = "hangar";

    /// <summary>Seconds of each fade around a scene change.</summary>
    public const float FadeSeconds = 1f;

    private void OnJoinedRoom()
    {
        Finish(true);
        if (moveToGameRoute is not null)
        {
            StopCoroutine(moveToGameRoute);
        }
        moveToGameRoute = StartCoroutine(MoveToGame());
    }

    /// <summary>
    /// The move into the battle scene: waits until the room holds "map", checks the room's values, takes the map,
    /// scenario, mission and complexity, registers with the battle server, pauses incoming room messages (the round
    /// manager resumes them once the map is built), fades out and loads the battle scene.
    /// </summary>
    private IEnumerator MoveToGame()
    {
        while (_service is { inRoom: false, connectionState: Rooms.Client.ClientState.Joining })
        {
            yield return null;
        }
        while (_service is { inRoom: true, room: { } waiting } && !waiting.CustomProperties.ContainsKey(BattleRoomKeys.Map))
        {
            yield return null;
        }
        if (_service is not { inRoom: true, room: { } room, localPlayer: { } local } service)
        {
            moveToGameRoute = null;
            yield break;
        }

        var props = room.CustomProperties;
        if (CheckRoomValues(props) is { } problem)
        {
            s_log.Warning($"Room {room.Name} is left: {problem}");
            moveToGameRoute = null;
            RefuseRoom();
            yield break;
        }

        SyncPlayerInformation();
        var maps = MapsManager.Instance;
        maps.SetCurrentMap(PhotonNetworkRoomProperties.GetMap(props));
        maps.SetCurrentScenario(PhotonNetworkRoomProperties.GetScenario(props));
        maps.SetCurrentMissionId(PhotonNetworkRoomProperties.GetMissionId(props));
        maps.SetCurrentComplexity(PhotonNetworkRoomProperties.GetComplexity(props));
        // Teams belong to ships, so the player's own team number in the room is always 0.
        if (BattlesClient.Instance is { } battles && battles)
        {
            battles.JoinToRoom(room.Name, local.ActorNumber, 0, null);
        }
        service.isMessageQueueRunning = false;
        moveToGameRoute = null;
        FadeThen(() => SceneManager.LoadScene(Utilities.GAMEPLAY_SCENE));
    }

    /// <summary>
    /// Why the room's values can't be played, or null: a key of the wrong type, a map that is not one of the maps, a
    /// scenario in an online battle or a scenario that is not a mission's. Peers' text never names an asset here.
    /// </summary>
    public static string? CheckRoomValues(IReadOnlyDictionary<string, object?> props)
    {
        ArgumentNullException.ThrowIfNull(props);
        foreach (var (key, type) in s_keyTypes)
        {
            if (props.TryGetValue(key, out var value) && (value is null || value.GetType() != type))
            {
                return $"\"{key}\" holds {(value is null ? "nothing" : "a " + value.GetType().Name)}, not a {type.Name}";
            }
        }
        var mode = props.TryGetValue(BattleRoomKeys.GameMode, out var gm) ? (GameMode)(int)gm! : GameMode.OnlineMatch;
        if (!Enum.IsDefined(mode))
        {
            return $"mode {(int)mode} is not a mode";
        }
        int map = (int)props[BattleRoomKeys.Map]!;
        if (!MapsManager.Instance.IsMap(map))
        {
            return $"map {map} is not one of the maps";
        }
        string scenario = props.TryGetValue(BattleRoomKeys.Scenario, out var s) ? (string)s! : "";
        if (mode == GameMode.OnlineMatch && scenario.Length > 0)
        {
            return "an online battle names a scenario";
        }
        if (mode == GameMode.Mission && !Enum.GetNames<MissionType>().Contains(scenario, StringComparer.Ordinal))
        {
            return "the mission's scenario is not one of the missions";
        }
        return null;
    }

    private static readonly (string Key, Type Type)[] s_keyTypes =
    [
        (BattleRoomKeys.GameMode, typeof(int)),
        (BattleRoomKeys.Map, typeof(int)),
        (BattleRoomKeys.Scenario, typeof(string)),
        (BattleRoomKeys.MissionId, typeof(string)),
        (BattleRoomKeys.Complexity, typeof(int)),
        (BattleRoomKeys.Rank, typeof(string)),
    ];

    // A room this client can't play: the search ends, the notice says so and the room is left (back to the hangar).
    private void RefuseRoom()
    {
        if (UIGameSearchWindow.Instance is { } search && search)
        {
            search.Cancel();
        }
        ShowConnectionError(null);
        LeaveGame();
    }

    /// <summary>
    /// The one-button notice of a lost or refused battle connection: "connection-error" over "connection-is-lost",
    /// button "to-hangar"; nothing without the global dialog.
    /// </summary>
    public static void ShowConnectionError(Action? onButton)
    {
        if (UIGlobalDialogWindow.Instance is not { } dialog || !dialog)
        {
            s_log.Warning("Connection error, with no dialog to show it.");
            onButton?.Invoke();
            return;
        }
        UIGlobalDialogWindow.GlobalNotify(
            LocalizationManager.GetTermTranslation("connection-error").ToUpperInvariant(),
            LocalizationManager.GetTermTranslation("connection-is-lost"),
            LocalizationManager.GetTermTranslation("to-hangar").ToUpperInvariant(),
            onButton);
    }

    /// <summary>The way back: fade out, then the held load of the hangar, timed by "hangar", activated when ready.</summary>
    private void OnLeftRoom()
    {
        if (moveToGameRoute is not null)
        {
            StopCoroutine(moveToGameRoute);
            moveToGameRoute = null;
        }
        // A room left before the battle scene resumed the messages must not leave the next room's waiting.
        if (_service is { isMessageQueueRunning: false } service)
        {
            service.isMessageQueueRunning = true;
        }
        PlatformServices.Analytics.LogEvent("Leave game");
        FadeThen(() =>
        {
            Corousync.StartTimer(HangarTimer);
            if (ApplicationManager.Instance is { } app && app)
            {
                app.LoadLevelAsync(Utilities.MENU_SCENE, load =>
                {
                    Corousync.StopTimer(HangarTimer);
                    load.allowSceneActivation = true;
                });
            }
            else
            {
                Corousync.StopTimer(HangarTimer);
                SceneManager.LoadScene(Utilities.MENU_SCENE);
            }
        });
    }

    // Without the screen fade (a bare scene) the action runs at once rather than never.
    private static void FadeThen(Action action)
    {
        if (UIGlobalScreenFade.Instance is { } fade && fade)
        {
            UIGlobalScreenFade.FadeTo(1f, FadeSeconds, action);
        }
        else
        {
            action();
        }
    }
}
