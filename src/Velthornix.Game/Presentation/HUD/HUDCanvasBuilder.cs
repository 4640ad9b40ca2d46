using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Cameras;
using Color = Velthornix.Engine.Maths.Color;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.Voice;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// Builds the battle HUD of the camera rig when the rig wakes, drawn from shapes at 1920x1080: the HUD root with its gauges, presets, the
/// steering surface behind every control with its cursor and guide trail, the throttle, fire, special-weapon and
/// target buttons, four weapon-slot anchors with the gun, launcher and turret templates, the two kit buttons, the
/// hazard markers, the warp overlay and the desktop keys. The root takes the rig's listener (on the game camera), the
/// ticker, centre message and team panel of the rig's markers canvas, and the scene's pilot voice.
/// </summary>
/// <remarks>
/// The HUD is made in code when the rig is created rather than stored in the rig's template, since interface
/// layout and colours live in properties that templates do not carry. It is built before the rig's camera is
/// initialised, so the HUD root exists when the camera starts it.
/// </remarks>
public partial class HUDCanvasBuilder : Behaviour
{
    /// <summary>The HUD canvas object's name, a child of the rig.</summary>
    public const string CanvasName = "HUD";

    /// <summary>How many weapon-slot anchors the HUD has (the most weapon slots a ship has).</summary>
    public const int WeaponSlots = 4;

    /// <summary>The hyperspace overlay's colour: a faint blue veil over the view.</summary>
    public static readonly Color WarpVeil = new(0.6f, 0.8f, 1f, 0.15f);

    /// <summary>The size of one weapon slot's widget (its anchor and its three templates).</summary>
    public static readonly Vector2 SlotSize = new(130f, 100f);

    /// <summary>The distance between the centres of two weapon slots.</summary>
    public const float SlotPitch = 140f;

    private static readonly Color s_panel = new(0.03f, 0.05f, 0.08f, 0.72f);
    private static readonly Color s_track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color s_clear = new(1f, 1f, 1f, 0f);
    private static readonly Color s_light = new(0.93f, 0.97f, 1f, 1f);
    private static readonly Color s_outline = new(0f, 0f, 0f, 0.9f);
    private static readonly Color s_shieldFill = new(0.3f, 0.72f, 1f, 1f);
    private static readonly Color s_hullFill = new(0.4f, 0.95f, 0.45f, 1f);
    private static readonly Color s_aimFill = new(1f, 0.85f, 0.35f, 1f);

    /// <summary>The pictures of the buttons and gauges; a missing one leaves its plate plain.</summary>
    public readonly record struct Icons(Sprite? Fire, Sprite? FireAuto, Sprite? Missiles, Sprite? Special, Sprite? Target,
        Sprite? RepairKit, Sprite? ShieldKit, Sprite? Shield, Sprite? Hull, Sprite? Aim);

    /// <summary>The missile button's picture.</summary>
    public Sprite? missilesIcon;

    /// <summary>The special weapon button's picture.</summary>
    public Sprite? specialIcon;

    /// <summary>The target switch button's picture.</summary>
    public Sprite? targetIcon;

    /// <summary>The repair kit button's picture.</summary>
    public Sprite? repairKitIcon;

    /// <summary>The shield kit button's picture.</summary>
    public Sprite? shieldKitIcon;

    /// <summary>The shield gauge's emblem.</summary>
    public Sprite? shieldIcon;

    /// <summary>The hull gauge's emblem.</summary>
    public Sprite? hullIcon;

    /// <summary>The aim gauge's emblem.</summary>
    public Sprite? aimIcon;

    /// <summary>The crate pick-up sound.</summary>
    public AudioClip? pickupSound;

    /// <summary>The kit use sound.</summary>
    public AudioClip? kitSound;

    /// <summary>The fire button's look for manual fire.</summary>
    public Sprite? fireButtonSprite;

    /// <summary>The fire button's look for automatic fire.</summary>
    public Sprite? fireAutoButtonSprite;

    /// <summary>The battle view camera (the rig's first camera when empty).</summary>
    public Camera? gameCamera;

