using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Server;

namespace Velthornix.Testing;

/// <summary>What one client's round told the battle server, one line each: type, kind, user > target, damage.</summary>
public sealed class RoundReportRecorder : IRoundReports
{
    /// <summary>The reports, in order.</summary>
    public List<string> Lines { get; } = [];

    /// <inheritdoc/>
    public void Kill(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"21 {killType} {userId}>{targetId} {dmg}");

    /// <inheritdoc/>
    public void KillBot(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"23 {killType} {userId}>{targetId} {dmg}");

    /// <inheritdoc/>
    public void KillBotOtherBot(int dmg, BattleKillType killType, int userId, int targetId) => Lines.Add($"24 {killType} {userId}>{targetId} {dmg}");

    /// <inheritdoc/>
    public void RoundEnd(bool win) => Lines.Add($"end {win}");
}

/// <summary>
/// A room server and clients P1 (master) .. Pn over the in-memory transport, each a headless world holding the small
/// catalogue (ship "s4" with four weapon and four subsystem slots, a gun "gun", the placeholders), a networked ship template, a map with two spot groups (A at x = 0, 10,
/// .., B at z = 800 + ..) and a profile with shipset "set1" of ship "s4". <see cref="EnterBattle"/> loads the battle
/// scene on every client, as the connector does once the room is joined: the round manager on its scene view.
/// </summary>
public sealed class BattleRoom : IDisposable
{
    public BattleRoom(int clients, IReadOnlyDictionary<string, object?>? properties = null, RoomServerSettings? settings = null)
    {
        Worlds = new RoomWorlds(settings);
        Clients = Worlds.StartRoom(clients, SetUp, properties ?? Properties());

        // As the connector does once a room is joined: nothing is delivered until the battle scene lets it in.
        foreach (var c in Clients)
        {
            c.Service.isMessageQueueRunning = false;
        }
    }

    /// <summary>The server and its clients.</summary>
    public RoomWorlds Worlds { get; }

    /// <summary>P1 .. Pn.</summary>
    public IReadOnlyList<RoomWorld> Clients { get; }

    /// <summary>P1, the master client.</summary>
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

    /// <summary>The round manager of <paramref name="client"/>.</summary>
    public static PhotonNetworkBehaviour Round(RoomWorld client) => client.In(() => PhotonNetworkBehaviour.Instance!);

    /// <summary>What <paramref name="client"/>'s round reported.</summary>
    public static RoundReportRecorder Reports(RoomWorld client) => client.In(() => (RoundReportRecorder)PhotonNetworkBehaviour.Reports!);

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

    /// <inheritdoc/>
    public void Dispose() => Worlds.Dispose();

    /// <summary>The catalogue of every client.</summary>
    public const string Catalogue = """
    {
      "ranks": [{"_id": "r1", "exp": 0, "name": "1"}],
      "currencies": [{"_id": "c1", "name": "CR"}],
      "ships": [{"_id": "s4", "name": "four", "rankId": "r1", "pathToPrefab": "ships/fighter4", "shipFighterId": "f1", "shipPhysicalBasedModelId": "p1"}],
      "shipfighters": [{"_id": "f1", "name": "f1", "weaponSlots": 4, "subsystemSlots": 4, "hullArmor": 500, "shieldCapacity": 100,
        "shieldRecoveryValue": 10, "shieldDamageFactor": 0.5, "hullArmorDamageFactor": 0.8, "forsageFuel": 30, "fuelConsumption": 10,
        "fuelRegeneration": 2, "onBoardFireResist": 0.7}],
      "shipphysicalbasedmodels": [{"_id": "p1", "name": "p1", "mass": 100, "enginePower": 50, "pitch": 1, "yaw": 2, "roll": 3,
        "maxPitch": 100, "maxYaw": 200, "maxRoll": 300, "forsagePower": 2, "forsageTime": 3}],
      "mouduletypes": [{"_id": "t-proj", "name": "projectile"}, {"_id": "t-radar", "name": "radar"}],
      "modules": [
        {"_id": "gun", "name": "gun", "rankId": "r1", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr1", "pathToPrefab": "weapons/gun"},
        {"_id": "57a7129b4c3bbe3c24f539e7", "name": "empty-weapon", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr1", "pathToPrefab": ""},
        {"_id": "57a712bf4c3bbe3c24f539e8", "name": "empty-subsystem", "moduleTypeId": "t-radar", "moduleDetailId": "rd1", "pathToPrefab": ""}
      ],
      "projectiles": [{"_id": "pr1", "name": "gun", "mass": 5, "chargeCount": 100, "damageMin": 1, "damageMax": 3, "pathToCharge": "charges/bullet"}],
      "radars": [{"_id": "rd1", "name": "radar", "lockingSpeed": 2, "lockingRange": 1500, "lockingField": 0.4, "mass": 3}],
      "sightingsystems": [], "engineinjectors": [], "hulloptimizations": [], "shieldextenders": [], "shieldrechargers": [],
      "thrustersinjectors": [], "afterburnerinjectors": []
    }
    """;

    private static void SetUp(Engine.Networking.NetworkService service)
    {
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Catalogue)!);
        RemoteSettingsVariables.GameplayRespawnTime = 1000;
        var builtin = new BuiltinResources();
        builtin.Add("ships", new BundleWriter().Add("fighter4", AssetKind.Template, NetworkShipTemplate.Template(NetworkShipTemplate.Ship())).ToBytes());
        builtin.Add("weapons", new BundleWriter().Add("gun", AssetKind.Template, NetworkShipTemplate.Template(Weapon())).ToBytes());
        var charge = new GameObject("bullet");
        charge.AddComponent<Charge>();
        builtin.Add("charges", new BundleWriter().Add("bullet", AssetKind.Template, NetworkShipTemplate.Template(charge)).ToBytes());
        ShellContent.builtinResources = builtin;
        service.templateSource = new NetworkShipTemplate.LoaderTemplates();
        PhotonNetworkBehaviour.Reports = new RoundReportRecorder();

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

    private static GameObject Weapon()
    {
        var root = new GameObject("gun");
        root.AddComponent<Gun>();
        return root;
    }
}
