/*
 * Tests the death camera, which starts on the wreck, zooms towards the killer and then follows it.
 * Each test makes a CameraWorld and a Rig, creates ships with known network ids, calls Init with
 * the pilot's own ship and then Show with an AttackArgs whose last id selects the killer.
 * Simulated time is then run to a chosen point in the sequence, and the two camera components are
 * checked for target, enabled state and field of view. Respawning the own ship is what ends the
 * sequence.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

public sealed class HandheldCameraControllerTests
{
    /// <summary>
    /// A controller on the root with the camera and its two helpers on a child, so the child can be
    /// switched off while the controller keeps running.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            var root = new GameObject("DeathCamera");
            Controller = root.AddComponent<HandheldCameraController>();
            var lens = new GameObject("Camera");
            lens.transform.SetParent(root.transform, false);
            Camera = lens.AddComponent<Camera>();
            Look = lens.AddComponent<HandHeldCam>();
            // Automatic targeting is off for both helpers, so the targets that the tests see are
            // those set by the controller.
            Look.m_AutoTargetPlayer = false;
            Look.m_UpdateType = UpdateType.LateUpdate;
            Fov = lens.AddComponent<TargetFieldOfView>();
            Fov.m_AutoTargetPlayer = false;
            Fov.m_UpdateType = UpdateType.LateUpdate;
            Controller.hhCam = Look;
            Controller.fovCam = Fov;
            // The lens starts switched off, which makes its active state after Show a real result.
            lens.SetActive(false);
        }

        public HandheldCameraController Controller { get; }
        public Camera Camera { get; }
        public HandHeldCam Look { get; }
        public TargetFieldOfView Fov { get; }
    }

    /// <summary>
    /// Gives a ship a visible size. A cube of edge s has a diagonal of s times the square root of
    /// 3, which the expected angles are based on: an edge of 10 gives 17.32.
    /// </summary>
    private static void AddHull(SpaceShip ship, float size)
    {
        var mesh = new GameObject("hull");
        mesh.transform.SetParent(ship.transform, false);
        mesh.transform.localScale = new Vector3(size);
        mesh.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.CreateCube();
        mesh.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// One usable direction much longer than a unit vector, one almost vertical, a zero vector and
    /// one with NaN. All must end at the same distance, so length must not matter and a direction
    /// that cannot be normalised needs a replacement.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0f, 0f, 300f),
        new Vector3(0.001f, -2f, 0f),
        Vector3.Zero,
        new Vector3(float.NaN, 1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_camera_starts_1000_units_from_the_wreck_with_a_field_of_view_of_40(Vector3 direction)
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        // Away from the origin, so a camera placed relative to the world centre instead of the
        // wreck would fail the distance check.
        own.transform.position = new Vector3(50f, -20f, 7f);
        rig.Controller.Init(own);

        // No ship has id 4242, so there is no killer to frame and the starting view is what gets
        // checked.
        rig.Controller.Show(own.transform.position, direction, new AttackArgs(10f, default, default, 1001, 4242));

        Assert.Equal(1000f, Vector3.Distance(own.transform.position, rig.Camera.transform.position), 2);
        Assert.Equal(40f, rig.Camera.fieldOfView);
        Assert.True(rig.Fov.gameObject.activeSelf);
        Assert.Same(own.transform, rig.Look.Target);
        Assert.False(rig.Look.followTargetInUpdate);
    }

    [Fact]
    public void The_view_holds_the_wreck_for_2_s_freezes_while_the_zoom_moves_and_then_follows_the_killer()
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        var killer = CameraWorld.MakeShip("killer", 2001, local: false);
        killer.transform.position = new Vector3(300f, 0f, 0f);
        rig.Controller.Init(own);
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 2001));

        // The three runs stop at 1.9375 s, 2.0625 s and 3.5625 s. The first two lie on either side
        // of the 2 s hold, and the third is past the zoom.
        world.Run(1.9375f);
        Assert.Equal((true, own.transform, own.transform), (rig.Look.enabled, rig.Look.Target, rig.Fov.Target));
        world.Run(0.125f);
        // During the zoom the two helpers differ on purpose: the field of view already aims at the
        // killer, while the look helper is disabled and still holds the wreck.
        Assert.Equal((false, own.transform, killer.transform), (rig.Look.enabled, rig.Look.Target, rig.Fov.Target));
        world.Run(1.5f);
        Assert.Equal((true, killer.transform, killer.transform), (rig.Look.enabled, rig.Look.Target, rig.Fov.Target));
        // The killer has no renderers: it is framed with 15 degrees.
        Assert.Equal(15f, rig.Camera.fieldOfView);
    }

    /// <summary>
    /// The angle in degrees equals the cube's diagonal before the limits apply: an edge of 0.5
    /// gives 0.87 and is raised to 1, 10 gives 17.32, and 1000 gives 1732 and is cut to 179.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(10f, 17.32f)]
    [InlineData(1000f, 179f)]
    public void The_field_of_view_is_the_killers_framing_size_kept_within_1_to_179_degrees(float hullSize, float expected)
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        // The multiplier scales the framing, so it is fixed here to keep the expected angles from
        // depending on a default.
        rig.Fov.m_ZoomAmountMultiplier = 2f;
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        var killer = CameraWorld.MakeShip("killer", 2001, local: false);
        AddHull(killer, hullSize);
        rig.Controller.Init(own);
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 2001));

        // Four seconds is beyond the hold and the zoom, so the angle has settled when it is read.
        world.Run(4f);

        Assert.Equal(expected, rig.Camera.fieldOfView, 1);
    }

    [Fact]
    public void A_respawn_during_the_tracking_stops_it_at_once_and_clears_the_targets()
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        CameraWorld.MakeShip("killer", 2001, local: false);
        rig.Controller.Init(own);
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 2001));
        // At 2.5 s the 2 s hold is over and the change to the killer has begun, so the respawn
        // interrupts it midway.
        world.Run(2.5f);

        own.RespawnNetwork();
        // Had the sequence survived the respawn, these 3 s would be long enough for it to set the
        // targets again.
        world.Run(3f);

        Assert.Null(rig.Look.Target);
        Assert.Null(rig.Fov.Target);
        Assert.False(rig.Fov.gameObject.activeSelf);
        // The zoom phase disables the look helper, so an interrupted sequence has to enable it
        // again or the next death would start with a frozen view.
        Assert.True(rig.Look.enabled);
    }

    [Fact]
    public void A_self_kill_keeps_the_camera_on_the_wreck_framed_by_its_size()
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        AddHull(own, 10f);
        rig.Controller.Init(own);
        // Victim and attacker share id 1001, which makes the wreck its own killer.
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 1001));

        world.Run(5f);

        Assert.Same(own.transform, rig.Look.Target);
        // The wreck is framed like any killer, by its diagonal of 17.32, and does not stay at the
        // starting 40 degrees.
        Assert.Equal(17.32f, rig.Camera.fieldOfView, 1);
    }

    [Fact]
    public void A_killer_that_is_not_found_leaves_no_earlier_killer_on_screen()
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        var own = CameraWorld.MakeShip("own", 1001, local: true);
        CameraWorld.MakeShip("first-killer", 2001, local: false);
        rig.Controller.Init(own);
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 2001));
        world.Run(4f);
        own.RespawnNetwork();

        // The first killer is still in the scene, but id 9999 matches no ship. The second death
        // must therefore drop the earlier attacker and keep the starting view on the wreck.
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(10f, default, default, 1001, 9999));
        world.Run(4f);

        Assert.Null(rig.Controller.attacker);
        Assert.Same(own.transform, rig.Look.Target);
        Assert.Equal(40f, rig.Camera.fieldOfView);
    }

    [Fact]
    public void The_idle_viewer_gives_way_to_the_pilots_camera_rig_and_draws_again_for_a_death()
    {
        using var world = new CameraWorld();
        var rig = new Rig();
        // Stands in for a viewer that is already drawing before the pilot has a ship: the lens is
        // on and the root carries the Player tag.
        rig.Camera.gameObject.SetActive(true);
        rig.Controller.gameObject.tag = "Player";
        world.Host.Step();
        Assert.True(rig.Camera.enabled);

        var own = CameraWorld.MakeShip("own", 1001, local: true);
        // The pilot's own camera rig is set up before the controller's Init, so that there is a
        // camera for the idle viewer to give way to.
        CameraWorld.MakeRig((PlayerCameraTranslationType.SMOOTH, PlayerCameraViewType.FIXED, true, true)).Init(own);
        rig.Controller.Init(own);
        world.Host.Step();
        // Giving way concerns the Camera component and the tag, and both have to be released so
        // that two cameras do not compete for the view.
        Assert.False(rig.Camera.enabled);
        Assert.False(rig.Controller.gameObject.CompareTag("Player"));

        // A self-kill is enough to start the death view without a second ship. Drawing must return
        // with it and stop again after the respawn.
        rig.Controller.Show(Vector3.Zero, Vector3.UnitZ, new AttackArgs(1f, default, default, 1001, 1001));
        world.Host.Step();
        Assert.True(rig.Camera.enabled);
        own.RespawnNetwork();
        world.Host.Step();
        Assert.False(rig.Camera.enabled);
    }
}
