/*
 * Checks the HUD root: its static instance, critical warnings, speed readout, opacity, death and
 * respawn, fire buttons and warp overlay. Most tests build a HudRootWorld, call Init, change the
 * ship's fields and step the world or call the HUD directly. Sounds are checked through the Cues
 * list, which Init can also fill, so some tests empty it first.
 */
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Tests.Presentation.HUD;

public class HUDControllerTests
{
    /// <summary>
    /// A newer root takes over the instance. Destroying the older one must leave it alone, since it
    /// no longer points to the one being destroyed; the step lets the destruction happen.
    /// </summary>
    [Fact]
    public void The_root_registers_and_clears_only_itself()
    {
        using var w = new HudRootWorld();
        Assert.Same(w.Hud, HUDController.Instance);
        var later = new Velthornix.Engine.Core.GameObject("later").AddComponent<HUDController>();
        Assert.Same(later, HUDController.Instance);
        Velthornix.Engine.Core.EngineObject.Destroy(w.Hud.gameObject);
        w.Step();
        Assert.Same(later, HUDController.Instance);
    }

    /// <summary>
    /// Three steps at 49 give one cue, because it sounds on entering the critical state and not
    /// while staying in it. A dead ship still shows the state but gives no cue.
    /// </summary>
    [Theory]
    [InlineData(50f, false, false, 0)]
    [InlineData(49f, false, true, 1)]
    [InlineData(49f, true, true, 0)]
    public void Shield_turns_critical_strictly_below_half_with_one_cue_per_rising_edge(float shield, bool dead, bool critical, int cues)
    {
        using var w = new HudRootWorld();
        w.Hud.Init();
        w.Hud.Cues.Clear();
        w.Ship.isDeath = dead;
        w.Ship.currentShieldCapacity = shield;
        w.Step(3);
        Assert.Equal(critical, w.Hud.shieldCritical);
        Assert.Equal(critical, w.Hud.shield!.CriticalState);
        Assert.Equal(cues, w.Hud.Cues.Count(c => c == "shield_damaged"));
    }

    /// <summary>
    /// 40 gives a cue, 30 is still low and gives none, 80 recovers, and 20 gives the second.
    /// </summary>
    [Fact]
    public void Hull_cue_comes_again_only_after_recovering()
    {
        using var w = new HudRootWorld();
        w.Hud.Init();
        foreach (var hull in new[] { 40f, 30f, 80f, 20f })
        {
            w.Ship.currentHullArmor = hull;
            w.Step();
        }
        Assert.Equal(2, w.Hud.Cues.Count(c => c == "ship_damaged"));
    }

    /// <summary>
    /// -3.7 is cut toward zero to -3, where rounding or flooring would give -4.
    /// </summary>
    [Fact]
    public void Speed_reads_the_truncated_forward_speed()
    {
        using var w = new HudRootWorld();
        w.Hud.Init();
        w.Ship.velocity = new System.Numerics.Vector3(0f, 0f, -3.7f);
        w.Hud.UpdateHud();
        Assert.Equal("-3", w.Hud.speed!.text);
    }

    /// <summary>
    /// The stored value is held between 0.1 and 1, so the HUD cannot be made fully invisible; NaN
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(5f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 1f)]
    public void Hud_alpha_is_the_clamped_intensity(float stored, float alpha)
    {
        using var w = new HudRootWorld(p => p.SetFloat(HUDController.HudIntensityKey, stored));
        w.Hud.Init();
        Assert.Equal(alpha, w.Group.alpha, 4);
    }

    [Fact]
    public void Death_darkens_and_the_respawn_restores_the_hud_with_its_intro()
    {
        using var w = new HudRootWorld(p => p.SetFloat(HUDController.HudIntensityKey, 0.6f));
        w.Hud.Init();
        w.Hud.Cues.Clear();
        w.Hud.OnSpaceShipDisable(w.Ship);
        Assert.Equal(0f, w.Group.alpha);
        Assert.False(w.Hud.IsOn);
        w.Hud.OnRespawn();
        // Enough steps for the intro to end. The opacity must return to the stored 0.6, not to 1.
        w.Step(40);
        Assert.Equal(0.6f, w.Group.alpha, 4);
        Assert.True(w.Hud.IsOn);
        Assert.Contains("init", w.Hud.Cues);
    }

    /// <summary>
    /// Group 0 lights the gun button and group 1 the missile button, so two weapons in group 1
    /// leave the gun button off.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, false, true)]
    [InlineData(new[] { 0, 1 }, true, true)]
    [InlineData(new[] { 0 }, true, false)]
    public void Fire_buttons_follow_the_fire_groups(int[] groups, bool guns, bool missiles)
    {
        using var w = new HudRootWorld();
        w.Hud.Init();
        w.Ship.weapons.Clear();
        foreach (var g in groups)
        {
            var weapon = new Velthornix.Engine.Core.GameObject("w").AddComponent<Velthornix.Game.Ships.Gun>();
            weapon.fireGroup = g;
            w.Ship.weapons.Add(weapon);
        }
        // An empty weapon slot must be skipped without an error.
        w.Ship.weapons.Add(null);
        w.Hud.CheckWeaponGroups();
        Assert.Equal(guns, w.Hud.fireImage!.gameObject.activeSelf);
        Assert.Equal(missiles, w.Hud.fireMissilesImage!.gameObject.activeSelf);
    }

    [Fact]
    public void Warp_switches_the_overlay_object()
    {
        using var w = new HudRootWorld();
        var overlay = HudRootWorld.Child(w.Hud.gameObject, "warp");
        w.Hud.warp = overlay.AddComponent<HUDWarpEffect>();
        w.Hud.SetWarp(false);
        Assert.False(overlay.activeSelf);
        w.Hud.SetWarp(true);
        Assert.True(overlay.activeSelf);
    }
}