    /// <summary>The camera that draws the HUD.</summary>
    public Camera? hudCamera;

    /// <summary>The HUD root once built.</summary>
    public HUDController? Built { get; private set; }

    /// <summary>Builds the HUD once, under this object.</summary>
    protected override void Awake() => BuildNow();

    /// <summary>Builds the HUD when it is not built yet and both cameras are set (a rig made in code calls it once they are); the HUD root or none.</summary>
    public HUDController? BuildNow()
    {
        if (Built == null && gameCamera != null && hudCamera != null)
        {
            Built = Build(transform, gameCamera, hudCamera, pickupSound, kitSound,
                new Icons(fireButtonSprite, fireAutoButtonSprite, missilesIcon, specialIcon, targetIcon, repairKitIcon, shieldKitIcon, shieldIcon, hullIcon, aimIcon));
        }
        return Built;
    }

    /// <summary>Builds the HUD under <paramref name="rig"/>, drawn by <paramref name="hudCamera"/>, steering through <paramref name="gameCamera"/>.</summary>
    public static HUDController Build(Transform rig, Camera gameCamera, Camera hudCamera, AudioClip? pickup, AudioClip? kitUse) =>
        Build(rig, gameCamera, hudCamera, pickup, kitUse, default);

    /// <summary>As <see cref="Build(Transform, Camera, Camera, AudioClip?, AudioClip?)"/>, with the buttons' and gauges' pictures.</summary>
    /// <remarks>
    /// The canvas keeps the reference height (1080 units at every window size) and grows in width with the window's
    /// shape (1440 units at 4:3, 2560 at 21:9): the controls sit in the corners and along the bottom edge, the
    /// middle of the screen, where the ship and the targets are, stays free.
    /// </remarks>
    public static HUDController Build(Transform rig, Camera gameCamera, Camera hudCamera, AudioClip? pickup, AudioClip? kitUse, Icons icons)
    {
        var root = Rect(CanvasName, rig, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.layer = LayerMask.NameToLayer("UI");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 1f;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var presets = root.AddComponent<HUDCustomizeController>();
        var hud = root.AddComponent<HUDController>();
        hud.HUDCanvasGroup = group;
        hud.gameCamera = gameCamera;
        hud.hudCamera = hudCamera;
        hud.customizeController = presets;
        hud.audioListener = gameCamera.GetComponent<AudioListener>();
        // The messages live on the rig's markers canvas; the voice is the scene's.
        hud.hudMessages = rig.GetComponentInChildren<HUDMessages>(includeInactive: true);
        hud.hudCombatStatistics = rig.GetComponentInChildren<HUDCombatStatistics>(includeInactive: true);
        hud.combatMessage = hud.hudCombatStatistics != null && hud.hudCombatStatistics.combatMessage != null
            ? hud.hudCombatStatistics.combatMessage
            : CentreMessage(rig);
        hud.voiceController = VoiceController.Instance;
        // The rig's warp effect, which the HUD switches with its hyperspace overlay.
        hud.fxWarp = rig.GetComponentInChildren<FXWarp>(includeInactive: true);
        hud.animator = WithAnimator(root, ("Init", AnimatorControllerParameterType.Trigger));

        // The steering surface comes first, so every control drawn after it takes its own taps.
        var surface = Rect("SteeringSurface", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        surface.AddComponent<Image>().color = s_clear;
        var cursor = surface.AddComponent<HUDControlCursor>();
        cursor.gameCamera = gameCamera;
        var cursorImage = Rect("Cursor", surface.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f));
        Tinted(cursorImage, Color.white).raycastTarget = false;
        cursor.cursorImage = RectTransform.Of(cursorImage);
        hud.controlCursor = cursor;
        var trailRoot = Rect("GuideTrail", surface.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
        var trailGroup = trailRoot.AddComponent<CanvasGroup>();
        trailGroup.blocksRaycasts = false;
        var helper = trailRoot.AddComponent<HUDControlCursorHelper>();
        helper.rootPivot = RectTransform.Of(trailRoot);
        helper.controlCursor = cursor.cursorImage;
        helper.cursor = cursor;
        helper.helperCanvasGroup = trailGroup;
        helper.helperSections = new RectTransform[4];
        for (int i = 0; i < helper.helperSections.Length; i++)
        {
            var section = Rect("Section" + i, trailRoot.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 12f));
            Tinted(section, Color.white).raycastTarget = false;
            helper.helperSections[i] = RectTransform.Of(section);
        }

        // Lower left: shield and hull bars with their numbers, the afterburner fuel under them, the throttle and the
        // speed above them.
        hud.shield = BarGauge(root.transform, "ShieldGauge", new Vector2(215f, 202f), icons.Shield, s_shieldFill);
        hud.structure = BarGauge(root.transform, "HullGauge", new Vector2(215f, 130f), icons.Hull, s_hullFill);
        hud.fuel = Strip(root.transform, "FuelGauge", new Vector2(0f, 0f), new Vector2(215f, 48f), new Vector2(360f, 10f),
            new Color(1f, 0.3f, 0.1f, 1f), new Color(0.3f, 1f, 0.4f, 1f));
        var speed = Button(root.transform, "Speed", new Vector2(0f, 0f), new Vector2(290f, 266f), new Vector2(200f, 52f));
        speed.GetComponent<Image>()!.raycastTarget = false;
        hud.speed = Label(speed.transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(-22f, 0f), new Vector2(140f, 48f), 34, "0");
        Label(speed.transform, "Unit", new Vector2(1f, 0.5f), new Vector2(-28f, -4f), new Vector2(48f, 30f), 18, "m/s").color = new Color(0.8f, 0.86f, 0.92f, 0.9f);

        var throttle = Button(root.transform, "Throttle", new Vector2(0f, 0f), new Vector2(100f, 390f), new Vector2(130f, 260f));
        var throttleButton = throttle.AddComponent<HUDThrottleButton>();
        throttleButton.throttleValue = Label(throttle.transform, "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 56f), 44, "0");
        KeyHint(throttle.transform, "W / S");
        hud.throttle = throttleButton;

        // Lower right: the fire, missile, special-weapon and target buttons, each with its picture and key, and the aim
        // read-out above them.
        hud.fireImage = Trigger(root.transform, "Fire", new Vector2(-125f, 125f), new Vector2(170f, 170f), nameof(Ships.PlayerInput.Fire), held: true, icons.FireAuto, "SPACE");
        hud.fireButtonSprite = icons.Fire;
        hud.fireAutoButtonSprite = icons.FireAuto;
        hud.fireMissilesImage = Trigger(root.transform, "FireMissiles", new Vector2(-320f, 95f), new Vector2(130f, 130f), nameof(Ships.PlayerInput.FireMissiles), held: true, icons.Missiles, "E");
        hud.weaponMissilesButtonAnimator = WithAnimator(hud.fireMissilesImage.gameObject, ("Active", AnimatorControllerParameterType.Bool));
        hud.specialWeaponButton = Trigger(root.transform, "SpecialWeapon", new Vector2(-320f, 265f), new Vector2(120f, 120f), nameof(Ships.PlayerInput.SpecialWeapon), held: false, icons.Special, "Q");
        hud.specialWeaponButton.gameObject.SetActive(false);
        hud.weaponSpecialWeaponButtonAnimator = WithAnimator(hud.specialWeaponButton.gameObject, ("Active", AnimatorControllerParameterType.Bool));
        // The recharge strip along the special weapon button's upper edge, shown and hidden with the button.
        hud.specialWeaponMarker = Strip(hud.specialWeaponButton.transform, "SpecialGauge", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(96f, 8f), Color.white, new Color(0.78f, 0.5f, 1f, 1f));
        hud.switchTargetImage = RectTransform.Of(Trigger(root.transform, "SwitchTarget", new Vector2(-125f, 305f), new Vector2(120f, 120f), nameof(Ships.PlayerInput.UpdateTarget), held: false, icons.Target, "T").gameObject);
        hud.accuracy = BarGauge(root.transform, "AimGauge", new Vector2(-195f, 425f), icons.Aim, s_aimFill, anchor: new Vector2(1f, 0f), width: 300f);
        hud.accuracy.percentValue = true;

        // Across the screen's centre: the roll line, with a gap where the crosshair is.
        var roll = Rect("Roll", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 4f));
        roll.AddComponent<Image>().color = s_clear;
        foreach (var side in new[] { -1f, 1f })
        {
            var half = Rect(side < 0f ? "Left" : "Right", roll.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side * 105f, 0f), new Vector2(90f, 3f));
            Tinted(half, Color.white).raycastTarget = false;
        }
        hud.shipOrientation = roll.transform;
        var aim = Rect("Aim", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14f, 14f));
        hud.weaponAim = Tinted(aim, Color.white);
        hud.weaponAim.raycastTarget = false;
        hud.weaponAnimAnimator = WithAnimator(aim, ("Locked", AnimatorControllerParameterType.Bool));

