using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// A room server and clients P1 (master) .. Pn over the in-memory transport, each a headless battle world with the
/// small catalogue of <see cref="AssemblyHost"/>, a networked ship template "ships/fighter4" (view, ship, flight
/// model, adapter) and a gun. Ships are built the way spawning builds them: the ship through the builder, then its
/// per-ship keys.
/// </summary>
internal sealed class NetworkShipWorlds : IDisposable
{
    public NetworkShipWorlds(int clients)
    {
        Worlds = new RoomWorlds();
        Clients = Worlds.StartRoom(clients, SetUp);
    }

    public RoomWorlds Worlds { get; }

    public IReadOnlyList<RoomWorld> Clients { get; }

    public RoomWorld Master => Clients[0];

    /// <summary>Builds a ship on <paramref name="client"/> (a bot as a room object, on the master) and writes its keys.</summary>
    public int Spawn(RoomWorld client, bool bot = false, string team = "red", HttpShipset? loadout = null, string? name = null) => client.In(() =>
    {
        var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter("s4", bot ? ResourceBuildManager.BuildType.ai : ResourceBuildManager.BuildType.network)!;
        var adapter = ship.GetComponent<SpaceShipNetworkBehaviour>()!;
        var id = adapter.GetNetworkId();
        adapter.SetIsBot(bot);
        adapter.SetTeam((byte)(team == "red" ? Team.red : Team.blue));
        adapter.SetName(name ?? (bot ? "bot" : client.Name));
        if (loadout is not null)
        {
            PhotonNetworkPlayerPropertiesExtensions.SunchronizeShipsetProperties(loadout, id);
        }

        return id;
    });

    /// <summary>The adapter of view <paramref name="viewId"/> on <paramref name="client"/>, or null.</summary>
    public static SpaceShipNetworkBehaviour? Adapter(RoomWorld client, int viewId) =>
        client.In(() => PhotonUtilities.FindLocalObject(viewId));

    /// <summary>Waits until every client has the ship <paramref name="viewId"/> started.</summary>
    public void UntilEveryoneHas(int viewId) =>
        Worlds.Until($"everyone has ship {viewId}", () => Clients.All(c => Adapter(c, viewId)?.GetOwner()?.lastAttack is not null));

    /// <summary>What client <paramref name="client"/>'s copy of ship <paramref name="viewId"/> ran.</summary>
    public static CallProbe Probe(RoomWorld client, int viewId) => Adapter(client, viewId)!.GetComponent<CallProbe>()!;

    /// <summary>Sends a call through <paramref name="from"/>'s copy of ship <paramref name="viewId"/> to every other client by name, as a forging client can.</summary>
    public static void Forge(RoomWorld from, int viewId, string call, IEnumerable<RoomWorld> to, params object?[] args) => from.In(() =>
    {
        var view = Adapter(from, viewId)!.photonView!;
        foreach (var target in to)
        {
            view.RPC(call, from.Service.FindPlayer(target.Actor)!, args);
        }
    });

    /// <summary>The kills each client's gate accepted: (client index, attacker, victim, damage).</summary>
    public List<(int Client, int Attacker, int Victim, short Damage)> GateKills()
    {
        var accepted = new List<(int, int, int, short)>();
        for (var i = 0; i < Clients.Count; i++)
        {
            var index = i;
            var client = Clients[i];
            client.Service.EventReceived += e =>
            {
                if (SpaceShipNetworkBehaviour.TryAcceptKillEvent(e, out var attacker, out var victim, out var damage))
                {
                    accepted.Add((index, attacker, victim, damage));
                }
            };
        }

        return accepted;
    }

    /// <summary>Kills ship <paramref name="viewId"/> on its deciding client <paramref name="decider"/> with a hit from <paramref name="attacker"/>.</summary>
    public static void Kill(RoomWorld decider, int viewId, int attacker) => decider.In(() =>
        Adapter(decider, viewId)!.GetOwner()!.ApplyDamage(new AttackArgs(100000f, Vector3.Zero, Vector3.UnitX, viewId, attacker)));

    public static HttpShipset Loadout(params string[] weapons) => new() { shipId = "s4", weapons = weapons, subsystems = [] };

    public void Dispose() => Worlds.Dispose();

    private static void SetUp(NetworkService service)
    {
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(AssemblyHost.Json)!);
        ShellContent.componentTypes.Register(typeof(TestGun));
        ShellContent.componentTypes.Register(typeof(CallProbe));
        ShellContent.componentTypes.Register(typeof(TestConsumables));
        var round = new GameObject("round");
        round.AddComponent<PhotonNetworkBehaviour>();
        EngineObject.DontDestroyOnLoad(round);
        var builtin = new BuiltinResources();
        builtin.Add("ships", new BundleWriter().Add("fighter4", AssetKind.Template, NetworkShipTemplate.Template(Ship())).ToBytes());
        builtin.Add("weapons", new BundleWriter()
            .Add("gun", AssetKind.Template, NetworkShipTemplate.Template(Weapon("gun", 0)))
            .Add("launcher", AssetKind.Template, NetworkShipTemplate.Template(Weapon("launcher", 1)))
            .Add("barrage", AssetKind.Template, NetworkShipTemplate.Template(Weapon("barrage", 0)))
            .ToBytes());
        var charge = new GameObject("bullet");
        charge.AddComponent<Charge>();
        builtin.Add("charges", new BundleWriter().Add("bullet", AssetKind.Template, NetworkShipTemplate.Template(charge)).ToBytes());
        ShellContent.builtinResources = builtin;
        service.templateSource = new NetworkShipTemplate.LoaderTemplates();
        SceneManager.RegisterScene(Utilities.GAMEPLAY_SCENE, _ => { });
        SceneManager.LoadScene(Utilities.GAMEPLAY_SCENE);
    }

    private static GameObject Ship() => NetworkShipTemplate.Ship((root, ship) =>
    {
        root.AddComponent<CallProbe>();
        root.AddComponent<TestConsumables>();
        ship.specialWeaponMountingPoints = [NetworkShipTemplate.Child(root, "special-0").transform];
        ship.specialWeaponIds = ["barrage"];
    });

    private static GameObject Weapon(string name, int fireGroup)
    {
        var root = new GameObject(name);
        root.AddComponent<TestGun>().fireGroup = fireGroup;
        return root;
    }
}
