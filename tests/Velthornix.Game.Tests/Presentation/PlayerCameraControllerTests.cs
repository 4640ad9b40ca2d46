/*
 * Checks how the player camera picks, switches and places its views. A test opens a CameraWorld,
 * builds a rig of views through CameraWorld.MakeRig, attaches it to a local ship with Init, then
 * drives it by calls or by running frames, and reads back the view index, the transform or the
 * log. Preferences are shared static state, so a test that stores one does so after the world is
 * created and before Init reads it.
 */
using System.Numerics;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Storage;
using Velthornix.Game.Presentation.Cameras;
using static Velthornix.Game.Presentation.Cameras.PlayerCameraTranslationType;
using static Velthornix.Game.Presentation.Cameras.PlayerCameraViewType;

namespace Velthornix.Game.Tests.Presentation;

public sealed class PlayerCameraControllerTests
{
    /// <summary>
    /// Three views with the default at index 0, marked by the last flag. The clamp, death and
    /// toggle tests depend on this count and on the default's place.
    /// </summary>
    private static PlayerCameraController ThreeModes() => CameraWorld.MakeRig(
        (SMOOTH, FIXED, true, true), (STATIC, FIXED, false, false), (SMOOTH, ORBIT, true, false));

    /// <summary>
    /// With three views the valid indices are 0 to 2, so a stored 7 becomes 2 and -3 becomes 0. The
    /// null case stores nothing, and NaN is stored as a float, so neither supplies a whole number
    /// and both end at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(float.NaN, 0)]
    public void The_stored_view_is_clamped_to_the_ships_list(object? stored, int expected)
    {
        using var world = new CameraWorld();
        if (stored is int value)
        {
            Preferences.Current!.SetInt("cameraView", value);
        }
        else if (stored is float odd)
        {
            Preferences.Current!.SetFloat("cameraView", odd);
        }
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        var camera = ThreeModes();
        var changes = new List<PlayerCameraViewMode>();
        // Subscribed before Init, because Init itself raises the change. The list must then hold
        // exactly one entry, so a second event for the same view would fail the test.
        camera.OnViewModeChangeEvent += changes.Add;

        camera.Init(ship);

        Assert.Same(camera.cameraViewModes[expected], camera.currentViewMode);
        Assert.Equal([camera.cameraViewModes[expected]], changes);
    }

    /// <summary>
    /// Pilot view 2 goes 2, 0, 2 over death and respawn. Pilot view 0 is already the default, and
    /// must survive the same round trip.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void Death_shows_the_default_view_and_the_respawn_gives_the_pilots_view_back(int pilotView, int whileDead)
    {
        using var world = new CameraWorld();
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        var camera = ThreeModes();
        camera.Init(ship);
        camera.ChangeViewMode(pilotView);

        ship.DisableSpaceObject();
        Assert.Equal(whileDead, camera.GetCurrentViewModeIndex());
        ship.Respawn();
        Assert.Equal(pilotView, camera.GetCurrentViewModeIndex());
    }

