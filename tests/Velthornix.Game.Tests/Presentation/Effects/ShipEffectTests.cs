/*
 * Checks how ship effects follow the ship: jets and flares follow throttle, afterburner and death,
 * thrusters follow rotation, and the shield follows its charge and the hull. Tests take a ship
 * from EffectsWorld, change its fields or call its methods, run the world and read the effect
 * components. Jet values move toward their targets over time, so those tests run for seconds
 * before comparing, while shield changes are checked after a single frame. Ownership matters
 * throughout, since remote ships start with different jet values and lose some components.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>The engine jets, thrusters and shield of shipped ships.</summary>
public sealed class ShipEffectTests : IDisposable
{
    private readonly EffectsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Allows 0.01 of difference because the values approach their targets gradually. The label
    /// tells which of several checks in one test failed.
    /// </summary>
    private static void Close(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_remote_players_ship_at_rest_shows_flames_at_1_25_and_flares_at_1_until_its_first_throttle()
    {
        var ship = EffectsWorld.Ship(local: false);
        _world.Run(3f);
        var flame = ship.fxFlames[0];
        Close(1.25f, flame.throttle, "flame");
        // The flame's throttle is also the Z scale of the jet object, so its length can be checked
        // against the same number.
        Close(1.25f, flame.jetsFlame[0].transform.localScale.Z, "flame length");
        Close(1.1f, ship.fxJetFlare[0].throttle, "flare");
        // Setting the throttle to 0 is enough to end the resting display: the flame falls to 0,
        // while the flare settles at its idle 0.1.
        ship.SetThrottle(0f);
        _world.Run(3f);
        Close(0f, flame.throttle, "flame after throttle 0");
        Close(0.1f, ship.fxJetFlare[0].throttle, "flare idle");
    }

    [Theory]
    [InlineData(false, 1.25f, 1.1f)]
    [InlineData(true, 0f, 0.1f)]
    public void Start_values_belong_to_remote_players_ships_only(bool local, float flame, float flare)
    {
        var ship = EffectsWorld.Ship(local);
        _world.Run(3f);
        Close(flame, ship.fxFlames[0].throttle, "flame");
        Close(flare, ship.fxJetFlare[0].throttle, "flare");
    }

    [Fact]
    public void The_afterburner_after_throttle_1_aims_flame_flare_and_rotation_at_2_5_1_6_and_1_7_and_death_zeroes_them()
    {
        var ship = EffectsWorld.Ship(local: true);
        // The rotation component is added before the first frame so that it starts together with
        // the ship's own effects.
        var rotate = ship.fxFlames[0].gameObject.AddComponent<FXEngineJetRotate>();
        _world.Run(EffectsWorld.Frame);
        ship.SetThrottle(1f);
        // Plenty of fuel against a consumption of 1 keeps the afterburner lit for the whole run.
        ship.currentFuel = ship.forsageFuel = 1000f;
        ship.fuelConsumption = 1f;
        ship.Forsage();
        Assert.True(ship.forsage);
        _world.Run(2.5f);
        Close(2.5f, ship.fxFlames[0].throttle, "flame");
        Close(1.6f, ship.fxJetFlare[0].throttle, "flare");
        Close(1.7f, rotate.throttle, "rotation");

        ship.ForceDisableSpaceObject();
        _world.Run(3f);
        Close(0f, ship.fxFlames[0].throttle, "flame after death");
        // Death takes the flame to 0, but the flare ends at the same idle 0.1 that throttle 0
        // gives.
        Close(0.1f, ship.fxJetFlare[0].throttle, "flare after death");
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Thrusters_keep_their_state_below_0_05_of_angular_speed(float speed, bool plays)
    {
        var root = new GameObject("group");
        var body = root.AddComponent<Rigidbody>();
        var thruster = new GameObject("thruster");
        thruster.transform.SetParent(root.transform, false);
        thruster.transform.localPosition = new Vector3(1f, 0f, 1f);
        // The thruster faces +Y from the offset (1, 0, 1). Turning about X at speed s moves that
        // point by (s, 0, 0) × (1, 0, 1) = (0, -s, 0), directly against the way it faces.
        thruster.transform.localRotation = Velthornix.Engine.Maths.Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var system = thruster.AddComponent<ParticleSystem>();
        var group = root.AddComponent<FXThrusters>();
        group.rigidbody = body;
        _world.Run(EffectsWorld.Frame);
        Assert.False(system.isPlaying);

        body.angularVelocity = new Vector3(speed, 0f, 0f);
        // Evaluates the group at once, without running a frame. At 0.04 the system stays as it
        // was, which here means stopped; at 0.06 it starts.
        group.ForceUpdate();
        Assert.Equal(plays, system.isPlaying);
    }

    [Fact]
    public void The_thruster_group_and_the_animator_leave_every_ship_but_the_local_one()
    {
        // Both ships live in the same world, so they get different view ids.
        var remote = EffectsWorld.Ship(local: false, viewId: 2001);
        remote.gameObject.AddComponent<SpaceShipAnimations>();
        var local = EffectsWorld.Ship(local: true, viewId: 1001);
        local.gameObject.AddComponent<SpaceShipAnimations>();
        _world.Run(0.2f);
        // Inactive children are searched as well, so the remote group must be gone and not merely
        // hidden. The jets stay, as the flame count two lines below confirms.
        Assert.Null(remote.GetComponentInChildren<FXThrusters>(includeInactive: true));
        Assert.Null(remote.GetComponent<SpaceShipAnimations>());
        Assert.Equal(remote.fxFlames.Count, remote.GetComponentsInChildren<FXEngineJetFlame>().Length);
        Assert.NotNull(local.GetComponentInChildren<FXThrusters>());
        Assert.NotNull(local.GetComponent<SpaceShipAnimations>());
    }

    [Fact]
    public void The_shield_comes_up_at_half_goes_down_below_with_its_sound_vanishes_silently_at_death_and_flashes_on_loss_only()
    {
        var ship = EffectsWorld.Ship(local: true);
        var shield = ship.GetComponentInChildren<ForceShield>()!;
        var source = shield.sfxPlayer!.audioSource!;
        // Counts the flash components under the shield at the moment of the call.
        int Flashes() => shield.GetComponentsInChildren<ShieldHitFlash>().Length;
        _world.Run(0.2f);
        ship.shieldCapacity = 100f;
        ship.shieldRecoveryValue = 0f; // the values below are the test's alone
        ship.currentShieldCapacity = 0f;
        ship.currentHullArmor = 100f;
        _world.Run(EffectsWorld.Frame);
        Assert.False(shield.GetIsShieldActive());
        // Exactly half of the capacity of 100 is enough to raise the shield.
        ship.currentShieldCapacity = 50f;
        _world.Run(EffectsWorld.Frame);
        Assert.True(shield.GetIsShieldActive());
        Assert.Equal("shield-up", source.clip?.name);

        // The wait lets the raising finish. The gain from 50 to 60 then gives no flash, and the
        // loss from 60 to 55 gives one while the shield is still above half.
        _world.Run(1.5f);
        ship.currentShieldCapacity = 60f;
        _world.Run(EffectsWorld.Frame);
        Assert.Equal(0, Flashes());
        ship.currentShieldCapacity = 55f;
        _world.Run(EffectsWorld.Frame);
        Assert.Equal(1, Flashes());

        // Just under half, the shield counts as inactive at once while its lowering animation is
        // still running.
        ship.currentShieldCapacity = 49.9f;
        _world.Run(EffectsWorld.Frame);
        Assert.False(shield.GetIsShieldActive());
        Assert.True(shield.GetIsDuringActivationAnim());
        Assert.Equal("shield-down", source.clip?.name);

        ship.currentShieldCapacity = 80f;
        _world.Run(2f);
        // With the shield up again, the clip is emptied so that a sound chosen at death would show
        // up. Zero hull skips the animation and hides the renderer within one frame.
        source.clip = null;
        ship.currentHullArmor = 0f;
        _world.Run(EffectsWorld.Frame);
        Assert.False(shield.GetIsShieldActive());
        Assert.False(shield.GetIsDuringActivationAnim());
        Assert.False(shield.GetRenderer()!.enabled);
        Assert.Null(source.clip);
    }

    /// <summary>
    /// The charge is full and the hull intact, which would raise the shield on a playable ship, so
    /// the dummy build type alone keeps it down.
    /// </summary>
    [Fact]
    public void A_display_ships_shield_stays_down()
    {
        var ship = EffectsWorld.Ship(local: false, type: Velthornix.Game.Ships.ResourceBuildManager.BuildType.dummy);
        ship.currentShieldCapacity = ship.shieldCapacity = 100f;
        ship.currentHullArmor = 100f;
        _world.Run(0.5f);
        Assert.False(ship.GetComponentInChildren<ForceShield>()!.GetIsShieldActive());
    }

    [Fact]
    public void The_hit_counter_starts_again_at_1_after_100_flashes()
    {
        var ship = EffectsWorld.Ship(local: true);
        var shield = ship.GetComponentInChildren<ForceShield>()!;
        _world.Run(0.2f);
        // No frame runs between the hits, so the index advances per call. It wraps to 1, not to 0.
        for (int i = 0; i < ForceShield.MaxHitIndex; i++)
        {
            shield.OnHit(shield.transform.position, 10f);
        }
        Assert.Equal(1, shield.currentHitIndex);
    }
}
