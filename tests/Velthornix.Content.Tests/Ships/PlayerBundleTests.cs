/*
 * Checks the camera rig and the view mode templates of the built "player" bundle. Each test opens
 * a BuiltContentWorld on the output folder of the shared ContentBuildFixture, builds a copy by
 * bundle and asset name, then inspects its components; the world must be open before the static
 * Build call and is disposed when the test ends. Besides non-null references, the tests compare
 * object identity and parentage, so that a copied rig points at its own children.
 */
using Velthornix.Content.Ships;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Content.Tests.Ships;

public sealed class PlayerBundleTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public PlayerBundleTests(ContentBuildFixture build) => _build = build;

    [Fact]
    public void The_camera_rigs_first_child_has_the_controller_and_a_camera_with_chase_first_and_default()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var rig = BuiltContentWorld.Build("player", "player-camera");

        var first = rig.transform.GetChild(0).gameObject;
        var controller = first.GetComponent<PlayerCameraController>();
        Assert.NotNull(controller);
        Assert.NotNull(first.GetComponent<Camera>());
        // The lists are compared in order, so chase standing first counts as much as its flags.
        // Each tuple reads name, showShip, isDefault: cockpit alone hides the ship, chase alone is
        // the default.
        Assert.Equal([("view-chase", true, true), ("view-cockpit", false, false), ("view-orbit", true, false)],
            controller.cameraViewModes.Select(m => (m.gameObject.name, m.showShip, m.isDefault)));
        // The modes are the rig's own objects, not shared with another copy.
        Assert.All(controller.cameraViewModes, m => Assert.True(m.transform.IsChildOf(rig.transform)));
    }

    /// <summary>
    /// Builds a mode by itself instead of as part of the rig, so its flags must already be set in
    /// its own template.
    /// </summary>
    [Theory]
    [InlineData("view-chase", true, true)]
    [InlineData("view-cockpit", false, false)]
    public void View_mode_templates_carry_their_flags(string name, bool showShip, bool isDefault)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var mode = BuiltContentWorld.Build(PlayerBundle.Name, name).GetComponent<PlayerCameraViewMode>();

        Assert.NotNull(mode);
        Assert.Equal((showShip, isDefault), (mode.showShip, mode.isDefault));
    }

    [Fact]
    public void The_rig_carries_the_markers_with_its_cameras_and_the_numbers_ticker_death_screen_and_team_panel()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var rig = BuiltContentWorld.Build("player", "player-camera");

        // HUD parts may sit on objects that are switched off, hence includeInactive in the
        // searches below.
        var markers = rig.GetComponentInChildren<HUDMarkersController>(includeInactive: true)!;
        Assert.Same(rig.transform.GetChild(0).GetComponent<Camera>(), markers.gameCamera);
        Assert.Equal(PlayerBundle.HudCamera, markers.hudCamera!.gameObject.name);
        var template = markers.markerTemplate!.gameObject.GetComponent<HUDTargetMarker>()!;
        Assert.NotNull(template.preemptionMarker);
        Assert.NotNull(template.lockingProgress);
        // A template under another copy would pass the null checks above; only the parent chain
        // shows that it belongs to this rig.
        Assert.True(template.transform.IsChildOf(rig.transform));
        Assert.NotNull(rig.GetComponentInChildren<HUDCounter>(includeInactive: true)!.counterTextReference);
        Assert.NotNull(rig.GetComponentInChildren<HUDMessages>(includeInactive: true)!.textTemplate);
        Assert.NotNull(rig.GetComponentInChildren<HUDDeathScreenMessage>(includeInactive: true)!.itemReference);
        var panel = rig.GetComponentInChildren<HUDCombatStatistics>(includeInactive: true)!;
        Assert.NotNull(panel.timer);
        Assert.NotNull(panel.combatMessage);
    }
}
