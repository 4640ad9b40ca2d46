using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-main-menu" over the content build, its start-up manager removed so no fetch runs: a
/// frame of the ship shop's build (the list asked for again, its first button made and laid out; target 0.5 ms and
/// 24 KB), and a frame of the scene at rest (target 0.15 ms and nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class LegacyMainMenuBenchmarks
{
    private ShippedScene _scene = null!;
    private HeadlessHost _host = null!;
    private UIShipsList _shop = null!;

    /// <summary>Loads the scene with a profile, opens the ship yard and runs past the first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _scene = ShippedScene.Open(LegacyMainMenuSceneBuilder.SceneName, beforeLoad: _ =>
            ShippedScene.OneShipsetProfile(BackendManager.GetAllShips().First(s => !Placeholders.IsEmptyShip(s))), remove: "HangarManager");
        _host = _scene.Host;
        var menu = UIMainMenuController.Instance!;
        menu.OnMenuStateChange("32");
        _shop = menu.shipsList!;
        _shop.Show();
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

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
