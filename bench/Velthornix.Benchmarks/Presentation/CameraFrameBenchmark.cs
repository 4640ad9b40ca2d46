using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Benchmarks.Presentation;

/// <summary>
/// One frame of the battle view's cameras: the chase camera following a moving local ship, the cockpit sway, the HUD
/// camera sway and the death camera framing the wreck (a self-kill) by its hull mesh; against the same world without the cameras.
/// A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBenchmark
{
    private HeadlessHost _cameras = null!;
    private HeadlessHost _bare = null!;

    /// <summary>Builds both worlds and runs them past their first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _bare = World(cameras: false);
        _cameras = World(cameras: true);
    }

    /// <summary>Ends both worlds.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _cameras.Dispose();
        _bare.Dispose();
    }

    /// <summary>A frame with the two ships alone.</summary>
    [Benchmark(Baseline = true)]
    public void ShipsOnly() => _bare.Step(1f / 60f);

    /// <summary>A frame with the battle cameras too.</summary>
    [Benchmark]
    public void WithCameras() => _cameras.Step(1f / 60f);

    private static HeadlessHost World(bool cameras)
    {
        var host = new HeadlessHost();
        var own = Ship("own", local: true);
        var killer = Ship("killer", local: false);
        killer.transform.position = new Vector3(200f, 0f, 100f);
        var hull = new GameObject("hull");
        hull.transform.SetParent(own.transform, false);
        hull.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.CreateCube();
        hull.AddComponent<MeshRenderer>();
        if (cameras)
        {
            var rig = new GameObject("PlayerCamera");
            var controller = rig.AddComponent<PlayerCameraController>();
            var chase = new GameObject("view-chase");
            chase.transform.SetParent(rig.transform, false);
            var mode = chase.AddComponent<PlayerCameraViewMode>();
            mode.cameraPosition = new Vector3(0f, 3f, -14f);
            mode.showCockpit = false;
            mode.isDefault = true;
            controller.cameraViewModes.Add(mode);
            controller.Init(own);
            new GameObject("hud-camera").AddComponent<HUDCameraController>();
            var cockpit = new GameObject("cockpit").AddComponent<CockpitController>();
            cockpit.cockpitCamera = new GameObject("cockpit-camera").AddComponent<Camera>();

            var death = new GameObject("DeathCamera");
            death.AddComponent<Camera>();
            var look = death.AddComponent<HandHeldCam>();
            look.m_AutoTargetPlayer = false;
            look.m_UpdateType = UpdateType.LateUpdate;
            var framing = death.AddComponent<TargetFieldOfView>();
            framing.m_AutoTargetPlayer = false;
            framing.m_UpdateType = UpdateType.LateUpdate;
            var handheld = death.AddComponent<HandheldCameraController>();
            handheld.hhCam = look;
            handheld.fovCam = framing;
            handheld.Init(own);
            handheld.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(1f, default, default, 0, 0));
        }
        own.rigidbody!.velocity = new Vector3(0f, 5f, 120f);
        own.rigidbody.angularVelocity = new Vector3(0.1f, 0.2f, 0.3f);
        host.StepFrames(300, 1f / 60f);
        return host;
    }

    private static SpaceShipFighter Ship(string name, bool local)
    {
        var go = new GameObject(name);
        var ship = go.AddComponent<SpaceShipFighter>();
        var body = go.AddComponent<Rigidbody>();
        body.drag = 0f;
        body.angularDrag = 0f;
        ship.rigidbody = body;
        ship.hullArmor = 100f;
        ship.objectType = local ? ResourceBuildManager.BuildType.network : ResourceBuildManager.BuildType.ai;
        ship.Init();
        return ship;
    }
}
