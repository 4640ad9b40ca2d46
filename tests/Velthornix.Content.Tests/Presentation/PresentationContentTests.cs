/*
 * Checks the voices and the camera rig of the finished build by running the game's own controllers
 * on them in a headless world. Each test creates the world first, since templates are loaded from
 * the resources it installs. The voice and cockpit tests then install the shell's service adapters
 * before they use a controller.
 */
using Velthornix.Content.Presentation;
using Velthornix.Content.Ships;
using Velthornix.Content.Tests.Ships;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Presentation;

public sealed class PresentationContentTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public PresentationContentTests(ContentBuildFixture build) => _build = build;

    [Theory]
    [InlineData("usi", Faction.USI)]
    [InlineData("mars", Faction.MARS)]
    [InlineData("no_fraction", Faction.NO_FRACTION)]
    public void Each_faction_voice_holds_every_line_with_two_playable_clips(string name, Faction faction)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var voice = BuiltContentWorld.Build(VoicesBundle.Name, name).GetComponent<VoiceContainer>();

        Assert.NotNull(voice);
        Assert.Equal(faction, voice.faction);
        // Compares the ids as a sequence, so a missing, repeated or reordered line fails as well.
        Assert.Equal(VoicesBundle.VoiceIds, voice.voices.Select(v => v.voiceId));
        Assert.All(voice.voices, v =>
        {
            Assert.Equal(2, v.voiceClips.Count);
            Assert.All(v.voiceClips, c => Assert.InRange(c.length, 0.2f, 1.5f));
        });
    }

    [Fact]
    public void The_controller_speaks_a_line_from_the_built_voice()
    {
        using var world = new BuiltContentWorld(_build.Root);
        ShellServiceAdapters.Install();
        var o = new GameObject("Voice");
        var controller = o.AddComponent<VoiceController>();
        controller.voiceSource = o.AddComponent<AudioSource>();

        // The call is static and is given only a faction, not a voice container; the controller
        // added above ends up with the voice and plays it through its source.
        VoiceController.PlayVoice("hyperspace_init", Faction.MARS, 1f, true);

        Assert.Equal("hyperspace_init", VoiceController.lastVoiceId);
        Assert.True(controller.voiceSource.isPlaying);
        // Only the faction asked for is loaded, although the build holds other voices.
        Assert.Equal(["mars"], controller.voices!.Select(v => v.gameObject.name));
    }

    [Fact]
    public void The_cockpit_view_builds_the_default_cockpit_with_its_camera_panels_and_joystick_on_the_cockpit_layer()
    {
        using var world = new BuiltContentWorld(_build.Root);
        ShellServiceAdapters.Install();
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        var controller = rig.GetComponentInChildren<PlayerCameraController>()!;
        var ship = new GameObject("ship").AddComponent<SpaceShipFighter>();

        controller.Init(ship);
        // Init alone makes no cockpit; it appears with the switch to view mode 1.
        Assert.Null(controller.cockpit);
        controller.ChangeViewMode(1);

        var cockpit = controller.cockpit;
        Assert.NotNull(cockpit);
        Assert.True(cockpit.transform.IsChildOf(controller.cockpitTransformRoot!));
        Assert.NotNull(cockpit.cockpitCamera);
        // A culling mask has one bit for each layer, so this camera draws the cockpit layer and
        // nothing else. The rig's camera must leave that layer out, or the cockpit would be drawn
        // by both.
        Assert.Equal(1 << CockpitsBundle.CockpitLayer, cockpit.cockpitCamera.cullingMask.value);
        Assert.Equal(2, cockpit.decorationPanels.Count);
        Assert.NotNull(cockpit.joystick);
        Assert.False(rig.GetComponentInChildren<Camera>()!.cullingMask.Contains(CockpitsBundle.CockpitLayer));
        // Leaving the view hides the cockpit instead of destroying it, so the reference taken
        // above can still be read.
        controller.ChangeViewMode(0);
        Assert.False(cockpit.gameObject.activeSelf);
    }
}
