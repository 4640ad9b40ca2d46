/*
 * Pins down the behaviour of two HUD widgets, the missile launcher marker and the consumable
 * button. The launcher tests build a marker with the Launcher helper inside a HudRootWorld, call
 * it directly in the order a weapon would go through (charges, shot, reload, stop) and read its
 * label, icons and flags. The consumable test wires its widget by hand and steps frames instead,
 * because its values are read after the widget has updated itself.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

public class HUDWidgetTests
{
    /// <summary>
    /// Wires the label, animator, grid container and icon reference. The optional aim gauge is left
    /// unset, and a test that needs it adds its own.
    /// </summary>
    private static HUDWeaponMissilesMarker Launcher(GameObject parent)
    {
        var root = HudRootWorld.Child(parent, "launcher");
        var marker = root.AddComponent<HUDWeaponMissilesMarker>();
        marker.chargeCount = HudRootWorld.Child(root, "count").AddComponent<Text>();
        marker.textAnimator = root.AddComponent<Velthornix.Engine.Animation.Animator>();
        var container = HudRootWorld.Child(root, "icons");
        container.AddComponent<GridLayoutGroup>();
        marker.container = RectTransform.Of(container);
        var icon = HudRootWorld.Child(root, "icon");
        marker.missileReference = icon.AddComponent<Image>();
        // The reference icon sits outside the grid container and is switched off, so it does not
        // show up as a missile itself.
        icon.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The limit is exclusive: a heat of exactly 1.0 is not overheating, while 1.01 is. Dropping to
    /// 0.99 afterwards must clear the flag in both rows.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.01f, true)]
    public void Overheating_shows_only_past_the_limit_and_hides_below_it(float heat, bool shown)
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        marker.SetHeating(heat);
        Assert.Equal(shown, marker.isOverHeating);
        marker.SetHeating(0.99f);
        Assert.False(marker.isOverHeating);
    }

    [Fact]
    public void Reload_label_goes_R_then_counts_down_then_shows_the_charges()
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        marker.ReloaingStart(false, 0);
        Assert.Equal("R", marker.chargeCount!.text);
        // A running reload takes precedence: even a heat of 5, far past the limit, must not raise
        // the overheating state over the countdown.
        marker.SetHeating(5f);
        Assert.False(marker.isOverHeating);
        marker.ReloadingProgress(0, 5f);
        Assert.Equal("5.0", marker.chargeCount.text);
        // The label is rounded to one decimal, not cut off: 4.96 still reads 5.0, where truncation
        // would show 4.9.
        marker.ReloadingProgress(0, 4.96f);
        Assert.Equal("5.0", marker.chargeCount.text);
        marker.ReloadingProgress(0, 4.9f);
        Assert.Equal("4.9", marker.chargeCount.text);
        // The charge count replaces the countdown once the reload has been stopped and the count
        // has been set, in that order.
        marker.ReloaingStop(4);
        marker.SetChargeCount(4, 4);
        Assert.Equal("4", marker.chargeCount.text);
    }

    [Fact]
    public void A_slot_past_the_list_shows_dashes_and_hides_its_aim()
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        marker.preparation = HudRootWorld.Gauge(marker.gameObject, "aim");
        marker.Disable();
        Assert.Equal("--", marker.chargeCount!.text);
        Assert.False(marker.preparation.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row gives capacity, icons built, cell size and grid constraint count. One missile gets
    /// a single cell of 100 and larger capacities use cells of 50. Four missiles use a count of 2,
    /// which makes a square, and a capacity of 9 is still drawn with 7 icons.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100f, 3)]
    [InlineData(3, 3, 50f, 3)]
    [InlineData(4, 4, 50f, 2)]
    [InlineData(7, 7, 50f, 3)]
    [InlineData(9, 7, 50f, 3)]
    public void Missile_icons_are_built_once_per_capacity(int capacity, int icons, float cell, int columns)
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        // Counts down through zero, so a capacity of 9 makes ten calls, yet the icons may be built
        // just once.
        for (int count = capacity; count >= 0; count--)
        {
            marker.SetChargeCount(count, capacity);
        }
        Assert.Equal(icons, marker.missilesList!.Count);
        Assert.Equal(1, marker.IconBuilds);
        var grid = marker.container!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(new Vector2(cell, cell), grid.cellSize);
        Assert.Equal(columns, grid.constraintCount);
        // A changed capacity forces a rebuild, even from 9 to 10, where the icon limit of 7 was
        // already reached.
        marker.SetChargeCount(2, capacity + 1);
        Assert.Equal(2, marker.IconBuilds);
    }

    [Fact]
    public void A_shot_dims_the_last_icon_of_the_count()
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        // White gives the icons an alpha of 1 to start from, which the three undimmed icons are
        // compared with.
        marker.SetColor(Color.white);
        marker.SetChargeCount(4, 4);
        // With four charges the shot dims index 3, the last one counted, and leaves indices 0 to 2
        // at full alpha.
        marker.Shoot(false, 0);
        Assert.All(marker.missilesList!.Take(3), i => Assert.Equal(1f, i.color.a));
        Assert.Equal(HUDWeaponMissilesMarker.MINIMUM_ALPHA, marker.missilesList![3].color.a);
    }

    /// <summary>
    /// The fill is (reload - remaining) / reload, kept within 0 to 1: 2.5 s left of 5 s gives 0.5,
    /// 7 s left would give -0.4 and becomes 0, and -1 s left would give 1.2 and becomes 1. A reload
    /// time of zero counts as finished, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f)]
    [InlineData(2.5f, 5f, 0.5f)]
    [InlineData(0f, 5f, 1f)]
    [InlineData(7f, 5f, 0f)]
    [InlineData(-1f, 5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Reload_fill_is_the_elapsed_share_of_the_reload(float remaining, float reload, float fill)
    {
        Assert.Equal(fill, HUDWeaponMissilesMarker.ReloadFill(remaining, reload), 4);
    }

    [Fact]
    public void Reload_progress_fills_the_icons_by_the_launchers_reload_time()
    {
        using var w = new HudRootWorld();
        var marker = Launcher(w.Hud.gameObject);
        // The marker takes the total from rechargeTime, as ReloadingProgress is passed just the
        // time left: 3 s left of 4 s gives a fill of (4 - 3) / 4 = 0.25.
        marker.rechargeTime = 4f;
        marker.SetChargeCount(2, 2);
        marker.ReloaingStart(false, 0);
        marker.ReloadingProgress(0, 3f);
        Assert.All(marker.missilesList!, i => Assert.Equal(0.25f, i.fillAmount, 4));
    }

    [Fact]
    public void An_empty_kit_shows_red_disabled_and_a_refused_tap_is_silent()
    {
        using var w = new HudRootWorld();
        // The manager is given a ship but no kits, which is why the widget reads a count of 0.
        w.Ship.gameObject.AddComponent<ConsumablesManager>().spaceShip = w.Ship;
        var go = HudRootWorld.Child(w.Hud.gameObject, "kit");
        var kit = go.AddComponent<HUDConsumable>();
        kit.value = HudRootWorld.Child(go, "value").AddComponent<Text>();
        kit.animator = go.AddComponent<Velthornix.Engine.Animation.Animator>();
        kit.useSource = go.AddComponent<Velthornix.Engine.Audio.AudioSource>();
        // Source and clip are both set, so silence after Use comes from the refusal and not from a
        // missing sound.
        kit.useSound = Velthornix.Engine.Audio.AudioClip.Create("use", 44100, 1, 44100);
        kit.reloadImage = HudRootWorld.Child(go, "reload").AddComponent<Image>();
        kit.usingTimeImage = HudRootWorld.Child(go, "using").AddComponent<Image>();
        // The widget is not called directly, so frames have to pass before its label and fills
        // show the empty state.
        w.Step(2);
        Assert.Equal("0", kit.value.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), kit.value.color);
        Assert.Equal(1f, kit.reloadImage.fillAmount);
        Assert.Equal(0f, kit.usingTimeImage.fillAmount);
        kit.Use();
        Assert.False(kit.useSource.isPlaying);
    }
}
