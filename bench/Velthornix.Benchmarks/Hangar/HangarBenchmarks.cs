using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;

namespace Velthornix.Benchmarks.Hangar;

/// <summary>
/// The shipped hangar scene over the content build: putting the largest ship of the catalogue, fully fitted, on the
/// stand (built, mounted, its modules initialised, the ship it replaces removed), and one frame at rest (the stand,
/// the camera rig easing and following, the top bar and the main panel) with the hub's object removed so no fetch runs.
/// A frame at rest should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HangarBenchmarks
{
    private ShippedScene _hangar = null!;
    private HeadlessHost _host = null!;
    private HttpShipset _a = null!;
    private HttpShipset _b = null!;
    private bool _flip;

    /// <summary>Loads the scene, puts the largest ship on the stand and runs past the first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _hangar = ShippedScene.Hangar(services: false);
        _host = _hangar.Host;
        var largest = BackendManager.GetAllShips()
            .Where(s => s.name != CatalogueNames.EmptyShip)
            .OrderByDescending(s => BackendManager.GetShipFighter(s.shipFighterId).weaponSlots + BackendManager.GetShipFighter(s.shipFighterId).subsystemSlots)
            .ThenByDescending(s => s.price)
            .First();
        _a = Fitted(largest);
        _b = Fitted(largest);
        HangarShipBuilder.ChangeShip(_a);
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _hangar.Dispose();

    /// <summary>The largest ship, fully fitted, built on the stand in place of the one there, which goes at the frame's end.</summary>
    [Benchmark]
    public void ChangeShipLargestFullyFitted()
    {
        _flip = !_flip;
        HangarShipBuilder.ChangeShip(_flip ? _b : _a);
        _host.Step(1f / 60f);
    }

    /// <summary>A frame of the hangar at rest.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);

    private static HttpShipset Fitted(HttpShip ship)
    {
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        var gun = BackendManager.GetWeaponModules().First(m => m.name != CatalogueNames.EmptyWeapon
            && BackendManager.GetModuleType(m.moduleTypeId!).name == CatalogueNames.Projectile);
        var subsystems = BackendManager.GetSubsystemModules().Where(m => m.name != CatalogueNames.EmptySubsystem)
            .GroupBy(m => m.moduleTypeId).Select(g => g.First()._id!).Take(fighter.subsystemSlots).ToArray();
        return new HttpShipset
        {
            shipId = ship._id,
            active = true,
            weapons = Enumerable.Repeat(gun._id!, fighter.weaponSlots).ToArray(),
            subsystems = subsystems,
        };
    }
}
