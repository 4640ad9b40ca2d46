/*
 * Follows a shot from the gun's own event through FXWeaponAnimationHandler and SFXShoot to an
 * SFXPlayer, all on one object. The two cases differ only in whether the owning ship is local.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

/// <summary>A weapon's own shot reaches its shot sound through the animation hub, for the local pilot's weapons only.</summary>
public sealed class ShotSoundTests
{
    /// <summary>
    /// Gives the test a public way to raise the gun's shoot event without going through real
    /// firing.
    /// </summary>
    private sealed class ShootingGun : Gun
    {
        public void Shot() => RaiseShoot();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_shot_of_the_weapon_plays_the_shot_sound_only_on_the_local_pilots_ship(bool local, bool plays)
    {
        using var world = new CameraWorld();
        var o = new GameObject("gun");
        var gun = o.AddComponent<ShootingGun>();
        gun.owner = CameraWorld.MakeShip("ship", 1001, local);
        o.AddComponent<FXWeaponAnimationHandler>().weapon = gun;
        var player = o.AddComponent<SFXPlayer>();
        player.audioSource = o.AddComponent<AudioSource>();
        player.audioClips = [AudioClip.Create("shot", 44100, 1, 44100)];
        var sound = o.AddComponent<SFXShoot>();
        sound.shootPlayer = player;
        // Owner, weapon and player are wired up before this step, so the components start with
        // them in place.
        world.Host.Step(CameraWorld.Frame);

        // Rules out a sound that began on start-up, so a playing source below can only come from
        // the shot.
        Assert.False(player.audioSource.isPlaying);
        gun.Shot();
        world.Host.Step(CameraWorld.Frame);

        Assert.Equal(plays, player.audioSource.isPlaying);
    }
}
