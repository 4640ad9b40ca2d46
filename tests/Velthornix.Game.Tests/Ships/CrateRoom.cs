/*
 * Runs a room server and several game clients in one process, so crate pick-ups can be tested over
 * the network without sockets or real time. CrateRoom owns the server, its manual clock and one
 * CratePeer per player, and moves them all forward together in Tick. CrateTemplates builds the
 * ships and crates that the network service spawns, and ViewShipSide ties a ship's ownership to
 * its network view. Each peer has its own world, so code that touches a client's objects goes
 * through Read or Run, which make that world current first. Waiting is done with RunUntil, which
 * ticks the room until a condition holds or fails the test.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Game.Tests.Ships;

/// <summary>The network side of a test ship: its view decides whether it is the local player's.</summary>
internal sealed class ViewShipSide : Behaviour, IShipNetworkSide
{
    private NetworkView View => GetComponent<NetworkView>()!;

    /// <summary>
    /// Ownership follows the view, so the same ship is local on the client that spawned it and
    /// remote on the others.
    /// </summary>
    public bool isLocalPlayer => View.isMine;

    /// <summary>
    /// Handlers are accepted and dropped, since nothing here raises the event.
    /// </summary>
    public event Action<bool, int>? LockingEvent { add { } remove { } }

    public bool IsBotUnderMyControl() => false;

    public int GetNetworkId() => View.viewID;

    public Team GetTeam() => Team.none;

    public void CmdLocking(bool isLocked, int targetInstanceId) { }

    /// <summary>
    /// Damage commands do nothing, so a ship's hull changes only through what the test or the crate
    /// does to it.
    /// </summary>
    public void CmdDamage(AttackArgs attackArgs) { }

    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs) { }
}

/// <summary>
/// Test templates: "ship" (a fighter of hull 1000 on the ships layer, a kinematic body and a pick-up sphere of radius
/// 1 on "dynamic") and the crates "crates/crate-repair" and "crates/crate-empty" (sphere triggers of radius 10).
/// </summary>
internal sealed class CrateTemplates : INetworkTemplateSource
{
    public const float CrateRadius = 10f;

    /// <summary>
    /// Builds the ship without a network side, which Instantiate adds for spawned ships. View
    /// synchronisation is off, so moving one copy does not move the others; CrateRoom.Place sets
    /// them all.
    /// </summary>
    public static GameObject Ship(string name)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        go.AddComponent<NetworkView>().synchronization = ViewSynchronization.Off;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // The pick-up sphere sits on a child because an object has a single layer, and this one
        // must differ from the ship's. With its radius of 1 and the crate's 10, the two touch when
        // their centres are within 11 units.
        var pickup = new GameObject("pickup") { layer = GameLayers.Dynamic };
        pickup.transform.SetParent(go.transform, false);
        pickup.AddComponent<SphereCollider>().radius = 1f;
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.hullArmor = 1000f;
        ship.hullArmorDamageFactor = 1f;
        ship.rigidbody = body;
        return go;
    }

    /// <summary>
    /// Builds a crate as a trigger, so ships pass through it and only the overlap counts. The
    /// pick-up effect name is empty.
    /// </summary>
    public static GameObject Crate<T>(string name) where T : Crate, new()
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>().synchronization = ViewSynchronization.Off;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = CrateRadius;
        sphere.isTrigger = true;
        var crate = go.AddComponent<T>();
        crate.mName = name;
        crate.mPickupEffect = "";
        return go;
    }

    /// <summary>
    /// Returns null for an unknown name. Otherwise the object is handed over inactive and already
    /// in position, which leaves activation to the caller and keeps it from being met at the
    /// origin.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        GameObject? go = templateName switch
        {
            "ship" => Ship("ship"),
            "crates/crate-repair" => Crate<CrateRepairKit>("crate-repair"),
            "crates/crate-empty" => Crate<CrateEmpty>("crate-empty"),
            _ => null,
        };
        if (go is null)
        {
            return null;
        }
        go.SetActive(false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        if (templateName == "ship")
        {
            // Added only after the object is inactive, and only to ships; the view it reads gets
            // its id and owner from the network service.
            go.AddComponent<ViewShipSide>();
        }
        return go;
    }

    public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
}

/// <summary>One client of the room: its world, its network service and the crate pick-ups it heard of.</summary>
internal sealed class CratePeer(string name, HeadlessHost host, NetworkService service)
{
    public string Name { get; } = name;

    public HeadlessHost Host { get; } = host;

    public NetworkService Service { get; } = service;

    public List<string> PickedUp { get; } = [];

    /// <summary>
    /// Static lookups such as FindObjectsOfType act on the current world, so it is switched before
    /// the delegate runs. It is not switched back: each access has to select its own world.
    /// </summary>
    public T Read<T>(Func<T> read)
    {
        Host.World.MakeCurrent();
        return read();
    }

    /// <summary>
    /// Wraps Read with a dummy result, so actions get the same world switch.
    /// </summary>
    public void Run(Action action) => Read(() =>
    {
        action();
        return 0;
    });

    /// <summary>
    /// Destroyed crates convert to false and are filtered out. ToList runs the query here, while
    /// this peer's world is still current.
    /// </summary>
    public List<Crate> Crates() => Read(() => EngineObject.FindObjectsOfType<Crate>().Where(c => c).ToList());

    /// <summary>
    /// Gives null while the view has not arrived on this client, which lets SpawnShip poll it.
    /// </summary>
    public SpaceShipFighter? ShipOf(int viewId) => Read(() => Service.FindView(viewId)?.GetComponent<SpaceShipFighter>());
}

/// <summary>
/// A room server and game clients in one process over the in-memory transport. A tick moves every clock by the
/// frame, ticks the server and runs one frame of each client; the first client creates the room and is master.
/// </summary>
internal sealed class CrateRoom : IDisposable
{
    private readonly InMemoryNetwork _network = new();
    private readonly ManualRoomClock _serverClock = new();
    private readonly InMemoryServerTransport _serverTransport;
    private readonly RoomServer _server;

    /// <summary>
    /// Connects the players one by one, then lets the first create the room and the rest join it.
    /// On return each client is in the room and lists all players.
    /// </summary>
    public CrateRoom(int players, float frame = 0.02f)
    {
        // Set first, because the waits below already tick with it.
        Frame = frame;
        _serverTransport = _network.CreateServerTransport();
        _server = new RoomServer(_serverTransport, new RoomServerSettings(), _serverClock, null);
        _server.Start();
        for (int i = 1; i <= players; i++)
        {
            var host = new HeadlessHost();
            host.World.Time.fixedDeltaTime = 0.02f;
            GameLayers.Apply(host.World);
            var settings = new RoomClientSettings { ServerAddress = _serverTransport.Address, ServerPort = _server.Port, AppVersion = "test" };
            var service = NetworkService.Install(host.World, _network.CreateClientTransport(), settings, null);
            service.nickName = "P" + i;
            service.templateSource = new CrateTemplates();
            var peer = new CratePeer("P" + i, host, service);
            // Goes through Run so that the subscription is made with this peer's world current.
            peer.Run(() => Crate.OnCratePickedUp += peer.PickedUp.Add);
            // Tick steps only the hosts in this list, so the peer must be in it before the wait
            // for its connection, or its client would never run.
            Peers.Add(peer);
            service.ConnectUsingSettings();
            RunUntil(() => service.connectionState == ClientState.ConnectedToMaster, $"P{i} connected");
        }
        Peers[0].Service.CreateRoom("room");
        RunUntil(() => Peers[0].Service.inRoom, "room created");
        foreach (var peer in Peers.Skip(1))
        {
            peer.Service.JoinRoom("room");
            RunUntil(() => peer.Service.inRoom, $"{peer.Name} joined");
        }
        RunUntil(() => Peers.All(p => p.Service.playerList.Length == players), "everyone sees everyone");
    }

    public float Frame { get; }

    public List<CratePeer> Peers { get; } = [];

    public CratePeer Master => Peers[0];

    /// <summary>A ship of <paramref name="peer"/> seen by every client; returns its view id.</summary>
    public int SpawnShip(CratePeer peer, Vector3 at, float hull = 100f)
    {
        // The view id is the same on each client and so serves as the ship's name across worlds.
        int id = peer.Read(() => peer.Service.Instantiate("ship", at, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewID);
        RunUntil(() => Peers.All(p => p.ShipOf(id) is not null), $"ship {id} everywhere");
        // Each copy is initialised on its own client, after the wait, since ShipOf gives null
        // until the copy arrives. The hull is set after Init; the default of 100 out of 1000
        // leaves room for a repair to show.
        foreach (var p in Peers)
        {
            p.Run(() =>
            {
                var ship = p.ShipOf(id)!;
                ship.Init();
                ship.currentHullArmor = hull;
            });
        }
        return id;
    }

    /// <summary>A room crate spawned by the master, seen by every client; returns its view id.</summary>
    public int SpawnCrate(string name, Vector3 at)
    {
        // Room objects belong to the master, so the spawn runs in its world.
        int id = Master.Read(() => PhotonCrateManager.SpawnCrate(name, at)!.GetComponent<NetworkView>()!.viewID);
        RunUntil(() => Peers.All(p => p.Read(() => p.Service.FindView(id) is not null)), $"crate {id} everywhere");
        return id;
    }

    /// <summary>Places the ship of view <paramref name="viewId"/> at <paramref name="at"/> on every client.</summary>
    public void Place(int viewId, Vector3 at)
    {
        // Moves the transforms only. Nothing ticks here, so overlaps are found in a later Tick.
        foreach (var p in Peers)
        {
            p.Run(() => p.ShipOf(viewId)!.transform.position = at);
        }
    }

    public void Tick(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // The server clock counts whole milliseconds: a frame of 0.02 adds 20, and rounding
            // keeps a float just under 20 from being cut to 19.
            _serverClock.Advance((long)MathF.Round(Frame * 1000f));
            _server.Tick();
            foreach (var p in Peers)
            {
                p.Host.Step(Frame);
            }
        }
    }

    public void RunUntil(Func<bool> condition, string step, int maxTicks = 300)
    {
        // The condition is tested before each tick, so one that already holds costs no time. At
        // the default frame, 300 ticks are 6 simulated seconds.
        for (int i = 0; i < maxTicks; i++)
        {
            if (condition())
            {
                return;
            }
            Tick();
        }
        Assert.Fail($"Step \"{step}\" did not complete within {maxTicks} ticks.");
    }

    public void Dispose()
    {
        // Clients go before the server, and each service before the host whose world it is
        // installed in.
        foreach (var p in Peers)
        {
            p.Service.Dispose();
            p.Host.Dispose();
        }
        _server.Dispose();
    }
}
