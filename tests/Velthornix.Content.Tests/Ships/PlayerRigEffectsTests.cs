/*
 * Checks the screen effects of the player's camera rig, first as built and then running in a
 * battle scene with a map. The first test follows the references from the controller's object to
 * the warp, field of view, dirt, grading, noise and flare components, and compares them by
 * identity. The second loads a map's data and its post-processing settings, lets the rig run
 * beside a MapInstance, and expects the filter and the dirt image to end up with those settings.
 * Both take their content from the shared build fixture.
 */
using Velthornix.Content.Effects;
using Velthornix.Content.Ships;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Content.Tests.Ships;

public sealed class PlayerRigEffectsTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public PlayerRigEffectsTests(ContentBuildFixture build) => _build = build;

    [Fact]
    public void The_rigs_screen_effects_point_at_the_rigs_own_cameras_dirt_and_filter()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        var controller = rig.GetComponentInChildren<PlayerCameraController>(true)!.gameObject;
        var game = controller.GetComponent<Camera>();
        var hud = controller.transform.Find(PlayerBundle.HudCamera)!.GetComponent<Camera>()!;
        var warpCamera = controller.transform.Find(PlayerBundle.WarpCamera)!.GetComponent<Camera>()!;

        var warp = controller.GetComponent<FXWarp>()!;
        var fov = warp.fxFOV!;
        Assert.Same(fov, controller.GetComponent<FXFieldOfView>());
        // Order matters here: the game, HUD and warp cameras have to sit in the matching fields,
        // so two swapped references fail.
        Assert.Equal((game, hud, warpCamera), (fov.gameCam, fov.hudCam, fov.staticCamera));
        // The warp shows the static camera by its object: a camera that is on, on an object that is off until then.
        Assert.True(warpCamera.enabled);
        Assert.False(warpCamera.gameObject.activeSelf);

        var dirt = warp.m_dirtFX!;
        Assert.Equal(PlayerRigEffects.LensDirt, dirt.gameObject.name);
        Assert.Same(dirt.GetComponent<RawImage>(), dirt.image);
        Assert.Same(warpCamera, dirt.staticCamera);

        var grading = controller.GetComponent<FXCameraPostProcessController>()!;
        Assert.Same(controller.GetComponent<ColorGradingFilter>(), grading.amplifyPost);

        // Contains leaves room for further noise effects in the list; only the HUD camera's
        // controller is required.
        Assert.Contains(hud.GetComponent<HUDCameraController>(), controller.GetComponent<FXCameraNoiseGenerator>()!.noiseFXs);
        Assert.NotNull(controller.GetComponent<FXGlobalNoiseIntensityController>());
        Assert.Same(game, controller.GetComponent<FXProFlaresCamera>()!.mainCamera);
        Assert.Equal(FlaresBundle.Sun, rig.GetComponentInChildren<FXProFlaresController>(true)!.flareSetupResource);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void In_the_battle_scene_the_grading_and_the_dirt_take_the_maps_own_settings(int number)
    {
        using var world = new BuiltContentWorld(_build.Root);
        ShellServiceAdapters.Install();
        RemoteSettingsVariables.SettingsDefaultPostProcessing = true; // no preferences saved: the default holds
        // The scene's builder is empty, so loading it supplies the scene name while the test adds
        // the map and the rig itself.
        SceneManager.RegisterScene("gameplay-scene", static _ => { });
        SceneManager.LoadScene("gameplay-scene");
        world.Host.Step();
        // Map data assets are named by plain number, "0" or "3"; the invariant culture keeps that
        // name the same on any machine.
        var data = BuiltContentWorld.Build(MapsManager.DataBundle, number.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetComponent<MapData>()!;
        var map = new GameObject("map").AddComponent<MapInstance>();
        map.mMapData = data;
        // Loaded straight from its bundle, as a yardstick independent of the rig. The Assert.Same
        // checks on the textures need both routes to hand out the same loaded instance, not equal
        // copies.
        var expected = BuiltContentWorld.Build("postprocessing", PostProcessingBundle.MapName(number)).GetComponent<Velthornix.Game.Presentation.Effects.MapPostProcessSettings>()!;

        // Built only after the map instance has its data, so the rig's components find the map in
        // place when they first run in the two frames below.
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        world.Host.StepFrames(2);

        var filter = rig.GetComponentInChildren<ColorGradingFilter>(true)!;
        // Ties the map to the yardstick: the resource its data names must be the one loaded as
        // expected.
        Assert.Equal(PostProcessingBundle.MapName(number), data.mPostProcessingResourceName);
        Assert.True(filter.enabled);
        Assert.Same(expected.AmplifyLutTexture, filter.lutTexture);
        Assert.Equal(expected.AmplifyIntencity, filter.blendAmount);
        Assert.Same(expected.DirtnessTexture, rig.transform.Find(PlayerRigEffects.LensDirt)!.GetComponent<RawImage>()!.texture);
    }
}
