/*
 * Checks the target markers of the HUD: distance text, side colours, frame or edge arrow, line of
 * sight, locking gauge, replacement, names and overlapping labels. The marker tests make their
 * ships first, call Init on the controller so that the ships get markers, and fetch a marker
 * through the static HUDMarkersController.Find. Where the result depends on the cameras, the world
 * has to run for a moment between Init and the checks. Distances and names are tested directly on
 * their formatting methods.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

public sealed class HUDMarkersTests
{
    /// <summary>
    /// Metres are rounded to whole numbers, so 999.5 reads 1000m, and 1000 itself still counts as
    /// metres. Above that the value has two decimals in kilometres: 1234.5 becomes 1.23km.
    /// </summary>
    [Theory]
    [InlineData(999.5f, "1000m")]
    [InlineData(1000f, "1000m")]
    [InlineData(1234.5f, "1.23km")]
    [InlineData(12.4f, "12m")]
    public void Distances_read_in_metres_up_to_1000_and_kilometres_above(float meters, string label) =>
        Assert.Equal(label, HUDTargetMarker.FormatDistance(meters));

    [Fact]
    public void Markers_take_the_colour_of_their_side_and_the_local_ship_gets_none()
    {
        using var w = new HudWorld();
        var neutral = HudWorld.MakeShip("neutral", 3001, Team.none, position: new Vector3(0, 0, 300));
        var friend = HudWorld.MakeShip("friend", 3002, Team.blue, position: new Vector3(10, 0, 300));
        var foe = HudWorld.MakeShip("foe", 3003, Team.red, position: new Vector3(-10, 0, 300));
        w.Markers.Init();

        Assert.Null(HUDMarkersController.Find(w.Local));
        // The colours are compared with the controller's own fields, so a changed palette does not
        // break the test; what counts is which field each side picks.
        Assert.Equal(w.Markers.unknownColor, Name(neutral).color);
        Assert.Equal(w.Markers.friendlyColor, Name(friend).color);
        Assert.Equal(w.Markers.enemyColor, Name(foe).color);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_frame_shows_in_front_and_gives_way_to_the_arrow_past_the_edge_and_behind(int width, int height)
    {
        using var w = new HudWorld(width, height);
        // Half the view's width at a depth of 300 from the cameras at the ship's centre.
        float halfWidth = MathF.Tan(30f * MathF.PI / 180f) * 300f * width / height;
        // Both sizes are 16:9, so halfWidth is tan 30° * 300 * 16 / 9, about 308. The ship at 0.9
        // of it, x = 277, is in view and the one at 1.1, x = 339, is not.
        var front = HudWorld.MakeShip("front", 3001, Team.red, position: new Vector3(0, 0, 300));
        var inside = HudWorld.MakeShip("inside", 3002, Team.red, position: new Vector3(halfWidth * 0.9f, 0, 300));
        var past = HudWorld.MakeShip("past", 3003, Team.red, position: new Vector3(halfWidth * 1.1f, 0, 300));
        var behind = HudWorld.MakeShip("behind", 3004, Team.red, position: new Vector3(0, 0, -300));
        // With the cameras inside the ship, its collider could disturb the sight check. Switching
        // it off leaves the target's position to decide between frame and arrow.
        w.Local.GetComponent<SphereCollider>()!.enabled = false;
        w.Markers.Init();
        w.Run(0.2f);

        Assert.Equal((true, false), State(front));
        Assert.Equal((true, false), State(inside));
        Assert.Equal((false, true), State(past));
        Assert.Equal((false, true), State(behind));
        // The limit is 960 for the 1280 wide screen too, so positions are in units of a canvas
        // 1920 wide and not in pixels. A ship at 1.1 of the half width lies near 1056.
        Assert.True(HUDMarkersController.Find(past)!.marker!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X > 960f);
    }

    /// <summary>
    /// The text selects the scene. "layer N" puts a rock on that layer in the way, "own ship" adds
    /// nothing because the local ship is already there, and "no collider" makes a target that no
    /// ray can hit. That last case is hidden as well, so the sight check has to find the target
    /// itself and not merely a free path.
    /// </summary>
    public static TheoryData<string, bool> Obstacles => new()
    {
        { "layer 0", true },
        { "layer 10", false },
        { "own ship", false },
        { "no collider", true },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_line_of_sight_hides_the_frame_behind_anything_but_charges_and_the_own_ship(string between, bool hidden)
    {
        using var w = new HudWorld();
        // The cameras sit behind the own ship, so every ray to the target passes through it.
        w.GameCamera.transform.localPosition = new Vector3(0, 0, -30);
        w.HudCamera.transform.localPosition = new Vector3(0, 0, -30);
        var target = HudWorld.MakeShip("target", 3001, Team.red, position: new Vector3(0, 0, 300), collider: between != "no collider");
        if (between.StartsWith("layer", StringComparison.Ordinal))
        {
            // The layer number is what follows the six characters of "layer ".
            var rock = new GameObject("rock") { layer = int.Parse(between[6..], System.Globalization.CultureInfo.InvariantCulture) };
            rock.transform.position = new Vector3(0, 0, 150);
            // The rock is centred on the straight line from the cameras to the target, so the ray
            // cannot miss it.
            rock.AddComponent<SphereCollider>().radius = 10f;
        }
        w.Markers.Init();
        w.Run(0.6f);

        var marker = HUDMarkersController.Find(target)!;
        Assert.Equal(hidden, marker.m_isHide);
        Assert.Equal(!hidden, marker.IsShown);
        // A target hidden by an obstacle is still within the view, so the arrow must not step in
        // for the frame.
        Assert.False(marker.HelperShown);
    }

    [Fact]
    public void Only_the_marker_being_locked_draws_the_locking_gauge()
    {
        using var w = new HudWorld();
        var a = HudWorld.MakeShip("a", 3001, Team.red, position: new Vector3(0, 0, 300));
        var b = HudWorld.MakeShip("b", 3002, Team.red, position: new Vector3(20, 0, 300));
        w.Markers.Init();

        w.Markers.MarkerLockingProcessStart(a);
        var gaugeA = HUDMarkersController.Find(a)!.lockingProgress!;
        var gaugeB = HUDMarkersController.Find(b)!.lockingProgress!;
        Assert.True(gaugeA.enabled);
        Assert.False(gaugeB.enabled);

        w.Markers.MarkerLocked(a);
        // MarkerLocked fills the gauge at once: no time has run since the locking began.
        Assert.Equal(1f, HUDMarkersController.Find(a)!.LockingState);
        Assert.Equal(1f, gaugeA.fillAmount);

        // The reset has to clear a finished lock too, not just one in progress.
        w.Markers.MarkerResetLocking(a);
        Assert.False(gaugeA.enabled);
    }

    [Fact]
    public void A_second_init_or_a_ship_registered_again_replaces_its_marker()
    {
        using var w = new HudWorld();
        var a = HudWorld.MakeShip("a", 3001, Team.red, position: new Vector3(0, 0, 300));
        w.Markers.Init();
        var first = HUDMarkersController.Find(a)!;

        // The marker is replaced in two ways, by a second Init of the controller and by the ship's
        // own Init. The short run lets the discarded markers be removed.
        w.Markers.Init();
        a.Init();
        w.Run(0.1f);

        var now = HUDMarkersController.Find(a);
        Assert.NotNull(now);
        Assert.False(ReferenceEquals(first, now));
        // The reference is still held, but an engine object converts to false once it is
        // destroyed, so this checks that the old marker is really gone and not just forgotten.
        Assert.False(first);
        Assert.Single(HUDMarkersController.markers);

        // Nothing is told to the controller here; the loss of the ship alone has to take its
        // marker away.
        EngineObject.Destroy(a.gameObject);
        w.Run(0.1f);
        Assert.Empty(HUDMarkersController.markers);
    }

    /// <summary>
    /// Markup must survive StripTags as visible text. Control characters are dropped and not
    /// replaced, and of the 26 letters the last two are cut.
    /// </summary>
    [Theory]
    [InlineData("<size=200><color=red>X", "<size=200><color=red>X")]
    [InlineData("a\u0007b\nc", "abc")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void Names_show_literally_without_control_characters_and_at_most_24_long(string raw, string shown) =>
        Assert.Equal(shown, RichText.StripTags(HUDStrings.SafeName(raw)));

    // Ships 300 ahead (a frame is about 20 units wide there); each case: the ships' x and depth, and which give way.
    public static TheoryData<string, (float X, float Z)[], bool[]> Clusters => new()
    {
        { "apart", [(-60f, 300f), (60f, 300f)], [false, false] },
        { "side by side, the farther fades", [(4f, 320f), (0f, 300f)], [true, false] },
        { "a row: the nearest keeps, its neighbour fades, the next one covers only the faded one", [(0f, 300f), (25f, 302f), (50f, 304f)], [false, true, false] },
    };

    /// <summary>
    /// In the second row the farther ship, at 320, is made first and still gives way, so depth
    /// decides and not the order of creation. In the third, the ship at x = 50 keeps its label
    /// because the only one it overlaps has already given way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clusters))]
    public void Labels_give_way_to_the_nearer_targets_labels(string cluster, (float X, float Z)[] ships, bool[] givesWay)
    {
        using var w = new HudWorld();
        w.Local.GetComponent<SphereCollider>()!.enabled = false;
        // The template has to be set before Init, which makes the markers from it.
        w.Markers.markerTemplate = LabelledTemplate(w.Markers.transform);
        var made = ships.Select((p, i) => HudWorld.MakeShip("s" + i, 3001 + i, Team.red, position: new Vector3(p.X, 0f, p.Z))).ToList();
        w.Markers.Init();
        foreach (var ship in made)
        {
            // Names of equal length keep the label widths alike, so that the ships' positions
            // decide the overlap.
            HUDMarkersController.Find(ship)!.targetName!.text = "Pilot " + ship.name;
        }
        w.Run(0.2f);

        var seen = made.Select(s => HUDMarkersController.Find(s)!).ToList();
        Assert.True(seen.All(m => m.IsShown), cluster);
        Assert.Equal(givesWay, seen.Select(m => m.GivesWay).ToArray());
        // Giving way lowers the opacity of the label group; the marker itself stays shown, as
        // checked above.
        Assert.Equal(givesWay.Select(g => g ? HUDTargetMarker.GiveWayAlpha : 1f).ToArray(), seen.Select(m => m.labelGroup!.alpha).ToArray());
    }

    // A frame of 64 with the name over it in a label group, as the battle's markers have.
    private static RectTransform LabelledTemplate(Transform parent)
    {
        // Frame and arrow are siblings under the root, so either can be hidden while the other
        // shows. Labels and lead hang under the frame and move with it.
        var root = new GameObject("labelled-template");
        root.transform.SetParent(parent, false);
        var marker = root.AddComponent<HUDTargetMarker>();
        var frame = new GameObject("frame");
        frame.transform.SetParent(root.transform, false);
        RectTransform.Of(frame).sizeDelta = new Vector2(64f, 64f);
        marker.marker = frame.transform;
        var labels = new GameObject("labels");
        labels.transform.SetParent(frame.transform, false);
        RectTransform.Of(labels).sizeDelta = Vector2.Zero;
        marker.labelGroup = labels.AddComponent<CanvasGroup>();
        var name = new GameObject("name");
        name.transform.SetParent(labels.transform, false);
        var nameRect = RectTransform.Of(name);
        // With centred pivots the name spans 35 to 65 above the frame's centre, just clear of the
        // frame's upper edge at 32.
        nameRect.anchoredPosition = new Vector2(0f, 50f);
        nameRect.sizeDelta = new Vector2(320f, 30f);
        marker.targetName = name.AddComponent<Text>();
        marker.targetName.fontSize = 22;
        marker.targetName.alignment = TextAnchor.MiddleCenter;
        var arrow = new GameObject("arrow");
        arrow.transform.SetParent(root.transform, false);
        marker.helperPivot = arrow.transform;
        var lead = new GameObject("lead");
        lead.transform.SetParent(frame.transform, false);
        marker.preemptionMarker = RectTransform.Of(lead);
        marker.m_makerTexts = [marker.targetName];
        // Switched off last, so the template is not drawn as a marker of its own.
        root.SetActive(false);
        return RectTransform.Of(root);
    }

    private static Text Name(SpaceObject o) => HUDMarkersController.Find(o)!.targetName!;

    private static (bool Frame, bool Arrow) State(SpaceObject o)
    {
        var m = HUDMarkersController.Find(o)!;
        return (m.IsShown, m.HelperShown);
    }
}
