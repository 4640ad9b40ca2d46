using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Routines;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Services;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Match;

/// <summary>
/// Keeps the game connected to the room networking service, finds or creates the battle room when the player starts
/// an online battle or a mission, moves the client into the battle scene once it sits in a room with a map, and
/// brings it back to the hangar when it leaves. The one place where rooms are created and joined. One per world,
/// made on first use and kept across scene loads.
/// </summary>
/// <remarks>
/// Main thread only: the room service's callbacks arrive inside the frame's network pump. Without a network service
/// in the world the connector does nothing and a start request fails at once.
/// </remarks>
public sealed partial class PhotonNetworkConnector : SingletonBehaviour<PhotonNetworkConnector>
{
    /// <summary>Resends of an unanswered reliable packet before the connection counts as lost.</summary>
    public const int ResendLimit = 10;

    /// <summary>Seconds spent disconnected between two connection attempts.</summary>
    public const float ReconnectSeconds = 1f;

    private static readonly Logger s_log = Log.For(nameof(PhotonNetworkConnector));

    /// <summary>The caller's callback of the pending start request: true once its room exists, false when it failed.</summary>
    public Action<bool>? OnCreatedGameSucces;

    /// <summary>Time accumulated while disconnected, in seconds of game time, for the reconnect cadence.</summary>
    public float conntectionTime;

    /// <summary>The running move into the battle scene, or null.</summary>
    public Coroutine? moveToGameRoute;

    private NetworkService? _service;

    /// <summary>The connector of the current world, made (and kept across loads) on first use.</summary>
    public static PhotonNetworkConnector Instance
    {
        get
        {
            var live = Registered;
            if (live != null)
            {
                return live;
            }
            var o = new GameObject(nameof(PhotonNetworkConnector));
            var connector = o.AddComponent<PhotonNetworkConnector>();
            DontDestroyOnLoad(o);
            return connector;
        }
    }

    /// <summary>The connector of the current world when one exists, without making one.</summary>
    public static PhotonNetworkConnector? Existing => Registered;

    /// <summary>Connects with the service's stored settings (resend limit 10) unless connected or connecting.</summary>
    public void Connect()
    {
        if (Subscribe() is not { } service)
        {
            return;
        }
        if (service.isConnected || service.connectionState is not (ClientState.Initial or ClientState.Disconnected))
        {
            return;
        }
        service.resendLimit = ResendLimit;
        // The greeting names the signed-in pilot, so the room server can vouch for what this actor does in its rooms.
        if (BackendManager.auth is { accessToken: { Length: > 0 } access } auth)
        {
            service.signInTokens = (access, auth.verifyToken ?? "");
        }
        service.ConnectUsingSettings();
    }

    /// <summary>
    /// Leaves the room (as an inactive member) and tells the battle server; nothing outside a room. The way back to
    /// the hangar starts when the service reports the room left.
    /// </summary>
    public void LeaveGame()
    {
        if (Subscribe() is not { inRoom: true } service)
        {
            return;
        }
        // Paused incoming messages would hold back the server's confirmation, and with it the way back.
        service.isMessageQueueRunning = true;
        service.LeaveRoom();
        if (BattlesClient.Instance is { } battles && battles)
        {
            battles.LeaveFromRoom();
        }
    }

    /// <summary>The local player's nickname in the room service: the profile's name.</summary>
    public void SyncPlayerInformation()
    {
        if (Subscribe() is { } service && UserManager.Instance is { } users && users)
        {
            service.nickName = users.userInfo.name ?? "";
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        if (IsRegistered)
        {
            // The round leaves the battle the connector's way: the room, the battle server, then the way back.
            PhotonNetworkBehaviour.LeaveGameHandler = LeaveGame;
        }
        Subscribe();
    }

    /// <summary>Keeps the connection: offline mode off, and a connection attempt every second while disconnected.</summary>
    protected override void Update()
    {
        if (Subscribe() is not { } service)
        {
            return;
        }
        if (service.offlineMode)
        {
            service.offlineMode = false;
        }
        if (service.isConnected || service.connectionState is not (ClientState.Initial or ClientState.Disconnected))
        {
            return;
        }
        conntectionTime += Engine.Timing.Time.deltaTime;
        if (conntectionTime <= ReconnectSeconds)
        {
            return;
        }
        conntectionTime = 0f;
        try
        {
            Connect();
        }
        catch (Exception ex)
        {
            s_log.Error(ex.ToString());
        }
    }

    /// <summary>Sent to the background in a room: the room is left at once (on the desktop only minimising pauses).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LeaveGame();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unsubscribe();
        if (IsRegistered && PhotonNetworkBehaviour.LeaveGameHandler == LeaveGame)
        {
            PhotonNetworkBehaviour.LeaveGameHandler = null;
        }
        base.OnDestroy();
    }

    // The service is installed with the world's composition; the connector binds to it on first sight.
    private NetworkService? Subscribe()
    {
        if (_service is not null)
        {
            return _service;
        }
        if (!Network.isInstalled || !IsRegistered)
        {
            return null;
        }
        _service = Network.service;
        _service.Disconnected += OnDisconnected;
        _service.CreatedRoom += OnCreatedRoom;
        _service.CreateRoomFailed += OnCreateRoomFailed;
        _service.JoinedRoom += OnJoinedRoom;
        _service.JoinRandomFailed += OnJoinRandomFailed;
        _service.LeftRoom += OnLeftRoom;
        return _service;
    }

    private void Unsubscribe()
    {
        if (_service is null)
        {
            return;
        }
        _service.Disconnected -= OnDisconnected;
        _service.CreatedRoom -= OnCreatedRoom;
        _service.CreateRoomFailed -= OnCreateRoomFailed;
        _service.JoinedRoom -= OnJoinedRoom;
        _service.JoinRandomFailed -= OnJoinRandomFailed;
        _service.LeftRoom -= OnLeftRoom;
        _service = null;
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        PlatformServices.Analytics.LogEvent("Disconnected: " + cause);
        // A search cut off before its room was joined would otherwise wait for ever.
        Finish(false);
    }
}
