/*
 * Builds the player's camera rig from the finished content and checks that its HUD arrives fully
 * wired: references set, weapon slots and consumables present, and button actions that exist. The
 * HUD is only inspected, not run. Searches pass true to include inactive objects, since parts of
 * the HUD may start out hidden.
 */
using Velthornix.Content.Ships;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Content.Tests.Ships;

public sealed class HudContentTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public HudContentTests(ContentBuildFixture build) => _build = build;

    [Fact]
    public void The_rig_carries_a_wired_hud_at_1920x1080()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        var hud = rig.GetComponentInChildren<HUDController>(true);

        Assert.NotNull(hud);
        Assert.Equal(new System.Numerics.Vector2(1920f, 1080f), hud.GetComponent<Canvas>()!.referenceResolution);
        Assert.Equal(HUDCanvasBuilder.WeaponSlots, hud.weaponMarkersPositions.Length);
        // References the HUD controller expects to find filled in by the template; a new one
        // belongs in this list, or nothing here notices when it is left unset.
        Assert.All(new object?[]
        {
            hud.HUDCanvasGroup, hud.gameCamera, hud.hudCamera, hud.customizeController, hud.controlCursor, hud.shield,
            hud.structure, hud.accuracy, hud.fuel, hud.throttle, hud.warp, hud.pickupPlayer, hud.specialWeaponMarker,
            hud.weaponMarkerReference, hud.weaponMissileMarkerReference, hud.weaponTurretMarkerReference, hud.speed,
            hud.fireImage, hud.fireMissilesImage, hud.specialWeaponButton, hud.switchTargetImage, hud.consumbalesList,
        }, Assert.NotNull);
        // Requires the missile type itself, as a plain weapon marker would also pass the null
        // check above.
        Assert.IsType<HUDWeaponMissilesMarker>(hud.weaponMissileMarkerReference);
        Assert.Equal(2, hud.GetComponentsInChildren<HUDConsumable>(true).Length);
        Assert.NotNull(hud.GetComponentInChildren<HUDDangerMarkersController>(true)!.markerReference);
        Assert.NotEmpty(hud.pickupPlayer!.audioClips);
        // Triggers name their action by a string, which the compiler cannot check, so a misspelt
        // or renamed action comes to light only through this lookup.
        var names = hud.GetComponentsInChildren<HUDDownEventTrigger>(true).Select(t => t.methodName)
            .Concat(hud.GetComponentsInChildren<HUDHitEventTrigger>(true).Select(t => t.methodName));
        Assert.All(names, n => Assert.NotNull(HUDTriggerOperations.Find(n)));
        Assert.Equal(2, hud.customizeController!.presetList.Count);
        Assert.NotEmpty(hud.customizeController.elementList);
        Assert.Equal(new System.Numerics.Vector2(170f, 170f), hud.fireImage!.rectTransform.sizeDelta);
        // A second HUD in the rig would go unnoticed above, where the first one found is used.
        Assert.Single(rig.GetComponentsInChildren<HUDController>(true));
    }
}
