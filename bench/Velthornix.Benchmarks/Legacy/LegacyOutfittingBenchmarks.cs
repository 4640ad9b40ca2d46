using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-outfitting" over the content build, its hub removed so no fetch runs, the starter ship
/// on the stand: a frame at rest with the window closed over the main panel, and one with the window open on the ship
/// list (list, item panel and the stand's ship view eased in). Target for both: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class LegacyOutfittingBenchmarks
{
    private ShippedScene _scene = null!;
    private HeadlessHost _host = null!;

    /// <summary>The scene with the window closed, run past its first frames.</summary>
    [GlobalSetup(Target = nameof(FrameAtRest))]
    public void Setup() => Load(open: false);

    /// <summary>The scene with the window walked to the ship list, run until everything has settled.</summary>
    [GlobalSetup(Target = nameof(FrameAtRestShipListOpen))]
    public void SetupOpen() => Load(open: true);

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>A frame of the scene at rest, the window closed.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);

    /// <summary>A frame of the scene at rest, the window open on the ship list.</summary>
    [Benchmark]
    public void FrameAtRestShipListOpen() => _host.Step(1f / 60f);

    private void Load(bool open)
    {
        HttpShipset shipset = null!;
        _scene = ShippedScene.Open(LegacyOutfittingSceneBuilder.SceneName, beforeLoad: _ => shipset = ShippedScene.OneShipsetProfile(
            BackendManager.GetAllShips().First(s => s.name == "ubk-1a-v3-mk1"), new UserInfo { credits = 100000, crystallit = 500, exp = 9000 }));
        _host = _scene.Host;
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
