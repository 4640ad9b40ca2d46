using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Templates;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Ships;
using Velthornix.Rooms.Server;

namespace Velthornix.Game.Tests.Match;

/// <summary>What one client's round told the battle server.</summary>
internal sealed class ReportRecorder : IRoundReports
{
    public List<string> Lines { get; } = [];

    public void Kill(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"21 {killType} {userId}>{targetId} {dmg}");

    public void KillBot(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"23 {killType} {userId}>{targetId} {dmg}");

    public void KillBotOtherBot(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"24 {killType} {userId}>{targetId} {dmg}");

    public void RoundEnd(bool win) => Lines.Add($"end {win}");
}

/// <summary>
/// A room server and clients P1 (master) .. Pn over the in-memory transport, each a headless world holding the small
/// catalogue of <see cref="AssemblyHost"/>, a networked ship template, a map with two spot groups (A at x = 0, 10,
/// .., B at z = 800 + ..) and a profile with shipset "set1" of ship "s4". <see cref="EnterBattle"/> loads the battle
/// scene on every client, as the connector does once the room is joined: the round manager on its scene view.
/// </summary>
internal sealed class RoundRoom : IDisposable
{
    public RoundRoom(int clients, IReadOnlyDictionary<string, object?>? properties = null, RoomServerSettings? settings = null)
    {
        Worlds = new RoomWorlds(settings);
        Clients = Worlds.StartRoom(clients, SetUp, properties ?? Properties());

        // As the connector does once a room is joined: nothing is delivered until the battle scene lets it in.
        foreach (var c in Clients)
        {
            c.Service.isMessageQueueRunning = false;
        }
    }

    public RoomWorlds Worlds { get; }

    public IReadOnlyList<RoomWorld> Clients { get; }

    public RoomWorld Master => Clients[0];

