/*
 * Builds the marker canvas as a tree of objects and hands the references to the components that
 * drive it. The class keeps no state besides a name and a few fixed colours, so each Build call
 * makes a fresh tree under the rig it is given. Build goes part by part: the object that holds a
 * part, then its component, then the children whose references fill that component's fields. Bar
 * goes through Box, and Box and Label go through Rect, which does the placing. The templates for
 * markers, damage numbers, ticker lines and death screen items are left inactive under the object
 * they serve. The centre message has to exist before the team panel, whose statistics component
 * takes a reference to it.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Content.Ships;

/// <summary>
/// The battle HUD's markers and messages in the camera rig: target markers with their template, damage numbers, the
/// status ticker with its sounds, the centre message, the death screen and the team panel with the round clock, on one canvas of
/// their own under the rig. Looks are drawn from plain shapes: thin frames, bars and an edge arrow.
/// </summary>
public static class PlayerHudMarkers
{
    /// <summary>The canvas object under the rig.</summary>
    public const string CanvasName = "HUDMarkers";

    /// <summary>
    /// Shared by the frame's edges, the arrow head and the name and distance texts, so a change
    /// here recolours them together.
    /// </summary>
    private static readonly Color Frame = new(1f, 1f, 1f, 0.85f);
    /// <summary>
    /// Backs both the marker's hull and shield bars and the team panel, translucent so the scene
    /// shows through.
    /// </summary>
    private static readonly Color Panel = new(0.04f, 0.07f, 0.1f, 0.55f);
    /// <summary>
    /// The text outline, used by Label and by the two templates that create their Text directly.
    /// </summary>
    private static readonly Color Outline = new(0f, 0f, 0f, 0.9f);
    private static readonly Color LabelPlate = new(0.02f, 0.04f, 0.07f, 0.6f);

    /// <summary>Adds the canvas and its parts under <paramref name="rig"/>, reading the battle and HUD cameras; the ticker's sounds come from <paramref name="assets"/>.</summary>
    public static GameObject Build(GameObject rig, Camera gameCamera, Camera? hudCamera, PlayerBundle.HudAssets? assets = null)
    {
        var canvasObject = new GameObject(CanvasName);
        canvasObject.transform.SetParent(rig.transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A match of 1 scales by screen height alone, so vertical offsets such as the team panel's
        // 500 keep their relative place on wide and narrow screens alike.
        canvas.matchWidthOrHeight = 1f;
        canvas.sortingOrder = 5;

        // Stretched over the canvas, so markers can be placed anywhere on the screen; the two zero
        // vectors are ignored in this mode.
        var markersRoot = Rect(canvasObject, "Markers", Vector2.Zero, Vector2.Zero, stretch: true);
        var markers = canvasObject.AddComponent<HUDMarkersController>();
        markers.MarkersCanvas = markersRoot.gameObject.AddComponent<CanvasGroup>();
        // Markers cover the play area, so the group lets pointer input through to whatever lies
        // beneath it.
        markers.MarkersCanvas.blocksRaycasts = false;
        markers.markersContainer = markersRoot.transform;
        markers.gameCamera = gameCamera;
        // Tests the camera through its own bool conversion, not by a plain null check, and falls
        // back to the battle camera, so a rig without a HUD camera still gets a usable reference.
        markers.hudCamera = hudCamera ? hudCamera : gameCamera;
        markers.markerTemplate = MarkerTemplate(markersRoot.gameObject);

        var numbers = Rect(canvasObject, "DamageNumbers", Vector2.Zero, Vector2.Zero, stretch: true);
        var counter = numbers.gameObject.AddComponent<HUDCounter>();
        counter.counterPanel = numbers;
        counter.counterTextReference = NumberTemplate(numbers.gameObject);

        // Under the team panel, clear of the ship: the ticker's lines stack downwards.
        var ticker = Rect(canvasObject, "Ticker", new Vector2(0f, 355f), new Vector2(600f, 150f));
        var stack = ticker.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.childForceExpandHeight = false;
        // Lines keep the height of their template, 36 units. With the spacing of 2, four lines
        // take 4 * 36 + 3 * 2 = 150, exactly the height of the ticker's rectangle; change one of
        // these numbers and the others need another look.
        stack.childControlHeight = false;
        stack.spacing = 2f;
        var messages = ticker.gameObject.AddComponent<HUDMessages>();
        messages.textTemplate = LineTemplate(ticker.gameObject);
        // Without assets the ticker is still built and only its three sound fields are left unset.
        if (assets is not null)
        {
            messages.lockedAudio = Sound(ticker.gameObject, assets.Locked);
            messages.inFireRangeAudio = Sound(ticker.gameObject, assets.InRange);
            messages.threatAudio = Sound(ticker.gameObject, assets.Threat);
        }

        // The short messages under the crosshair, above the ship; the death screen (the ship is gone then) above it.
        var centre = CentreMessage<HUDCombatMessage>(canvasObject, "CombatMessage", new Vector2(0f, -80f), 560f);
        // The same three-line layout as the combat message, but created as the derived type, which
        // adds the fields for the item row filled in below.
        var death = CentreMessage<HUDDeathScreenMessage>(canvasObject, "DeathScreen", new Vector2(0f, 190f), 560f);
        // Placed relative to the death screen's own rectangle: the row spans -155 to -75, clear of
        // the third text line, which ends at -57. Three items of 140 with gaps of 12 take 444 of
        // its 520 units.
        var items = Rect(death.gameObject, "Items", new Vector2(0f, -115f), new Vector2(520f, 80f));
        items.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 12f;
        death.itemRect = items;
        death.itemReference = ItemTemplate(items.gameObject);

        var team = Rect(canvasObject, "TeamPanel", new Vector2(0f, 500f), new Vector2(420f, 60f));
        var statistics = team.gameObject.AddComponent<HUDCombatStatistics>();
        statistics.tdmContainer = team;
        team.gameObject.AddComponent<Image>().color = Panel;
        // The panel reaches 210 units to each side. The points sit at 150 with a width of 90, so
        // they span 105 to 195, which leaves 15 units to the timer (up to 90) and 15 to the
        // panel's edge.
        statistics.alliesSidePoint = Label(team.gameObject, "AlliesPoints", new Vector2(-150f, 0f), new Vector2(90f, 50f), 34, new Color(0f, 0.82f, 1f, 1f));
        statistics.timer = Label(team.gameObject, "Timer", Vector2.Zero, new Vector2(180f, 50f), 38, Color.white);
        statistics.colon = Label(team.gameObject, "Colon", new Vector2(0f, 26f), new Vector2(20f, 10f), 8, Color.white);
        statistics.enemySidePoint = Label(team.gameObject, "EnemyPoints", new Vector2(150f, 0f), new Vector2(90f, 50f), 34, new Color(1f, 0.3f, 0.25f, 1f));
        // Hands over the combat message made above, not the death screen, although both share a
        // base type.
        statistics.combatMessage = centre;
        statistics.alliesIcons = Icons(team.gameObject, "Ally", -1f);
        statistics.enemyIcons = Icons(team.gameObject, "Enemy", 1f);
        // The canvas already belongs to the rig, so a caller that needs no reference can ignore
        // the result.
        return canvasObject;
    }

    /// <summary>
    /// Builds one complete marker and leaves it inactive: a frame holding labels, bars, lock gauge
    /// and lead line, and beside it the arrow. Every reference the marker component needs is set
    /// here.
    /// </summary>
    private static RectTransform MarkerTemplate(GameObject parent)
    {
        var root = new GameObject("TargetMarker");
        root.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(root);
        // The root is a mere point; the frame and the arrow are laid out around it.
        rt.sizeDelta = Vector2.Zero;
        var marker = root.AddComponent<HUDTargetMarker>();
        // Parameters are declared by name and type, so code that drives the marker must use these
        // exact names, with a float for the lock progress, a trigger for the hit and bools for the
        // other two.
        marker.currentAnimator = HudAnimators.Parameters(root,
            ("locking-progress", AnimatorControllerParameterType.Float),
            ("hit", AnimatorControllerParameterType.Trigger),
            ("isShow", AnimatorControllerParameterType.Bool),
            ("showHelper", AnimatorControllerParameterType.Bool));

        var frame = Rect(root, "Frame", Vector2.Zero, new Vector2(64f, 64f));
        marker.marker = frame.transform;
        var edges = new List<Image>();
        foreach (var (name, pos, size) in new[]
                 {
                     ("Top", new Vector2(0f, 31f), new Vector2(64f, 2f)),
                     ("Bottom", new Vector2(0f, -31f), new Vector2(64f, 2f)),
                     ("Left", new Vector2(-31f, 0f), new Vector2(2f, 64f)),
                     ("Right", new Vector2(31f, 0f), new Vector2(2f, 64f)),
                 })
        {
            // Each edge is 2 units thick and centred at 31, so its outer side falls at 32, flush
            // with the 64-unit frame. The images are collected for the marker's image list below.
            edges.Add(Box(frame.gameObject, name, pos, size, Frame));
        }
        // The name and the distance over the frame, the bars under it, in one group, which fades when it gives way to
        // a nearer target's.
        var labels = Rect(frame.gameObject, "Labels", Vector2.Zero, Vector2.Zero);
        marker.labelGroup = labels.gameObject.AddComponent<CanvasGroup>();
        marker.labelGroup.blocksRaycasts = false;
        // A dark plate under the name and the distance keeps them legible over bright nebulae and explosions.
        Box(labels.gameObject, "Plate", new Vector2(0f, 73f), new Vector2(190f, 60f), LabelPlate);
        // Name and distance fill the plate: the plate spans 43 to 103, the distance 45 to 73 and
        // the name 71 to 103, all above the frame's top at 32.
        marker.targetName = Label(labels.gameObject, "Name", new Vector2(0f, 87f), new Vector2(320f, 32f), 24, Frame);
        marker.targetDistance = Label(labels.gameObject, "Distance", new Vector2(0f, 59f), new Vector2(200f, 28f), 22, Frame);
        Box(labels.gameObject, "HullBack", new Vector2(0f, -41f), new Vector2(64f, 5f), Panel);
        // Bar has a fixed size of 64 by 5, the same as the backing box added just before it, so
        // the backing shows only where the fill has receded.
        marker.m_health = Bar(labels.gameObject, "Hull", new Vector2(0f, -41f), new Color(0.35f, 1f, 0.4f, 1f));
        Box(labels.gameObject, "ShieldBack", new Vector2(0f, -48f), new Vector2(64f, 5f), Panel);
        marker.m_shield = Bar(labels.gameObject, "Shield", new Vector2(0f, -48f), new Color(0.3f, 0.75f, 1f, 1f));
        // Larger than the frame by 10 units on each side, so the sweep shows around it. It starts
        // both empty and disabled, and needs enabling as well as a fill amount before it is seen.
        var gauge = Box(frame.gameObject, "Locking", Vector2.Zero, new Vector2(84f, 84f), new Color(1f, 0.85f, 0.2f, 0.28f));
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillAmount = 0f;
        gauge.enabled = false;
        marker.lockingProgress = gauge;

        var lead = Rect(frame.gameObject, "Lead", Vector2.Zero, new Vector2(0f, 2f));
        // With the pivot at the middle of its left end, the line starts at the frame's centre,
        // grows away from it as its width rises from 0, and turns about that point.
        lead.pivot = new Vector2(0f, 0.5f);
        lead.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.35f);
        marker.preemptionMarker = lead;

        // A child of the root, not of the frame, so moving or hiding the frame does not affect it.
        // The pivot has no size and the head sits 420 units above it, so turning the pivot carries
        // the head round a circle of that radius.
        var arrowPivot = Rect(root, "Arrow", Vector2.Zero, Vector2.Zero);
        var arrow = Box(arrowPivot.gameObject, "Head", new Vector2(0f, 420f), new Vector2(18f, 30f), Frame);
        marker.helperPivot = arrowPivot.transform;
        marker.helperCanvasGroup = arrowPivot.gameObject.AddComponent<CanvasGroup>();

        // Only the name and distance, the four edges and the arrow head go into these lists; the
        // bars, gauge, plate and lead line keep their own colours outside them. The lists come
        // last because they need all those parts to exist.
        marker.m_makerTexts = [marker.targetName, marker.targetDistance];
        marker.m_makerImages = [.. edges, arrow];
        root.SetActive(false);
        return rt;
    }

    private static HUDCounterElement NumberTemplate(GameObject parent)
    {
        var go = new GameObject("DamageNumber");
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        // Both anchors at the parent's lower left corner: the parent is stretched over the canvas,
        // so a number's position is measured from the corner of the screen.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(120f, 30f);
        var element = go.AddComponent<HUDCounterElement>();
        element.animator = HudAnimators.Parameters(go, ("Trigger", AnimatorControllerParameterType.Trigger));
        element.textRectTranform = rt;
        element.canvasGroup = go.AddComponent<CanvasGroup>();
        element.textField = go.AddComponent<Text>();
        element.textField.fontSize = 24;
        element.textField.alignment = TextAnchor.MiddleCenter;
        element.textField.outlineColor = Outline;
        element.textField.outlineWidth = 2f;
        go.SetActive(false);
        return element;
    }

    /// <summary>
    /// Each call adds a player and an audio source of its own to the host, so the ticker's three
    /// sounds can be played and faded independently.
    /// </summary>
    private static SFXPlayer Sound(GameObject host, AudioClip clip)
    {
        var player = host.AddComponent<SFXPlayer>();
        player.audioSource = host.AddComponent<AudioSource>();
        player.audioClips = [clip];
        player.fadeTime = 0.05f;
        return player;
    }

    private static UIKillLogText LineTemplate(GameObject parent)
    {
        var go = new GameObject("TickerLine");
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go).sizeDelta = new Vector2(600f, 36f);
        var line = go.AddComponent<UIKillLogText>();
        line.logText = go.AddComponent<Text>();
        line.logText.fontSize = 24;
        line.logText.alignment = TextAnchor.MiddleCenter;
        line.logText.color = new Color(1f, 0.85f, 0.3f, 1f);
        // Seen while "show" holds; "overheating" (a warning) and "reloading" (information) are the two line styles.
        line.anim = HudAnimators.ShowWhile(go,
            ("overheating", AnimatorControllerParameterType.Trigger),
            ("reloading", AnimatorControllerParameterType.Trigger));
        line.logText.outlineColor = Outline;
        line.logText.outlineWidth = 2f;
        go.SetActive(false);
        return line;
    }

    /// <summary>
    /// Lays out three centred lines that do not overlap: the main one spans 13 to 59, the second
    /// -23 to 11 and the third -57 to -27, all within the 120-unit height.
    /// </summary>
    private static T CentreMessage<T>(GameObject parent, string name, Vector2 position, float width) where T : HUDCombatMessage, new()
    {
        var rt = Rect(parent, name, position, new Vector2(width, 120f));
        var message = rt.gameObject.AddComponent<T>();
        message.messageGroup = rt.gameObject.AddComponent<CanvasGroup>();
        // Hidden by transparency while the object stays active, unlike the templates; raising the
        // alpha is what shows it.
        message.messageGroup.alpha = 0f;
        message.messageGroup.blocksRaycasts = false;
        message.mainMessage = Label(rt.gameObject, "Main", new Vector2(0f, 36f), new Vector2(width, 46f), 34, Color.white);
        message.seconMessage = Label(rt.gameObject, "Bottom", new Vector2(0f, -6f), new Vector2(width, 34f), 26, Color.white);
        message.thirdMessage = Label(rt.gameObject, "Third", new Vector2(0f, -42f), new Vector2(width, 30f), 22, Color.white);
        return message;
    }

    private static HUDDeathScreenItem ItemTemplate(GameObject parent)
    {
        var go = new GameObject("Item");
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go).sizeDelta = new Vector2(140f, 80f);
        var item = go.AddComponent<HUDDeathScreenItem>();
        item.itemIcon = Box(go, "Icon", new Vector2(0f, 12f), new Vector2(48f, 48f), Color.white);
        item.itemName = Label(go, "Name", new Vector2(0f, -28f), new Vector2(140f, 22f), 14, Color.white);
        go.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes one side's four icons; the sign of side picks both the direction and the team's
    /// colour, negative for the allies on the left.
    /// </summary>
    private static Image[] Icons(GameObject parent, string name, float side)
    {
        var icons = new Image[4];
        for (int i = 0; i < icons.Length; i++)
        {
            // Icons run outwards from the panel: for side -1 the centres are -230, -250, -270 and
            // -290. The panel ends at 210 and an icon is 12 wide, so the first one starts 14 units
            // clear of it.
            icons[i] = Box(parent, name + i, new Vector2(side * (230f + 20f * i), 0f), new Vector2(12f, 24f),
                side < 0f ? new Color(0f, 0.82f, 1f, 1f) : new Color(1f, 0.3f, 0.25f, 1f));
            // Only the image is switched off, so an icon appears by enabling it, without touching
            // its object.
            icons[i].enabled = false;
        }
        return icons;
    }

    /// <summary>
    /// Creates a named child and places it. When stretch is set, position and size are ignored: the
    /// anchors span the parent and a zero size delta makes the rectangle match it exactly.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string name, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
        }
        else
        {
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
        }
        return rt;
    }

    /// <summary>
    /// A plain coloured rectangle that takes no pointer input, so HUD shapes do not swallow clicks
    /// or touches.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private static Image Bar(GameObject parent, string name, Vector2 position, Color color)
    {
        var bar = Box(parent, name, position, new Vector2(64f, 5f), color);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts full; the fill amount is the share of the width shown, so 0.5 leaves 32 of the 64
        // units.
        bar.fillAmount = 1f;
        return bar;
    }

    private static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var text = Rect(parent, name, position, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        // The dark outline keeps text readable where no plate lies behind it, as on the centre
        // messages.
        text.outlineColor = Outline;
        text.outlineWidth = 2f;
        text.raycastTarget = false;
        return text;
    }
}
