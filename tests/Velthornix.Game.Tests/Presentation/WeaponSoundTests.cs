/*
 * Tests the sounds and visuals that follow a weapon's events: reload clips, the preparing loop and
 * hidden ammunition. Weapon builds a gun with an FXWeaponAnimationHandler, a test adds the
 * component under test to the same object and steps once to start it, then raises events on the
 * handler directly. The gun's owner decides whether anything is heard, so most tests use a local
 * ship and one uses another pilot's.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

public sealed class WeaponSoundTests
{
    /// <summary>
    /// The 5 s clips outlast these tests, so a source that stops or changes clip was told to.
    /// </summary>
    private static SFXPlayer Player(string name, params string[] clips)
    {
        var o = new GameObject(name);
        var player = o.AddComponent<SFXPlayer>();
        player.audioSource = o.AddComponent<AudioSource>();
        player.audioClips = [.. clips.Select(c => AudioClip.Create(c, 44100 * 5, 1, 44100))];
        return player;
    }

    private static FXWeaponAnimationHandler Weapon(SpaceShip owner)
    {
        var o = new GameObject("gun");
        var gun = o.AddComponent<Weapon>();
        gun.owner = owner;
        var handler = o.AddComponent<FXWeaponAnimationHandler>();
        handler.weapon = gun;
        return handler;
    }

    /// <summary>
    /// A 3 s reload reaches its second clip at 3 - 1.5 = 1.5 s, which is frame 24. For a 1 s reload
    /// that moment is already past, so the clip follows on frame 1 and the first one still gets a
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(3f, 24)]
    public void A_reload_plays_its_first_clip_at_once_and_its_second_15_s_before_the_end_at_least_a_frame_later(float rechargeTime, int frame)
    {
        using var world = new CameraWorld();
        var handler = Weapon(CameraWorld.MakeShip("own", 1001, local: true));
        var sound = handler.gameObject.AddComponent<SFXWeaponPreparing>();
        sound.rechargingPlayer = Player("reload", "reload-start", "reload-end");
        world.Host.Step(CameraWorld.Frame);

        handler.RaiseRecharging(rechargeTime);
        // Entry 0 is taken before any step, so an index in the list equals the number of frames
        // run.
        var clips = new List<string> { sound.rechargingPlayer.audioSource!.clip!.name };
        for (int i = 0; i < 30; i++)
        {
            world.Host.Step(CameraWorld.Frame);
            clips.Add(sound.rechargingPlayer.audioSource.clip!.name);
        }

        // IndexOf gives -1 if the second clip never came, which fails here too.
        Assert.Equal(frame, clips.IndexOf("reload-end"));
        Assert.All(clips.Take(frame), c => Assert.Equal("reload-start", c));
    }

    [Fact]
    public void Preparing_starts_once_however_often_the_weapon_asks_and_finishes_after_the_least_working_time()
    {
        using var world = new CameraWorld();
        var handler = Weapon(CameraWorld.MakeShip("own", 1001, local: true));
        var sound = handler.gameObject.AddComponent<SFXWeaponPreparing>();
        sound.startAndFinishPlayer = Player("edges", "start", "finish");
        sound.loopPlayer = Player("loop", "loop");
        sound.minWorksTime = 0.5f;
        world.Host.Step(CameraWorld.Frame);
        var starts = 0;

        for (int i = 0; i < 5; i++)
        {
            // Looks at the loop just before asking. Only the first pass may find it silent; a loop
            // that had dropped out between requests would raise the count.
            if (!sound.loopPlayer.audioSource!.isPlaying)
            {
                starts++;
            }
            handler.RaiseStart();
            world.Host.Step(CameraWorld.Frame);
        }
        handler.RaiseFinish();
        world.Run(0.25f);
        // 0.25 s after the finish request the least working time of 0.5 s still holds it back. By
        // 0.75 s the loop has ended and the finish clip has taken over.
        Assert.Equal(("start", true), (sound.startAndFinishPlayer.audioSource!.clip!.name, sound.loopPlayer.audioSource!.isPlaying));
        world.Run(0.5f);

        Assert.Equal(1, starts);
        Assert.Equal("finish", sound.startAndFinishPlayer.audioSource.clip!.name);
        Assert.False(sound.loopPlayer.audioSource.isPlaying);
    }

    [Fact]
    public void Weapons_of_other_ships_stay_silent()
    {
        using var world = new CameraWorld();
        // A local ship is present although unused, so the silence is due to the weapon's owner and
        // not to a missing local pilot.
        CameraWorld.MakeShip("own", 1001, local: true);
        var handler = Weapon(CameraWorld.MakeShip("other", 2001, local: false));
        var sound = handler.gameObject.AddComponent<SFXWeaponPreparing>();
        sound.rechargingPlayer = Player("reload", "reload-start", "reload-end");
        world.Host.Step(CameraWorld.Frame);

        handler.RaiseRecharging(3f);

        Assert.False(sound.rechargingPlayer.audioSource!.isPlaying);
    }

    [Fact]
    public void The_loaded_ammunition_goes_on_a_shot_and_comes_back_when_the_reload_has_run()
    {
        using var world = new CameraWorld();
        var handler = Weapon(CameraWorld.MakeShip("own", 1001, local: true));
        var shell = new GameObject("shell");
        // Starts hidden, so finding it active after the first step shows that the reloader itself
        // displays loaded ammunition.
        shell.SetActive(false);
        var reloader = handler.gameObject.AddComponent<SFXWeaponVisualReloader>();
        reloader.hideObjects.Add(shell);
        world.Host.Step(CameraWorld.Frame);
        Assert.True(shell.activeSelf);

        handler.RaiseShoot();
        handler.RaiseRecharging(1f);
        Assert.False(shell.activeSelf);
        // The 1 s reload is checked on both sides of its end: still hidden at 0.875 s, back by
        // 1.125 s.
        world.Run(0.875f);
        Assert.False(shell.activeSelf);
        world.Run(0.25f);
        Assert.True(shell.activeSelf);
    }
}
