using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Legacy;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.Assets;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-outfitting" over the content build, its hub removed so no fetch runs, the starter ship
/// on the stand: a frame at rest with the window closed over the main panel, and one with the window open on the ship
/// list (list, item panel and the stand's ship view eased in). Target for both: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class LegacyOutfittingBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>The scene with the window closed, run past its first frames.</summary>
    [GlobalSetup(Target = nameof(FrameAtRest))]
    public void Setup() => Load(open: false);

    /// <summary>The scene with the window walked to the ship list, run until everything has settled.</summary>
    [GlobalSetup(Target = nameof(FrameAtRestShipListOpen))]
    public void SetupOpen() => Load(open: true);

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of the scene at rest, the window closed.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);

    /// <summary>A frame of the scene at rest, the window open on the ship list.</summary>
    [Benchmark]
    public void FrameAtRestShipListOpen() => _host.Step(1f / 60f);

    private void Load(bool open)
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        var users = new GameObject("Users").AddComponent<UserManager>();
        EngineObject.DontDestroyOnLoad(users.gameObject);
        var starter = BackendManager.GetAllShips().First(s => s.name == "ubk-1a-v3-mk1");
        var shipset = new HttpShipset(starter) { _id = "set-1", active = true };
        users.userInfo = new UserInfo { credits = 100000, crystallit = 500, exp = 9000, shipSets = [shipset], currentShipSetId = "set-1" };
        GameScenes.RegisterAll();
        SceneManager.LoadScene(LegacyOutfittingSceneBuilder.SceneName);
        _host.Step();
        if (GameObject.Find("Hangar") is { } hub)
        {
            EngineObject.DestroyImmediate(hub);
        }
        HangarShipBuilder.ChangeShip(shipset);
        _host.StepFrames(120, 1f / 60f);
        if (open)
        {
            var window = EngineObject.FindObjectOfType<UIOutfittingOld>(includeInactive: true)!;
            window.main!.Show(0f);
            window.ShowShipsets();
            _host.StepFrames(60, 1f / 60f);
            window.ShowShipsList();
        }
        _host.StepFrames(600, 1f / 60f);
    }
}
