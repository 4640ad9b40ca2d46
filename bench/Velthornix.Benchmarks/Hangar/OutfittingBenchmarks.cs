using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Ships;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Hangar;

/// <summary>
/// The outfitting panels as the scene builds them, over the shipped content: the module shop of a weapon slot
/// listing every weapon (entries made from the template, prices, locks, markers; the frame that removes the old
/// entries included), and comparing a candidate module (the module gauges, a copy of the current shipset with the
/// candidate fitted, its figures and the shipset gauges: eighteen gauges). Targets: a load within 2 ms, a compare
/// within 50 us and 16 KB. Beside them, on a setup of its own, a frame of the shipped hangar at rest with the window
/// open on the module shop of the first weapon slot: it should add at most 10 us and nothing allocated to the hangar's
/// own frame at rest (<see cref="HangarBenchmarks.FrameAtRest"/>).
/// </summary>
[MemoryDiagnoser]
public class OutfittingBenchmarks
{
    private HeadlessHost _host = null!;
    private UIItemsList _list = null!;
    private UIItemInfo _info = null!;
    private List<HttpModule> _weapons = null!;
    private Transform _mount = null!;
    private HttpShipset _current = null!;
    private HttpModule _a = null!;
    private HttpModule _b = null!;
    private bool _flip;

    /// <summary>The shipped content, a profile flying the starter ship, the panels built and the gun's panel loaded.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(_host.World, 1920, 1080);
        UISystem.For(_host.World).ScreenSize = new Vector2(1920f, 1080f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        LocalizationManager.CurrentLanguage = "English";
        BackendManager.LoadStartupCatalogue(null, "");
        var users = new GameObject("Users").AddComponent<UserManager>();
        var starter = BackendManager.GetAllShips().First(s => s.name == "ubk-1a-v3-mk1");
        var gun = Weapon("gatling-gun-mk1");
        _current = new HttpShipset(starter) { _id = "set", active = true };
        _current.weapons![0] = gun._id!;
        _current.weapons[1] = gun._id!;
        users.userInfo = new UserInfo { credits = 100000, crystallit = 500, exp = 9000, shipSets = [_current], currentShipSetId = "set" };

        var world = EngineWorld.Current;
        Canvas canvas;
        using (world.SuspendActivation())
        {
            canvas = Screens.Canvas("Outfitting Canvas", 0);
            _list = OutfittingPanels.ItemsList(canvas, new Vector2(0f, 0.5f), new Vector2(260f, -40f), new Vector2(460f, 820f), out _);
            _info = OutfittingPanels.ItemInfo(canvas, new Vector2(1f, 1f), new Vector2(-320f, -120f), 900f);
        }
        world.ActivateTree(canvas.gameObject);
        _weapons = BackendManager.GetWeaponModules();
        // The starter's second mount takes any weapon: the whole weapon list.
        _mount = new GameObject("mount").transform;
        _mount.gameObject.AddComponent<WeaponSlotFilter>().slotType = WeaponSlotType.ANY;
        _a = Weapon("machine-gun-mk1");
        _b = Weapon("autocannon-mk1");
        _info.LoadModule(1, gun);
        _host.StepFrames(60, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The module shop of a slot that takes every weapon, then the frame that removes the entries it replaced.</summary>
    [Benchmark]
    public void LoadModules()
    {
        _list.LoadModules(_weapons, "weapon", null, _mount);
        _host.Step(1f / 60f);
    }

    /// <summary>A candidate compared: nine module gauges, then the current shipset copied with it fitted, its figures and nine shipset gauges.</summary>
    [Benchmark]
    public void CompareModule()
    {
        _flip = !_flip;
        var candidate = _flip ? _a : _b;
        _info.moduleInfo!.Compare(candidate);
        _info.shipsetInfo!.Compare(UIItemInfo.WithModule(_current, candidate, 1));
    }

    /// <summary>
    /// The shipped hangar scene (its hub removed, so no fetch runs) for a profile flying the starter shipset, the window
    /// walked to the module shop of weapon slot 0 with a candidate picked, and run until everything has settled.
    /// </summary>
    [GlobalSetup(Target = nameof(FrameAtRestModuleShopOpen))]
    public void SetupWindow()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        RemoteSettingsVariables.TutorialTips = false;
        var users = new GameObject("Users").AddComponent<UserManager>();
        var starter = BackendManager.GetAllShips().First(s => s.name == "ubk-1a-v3-mk1");
        var gun = Weapon("gatling-gun-mk1");
        _current = new HttpShipset(starter) { _id = "set", active = true };
        _current.weapons![0] = gun._id!;
        _current.weapons[1] = gun._id!;
        users.userInfo = new UserInfo { credits = 100000, crystallit = 500, exp = 9000, shipSets = [_current], currentShipSetId = "set" };
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        _host.Step();
        if (GameObject.Find("Hangar") is { } hub)
        {
            EngineObject.DestroyImmediate(hub);
        }
        HangarShipBuilder.ChangeShip(_current);
        _host.StepFrames(120, 1f / 60f);
        var window = UIOutfitting.Instance!;
        window.Open();
        _host.StepFrames(60, 1f / 60f);
        window.ConfigureShipset();
        _host.StepFrames(60, 1f / 60f);
        window.ShowModules(0, gun, true);
        _host.StepFrames(60, 1f / 60f);
        window.OnListModuleSelected(Weapon("machine-gun-mk1"));
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>A frame of the hangar at rest with the window open on a weapon slot's module shop.</summary>
    [Benchmark]
    public void FrameAtRestModuleShopOpen() => _host.Step(1f / 60f);

    private static HttpModule Weapon(string name) => BackendManager.GetWeaponModules().First(m => m.name == name);
}
