using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Content.Ships;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Benchmarks.Presentation;

/// <summary>
/// One frame of the battle HUD of the content rig: the root's gauges over a moving local ship with 4 weapon slots
/// (a launcher among them), the 2 kit buttons, 6 hazard markers, the steering cursor with its trail and the
/// throttle read-out; against the same world without the HUD. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[FrameAllocationWindow]
public class HudBenchmark
{
    private HeadlessHost _hud = null!;
    private HeadlessHost _bare = null!;

    /// <summary>Builds both worlds and runs them past their first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _bare = World(hud: false);
        _hud = World(hud: true);
    }

    /// <summary>Ends both worlds.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _hud.Dispose();
        _bare.Dispose();
    }

    /// <summary>A frame with the ship alone.</summary>
    [Benchmark(Baseline = true)]
    public void ShipOnly() => _bare.Step(1f / 60f);

    /// <summary>A frame with the HUD.</summary>
    [Benchmark]
    public void WithHud() => _hud.Step(1f / 60f);

    private static HeadlessHost World(bool hud)
    {
        var host = new HeadlessHost();
        UISystem.For(host.World).ScreenSize = new Vector2(1280f, 720f);
        var go = new GameObject("own");
        var ship = go.AddComponent<SpaceShipFighter>();
        var body = go.AddComponent<Rigidbody>();
        body.drag = 0f;
        ship.rigidbody = body;
        ship.hullArmor = 100f;
        ship.shieldCapacity = 100f;
        ship.objectType = ResourceBuildManager.BuildType.network;
        ship.Init();
        go.AddComponent<ConsumablesManager>().spaceShip = ship;
        for (int i = 0; i < 4; i++)
        {
            var mount = new GameObject("gun" + i);
            mount.transform.SetParent(go.transform, false);
            var gun = mount.AddComponent<Gun>();
            gun.weaponType = i == 3 ? WeaponType.MISSILES : WeaponType.GUN;
            gun.trackingType = WeaponTurretTrackingType.ROTATION_XY;
            gun.fireGroup = i == 3 ? 1 : 0;
            gun.chargeCount = i == 3 ? 4 : 40;
            gun.currentChargeCount = gun.chargeCount;
            gun.rechargeTime = 5f;
            ship.weapons.Add(gun);
        }
        new GameObject("input").AddComponent<PlayerInput>().Init(ship);
        if (hud)
        {
            var rig = PlayerBundle.BuildCameraRig();
            rig.GetComponent<HUDCanvasBuilder>()!.BuildNow();
            rig.GetComponentInChildren<PlayerCameraController>()!.Init(ship);
            var root = HUDController.Instance!;
            for (int i = 0; i < ship.weapons.Count; i++)
            {
                root.CreateWeaponMarket(ship.weapons[i], i);
            }
            root.CheckWeaponGroups();
            var markers = HUDDangerMarkersController.Instance!;
            for (int i = 0; i < 6; i++)
            {
                var hazard = new GameObject("hazard" + i);
                hazard.transform.position = new Vector3(i * 20f - 50f, 10f, 300f);
                markers.CreateMarker(hazard.transform, "A-THREAT", new Color(1f, 0f, 0f, 1f));
            }
        }
        body.velocity = new Vector3(0f, 0f, 80f);
        body.angularVelocity = new Vector3(0.05f, 0.1f, 0.2f);
        host.StepFrames(300, 1f / 60f);
        return host;
    }
}
