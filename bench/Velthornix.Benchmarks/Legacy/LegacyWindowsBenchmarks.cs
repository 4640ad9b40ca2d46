using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-windows" over the content build, without services (the manager's first fill logs that
/// no profile fetch runs): the outfitting window filled again for a shipset of eight slots, four weapons and four
/// subsystems (the old buttons destroyed, eight made from the "ui" template, the log lines written), with the frame
/// that frees and lays them out (target 0.5 ms); and a frame of the scene at rest, the ship on its stand (target
/// nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class LegacyWindowsBenchmarks
{
    private ShippedScene _scene = null!;
    private HeadlessHost _host = null!;
    private UIOutfittingWindow _window = null!;
    private HttpShipset _eight = null!;

    /// <summary>Loads the scene with a profile, fills the outfitting window once and runs past the stand's build.</summary>
    [GlobalSetup]
    public void Setup()
    {
        HttpShip ship = null!;
        _scene = ShippedScene.Open(LegacyWindowsSceneBuilder.SceneName, beforeLoad: _ =>
        {
            ship = BackendManager.GetAllShips().First(s => !Placeholders.IsEmptyShip(s));
            ShippedScene.OneShipsetProfile(ship);
        }, remove: null);
        _host = _scene.Host;
        _host.StepFrames(2, 1f / 60f);

        string gun = BackendManager.GetWeaponModules().First(m => !Placeholders.IsEmptyModule(m))._id!;
        string subsystem = BackendManager.GetSubsystemModules().First(m => !Placeholders.IsEmptyModule(m))._id!;
        _eight = new HttpShipset(ship)
        {
            _id = "set-1",
            weapons = [gun, Placeholders.EmptyWeaponId, gun, Placeholders.EmptyWeaponId],
            subsystems = [subsystem, Placeholders.EmptySubsystemId, subsystem, Placeholders.EmptySubsystemId],
        };
        _window = HangarUIManager.Instance!.uIOutfittingWindow!;
        _window.Init(_eight, true, null);
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>The outfitting window filled again for eight slots, and the frame that frees the old buttons and lays out the new.</summary>
    [Benchmark]
    public void OutfittingWindowInitEightSlots()
    {
        _window.Init(_eight, true, null);
        _host.Step(1f / 60f);
    }

    /// <summary>A frame of the scene at rest.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);
}
