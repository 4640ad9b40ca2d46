/*
 * Forwards each call, property access and event subscription to the service that the private
 * property S looks up at that moment; nothing is cached here, so there is no state to reset when
 * the current world changes. Results and exceptions of the service reach the caller unchanged.
 * Optional arguments are filled in from the defaults declared here and then passed on explicitly:
 * RaiseEvent(5, x) becomes RaiseEvent(5, x, Others, true), whatever defaults the service declares.
 * Code that may run without a service checks isInstalled first, since the other members throw in
 * that case.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Static facade over the current world's <see cref="NetworkService"/> (see <see cref="EngineWorld.Current"/>):
/// the API game code calls. Everything but <see cref="isInstalled"/> needs an installed service.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Network
{
    /// <summary>
    /// Evaluated anew on every access: take the current world, ask for its service, throw if the
    /// answer is null. Two uses in one method can therefore reach different services if the current
    /// world changes between them. Events follow the same rule: += attaches the handler to the
    /// service of the world current at that moment, and -= must run with that same world current,
    /// or it addresses another service and the handler stays attached. With no service installed,
    /// += and -= throw as well. isInstalled avoids this property and tests HasCurrent before it
    /// reads Current, so it can answer false where this would throw.
    /// </summary>
    private static NetworkService S => NetworkService.For(EngineWorld.Current)
        ?? throw new InvalidOperationException("No network service is installed in this world (NetworkService.Install).");

    /// <summary>True when the current world has a network service.</summary>
    public static bool isInstalled => EngineWorld.HasCurrent && NetworkService.For(EngineWorld.Current) is not null;

    /// <summary>The current world's service.</summary>
    public static NetworkService service => S;

    /// <inheritdoc cref="NetworkService.connectionState"/>
    public static ClientState connectionState => S.connectionState;

    /// <inheritdoc cref="NetworkService.isConnected"/>
    public static bool isConnected => S.isConnected;

    /// <inheritdoc cref="NetworkService.isConnectedAndReady"/>
    public static bool isConnectedAndReady => S.isConnectedAndReady;

    /// <inheritdoc cref="NetworkService.disconnectCause"/>
    public static DisconnectCause disconnectCause => S.disconnectCause;

    /// <inheritdoc cref="NetworkService.offlineMode"/>
    public static bool offlineMode
    {
        // Reads the service's present value; a copy kept by the caller does not follow later
        // changes or a switch of world.
        get => S.offlineMode;
        // Hands the value over without a check of the connection or room state, so any condition
        // on when the mode may change is the service's to enforce, and an exception from it
        // surfaces at the assignment.
        set => S.offlineMode = value;
    }

    /// <inheritdoc cref="NetworkService.inRoom"/>
    public static bool inRoom => S.inRoom;

    /// <inheritdoc cref="NetworkService.room"/>
    public static RoomInfo? room => S.room;

    /// <inheritdoc cref="NetworkService.localPlayer"/>
    public static RoomPlayer? localPlayer => S.localPlayer;

    /// <inheritdoc cref="NetworkService.masterClient"/>
    public static RoomPlayer? masterClient => S.masterClient;

    /// <inheritdoc cref="NetworkService.isMasterClient"/>
    public static bool isMasterClient => S.isMasterClient;

    /// <inheritdoc cref="NetworkService.playerList"/>
    public static RoomPlayer[] playerList => S.playerList;

    /// <inheritdoc cref="NetworkService.otherPlayers"/>
    public static RoomPlayer[] otherPlayers => S.otherPlayers;

    /// <inheritdoc cref="NetworkService.nickName"/>
    public static string nickName
    {
        // The name belongs to one world's service: two worlds in the same process can each hold a
        // different one.
        get => S.nickName;
        // The non-nullable type is only a compile-time promise; a null that slips past it is
        // passed on as it is, because nothing is tested here.
        set => S.nickName = value;
    }

    /// <inheritdoc cref="NetworkService.countOfPlayers"/>
    public static int countOfPlayers => S.countOfPlayers;

    /// <inheritdoc cref="NetworkService.countOfRooms"/>
    public static int countOfRooms => S.countOfRooms;

    /// <inheritdoc cref="NetworkService.countOfPlayersInRooms"/>
    public static int countOfPlayersInRooms => S.countOfPlayersInRooms;

    /// <inheritdoc cref="NetworkService.cloudRegion"/>
    public static string cloudRegion => S.cloudRegion;

    /// <inheritdoc cref="NetworkService.serverAddress"/>
    public static string serverAddress => S.serverAddress;

    /// <inheritdoc cref="NetworkService.time"/>
    public static double time => S.time;

    /// <inheritdoc cref="NetworkService.serverTimestampMs"/>
    public static long serverTimestampMs => S.serverTimestampMs;

    /// <inheritdoc cref="NetworkService.GetPing"/>
    public static int GetPing() => S.GetPing();

    /// <inheritdoc cref="NetworkService.isMessageQueueRunning"/>
    public static bool isMessageQueueRunning
    {
        // Code that changes the flag for a while can read it here first and put the old value back
        // afterwards, which keeps a pause set by an outer caller intact.
        get => S.isMessageQueueRunning;
        // Affects only the service of the world current now; a caller that turns the queue off
        // must turn it on again with the same world current, or the first service keeps the old
        // setting.
        set => S.isMessageQueueRunning = value;
    }

    /// <inheritdoc cref="NetworkService.serializationRate"/>
    public static int serializationRate
    {
        // This is the rate at which observed components have SerializeState called, inside the
        // network pump of the input phase.
        get => S.serializationRate;
        // Passed on without a range check, zero and negative numbers included. A compound
        // assignment such as serializationRate += 5 is a read followed by a write, with one
        // service lookup for each.
        set => S.serializationRate = value;
    }

    /// <inheritdoc cref="NetworkService.resendLimit"/>
    public static int resendLimit
    {
        // An int straight from the service, with no conversion or fallback value applied on the
        // way.
        get => S.resendLimit;
        // Like the serialization rate, the number is not clamped or validated before the service
        // receives it.
        set => S.resendLimit = value;
    }

    /// <inheritdoc cref="NetworkService.templateSource"/>
    public static INetworkTemplateSource? templateSource
    {
        // Null is a legal result by its type, so callers test for it before using the source
        // directly.
        get => S.templateSource;
        // Each world's service needs its own assignment, as setting the source in one world does
        // not reach another. The source also creates objects that other clients instantiated,
        // including those replayed from the room's cache to a late joiner, so it should be in
        // place before a room is entered. The type allows null, which clears the reference.
        set => S.templateSource = value;
    }

    /// <inheritdoc cref="NetworkService.ConnectUsingSettings"/>
    public static void ConnectUsingSettings() => S.ConnectUsingSettings();

    /// <inheritdoc cref="NetworkService.Disconnect"/>
    public static void Disconnect() => S.Disconnect();

    /// <inheritdoc cref="NetworkService.CreateRoom"/>
    public static bool CreateRoom(string? roomName, RoomOptions? options = null) => S.CreateRoom(roomName, options);

    /// <inheritdoc cref="NetworkService.JoinRoom"/>
    public static bool JoinRoom(string roomName) => S.JoinRoom(roomName);

    /// <inheritdoc cref="NetworkService.JoinRandomRoom"/>
    public static bool JoinRandomRoom(IReadOnlyDictionary<string, object?>? expectedProperties = null, byte expectedMaxPlayers = 0) =>
        S.JoinRandomRoom(expectedProperties, expectedMaxPlayers);

    /// <inheritdoc cref="NetworkService.LeaveRoom"/>
    public static bool LeaveRoom(bool becomeInactive = true) => S.LeaveRoom(becomeInactive);

    /// <inheritdoc cref="NetworkService.SetRoomProperties(IReadOnlyDictionary{string, object?})"/>
    public static bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes) => S.SetRoomProperties(changes);

    /// <inheritdoc cref="NetworkService.SetRoomProperties(IReadOnlyDictionary{string, object?}, IReadOnlyDictionary{string, object?}?)"/>
    public static bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes, IReadOnlyDictionary<string, object?>? expected) =>
        S.SetRoomProperties(changes, expected);

    /// <inheritdoc cref="NetworkService.SetPlayerCustomProperties"/>
    public static bool SetPlayerCustomProperties(IReadOnlyDictionary<string, object?> changes) => S.SetPlayerCustomProperties(changes);

    /// <inheritdoc cref="NetworkService.SetMasterClient"/>
    public static bool SetMasterClient(RoomPlayer player) => S.SetMasterClient(player);

    /// <inheritdoc cref="NetworkService.RaiseEvent"/>
    public static bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true) =>
        S.RaiseEvent(code, content, receivers, reliable);

    /// <inheritdoc cref="NetworkService.FindPlayer"/>
    public static RoomPlayer? FindPlayer(int actorNumber) => S.FindPlayer(actorNumber);

    /// <inheritdoc cref="NetworkService.FindView"/>
    public static NetworkView? FindView(int viewId) => S.FindView(viewId);

    /// <inheritdoc cref="NetworkService.Instantiate"/>
    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        S.Instantiate(templateName, position, rotation, group, data);

    /// <inheritdoc cref="NetworkService.InstantiateRoomObject"/>
    public static GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        S.InstantiateRoomObject(templateName, position, rotation, group, data);

    /// <inheritdoc cref="NetworkService.Destroy(GameObject)"/>
    public static bool Destroy(GameObject gameObject) => S.Destroy(gameObject);

    /// <inheritdoc cref="NetworkService.ConnectedToMaster"/>
    public static event Action? ConnectedToMaster { add => S.ConnectedToMaster += value; remove => S.ConnectedToMaster -= value; }

    /// <inheritdoc cref="NetworkService.Disconnected"/>
    public static event Action<DisconnectCause>? Disconnected { add => S.Disconnected += value; remove => S.Disconnected -= value; }

    /// <inheritdoc cref="NetworkService.CreatedRoom"/>
    public static event Action? CreatedRoom { add => S.CreatedRoom += value; remove => S.CreatedRoom -= value; }

    /// <inheritdoc cref="NetworkService.CreateRoomFailed"/>
    public static event Action<short, string>? CreateRoomFailed { add => S.CreateRoomFailed += value; remove => S.CreateRoomFailed -= value; }

    /// <inheritdoc cref="NetworkService.JoinedRoom"/>
    public static event Action? JoinedRoom { add => S.JoinedRoom += value; remove => S.JoinedRoom -= value; }

    /// <inheritdoc cref="NetworkService.JoinRoomFailed"/>
    public static event Action<short, string>? JoinRoomFailed { add => S.JoinRoomFailed += value; remove => S.JoinRoomFailed -= value; }

    /// <inheritdoc cref="NetworkService.JoinRandomFailed"/>
    public static event Action<short, string>? JoinRandomFailed { add => S.JoinRandomFailed += value; remove => S.JoinRandomFailed -= value; }

    /// <inheritdoc cref="NetworkService.LeftRoom"/>
    public static event Action? LeftRoom { add => S.LeftRoom += value; remove => S.LeftRoom -= value; }

    /// <inheritdoc cref="NetworkService.PlayerEnteredRoom"/>
    public static event Action<RoomPlayer>? PlayerEnteredRoom { add => S.PlayerEnteredRoom += value; remove => S.PlayerEnteredRoom -= value; }

    /// <inheritdoc cref="NetworkService.PlayerLeftRoom"/>
    public static event Action<RoomPlayer>? PlayerLeftRoom { add => S.PlayerLeftRoom += value; remove => S.PlayerLeftRoom -= value; }

    /// <inheritdoc cref="NetworkService.MasterClientSwitched"/>
    public static event Action<RoomPlayer>? MasterClientSwitched { add => S.MasterClientSwitched += value; remove => S.MasterClientSwitched -= value; }

    /// <inheritdoc cref="NetworkService.RoomPropertiesUpdated"/>
    public static event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated { add => S.RoomPropertiesUpdated += value; remove => S.RoomPropertiesUpdated -= value; }

    /// <inheritdoc cref="NetworkService.PlayerPropertiesUpdated"/>
    public static event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated { add => S.PlayerPropertiesUpdated += value; remove => S.PlayerPropertiesUpdated -= value; }

    /// <inheritdoc cref="NetworkService.EventReceived"/>
    public static event Action<RoomEvent>? EventReceived { add => S.EventReceived += value; remove => S.EventReceived -= value; }
}
