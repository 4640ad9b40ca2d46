using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Client;

public sealed partial class RoomClient
{
    private const string OfflineAddress = "offline";
    private RoomServer? _offlineServer;
    private bool _offlineMode;

    /// <summary>
    /// Offline mode: the same API with no server. Switching it on connects at once (<see cref="ConnectedToMaster"/> is
    /// raised inside the setter); rooms, objects, calls, events and properties then work for this client alone, with
    /// the same rules as online. Switching it off drops the offline session silently and leaves the client disconnected.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (value == _offlineMode)
            {
                return;
            }

            if (value)
            {
                if (State is not (ClientState.Initial or ClientState.Disconnected))
                {
                    _log.Log(RoomLogLevel.Warning, "Offline mode can only be switched on while disconnected.");
                    return;
                }

                StartOffline();
            }
            else
            {
                ShutDownOffline();
            }
        }
    }

    private void StartOffline()
    {
        var network = new InMemoryNetwork();
        var serverTransport = network.CreateServerTransport(OfflineAddress);
        _offlineServer = new RoomServer(serverTransport, new RoomServerSettings { MaxPeers = 1, MaxRooms = 1 }, _clock, _log);
        _offlineServer.Start();
        _transport = network.CreateClientTransport();
        _offlineMode = true;
        State = ClientState.Connecting;
        DisconnectCause = DisconnectCause.None;
        _transport.Connect(OfflineAddress, serverTransport.Port, ResendLimit);
        PumpOffline();
        Dispatch();
    }

    private void ShutDownOffline()
    {
        if (_offlineServer is null)
        {
            return;
        }

        _inbox.Clear();
        ClearRoom();
        _transport.Dispose();
        _offlineServer.Dispose();
        _offlineServer = null;
        _transport = _networkTransport;
        _offlineMode = false;
        State = ClientState.Disconnected;
    }

    /// <summary>Runs the private server until both sides are idle (bounded: a request and its answers need few rounds).</summary>
    private void PumpOffline()
    {
        for (var i = 0; i < 4 && _offlineServer is not null; i++)
        {
            _transport.Poll(this);
            _offlineServer.Tick();
        }

        _transport.Poll(this);
    }
}
