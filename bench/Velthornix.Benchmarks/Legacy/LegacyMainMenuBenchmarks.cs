using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.Assets;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-main-menu" over the content build, its start-up manager removed so no fetch runs: a
/// frame of the ship shop's build (the list asked for again, its first button made and laid out; target 0.5 ms and
/// 24 KB), and a frame of the scene at rest (target 0.15 ms and nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class LegacyMainMenuBenchmarks
{
    private HeadlessHost _host = null!;
    private UIShipsList _shop = null!;

    /// <summary>Loads the scene with a profile, opens the ship yard and runs past the first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        var profile = new GameObject("user");
        var users = profile.AddComponent<UserManager>();
        EngineObject.DontDestroyOnLoad(profile);
        var ship = BackendManager.GetAllShips().First(s => !Placeholders.IsEmptyShip(s));
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        users.userInfo.shipSets = [shipset];
        users.userInfo.currentShipSetId = shipset._id;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(LegacyMainMenuSceneBuilder.SceneName);
        _host.Step();
        if (GameObject.Find("HangarManager") is { } manager)
        {
            EngineObject.DestroyImmediate(manager);
        }
        var menu = UIMainMenuController.Instance!;
        menu.OnMenuStateChange("32");
        _shop = menu.shipsList!;
        _shop.Show();
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The ship shop built again: the old buttons go, the first new one is made and the frame lays it out.</summary>
    [Benchmark]
    public void ShipShopBuildFrame()
    {
        _shop.Init(null, null, null);
        _host.Step(1f / 60f);
    }

    /// <summary>A frame of the scene at rest.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);
}