        // Along the bottom edge: one anchor per weapon slot, side by side.
        var slots = Rect("WeaponSlots", root.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(SlotPitch * WeaponSlots, SlotSize.Y + 10f));
        hud.weaponMarkersPositions = new RectTransform[WeaponSlots];
        for (int i = 0; i < WeaponSlots; i++)
        {
            float x = (i - (WeaponSlots - 1) * 0.5f) * SlotPitch;
            hud.weaponMarkersPositions[i] = RectTransform.Of(Rect("Slot" + i, slots.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), SlotSize));
        }
        var templates = Rect("SlotTemplates", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        templates.SetActive(false);
        hud.weaponMarkerReference = SlotTemplate<HUDWeaponMarker>(templates.transform, "GunSlot");
        hud.weaponMissileMarkerReference = SlotTemplate<HUDWeaponMissilesMarker>(templates.transform, "LauncherSlot");
        hud.weaponTurretMarkerReference = SlotTemplate<HUDWeaponMarker>(templates.transform, "TurretSlot");

        // Left edge, above the throttle: the two kits.
        var kits = Rect("Consumables", root.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 170f), new Vector2(110f, 240f));
        hud.consumbalesList = RectTransform.Of(kits);
        var repair = Kit(kits.transform, "RepairKit", ConsumableType.Repair, new Vector2(0f, 62f), kitUse, icons.RepairKit, "1");
        var shieldKit = Kit(kits.transform, "ShieldKit", ConsumableType.ShieldCharge, new Vector2(0f, -62f), kitUse, icons.ShieldKit, "2");

        var warp = Rect("Warp", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A faint veil over the whole view, not a faction-tinted part: the preset's opaque colour would cover the screen.
        var veil = warp.AddComponent<Image>();
        veil.color = WarpVeil;
        veil.raycastTarget = false;
        var warpEffect = warp.AddComponent<HUDWarpEffect>();
        warpEffect.animator = WithAnimator(warp, ("Warp", AnimatorControllerParameterType.Bool));
        warp.SetActive(false);
        hud.warp = warpEffect;

        var hazards = Rect("HazardMarkers", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var hazardController = hazards.AddComponent<HUDDangerMarkersController>();
        hazardController.markerPanel = RectTransform.Of(hazards);
        hazardController.markerReference = HazardTemplate(templates.transform);

        var pickupObject = Rect("PickupSound", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var source = pickupObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var pickupPlayer = pickupObject.AddComponent<SFXPlayer>();
        pickupPlayer.audioSource = source;
        pickupPlayer.audioClips = pickup != null ? [pickup] : [];
        hud.pickupPlayer = pickupPlayer;

        // The HUD drifts with the ship's motion and takes the over-G jolts of the rig's shake generator.
        var parallax = root.AddComponent<HUDFakeParallaxFX>();
        parallax.gameCamera = gameCamera;
        parallax.smooth = 5f;
        parallax.hudDynamicObjects = [roll.transform];
        parallax.hudDynamicValues = [0.05f];
        if (rig.GetComponentInChildren<FXCameraNoiseGenerator>(includeInactive: true) is { } shake)
        {
            shake.noiseFXs = [.. shake.noiseFXs, parallax];
        }

        var keys = root.AddComponent<HUDDesktopControls>();
        keys.hud = hud;
        keys.repairKit = repair;
        keys.shieldKit = shieldKit;
        AddMarkers(root, hud);
        AddBattleMenu(root, hud);
        presets.FindAllElements();
        presets.FindAllFactionsElements();
        return hud;
    }

    // The plain centre message of the rig (not the death screen, which is one too).
    private static HUDCombatMessage? CentreMessage(Transform rig)
    {
        foreach (var message in rig.GetComponentsInChildren<HUDCombatMessage>(includeInactive: true))
        {
            if (message is not HUDDeathScreenMessage)
            {
                return message;
            }
        }
        return null;
    }

    /// <summary>Where the target markers and the messages add their parts to the HUD.</summary>
    static partial void AddMarkers(GameObject canvas, HUDController hud);

    /// <summary>Where the battle menu adds its button and the kill feed to the HUD.</summary>
    static partial void AddBattleMenu(GameObject canvas, HUDController hud);

    private static GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.layer = LayerMask.NameToLayer("UI");
        var rect = RectTransform.Of(go);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    private static Image Tinted(GameObject go, Color colour)
    {
        var image = go.AddComponent<Image>();
        image.color = colour;
        go.AddComponent<HUDCustomizeElement>().element = image;
        return image;
    }

    private static Animator WithAnimator(GameObject go, params (string Name, AnimatorControllerParameterType Type)[] parameters)
        => HudAnimators.Parameters(go, parameters);

    // Light text with a dark outline, readable over any sky.
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string value)
    {
        var go = Rect(name, parent, anchor, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.color = s_light;
        text.outlineColor = s_outline;
        text.outlineWidth = 2f;
        text.text = value;
        text.raycastTarget = false;
        return text;
    }

    // The key of a control, small, along the lower edge of its button.
    private static void KeyHint(Transform button, string key)
    {
        var size = RectTransform.Of(button.gameObject).sizeDelta;
        var hint = Label(button, "Key", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(size.X - 12f, 22f), 16, key);
        hint.color = new Color(0.85f, 0.9f, 0.95f, 0.85f);
    }

    private static GameObject Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Rect(name, parent, anchor, anchor, position, size);
        go.AddComponent<Image>().color = s_panel;
        return go;
    }

    // A button at the lower right corner: its picture (a plate with an emblem) and its key.
    private static Image Trigger(Transform parent, string name, Vector2 position, Vector2 size, string operation, bool held, Sprite? picture, string key)
    {
        var go = Rect(name, parent, new Vector2(1f, 0f), new Vector2(1f, 0f), position, size);
        var image = go.AddComponent<Image>();
        Picture(image, picture);
        if (held)
        {
            go.AddComponent<HUDDownEventTrigger>().methodName = operation;
        }
        else
        {
            go.AddComponent<HUDHitEventTrigger>().methodName = operation;
        }
        KeyHint(go.transform, key);
        return image;
    }

    private static void Picture(Image image, Sprite? picture)
    {
        image.sprite = picture;
        image.spriteName = picture?.name;
        image.color = picture != null ? Color.white : s_panel;
    }

    /// <summary>
    /// A gauge on a dark panel: the emblem at the left (the gauge's own picture, which turns red with the number when
    /// the gauge is critical), the number at the upper right and the bar along the lower edge, under the number and
    /// apart from it, so a full, empty or red bar never hides it or runs into it.
    /// </summary>
    private static HUDAngleMarker BarGauge(Transform parent, string name, Vector2 position, Sprite? emblem, Color fill, Vector2 anchor = default, float width = 360f)
    {
        const float height = 64f, numberWidth = 120f;
        var go = Rect(name, parent, anchor, anchor, position, new Vector2(width, height));
        var panel = go.AddComponent<Image>();
        panel.color = s_panel;
        panel.raycastTarget = false;
        var icon = Rect("Icon", go.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f, 44f));
        var iconImage = icon.AddComponent<Image>();
        Picture(iconImage, emblem);
        if (emblem == null)
        {
            iconImage.color = s_light;
        }
        iconImage.raycastTarget = false;
        var gauge = icon.AddComponent<HUDAngleMarker>();
        const float left = 62f, right = 10f, barHeight = 8f, barY = 10f;
        var track = Rect("Track", go.transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2((left - right) * 0.5f, barY), new Vector2(-(left + right), barHeight));
        var trackImage = track.AddComponent<Image>();
        trackImage.color = s_track;
        trackImage.raycastTarget = false;
        var bar = Rect("Fill", go.transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2((left - right) * 0.5f, barY), new Vector2(-(left + right), barHeight));
        gauge.valueImage = bar.AddComponent<Image>();
        gauge.valueImage.color = fill;
        gauge.valueImage.type = ImageType.Filled;
        gauge.valueImage.fillMethod = FillMethod.Horizontal;
        gauge.valueImage.raycastTarget = false;
        gauge.valueText = Label(go.transform, "Value", new Vector2(1f, 0.5f), new Vector2(-numberWidth * 0.5f - 8f, 10f), new Vector2(numberWidth, 40f), 32, "0");
        gauge.valueText.alignment = TextAnchor.MiddleRight;
        return gauge;
    }

    // A thin fill over a dark track: the afterburner fuel and the special weapon's recharge.
    private static HUDRadialMarker Strip(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color start, Color end)
    {
        var go = Rect(name, parent, anchor, anchor, position, size);
        var back = go.AddComponent<Image>();
        back.color = s_panel;
        back.raycastTarget = false;
        var gauge = go.AddComponent<HUDRadialMarker>();
        var bar = Rect("Fill", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-4f, -4f));
        var image = bar.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.raycastTarget = false;
        gauge.image = image;
        gauge.startColor = start;
        gauge.endColor = end;
        return gauge;
    }

    /// <summary>
    /// One weapon slot's widget, the size of its anchor: the charges in the middle, the status message along the top
    /// edge, the heat strip along the bottom, the aim bar at the right edge, the reload spinner at the left; the
    /// launcher's missile icons, scaled down, at the left with the charges beside them.
    /// </summary>
    private static T SlotTemplate<T>(Transform parent, string name) where T : HUDWeaponMarker, new()
    {
        var go = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, SlotSize);
        go.AddComponent<Image>().color = s_panel;
        var group = go.AddComponent<HUDCustomizeGroup>();
        var marker = go.AddComponent<T>();
        marker.customizeGroup = group;
        bool launcher = marker is HUDWeaponMissilesMarker;
        marker.chargeCount = Label(go.transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(launcher ? 14f : 0f, 4f), new Vector2(launcher ? 66f : 84f, 36f), 32, "0");
        group.customizeElemets.Add(marker.chargeCount.gameObject.AddComponent<HUDCustomizeElement>());
        marker.heating = Strip(go.transform, "Heat", new Vector2(0.5f, 0.5f), new Vector2(-4f, -42f), new Vector2(108f, 8f), new Color(1f, 1f, 1f, 0.6f), new Color(1f, 0.2f, 0.1f, 1f));

        var aim = Rect("Aim", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56f, 4f), new Vector2(8f, 76f));
        var aimTrack = aim.AddComponent<Image>();
        aimTrack.color = s_track;
        aimTrack.raycastTarget = false;
        marker.preparation = aim.AddComponent<HUDAngleMarker>();
        var aimFill = Rect("Fill", aim.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        marker.preparation.valueImage = aimFill.AddComponent<Image>();
        marker.preparation.valueImage.color = s_aimFill;
        marker.preparation.valueImage.type = ImageType.Filled;
        marker.preparation.valueImage.fillMethod = FillMethod.Vertical;
        marker.preparation.valueImage.raycastTarget = false;

        var spinner = Rect("Reloading", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-48f, 4f), new Vector2(24f, 24f));
        Tinted(spinner, Color.white).raycastTarget = false;
        var rotation = spinner.AddComponent<HUDRotationMarker>();
        rotation.rotationMarker = spinner.transform;
        rotation.canvasGroup = spinner.AddComponent<CanvasGroup>();
        rotation.m_isShow = false;
        spinner.SetActive(false);
        marker.reloadingMarker = rotation;
        marker.weaponMessage = Label(go.transform, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -13f), new Vector2(SlotSize.X - 6f, 22f), 15, "");
        marker.weaponMessage.color = new Color(1f, 0.85f, 0.3f, 1f);
        // The message strip shows while "show" holds; the two triggers are its styles.
        marker.textAnimator = HudAnimators.ShowWhile(marker.weaponMessage.gameObject,
            (HUDWeaponMarker.OverheatingTrigger, AnimatorControllerParameterType.Trigger),
            (HUDWeaponMarker.ReloadingTrigger, AnimatorControllerParameterType.Trigger),
            (HUDWeaponMarker.ShowBool, AnimatorControllerParameterType.Bool));
        if (marker is HUDWeaponMissilesMarker missiles)
        {
            // The grid's cells are 50 units; the container, scaled to 0.3, keeps up to three rows of three within the slot.
            var icons = Rect("Missiles", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-38f, -6f), new Vector2(150f, 150f));
            icons.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
            icons.AddComponent<GridLayoutGroup>();
            missiles.container = RectTransform.Of(icons);
            var icon = Rect("Missile", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
            missiles.missileReference = Tinted(icon, Color.white);
            missiles.missileReference.type = ImageType.Filled;
            missiles.missileReference.fillMethod = FillMethod.Vertical;
            icon.SetActive(false);
        }
        return marker;
    }

    private static HUDConsumable Kit(Transform parent, string name, ConsumableType type, Vector2 position, AudioClip? sound, Sprite? picture, string key)
    {
        var go = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(110f, 110f));
        Picture(go.AddComponent<Image>(), picture);
        var kit = go.AddComponent<HUDConsumable>();
        kit.consmbaleType = type;
        kit.animator = WithAnimator(go,
            ("Reloading", AnimatorControllerParameterType.Bool),
            ("Using", AnimatorControllerParameterType.Bool),
            ("Disabled", AnimatorControllerParameterType.Bool),
            ("Use", AnimatorControllerParameterType.Trigger));
        var reload = Rect("Reload", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        kit.reloadImage = reload.AddComponent<Image>();
        kit.reloadImage.type = ImageType.Filled;
        kit.reloadImage.fillMethod = FillMethod.Radial360;
        kit.reloadImage.color = new Color(0f, 0f, 0f, 0.55f);
        kit.reloadImage.raycastTarget = false;
        var usingTime = Rect("Using", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        kit.usingTimeImage = usingTime.AddComponent<Image>();
        kit.usingTimeImage.type = ImageType.Filled;
        kit.usingTimeImage.fillMethod = FillMethod.Vertical;
        kit.usingTimeImage.color = type == ConsumableType.Repair ? new Color(0.3f, 1f, 0.4f, 0.35f) : new Color(0.3f, 0.7f, 1f, 0.35f);
        kit.usingTimeImage.raycastTarget = false;
        // The stock in the upper right corner, the key along the lower edge: the emblem stays in sight.
        kit.value = Label(go.transform, "Count", new Vector2(1f, 1f), new Vector2(-22f, -18f), new Vector2(40f, 30f), 24, "0");
        KeyHint(go.transform, key);
        kit.useSource = go.AddComponent<AudioSource>();
        kit.useSource.playOnAwake = false;
        kit.useSound = sound;
        return kit;
    }

    private static HUDDangerMarkerElement HazardTemplate(Transform parent)
    {
        var go = Rect("HazardMarker", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f));
        var element = go.AddComponent<HUDDangerMarkerElement>();
        element.icon = go.AddComponent<Image>();
        element.icon.raycastTarget = false;
        element.textField = Label(go.transform, "Label", new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(220f, 32f), 20, "");
        element.textRectTranform = RectTransform.Of(go);
        element.canvasGroup = go.AddComponent<CanvasGroup>();
        element.canvasGroup.blocksRaycasts = false;
        return element;
    }
}
