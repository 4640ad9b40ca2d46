/*
 * Checks the desktop keys and the hazard markers of the HUD in a HudRootWorld. The key tests add
 * HUDDesktopControls before Hud.Init, then use Press to feed one key stroke through a single world
 * step and look at the ship or the camera rig. Acts wraps that sequence for the throttle and
 * afterburner keys and tells whether the ship reacted. The hazard tests call
 * HUDDangerMarkersController directly and check its limit of six markers and the setting that
 * turns them off.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Tests.Presentation.HUD;

public class HUDDesktopAndHazardTests
{
    public static TheoryData<KeyCode, string> Keys => new()
    {
        { KeyCode.W, "throttle up" },
        { KeyCode.S, "throttle down" },
        { KeyCode.X, "zero throttle" },
        { KeyCode.LeftShift, "afterburner" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Throttle_keys_go_through_the_controls_and_their_blocks(KeyCode key, string what)
    {
        Assert.True(Acts(key, blocked: false, focused: false), what);
        Assert.False(Acts(key, blocked: true, focused: false), what + " while blocked");
        Assert.False(Acts(key, blocked: false, focused: true), what + " while typing");
    }

    [Fact]
    public void Keys_do_nothing_while_the_hud_is_off()
    {
        using var w = new HudRootWorld();
        var keys = w.Hud.gameObject.AddComponent<HUDDesktopControls>();
        w.Hud.Init();
        w.Ship.SetThrottle(0.5f);
        // X would set the throttle to zero, so a throttle still at 0.5 after the HUD is disabled
        // shows that the key was ignored.
        w.Hud.OnSpaceShipDisable(w.Ship);
        Press(w, KeyCode.X);
        Assert.Equal(0.5f, w.Ship.throttle);
        Assert.False(keys.KeysActive);
    }

    [Fact]
    public void C_changes_to_the_next_view()
    {
        using var w = new HudRootWorld();
        w.Hud.gameObject.AddComponent<HUDDesktopControls>();
        w.Hud.Init();
        var rig = CameraWorld.MakeRig(
            (Velthornix.Game.Presentation.Cameras.PlayerCameraTranslationType.SMOOTH, Velthornix.Game.Presentation.Cameras.PlayerCameraViewType.FIXED, true, true),
            (Velthornix.Game.Presentation.Cameras.PlayerCameraTranslationType.STATIC, Velthornix.Game.Presentation.Cameras.PlayerCameraViewType.FIXED, false, false));
        // Starting from index 0 of two views, one press has to land on index 1.
        rig.ChangeViewMode(0);
        Press(w, KeyCode.C);
        Assert.Equal(1, rig.GetCurrentViewModeIndex());
    }

    [Fact]
    public void Six_hazard_markers_fit_a_seventh_does_not_until_one_object_goes()
    {
        using var w = new HudRootWorld();
        var markers = new GameObject("hazards").AddComponent<HUDDangerMarkersController>();
        var objects = Enumerable.Range(0, 7).Select(i => new GameObject("o" + i)).ToList();
        var made = objects.Select(o => markers.CreateMarker(o.transform, "A-THREAT", new Color(1f, 0f, 0f, 1f))).ToList();
        Assert.Equal(6, made.Count(m => m != null));
        Assert.Null(made[6]);
        // Switching the object off is enough to release its marker; it need not be destroyed.
        // After two steps five markers are left, and the object refused before now gets the sixth
        // place.
        objects[0].SetActive(false);
        w.Step(2);
        Assert.Equal(5, markers.markersElements.Count);
        Assert.NotNull(markers.CreateMarker(objects[6].transform, "ANOMALY", Color.white));
    }

    [Fact]
    public void Damage_indicators_off_make_no_hazard_markers()
    {
        // The setting is handed to the world's constructor, so it is in place before the
        // controller is made.
        using var w = new HudRootWorld(p => p.SetInt("damageIndicator", 0));
        var markers = new GameObject("hazards").AddComponent<HUDDangerMarkersController>();
        Assert.Null(markers.CreateMarker(new GameObject("o").transform, "X", Color.white));
    }

    private static bool Acts(KeyCode key, bool blocked, bool focused)
    {
        // A fresh world per call keeps throttle, focus and blocks of one case from leaking into
        // the next.
        using var w = new HudRootWorld();
        w.Hud.gameObject.AddComponent<HUDDesktopControls>();
        w.Ship.forsageFuel = 10f;
        w.Ship.currentFuel = 10f;
        w.Hud.Init();
        // Half throttle leaves room both ways, so W, S and X each have to move it away from 0.5 if
        // they act.
        w.Ship.SetThrottle(0.5f);
        w.Input.blockThrottle = blocked;
        w.Input.blockForsage = blocked;
        if (focused)
        {
            var field = HudRootWorld.Child(w.Hud.gameObject, "chat");
            field.AddComponent<Image>();
            var input = field.AddComponent<InputField>();
            input.textComponent = HudRootWorld.Child(field, "text").AddComponent<Text>();
            EventSystem.For(w.Host.World).SetSelectedGameObject(field);
            input.ActivateInputField();
            w.Step();
            // Proves the field really has the focus, which takes a step after activation. Without
            // it, the typing case would not test what it claims.
            Assert.True(input.isFocused);
        }
        int burns = 0;
        // The event also reports the end of a burn with false, so just the starts are counted.
        w.Ship.ForsageModeEvent += on => burns += on ? 1 : 0;
        Press(w, key);
        // The afterburner is judged by its event and the other keys by the changed throttle.
        return key == KeyCode.LeftShift ? burns > 0 : w.Ship.throttle != 0.5f;
    }

    private static void Press(HudRootWorld w, KeyCode key)
    {
        var state = InputState.For(w.Host.World);
        // The key goes down in one input frame, the world steps once to see it, and the release
        // comes in a new input frame, so the key does not stay held for later steps.
        state.BeginFrame();
        state.SetKey(key, true, pressed: true);
        w.Step();
        state.BeginFrame();
        state.SetKey(key, false);
    }
}
