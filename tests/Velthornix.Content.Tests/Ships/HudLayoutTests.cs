/*
 * Lays out the built HUD in a headless world at a given window size and looks for overlaps between
 * rectangles. Bounds measures a widget with all its parts in canvas units, and ToScreen turns that
 * into pixels, so widgets of different canvases can be compared. FillSlots puts weapon widgets in
 * place before anything is measured, and ShipCentre projects the ship through the chase camera.
 * Faults are collected as text and reported together at the end.
 */
using System.Numerics;
using Velthornix.Content.Ships;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Rect = Velthornix.Engine.UI.Rect;

namespace Velthornix.Content.Tests.Ships;

/// <summary>
/// The shipped HUD laid out at the window shapes players have: no widget covers another, the weapon slots' widgets
/// (one of each kind, as the HUD makes them) stay inside their own slots, and nothing covers where the chase view
/// shows the pilot's ship.
/// </summary>
public sealed class HudLayoutTests : IClassFixture<ContentBuildFixture>
{
    // Around the ship's centre on the screen, in the HUD's units (1080 to the window's height).
    private const float ShipClearance = 60f;

    private readonly ContentBuildFixture _build;

    public HudLayoutTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// A 16:9 window, a narrower 4:3 one and a very wide one, as widgets anchored to the edges move
    /// together or apart with the shape.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_widget_covers_another_or_the_ships_centre(int width, int height)
    {
        using var world = new BuiltContentWorld(_build.Root);
        // The screen and the UI system each hold the size, so both are set, and before the rig is
        // built and measured.
        Screen.SetSize(world.Host.World, width, height);
        UISystem.For(world.Host.World).ScreenSize = new Vector2(width, height);
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        var hud = rig.GetComponentInChildren<HUDController>(true)!;
        var slots = FillSlots(hud);

        var widgets = new List<(string Name, Rect Screen)>();
        // A nested canvas is measured as part of its root; taking it separately would report it as
        // covering its own parent.
        foreach (var canvas in rig.GetComponentsInChildren<Canvas>(true).Where(c => c.isRootCanvas))
        {
            foreach (Transform child in canvas.transform)
            {
                var rt = RectTransform.Of(child.gameObject);
                // A child anchored to all four corners stretches over the canvas and only groups
                // other things. As a widget it would overlap everything.
                bool layer = rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One;
                // The predicted-aim marker is placed on the aim point every frame, wherever that is.
                if (!layer && rt.GetSize() != Vector2.Zero && child.gameObject != hud.weaponAim!.gameObject)
                {
                    widgets.Add((canvas.name + "/" + child.name, ToScreen(Bounds(child), canvas)));
                }
            }
        }
        // Proves that the loop really found the HUD: with an empty list there would be no overlaps
        // and the test would pass for nothing.
        Assert.Contains(widgets, w => w.Name.EndsWith("/ShieldGauge", StringComparison.Ordinal));
        Assert.Contains(widgets, w => w.Name.EndsWith("/TeamPanel", StringComparison.Ordinal));

        var problems = new List<string>();
        var screen = new Rect(0f, 0f, width, height);
        foreach (var w in widgets)
        {
            if (w.Screen.xMin < screen.xMin - 0.5f || w.Screen.yMin < screen.yMin - 0.5f || w.Screen.xMax > screen.xMax + 0.5f || w.Screen.yMax > screen.yMax + 0.5f)
            {
                problems.Add($"{w.Name} {w.Screen} reaches off the screen");
            }
        }
        // Starting j after i compares each pair once and never a widget with itself.
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
            {
                if (widgets[i].Screen.Overlaps(widgets[j].Screen))
                {
                    problems.Add($"{widgets[i].Name} {widgets[i].Screen} covers {widgets[j].Name} {widgets[j].Screen}");
                }
            }
        }
        var hudCanvas = hud.GetComponent<Canvas>()!;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = ToScreen(Bounds(slots[i].Widget.transform), hudCanvas);
            // The slot's own rectangle, not Bounds: the widget is a child of the slot, so Bounds
            // would grow to include it and a spill could never show.
            var own = ToScreen(hud.weaponMarkersPositions[slots[i].Index].GetWorldRect(), hudCanvas);
            if (!Inside(slot, own))
            {
                problems.Add($"the {slots[i].Widget.name} widget {slot} spills out of its slot {own}");
            }
        }

        var ship = ShipCentre(rig, width, height);
        // Scales the clearance to the window's height: at 720 pixels it is 60 * 720 / 1080 = 40,
        // which gives a square 80 pixels wide around the ship.
        float clearance = ShipClearance * height / 1080f;
        var shipArea = new Rect(ship.X - clearance, ship.Y - clearance, 2f * clearance, 2f * clearance);
        problems.AddRange(widgets.Where(w => w.Screen.Overlaps(shipArea)).Select(w => $"{w.Name} {w.Screen} covers the ship's centre {ship}"));

        Assert.True(problems.Count == 0, $"At {width}x{height}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_shield_hull_and_aim_numbers_stay_clear_of_their_bars_and_of_what_turns_red()
    {
        using var world = new BuiltContentWorld(_build.Root);
        Screen.SetSize(world.Host.World, 1280, 720);
        UISystem.For(world.Host.World).ScreenSize = new Vector2(1280f, 720f);
        var rig = BuiltContentWorld.Build(PlayerBundle.Name, PlayerBundle.CameraRig);
        var hud = rig.GetComponentInChildren<HUDController>(true)!;
        foreach (var gauge in new[] { hud.shield!, hud.structure!, hud.accuracy! })
        {
            // These rectangles are compared in canvas units without ToScreen, because number, bar
            // and picture belong to the same gauge.
            var number = gauge.valueText!.rectTransform.GetWorldRect();
            // The picture that turns red with a critical gauge is the one on the gauge's own object.
            var turnsRed = RectTransform.Of(gauge.gameObject).GetWorldRect();
            Assert.NotNull(gauge.GetComponent<Image>());
            Assert.False(number.Overlaps(gauge.valueImage!.rectTransform.GetWorldRect()), gauge.name + ": the number lies on the bar");
            Assert.False(number.Overlaps(turnsRed), gauge.name + ": the number lies on the part that turns red");
            Assert.True(gauge.valueText.outlineColor.a > 0f && gauge.valueText.outlineWidth > 0f, gauge.name + ": the number has no outline");
            // Red above 0.8 stands for a light picture here; a dark one would pass its colour on
            // to the number.
            Assert.True(gauge.GetComponent<Image>()!.color.r > 0.8f, gauge.name + ": the number takes the colour of a dark picture");
        }
    }

    // One widget of each template in the slots, as the HUD root places them (local scale 1, position 0), the
    // launcher with its icons for a full magazine.
    private static List<(int Index, HUDWeaponMarker Widget)> FillSlots(HUDController hud)
    {
        var made = new List<(int, HUDWeaponMarker)>();
        // The plain marker comes again in the fourth place. The loop stops at the shorter of the
        // two lists, so slots beyond the fourth would stay empty.
        var templates = new[] { hud.weaponMarkerReference!, hud.weaponMissileMarkerReference!, hud.weaponTurretMarkerReference!, hud.weaponMarkerReference! };
        for (int i = 0; i < hud.weaponMarkersPositions.Length && i < templates.Length; i++)
        {
            var widget = EngineObject.Instantiate(templates[i].gameObject, hud.weaponMarkersPositions[i].transform, false).GetComponent<HUDWeaponMarker>()!;
            widget.transform.localScale = Vector3.One;
            widget.transform.localPosition = Vector3.Zero;
            // An instance copies its template's active state, so a hidden template would give a
            // hidden widget.
            widget.gameObject.SetActive(true);
            widget.SetChargeCount(7, 7);
            made.Add((i, widget));
        }
        return made;
    }

    // The ship's pivot on the screen in the default (chase) view: the camera at the view's offset, looking along the ship.
    private static Vector2 ShipCentre(GameObject rig, int width, int height)
    {
        // The ship is taken to be at the origin with the camera unrotated, so only the view's
        // height and distance count and the sideways offset is set to 0.
        var controller = rig.GetComponentInChildren<PlayerCameraController>(true)!;
        var view = controller.cameraViewModes.First(m => m.isDefault);
        var camera = controller.GetComponent<Camera>()!;
        camera.transform.position = new Vector3(0f, view.cameraPosition.Y, view.cameraPosition.Z);
        camera.transform.rotation = Quaternion.Identity;
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        // A point behind the camera has no meaningful screen position, so Z must be positive
        // before X and Y can be trusted.
        Assert.True(p.Z > 0f && p.X > 0f && p.X < width && p.Y > 0f && p.Y < height, $"the ship is not in the chase view: {p}");
        return new Vector2(p.X, p.Y);
    }

    // The widget's rectangle with every part under it, inactive parts too, in its canvas's units.
    private static Rect Bounds(Transform widget)
    {
        var bounds = RectTransform.Of(widget.gameObject).GetWorldRect();
        foreach (var part in widget.GetComponentsInChildren<RectTransform>(true))
        {
            // Parts without an area are skipped, because an empty rectangle lying elsewhere would
            // stretch the bounds over space where nothing is drawn.
            var r = part.GetWorldRect();
            if (r.width > 0f && r.height > 0f)
            {
                // Takes the smallest rectangle around both: x from 0 to 10 joined with 5 to 20
                // gives x0 = 0 and a width of 20.
                float x0 = MathF.Min(bounds.xMin, r.xMin), y0 = MathF.Min(bounds.yMin, r.yMin);
                bounds = new Rect(x0, y0, MathF.Max(bounds.xMax, r.xMax) - x0, MathF.Max(bounds.yMax, r.yMax) - y0);
            }
        }
        return bounds;
    }

    /// <summary>
    /// Multiplies position and size by the canvas's scale, so at a factor of 0.5 a width of 300
    /// units becomes 150 pixels.
    /// </summary>
    private static Rect ToScreen(Rect r, Canvas canvas)
    {
        float k = canvas.scaleFactor;
        return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the scaled layout does not count as a
    /// spill.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
