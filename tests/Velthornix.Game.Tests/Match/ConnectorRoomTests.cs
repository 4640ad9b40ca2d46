/*
 * Drives PhotonNetworkConnector and GameNetworking through whole client worlds joined to a test
 * room server, and checks what a player would notice: the active scene, the selected map, the
 * error dialog, the message queue and the analytics events. Most tests call Join with a property
 * table from Table, then let time pass with Until when a change is expected, or with Frames when
 * nothing should happen. Engine and game singletons are read inside RoomWorld.In, so that the
 * answer belongs to that client's world. The tests without a room add their own client and set up
 * no more than they need.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// The connector of a client that joins a room another peer made, on a room server without the battle rules, so that
/// the peer can write what it likes: nothing moves before "map", and a room with values this client can't play is left
/// behind the connection-error notice.
/// </summary>
public sealed class ConnectorRoomTests : IDisposable
{
    /// <summary>
    /// Holds the server, the peer and the player of one test. xUnit makes a new instance of the
    /// class for each test case, so rooms and clients don't carry over, and Dispose ends them
    /// together.
    /// </summary>
    private readonly RoomWorlds _worlds = new(new RoomServerSettings());
    /// <summary>
    /// Installed as the player's analytics inside the client setup; the tests compare its Events
    /// list as a whole, so an extra or repeated event fails them too.
    /// </summary>
    private readonly RecordingAnalytics _analytics = new();

    public void Dispose() => _worlds.Dispose();

    /// <summary>
    /// Starts from a complete set of battle properties with map 2 and lays the entries over it, so
    /// a test names just what differs. A null value removes the key instead of storing null:
    /// ("map", null) gives a room without a map, while ("map", "2") keeps the key with text in
    /// place of the number.
    /// </summary>
    private static Dictionary<string, object?> Table(params (string Key, object? Value)[] entries)
    {
        var table = BattleRoom.Properties(map: 2);
        foreach (var (key, value) in entries)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
        return table;
    }

    // The peer's room "room", and this client with its connector, overlays and stand-in scenes, joined to it.
    private (RoomWorld Peer, RoomWorld Player) Join(Dictionary<string, object?> table)
    {
        // The peer comes first because the player can join just a room that already exists; its
        // table is in place before the player sees the room.
        var peer = _worlds.StartRoom(1, properties: table)[0];
        var player = _worlds.AddClient("player", service =>
        {
            SceneManager.RegisterScene(Utilities.MENU_SCENE, _ =>
            {
                new GameObject("hub").AddComponent<GameNetworking>();
                UIGameSearchWindow.Build(Screens.Canvas("search", 10));
            });
            SceneManager.RegisterScene(Utilities.GAMEPLAY_SCENE, _ =>
            {
                new GameObject("networking").AddComponent<GameNetworking>();
                var rig = new GameObject("rig");
                var gameCamera = new GameObject("game camera");
                gameCamera.transform.SetParent(rig.transform, false);
                new GameObject("markers").AddComponent<HUDMarkersController>().gameCamera = gameCamera.AddComponent<Camera>();
                var handheld = new GameObject("handheld");
                handheld.AddComponent<HandheldCameraController>();
                // The handheld camera begins switched off, so a later check that its object is
                // active can pass only if the lost connection turned it on.
                handheld.SetActive(false);
            });
            PlatformServices.Analytics = _analytics;
            LocalizationContent.Load();
            GlobalOverlaysBuilder.Build();
            // Map 4 is neither the 2 of the default table nor the 3 the peer sets later, so
            // reading 4 proves the room's map was not taken, and reading another number proves it
            // was.
            MapsManager.Instance.SetCurrentMap(4);
            PhotonNetworkConnector.Instance.conntectionTime = 0f;
        });
        // Joining a room needs the master connection, so the join below waits for this state.
        _worlds.Until("the player is connected", () => player.Service.connectionState == ClientState.ConnectedToMaster);
        bool joined = false;
        // The handler is attached before the join is sent, so the event can't slip past it.
        player.Service.JoinedRoom += () => joined = true;
        player.In(() => player.Service.JoinRoom("room"));
        _worlds.Until("the player has joined the room", () => joined);
        return (peer, player);
    }

    /// <summary>
    /// Both the peer and the player have a scene of their own, so the static SceneManager is asked
    /// from within the given client's world.
    /// </summary>
    private static string Scene(RoomWorld client) => client.In(() => SceneManager.GetActiveScene().name);

    /// <summary>
    /// Gives null when there is no dialog, when it is closed or when it has no label, so a test can
    /// compare with null to say that no notice is up.
    /// </summary>
    private static string? DialogTitle(RoomWorld client) =>
        client.In(() => UIGlobalDialogWindow.Instance is { isOpen: true } d ? d.labelText?.text : null);

    [Fact]
    public void Nothing_moves_until_the_room_holds_a_map_then_the_client_takes_it_pauses_the_queue_and_loads_the_battle()
    {
        var (peer, player) = Join(Table(("map", null)));
        // A thing that must not happen has no condition to wait for, so a fixed run of frames
        // gives the client the chance to move too early.
        _worlds.Frames(150);
        _worlds.Steps.Check("still in the hangar's scene, the map not taken", () => Scene(player) != Utilities.GAMEPLAY_SCENE
            && player.In(() => MapsManager.Instance.Map) == 4 && player.Service.isMessageQueueRunning);

        // The peer adds the missing key while the player is already inside, so the start has to
        // come from a property change and not from the join.
        peer.In(() => peer.Service.SetRoomProperties(new Dictionary<string, object?> { ["map"] = 3 }));
        _worlds.Until("the battle scene is loaded", () => Scene(player) == Utilities.GAMEPLAY_SCENE, 300);
        // With the queue stopped, battle messages that arrive during the load are held until the
        // scene is there to receive them.
        _worlds.Steps.Check("the room's map is taken and the queue waits for the battle scene",
            () => player.In(() => MapsManager.Instance.Map) == 3 && !player.Service.isMessageQueueRunning);
    }

    /// <summary>
    /// Each row spoils the good table from Table, so the rest of the room stays playable and the
    /// named value alone can cause the refusal. The rows cover wrong types (text or a byte where a
    /// number is expected), numbers outside the range (maps run from 0 to 5, so 6 and -1 fall just
    /// past its ends), and a scenario that doesn't fit the mode or that holds a path.
    /// </summary>
    public static TheoryData<string, (string, object?)[]> BadRooms => new()
    {
        { "a map as text", [("map", "2")] },
        { "a map past the maps", [("map", 6)] },
        { "a negative map", [("map", -1)] },
        { "a mode as a byte", [("gm", (byte)0)] },
        { "a mode that is none", [("gm", 7)] },
        { "a scenario in an online battle", [("scenario", "KillPirates")] },
        { "a mission naming another asset", [("gm", 1), ("scenario", "../ships/fighter4")] },
        { "a complexity as text", [("complexity", "100")] },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public void A_room_it_cant_play_is_left_behind_the_connection_error_notice_and_the_hangar_loaded(string why, (string, object?)[] values)
    {
        var (_, player) = Join(Table(values));
        // Both halves matter: the client is out of the room yet still on the master server, which
        // tells leaving a room from dropping the connection.
        _worlds.Until($"{why}: the room is left", () => !player.Service.inRoom && player.Service.connectionState == ClientState.ConnectedToMaster, 200);
        _worlds.Until($"{why}: the hangar is loaded again", () => Scene(player) == Utilities.MENU_SCENE, 200);
        // The map must still be 4 from Join; in rows that keep the default map, taking the room's
        // values before checking them all would leave 2 here. The queue must run again, or the
        // client would stay deaf to later messages. The last argument builds the text that shows
        // what was found.
        _worlds.Steps.Check($"{why}: the notice shows, the map stays and the queue runs",
            () => DialogTitle(player) == "CONNECTION ERROR" && player.In(() => MapsManager.Instance.Map) == 4 && player.Service.isMessageQueueRunning,
            () => $"dialog {player.In(() => UIGlobalDialogWindow.Instance is { } d ? $"open {d.isOpen} label {d.labelText?.text}" : "none")}, map {player.In(() => MapsManager.Instance.Map)}");
    }

    /// <summary>
    /// The text is both the label of the case and the switch that picks the branch in the body, so
    /// a new row needs a branch of its own.
    /// </summary>
    [Theory]
    [InlineData("not connected")]
    [InlineData("unknown mission")]
    public void A_start_that_cant_go_on_answers_false_at_once(string why)
    {
        // No scenes or overlays are registered here, since a start that is refused at once should
        // need neither.
        var player = _worlds.AddClient("player", service =>
        {
            PlatformServices.Analytics = _analytics;
            PhotonNetworkConnector.Instance.conntectionTime = 0f;
        });
        _worlds.Until("the player is connected", () => player.Service.connectionState == ClientState.ConnectedToMaster);
        // A list rather than a flag, so that a second answer would show up as well as a wrong one.
        var answers = new List<bool>();
        player.In(() =>
        {
            if (why == "not connected")
            {
                player.Service.Disconnect();
                PhotonNetworkConnector.Instance.StartOnlineGame(answers.Add);
            }
            else
            {
                // The lookup answers null for whatever mission it is asked about, which makes "m1"
                // unknown while the client itself is properly connected.
                PhotonNetworkConnector.ScenarioMaps = _ => null;
                PhotonNetworkConnector.Instance.StartMission(new Game.Backend.Records.HttpMission { id = "m1", type = 0 }, answers.Add);
            }
        });
        // No frame has run since the call, so the answer must have come from within the start
        // method itself.
        Assert.Equal([false], answers);
        _worlds.Frames(20);
        // Asked again after some frames to catch a late second answer, for example from a callback
        // of the connection.
        Assert.Equal([false], answers);
        // The disconnect made by the test is itself reported as an event; the refused mission
        // reports nothing.
        Assert.Equal(why == "not connected" ? ["Disconnected: DisconnectByClientLogic"] : [], _analytics.Events);
    }

    /// <summary>
    /// Returns once the battle scene is active, the state from which the two tests of leaving a
    /// battle begin.
    /// </summary>
    private void EnterBattle(RoomWorld player) =>
        _worlds.Until("the battle scene is loaded", () => Scene(player) == Utilities.GAMEPLAY_SCENE, 300);

    [Fact]
    public void Sent_to_the_background_in_battle_the_client_leaves_the_room_for_the_hangar()
    {
        var (_, player) = Join(Table());
        EnterBattle(player);
        // Pausing the application stands for the player switching to another app. It comes while
        // the message queue may still be stopped for the battle, so the leave must get through in
        // spite of that.
        player.In(() => player.Host.World.SetApplicationPaused(true));
        _worlds.Until("the room is left, though its messages were held for the battle", () => !player.Service.inRoom, 100);
        _worlds.Until("the hangar is loaded again", () => Scene(player) == Utilities.MENU_SCENE, 200);
        // The sequence must match exactly, so leaving is reported once and no disconnect is
        // recorded beside it.
        _worlds.Steps.Check("the leave is reported", () => _analytics.Events.SequenceEqual(["Leave game"]), () => string.Join(", ", _analytics.Events));
    }

    [Fact]
    public void A_lost_battle_server_in_the_hangar_drops_the_search_and_a_reconnection_changes_nothing()
    {
        // Doesn't use Join, because the loss has to be handled in the hangar with no room joined;
        // the menu scene is loaded straight from the setup.
        var player = _worlds.AddClient("player", service =>
        {
            SceneManager.RegisterScene(Utilities.MENU_SCENE, _ =>
            {
                new GameObject("hub").AddComponent<GameNetworking>();
                UIGameSearchWindow.Build(Screens.Canvas("search", 10));
            });
            SceneManager.LoadScene(Utilities.MENU_SCENE);
        });
        _worlds.Frames(2);
        player.In(() => UIGameSearchWindow.Instance!.Show(1f, 0f, null));
        _worlds.Frames(2);
        // The handler is called directly with the new state: true for a battle server that is
        // back, false for one that is lost. The good case goes first, with enough frames to show a
        // window that closes by mistake.
        player.In(() => GameNetworking.Instance!.OnBattlesConnect(true));
        _worlds.Frames(30);
        _worlds.Steps.Check("a reconnection leaves the window up", () => player.In(() => UIGameSearchWindow.Instance!.isOpen));
        player.In(() => GameNetworking.Instance!.OnBattlesConnect(false));
        _worlds.Frames(30);
        _worlds.Steps.Check("the loss closes the window", () => player.In(() => !UIGameSearchWindow.Instance!.isOpen));
    }

    [Fact]
    public void A_lost_battle_server_in_battle_shows_the_scene_camera_and_the_notice_whose_button_goes_back_to_the_hangar()
    {
        var (_, player) = Join(Table());
        EnterBattle(player);
        player.In(() => GameNetworking.Instance!.OnBattlesConnect(true));
        _worlds.Frames(60);
        // Takes the state before the loss: the game camera exists and the handheld one is off. The
        // check after the loss expects both the other way round, so it can't pass on a scene that
        // began that way.
        _worlds.Steps.Check("a reconnection changes nothing", () => player.Service.inRoom && DialogTitle(player) is null
            && player.In(() => HUDMarkersController.Instance!.gameCamera != null && !HandheldCameraController.Instance!.gameObject.activeSelf));

        player.In(() => GameNetworking.Instance!.OnBattlesConnect(false));
        // The notice doesn't come up in the same frame as the loss, hence a wait and not a direct
        // check.
        _worlds.Until("the notice shows after the fade", () => DialogTitle(player) == "CONNECTION ERROR", 100);
        _worlds.Steps.Check("the rig is gone and the scene's camera is on", () => player.In(() =>
            HUDMarkersController.Instance!.gameCamera == null && HandheldCameraController.Instance!.gameObject.activeSelf));
        _worlds.Frames(20);
        // Calls the handler of the button directly in place of a click; the player is still in the
        // room until this point.
        player.In(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        _worlds.Until("its button leaves the room", () => !player.Service.inRoom, 100);
        _worlds.Until("and loads the hangar", () => Scene(player) == Utilities.MENU_SCENE, 200);
    }
}
