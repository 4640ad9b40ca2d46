/*
 * Checks that built ship and weapon templates carry sound components wired to objects of their
 * own. Each test opens a BuiltContentWorld on the fixture's build output and only then builds
 * templates through its static Build. References are compared with Assert.Same, so an equal
 * component on another object would fail.
 */
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Ships;

public sealed class SoundPlacementTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public SoundPlacementTests(ContentBuildFixture build) => _build = build;

    [Fact]
    public void A_ship_carries_its_engine_hit_impact_and_disable_sounds_on_its_root_bound_to_itself()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", "usi-bastion-mk1");
        var fighter = ship.GetComponent<SpaceShipFighter>();

        var engine = ship.GetComponent<SFXEngine>()!;
        Assert.Same(fighter, engine.eventCaster);
        Assert.Single(engine.loopPlayer!.audioClips);
        Assert.Equal(2, engine.startAndFinishPlayer!.audioClips.Length);
        // The loop and the start and finish clips need separate audio sources; one source shared
        // by both players fails here.
        Assert.NotSame(engine.loopPlayer.audioSource!, engine.startAndFinishPlayer.audioSource);
        Assert.Same(ship, engine.loopPlayer.audioSource!.gameObject);

        var hit = ship.GetComponent<SFXBulletHit>()!;
        Assert.Same(fighter, hit.owner);
        Assert.NotEmpty(hit.audioClips);

        var impacts = ship.GetComponent<SFXCollisionHits>()!;
        Assert.Same(fighter, impacts.owner);
        Assert.NotNull(impacts.audioSource);
        Assert.NotEmpty(impacts.lightDamageClips);
        Assert.NotEmpty(impacts.heavyDamageDamageClips);

        Assert.Same(fighter, ship.GetComponent<SFXShipDisable>()!.owner);
    }

    [Fact]
    public void Every_weapon_shot_sound_listens_to_its_own_hub_and_has_a_clip()
    {
        using var world = new BuiltContentWorld(_build.Root);
        // The cases come from the embedded catalogue, and Distinct builds a template shared by
        // several weapons only once.
        foreach (var template in WeaponCatalogue.Read(ContentSources.Embedded).Weapons.Select(w => w.Template).Distinct())
        {
            var weapon = BuiltContentWorld.Build("weapons", template);
            var shoot = weapon.GetComponent<SFXShoot>();
            // The template name is the failure message, because one loop covers the whole
            // catalogue and stops at the first failure.
            Assert.True(shoot != null, template);
            Assert.Same(weapon.GetComponent<FXWeaponAnimationHandler>(), shoot!.eventCaster);
            Assert.Single(shoot.shootPlayer!.audioClips);
        }
    }
}