    /// <summary>A creation table: online match on map 0, rank "1", not started, no points.</summary>
    public static Dictionary<string, object?> Properties(int map = 0, int mode = 0) => new(StringComparer.Ordinal)
    {
        ["gm"] = mode,
        ["scenario"] = "",
        ["missionid"] = "",
        ["complexity"] = 0,
        ["map"] = map,
        ["rnk"] = "1",
        ["time"] = -1d,
        ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 },
    };

    public static PhotonNetworkBehaviour Round(RoomWorld client) => client.In(() => PhotonNetworkBehaviour.Instance!);

    public static ReportRecorder Reports(RoomWorld client) => client.In(() => (ReportRecorder)PhotonNetworkBehaviour.Reports!);

    public static T In<T>(RoomWorld client, Func<T> read) => client.In(read);

    /// <summary>Loads the battle scene on <paramref name="clients"/> (all when none) and waits until their rounds started.</summary>
    public void EnterBattle(params RoomWorld[] clients)
    {
        var entering = clients.Length > 0 ? clients : [.. Clients];
        foreach (var c in entering)
        {
            c.In(() =>
            {
                c.Service.isMessageQueueRunning = false;
                SceneManager.LoadScene(Utilities.GAMEPLAY_SCENE);
            });
        }

        Worlds.Until("the rounds start", () => entering.All(c => c.In(() => PhotonNetworkBehaviour.Instance is { mGameIsStarted: true })));
    }

    /// <summary>The live adapters of <paramref name="client"/>'s world.</summary>
    public static List<SpaceShipNetworkBehaviour> Ships(RoomWorld client) => client.In(() => SpaceShipNetworkBehaviour.AllShips.Where(s => s).ToList());

    /// <summary>The adapter of view <paramref name="viewId"/> on <paramref name="client"/>.</summary>
    public static SpaceShipNetworkBehaviour? Adapter(RoomWorld client, int viewId) => client.In(() => PhotonUtilities.FindLocalObject(viewId));

    /// <summary>The local ship's view id on <paramref name="client"/>.</summary>
    public static int LocalId(RoomWorld client) => client.In(() => SpaceShipNetworkBehaviour.Local!.GetNetworkId());

    public void Dispose() => Worlds.Dispose();

    // The assembly catalogue with "s4" as its only ship, so that every bot is buildable.
    private static readonly string Catalogue = System.Text.RegularExpressions.Regex.Replace(
        AssemblyHost.Json, @",\s*\{""_id"": ""s(3|-none)""[^}]*\}", "");

    private static void SetUp(Engine.Networking.NetworkService service)
    {
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Catalogue)!);
        ShellContent.componentTypes.Register(typeof(TestGun));
        RemoteSettingsVariables.GameplayRespawnTime = 1000;
        var builtin = new BuiltinResources();
        builtin.Add("ships", new BundleWriter().Add("fighter4", AssetKind.Template, Template(Ship())).ToBytes());
        builtin.Add("weapons", new BundleWriter().Add("gun", AssetKind.Template, Template(Weapon())).ToBytes());
        ShellContent.builtinResources = builtin;
        service.templateSource = new LoaderTemplates();
        PhotonNetworkBehaviour.Reports = new ReportRecorder();

        var profile = new GameObject("user");
        var user = profile.AddComponent<UserManager>();
        user.userInfo.shipSets = [new HttpShipset { _id = "set1", shipId = "s4", weapons = ["gun"], subsystems = [] }];
        user.userInfo.currentShipSetId = "set1";
        EngineObject.DontDestroyOnLoad(profile);

        SceneManager.RegisterScene(Utilities.MENU_SCENE, _ => { });
        SceneManager.RegisterScene(Utilities.GAMEPLAY_SCENE, _ =>
        {
            BuildMap();
            GameplaySceneBuilder.BuildRoundManager();
        });
    }

    private static void BuildMap()
    {
        var root = new GameObject("map");
        var spotsObject = new GameObject("spots");
        spotsObject.transform.SetParent(root.transform, false);
        var spots = spotsObject.AddComponent<MapSpots>();
        spots.mSpotsA = Group(spotsObject, "A", new Vector3(10, 0, 0));
        spots.mSpotsB = Group(spotsObject, "B", new Vector3(0, 0, 800));
        var instance = root.AddComponent<MapInstance>();
        instance.mMapSpots = spots;
    }

    private static Transform Group(GameObject root, string name, Vector3 start)
    {
        var group = new GameObject(name).transform;
        group.SetParent(root.transform, false);
        for (var i = 0; i < 8; i++)
        {
            var spot = new GameObject($"{name}{i}").transform;
            spot.SetParent(group, false);
            spot.localPosition = start + new Vector3(20 * i, 0, 0);
        }

        return group;
    }

    private static byte[] Template(GameObject root)
    {
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
        EngineObject.DestroyImmediate(root);
        return bytes;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static GameObject Ship()
    {
        var root = new GameObject("fighter");
        root.AddComponent<Rigidbody>();
        var view = root.AddComponent<NetworkView>();
        var ship = root.AddComponent<SpaceShipFighter>();
        root.AddComponent<SpaceShipPhysicalBasedModel>();
        var adapter = root.AddComponent<SpaceShipNetworkBehaviour>();
        view.observedComponents.Add(adapter);
        view.observedComponents.Add(ship);
        view.synchronization = ViewSynchronization.Unreliable;
        ship.weaponMountingPoints = [.. Enumerable.Range(0, 4).Select(i => Child(root, $"weapon-{i}").transform)];
        ship.subsystemsMountingPoint = Child(root, "subsystems").transform;
        ship.PrepareTemplate();
        adapter.PrepareTemplate();
        return root;
    }

    private static GameObject Weapon()
    {
        var root = new GameObject("gun");
        root.AddComponent<TestGun>();
        return root;
    }

    /// <summary>The networked templates: the loader's built-in templates, handed back inactive so they wake bound.</summary>
    private sealed class LoaderTemplates : INetworkTemplateSource
    {
        public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
        {
            var template = ResourceLoader.Instance.Load(templateName, false);
            var holder = new GameObject("holder");
            holder.SetActive(false);
            var go = EngineObject.Instantiate(template, holder.transform);
            go.SetActive(false);
            go.transform.SetParent(null);
            go.transform.SetPositionAndRotation(position, rotation);
            EngineObject.DestroyImmediate(holder);
            return go;
        }

        public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
    }
}