    [Fact]
    public void The_toggle_goes_through_the_list_and_wraps_to_the_first()
    {
        using var world = new CameraWorld();
        var camera = ThreeModes();
        camera.Init(CameraWorld.MakeShip("ship", 1001, local: true));

        // Starting from index 0, the third toggle wraps from 2 to 0, and the fourth shows that
        // stepping goes on normally after the wrap.
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            camera.ToggleViewMode();
            seen.Add(camera.GetCurrentViewModeIndex());
        }
        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Fact]
    public void Without_a_default_view_death_shows_the_first_and_without_views_a_built_in_chase_view_stands_in()
    {
        using var world = new CameraWorld();
        using var log = new WorldLogSink();
        // Neither view carries the default flag, so death has to fall back from the pilot's view 1
        // to index 0.
        var noDefault = CameraWorld.MakeRig((SMOOTH, FIXED, true, false), (STATIC, FIXED, false, false));
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        noDefault.Init(ship);
        noDefault.ChangeViewMode(1);
        ship.DisableSpaceObject();
        Assert.Equal(0, noDefault.GetCurrentViewModeIndex());

        var empty = CameraWorld.MakeRig();
        empty.Init(CameraWorld.MakeShip("other", 1002, local: true));
        Assert.NotNull(empty.currentViewMode);
        Assert.True(empty.currentViewMode!.showShip);
        empty.ToggleViewMode();
        world.Run(0.5f);
        // Counts errors over both rigs, after a toggle and half a second of frames. An error
        // repeated per frame or per toggle would push the count past two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_smooth_chase_view_lags_behind_a_moving_ship_by_a_tenth_of_its_velocity()
    {
        using var world = new CameraWorld();
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        var camera = CameraWorld.MakeRig((SMOOTH, FIXED, true, true));
        camera.Init(ship);
        // Only the vertical and forward speeds are set, so the sideways lag stays zero. The
        // vertical share is 0.07 rather than a tenth: 20 * 0.07 = 1.4, while 100 * 0.1 = 10.
        ship.rigidbody!.velocity = new Vector3(0f, 20f, 100f);

        // The view is smoothed, so it needs time to settle at its final lag before the offset is
        // measured.
        world.Run(4f);

        // Measured relative to the ship, which has itself moved during the run. The expected
        // offset works out to (0, 1.6, -20).
        var offset = camera.transform.position - ship.transform.position;
        // Up 3 and back 10 by the view, plus the lag (-0.1 vx, -0.07 vy, -0.1 vz).
        AssertClose(new Vector3(0f, 3f - 1.4f, -10f - 10f), offset, 0.2f);
    }

    [Fact]
    public void A_static_view_sits_exactly_on_the_pivot_whatever_its_offsets_and_the_speed()
    {
        using var world = new CameraWorld();
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        var camera = CameraWorld.MakeRig((STATIC, FIXED, false, true));
        // A large offset that a static view must ignore. Left at zero, it could not show whether
        // the offset was applied.
        camera.cameraViewModes[0].cameraPosition = new Vector3(5f, 5f, -30f);
        camera.Init(ship);
        ship.rigidbody!.velocity = new Vector3(40f, 0f, 250f);

        world.Run(1f);

        // Compared without a tolerance: a static view has no smoothing, so even a small lag at
        // this speed counts as a failure.
        Assert.Equal(ship.transform.position, camera.transform.position);
    }

    /// <summary>
    /// Dragging and pitch have opposite signs: a drag of -50 drives the angle up to +90, and +50
    /// drives it down to -90.
    /// </summary>
    [Theory]
    [InlineData(-50f, 90f)]
    [InlineData(50f, -90f)]
    public void Orbit_pitch_stays_within_90_degrees_however_far_the_pilot_drags(float drag, float limit)
    {
        using var world = new CameraWorld();
        var camera = CameraWorld.MakeRig((SMOOTH, ORBIT, true, true));
        camera.Init(CameraWorld.MakeShip("ship", 1001, local: true));

        for (int i = 0; i < 40; i++)
        {
            // The drag is given anew before every frame, and the range is checked after each one,
            // so an overshoot that is corrected later still fails.
            camera.SetOrbitDirection(3f, drag);
            world.Host.Step(CameraWorld.Frame);
            Assert.InRange(camera.rotationXAxis, -90f, 90f);
        }
        Assert.Equal(limit, camera.rotationXAxis);
        var forward = camera.transform.forward;
        // At +90 the camera looks straight down, so its forward Y is -1; at -90 it looks straight
        // up.
        Assert.Equal(limit > 0 ? -1f : 1f, forward.Y, 3);
    }

    /// <summary>
    /// A stored 1 levels the camera and 0 keeps the roll, but forceDisableAutoHorizon on the view
    /// overrides a stored 1. The null case covers the default.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(null, false, true)]
    public void Auto_horizon_levels_a_rolled_ship_unless_the_view_keeps_the_roll(int? autoHorizon, bool forceDisable, bool level)
    {
        using var world = new CameraWorld();
        if (autoHorizon is int on)
        {
            Preferences.Current!.SetInt("auto-horizon", on);
        }
        else
        {
            // Not a whole number: the default (the remote setting, on unless it says otherwise).
            Preferences.Current!.SetFloat("auto-horizon", float.NaN);
        }
        var ship = CameraWorld.MakeShip("ship", 1001, local: true);
        // Turned by 30 and rolled by 60, with no pitch. The forward direction stays horizontal, so
        // a levelled camera's up vector can equal the world's up exactly.
        ship.transform.rotation = Rotation.Euler(0f, 30f, 60f);
        var camera = CameraWorld.MakeRig((SMOOTH, FIXED, true, true));
        camera.cameraViewModes[0].forceDisableAutoHorizon = forceDisable;
        camera.Init(ship);

        world.Run(3f);

        var up = camera.transform.up;
        if (level)
        {
            AssertClose(Vector3.UnitY, up, 0.01f);
        }
        else
        {
            AssertClose(ship.transform.up, up, 0.01f);
        }
        // Holds in all cases: levelling may remove the roll but must not change where the camera
        // looks.
        AssertClose(ship.transform.forward, camera.transform.forward, 0.01f);
    }

    [Theory]
    [InlineData("defaultCockpit")]
    [InlineData("../etc/cockpit")]
    public void A_cockpit_the_content_lacks_is_logged_once_and_the_view_works_without_it(string name)
    {
        using var world = new CameraWorld();
        using var log = new WorldLogSink();
        var camera = CameraWorld.MakeRig((STATIC, FIXED, false, true), (SMOOTH, FIXED, true, false));
        camera.cameraViewModes[0].showCockpit = true;
        camera.cameraViewModes[0].cockpitMeshName = name;
        camera.Init(CameraWorld.MakeShip("ship", 1001, local: true));
        // Two toggles over two views return to the cockpit view, so its missing mesh is asked for
        // again. The single log entry below shows that the repeat stays quiet.
        camera.ToggleViewMode();
        camera.ToggleViewMode();
        world.Run(0.25f);

        Assert.Null(camera.cockpit);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text == "no cockpit with name: " + name);
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each axis on its own. A NaN component
    /// makes the comparison false, so it fails too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
