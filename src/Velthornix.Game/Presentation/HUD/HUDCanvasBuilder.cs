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

    private static readonly Color s_panel = new(0.05f, 0.08f, 0.12f, 0.55f);
    private static readonly Color s_clear = new(1f, 1f, 1f, 0f);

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
            Built = Build(transform, gameCamera, hudCamera, pickupSound, kitSound);
            Built.fireButtonSprite = fireButtonSprite;
            Built.fireAutoButtonSprite = fireAutoButtonSprite;
            if (Built.fireImage != null && (fireButtonSprite != null || fireAutoButtonSprite != null))
            {
                // The looks carry their own plate; the button shows them untinted.
                Built.fireImage.color = Color.white;
            }
        }
        return Built;
    }

    /// <summary>Builds the HUD under <paramref name="rig"/>, drawn by <paramref name="hudCamera"/>, steering through <paramref name="gameCamera"/>.</summary>
    public static HUDController Build(Transform rig, Camera gameCamera, Camera hudCamera, AudioClip? pickup, AudioClip? kitUse)
    {
        var root = Rect(CanvasName, rig, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.layer = LayerMask.NameToLayer("UI");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 0.5f;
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

        hud.shield = AngleGauge(root.transform, "ShieldGauge", new Vector2(-420f, -300f), 150f, 30f);
        hud.structure = AngleGauge(root.transform, "HullGauge", new Vector2(420f, -300f), 30f, 150f);
        hud.accuracy = AngleGauge(root.transform, "AimGauge", new Vector2(0f, -200f), -60f, 60f);
        hud.accuracy.percentValue = true;
        hud.fuel = RadialGauge(root.transform, "FuelGauge", new Vector2(-560f, -380f), new Color(1f, 0.3f, 0.1f, 1f), new Color(0.3f, 1f, 0.4f, 1f));
        hud.specialWeaponMarker = RadialGauge(root.transform, "SpecialGauge", new Vector2(760f, -160f), Color.white, Color.white);
        hud.speed = Label(root.transform, "Speed", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 36, "0");
        var roll = Rect("Roll", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 4f));
        Tinted(roll, Color.white).raycastTarget = false;
        hud.shipOrientation = roll.transform;
        var aim = Rect("Aim", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14f, 14f));
        hud.weaponAim = Tinted(aim, Color.white);
        hud.weaponAim.raycastTarget = false;
        hud.weaponAnimAnimator = WithAnimator(aim, ("Locked", AnimatorControllerParameterType.Bool));

        var throttle = Button(root.transform, "Throttle", new Vector2(0f, 0f), new Vector2(180f, 260f), new Vector2(200f, 360f));
        var throttleButton = throttle.AddComponent<HUDThrottleButton>();
        throttleButton.throttleValue = Label(throttle.transform, "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, 40, "0");
        hud.throttle = throttleButton;

        hud.fireImage = Trigger(root.transform, "Fire", new Vector2(1f, 0f), new Vector2(-200f, 220f), nameof(Ships.PlayerInput.Fire), held: true);
        hud.fireMissilesImage = Trigger(root.transform, "FireMissiles", new Vector2(1f, 0f), new Vector2(-400f, 160f), nameof(Ships.PlayerInput.FireMissiles), held: true);
        hud.weaponMissilesButtonAnimator = WithAnimator(hud.fireMissilesImage.gameObject, ("Active", AnimatorControllerParameterType.Bool));
        hud.specialWeaponButton = Trigger(root.transform, "SpecialWeapon", new Vector2(1f, 0f), new Vector2(-160f, 420f), nameof(Ships.PlayerInput.SpecialWeapon), held: false);
        hud.specialWeaponButton.gameObject.SetActive(false);
        hud.weaponSpecialWeaponButtonAnimator = WithAnimator(hud.specialWeaponButton.gameObject, ("Active", AnimatorControllerParameterType.Bool));
        hud.switchTargetImage = RectTransform.Of(Trigger(root.transform, "SwitchTarget", new Vector2(1f, 0f), new Vector2(-380f, 360f), nameof(Ships.PlayerInput.UpdateTarget), held: false).gameObject);

        var slots = Rect("WeaponSlots", root.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(720f, 120f));
        hud.weaponMarkersPositions = new RectTransform[WeaponSlots];
        for (int i = 0; i < WeaponSlots; i++)
        {
            hud.weaponMarkersPositions[i] = RectTransform.Of(Rect("Slot" + i, slots.transform, new Vector2(0.125f + 0.25f * i, 0.5f), new Vector2(0.125f + 0.25f * i, 0.5f), Vector2.Zero, new Vector2(160f, 110f)));
        }
        var templates = Rect("SlotTemplates", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        templates.SetActive(false);
        hud.weaponMarkerReference = SlotTemplate<HUDWeaponMarker>(templates.transform, "GunSlot");
        hud.weaponMissileMarkerReference = SlotTemplate<HUDWeaponMissilesMarker>(templates.transform, "LauncherSlot");
        hud.weaponTurretMarkerReference = SlotTemplate<HUDWeaponMarker>(templates.transform, "TurretSlot");

        var kits = Rect("Consumables", root.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(120f, 260f));
        hud.consumbalesList = RectTransform.Of(kits);
        var repair = Kit(kits.transform, "RepairKit", ConsumableType.Repair, new Vector2(0f, 65f), kitUse);
        var shieldKit = Kit(kits.transform, "ShieldKit", ConsumableType.ShieldCharge, new Vector2(0f, -65f), kitUse);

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

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, int size, string value)
    {
        var go = Rect(name, parent, anchor, anchor, position, new Vector2(220f, size + 12f));
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = value;
        text.raycastTarget = false;
        return text;
    }

    private static GameObject Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Rect(name, parent, anchor, anchor, position, size);
        go.AddComponent<Image>().color = s_panel;
        return go;
    }

    private static Image Trigger(Transform parent, string name, Vector2 anchor, Vector2 position, string operation, bool held)
    {
        var go = Rect(name, parent, anchor, anchor, position, new Vector2(150f, 150f));
        var image = go.AddComponent<Image>();
        image.color = s_panel;
        if (held)
        {
            go.AddComponent<HUDDownEventTrigger>().methodName = operation;
        }
        else
        {
            go.AddComponent<HUDHitEventTrigger>().methodName = operation;
        }
        return image;
    }

    private static HUDAngleMarker AngleGauge(Transform parent, string name, Vector2 position, float start, float end)
    {
        var go = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(170f, 120f));
        var image = go.AddComponent<Image>();
        image.color = s_panel;
        image.raycastTarget = false;
        var gauge = go.AddComponent<HUDAngleMarker>();
        gauge.startAngle = start;
        gauge.endAngle = end;
        var fill = Rect("Fill", go.transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 6f), new Vector2(0f, 8f));
        gauge.valueImage = Tinted(fill, Color.white);
        gauge.valueImage.type = ImageType.Filled;
        gauge.valueImage.fillMethod = FillMethod.Horizontal;
        gauge.valueImage.raycastTarget = false;
        var needle = Rect("Needle", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 90f));
        Tinted(needle, Color.white).raycastTarget = false;
        gauge.valueMarkerPivot = needle.transform;
        gauge.valueText = Label(go.transform, "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, 30, "0");
        return gauge;
    }

    private static HUDRadialMarker RadialGauge(Transform parent, string name, Vector2 position, Color start, Color end)
    {
        var go = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(90f, 12f));
        var gauge = go.AddComponent<HUDRadialMarker>();
        var image = go.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.raycastTarget = false;
        gauge.image = image;
        gauge.startColor = start;
        gauge.endColor = end;
        return gauge;
    }

    private static T SlotTemplate<T>(Transform parent, string name) where T : HUDWeaponMarker, new()
    {
        var go = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 110f));
        go.AddComponent<Image>().color = s_panel;
        var group = go.AddComponent<HUDCustomizeGroup>();
        var marker = go.AddComponent<T>();
        marker.customizeGroup = group;
        marker.chargeCount = Label(go.transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), 34, "0");
        group.customizeElemets.Add(marker.chargeCount.gameObject.AddComponent<HUDCustomizeElement>());
        marker.heating = RadialGauge(go.transform, "Heat", new Vector2(-55f, 0f), new Color(1f, 1f, 1f, 0.6f), new Color(1f, 0.2f, 0.1f, 1f));
        marker.preparation = AngleGauge(go.transform, "Aim", new Vector2(55f, 0f), -45f, 45f);
        var spinner = Rect("Reloading", go.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-55f, 0f), new Vector2(60f, 60f));
        Tinted(spinner, Color.white).raycastTarget = false;
        var rotation = spinner.AddComponent<HUDRotationMarker>();
        rotation.rotationMarker = spinner.transform;
        rotation.canvasGroup = spinner.AddComponent<CanvasGroup>();
        rotation.m_isShow = false;
        spinner.SetActive(false);
        marker.reloadingMarker = rotation;
        marker.weaponMessage = Label(go.transform, "Message", new Vector2(0.5f, 1f), new Vector2(0f, 18f), 20, "");
        // The message strip shows while "show" holds; the two triggers are its styles.
        marker.textAnimator = HudAnimators.ShowWhile(marker.weaponMessage.gameObject,
            (HUDWeaponMarker.OverheatingTrigger, AnimatorControllerParameterType.Trigger),
            (HUDWeaponMarker.ReloadingTrigger, AnimatorControllerParameterType.Trigger),
            (HUDWeaponMarker.ShowBool, AnimatorControllerParameterType.Bool));
        if (marker is HUDWeaponMissilesMarker launcher)
        {
            var icons = Rect("Missiles", go.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(160f, 110f));
            icons.AddComponent<GridLayoutGroup>();
            launcher.container = RectTransform.Of(icons);
            var icon = Rect("Missile", go.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f));
            launcher.missileReference = Tinted(icon, Color.white);
            launcher.missileReference.type = ImageType.Filled;
            launcher.missileReference.fillMethod = FillMethod.Vertical;
            icon.SetActive(false);
        }
        return marker;
    }

    private static HUDConsumable Kit(Transform parent, string name, ConsumableType type, Vector2 position, AudioClip? sound)
    {
        var go = Button(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(110f, 110f));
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
        kit.reloadImage.color = new Color(1f, 1f, 1f, 0.25f);
        kit.reloadImage.raycastTarget = false;
        var usingTime = Rect("Using", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        kit.usingTimeImage = usingTime.AddComponent<Image>();
        kit.usingTimeImage.type = ImageType.Filled;
        kit.usingTimeImage.fillMethod = FillMethod.Vertical;
        kit.usingTimeImage.color = type == ConsumableType.Repair ? new Color(0.3f, 1f, 0.4f, 0.5f) : new Color(0.3f, 0.7f, 1f, 0.5f);
        kit.usingTimeImage.raycastTarget = false;
        kit.value = Label(go.transform, "Count", new Vector2(0.5f, 0.5f), Vector2.Zero, 34, "0");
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
        element.textField = Label(go.transform, "Label", new Vector2(0.5f, 0f), new Vector2(0f, -24f), 20, "");
        element.textRectTranform = RectTransform.Of(go);
        element.canvasGroup = go.AddComponent<CanvasGroup>();
        element.canvasGroup.blocksRaycasts = false;
        return element;
    }
}
