using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The battle HUD of the local pilot: it switches the HUD on and off with the local ship (disabled, respawned),
/// drives the gauges from the ship every frame, builds a slot widget per installed weapon, gives the pilot's voice
/// cues on the rising edge of their conditions, and offers the operations the HUD's buttons are bound to. It changes
/// the ship only through <see cref="PlayerInput"/>.
/// </summary>
/// <remarks>
/// Main thread. Dormant until <see cref="Init"/> (the player camera calls it once the local ship exists). Everything
/// it subscribes to the ship, its weapons and its radar is removed when it is destroyed.
/// </remarks>
public partial class HUDController : SingletonBehaviour<HUDController>
{
    /// <summary>The fraction of shield or hull below which its gauge turns critical.</summary>
    public const float CRITICAL_STATE_FACTOR = 0.5f;

    /// <summary>Preference key of the HUD's alpha while on.</summary>
    public const string HudIntensityKey = "hud-light-intensity";

    /// <summary>The least HUD alpha read from "hud-light-intensity".</summary>
    public const float MinHudIntensity = 0.1f;

    /// <summary>The greatest HUD alpha read from "hud-light-intensity".</summary>
    public const float MaxHudIntensity = 1f;

    /// <summary>Animator bool of the buttons' ready state.</summary>
    public const string ActiveParameter = "Active";

    /// <summary>Animator bool of the crosshair's lock.</summary>
    public const string LockedParameter = "Locked";

    /// <summary>Animator trigger of the HUD's intro.</summary>
    public const string InitParameter = "Init";

    /// <summary>The alpha of the whole HUD.</summary>
    public CanvasGroup? HUDCanvasGroup;

    /// <summary>The camera that draws the HUD.</summary>
    public Camera? hudCamera;

    /// <summary>The battle view camera.</summary>
    public Camera? gameCamera;

    /// <summary>The scene's listener.</summary>
    public AudioListener? audioListener;

    /// <summary>The HUD's intro animator (trigger "Init").</summary>
    public Animator? animator;

    /// <summary>The colour presets.</summary>
    public HUDCustomizeController? customizeController;

    /// <summary>The touch steering.</summary>
    public HUDControlCursor? controlCursor;

    /// <summary>The shield gauge.</summary>
    public HUDAngleMarker? shield;

    /// <summary>The hull gauge.</summary>
    public HUDAngleMarker? structure;

    /// <summary>The aim gauge.</summary>
    public HUDAngleMarker? accuracy;

    /// <summary>The hyperspace overlay.</summary>
    public HUDWarpEffect? warp;

    /// <summary>The afterburner fuel gauge.</summary>
    public HUDRadialMarker? fuel;

    /// <summary>The throttle control and read-out.</summary>
    public HUDThrottleButton? throttle;

    /// <summary>The pilot's voice.</summary>
    public VoiceController? voiceController;

    /// <summary>The crate pick-up sound.</summary>
    public SFXPlayer? pickupPlayer;

    /// <summary>The special weapon's recharge gauge.</summary>
    public HUDRadialMarker? specialWeaponMarker;

    /// <summary>The gun slot template.</summary>
    public HUDWeaponMarker? weaponMarkerReference;

    /// <summary>The launcher slot template.</summary>
    public HUDWeaponMarker? weaponMissileMarkerReference;

    /// <summary>The turret slot template.</summary>
    public HUDWeaponMarker? weaponTurretMarkerReference;

    /// <summary>One anchor per weapon slot, by slot index.</summary>
    public RectTransform[] weaponMarkersPositions = [];

    /// <summary>The roll indicator.</summary>
    public Transform? shipOrientation;

    /// <summary>The predicted-aim marker.</summary>
    public Image? weaponAim;

    /// <summary>The crosshair's animator (bool "Locked").</summary>
    public Animator? weaponAnimAnimator;

    /// <summary>The missile fire button's animator (bool "Active").</summary>
    public Animator? weaponMissilesButtonAnimator;

    /// <summary>The special weapon button, shown only when the ship has one.</summary>
    public Image? specialWeaponButton;

    /// <summary>The special weapon button's animator (bool "Active").</summary>
    public Animator? weaponSpecialWeaponButtonAnimator;

    /// <summary>The container of the kit buttons.</summary>
    public RectTransform? consumbalesList;

    /// <summary>The speed read-out.</summary>
    public Text? speed;

    /// <summary>The target-switch button.</summary>
    public RectTransform? switchTargetImage;

    /// <summary>The fire button of fire group 0.</summary>
    public Image? fireImage;

    /// <summary>The fire button of fire group 1.</summary>
    public Image? fireMissilesImage;

    /// <summary>The warp camera effect, used by the mission runner.</summary>
    public FXWarp? fxWarp;

    /// <summary>The fire button's look for manual fire.</summary>
    public Sprite? fireButtonSprite;

    /// <summary>The fire button's look for automatic fire.</summary>
    public Sprite? fireAutoButtonSprite;

    /// <summary>The slot widgets, by slot index; created on the first weapon.</summary>
    public List<HUDWeaponMarker?>? weaponMarkers;

    /// <summary>The local ship, once <see cref="Init"/> has run.</summary>
    public SpaceShipFighter? spaceShip;

    /// <summary>Edge flag: the aim is under the crosshair.</summary>
    public bool fireRange;

    /// <summary>Edge flag: the radar is locking.</summary>
    public bool targetScaning;

    /// <summary>Edge flag: the radar holds a lock.</summary>
    public bool targetLocked;

    /// <summary>Edge flag: the shield is critical.</summary>
    public bool shieldCritical;

    /// <summary>Edge flag: the hull is critical.</summary>
    public bool structureCritical;

    /// <summary>Edge flag: the special weapon is ready.</summary>
    public bool specialWeaponReady;

    private SpaceShipFighter? _subscribed;
    private Radar? _radar;
    private Radar? _radarSubscribed;

    /// <summary>The HUD root of the current world, or none.</summary>
    public static HUDController? Instance => Registered;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>Whether the HUD is on (after <see cref="Init"/> and every respawn, until the ship is disabled).</summary>
    public bool IsOn { get; private set; }

    /// <summary>The HUD's alpha while on: "hud-light-intensity", default 1, clamped to 0.1..1 (not finite: 1).</summary>
    public static float HudIntensity
    {
        get
        {
            float value = Preferences.Current?.GetFloat(HudIntensityKey, 1f) ?? 1f;
            return Mathf.Clamp(float.IsFinite(value) ? value : 1f, MinHudIntensity, MaxHudIntensity);
        }
    }

    /// <summary>The local ship's radar, cached; looked up again when the cached one is gone. May be none.</summary>
    public Radar? Radar
    {
        get
        {
            if (_radar == null)
            {
                _radar = PlayerInput.Instance?.spaceShip?.GetRadar();
                WatchRadar(_radar);
            }
            return _radar;
        }
    }

    /// <summary>
    /// Starts the HUD for the local ship: the loading screen and the fade go away, the ship's preset and voice are
    /// applied, the gauges update once, the messages start, the ship's events are followed, the death camera hides,
    /// the fire button takes the automatic-firing look, and the HUD switches on.
    /// </summary>
    public virtual void Init()
    {
        Corousync.Waterfall(
            next => UIGlobalLoadingScreen.HideScreen(0.1f, next),
            next => UIGlobalScreenFade.FadeTo(0f, 1f, next));
        spaceShip = PlayerInput.Instance?.spaceShip;
        if (spaceShip == null)
        {
            return;
        }
        ApplyPreset(spaceShip);
        if (voiceController != null)
        {
            voiceController.InitializeVoiceResources(spaceShip.faction);
        }
        UpdateHud();
        InitMessages();
        UpdateShipCapacity();
        Subscribe(spaceShip);
        if (HandheldCameraController.Instance is { } deathCamera)
        {
            deathCamera.Hide();
        }
        int fallback = RemoteSettingsVariables.SettingsControlAutoshooting;
        int auto = Preferences.Current?.GetInt(PlayerInput.AutoShootingKey, fallback) ?? fallback;
        if (fireImage != null)
        {
            var sprite = auto == 1 ? fireAutoButtonSprite : fireButtonSprite;
            fireImage.sprite = sprite;
            fireImage.spriteName = sprite?.name;
        }
        SwitchUIOn();
    }

    /// <summary>The shield and hull gauges take the ship's capacity and armour as full scale.</summary>
    public void UpdateShipCapacity()
    {
        if (spaceShip == null)
        {
            return;
        }
        if (shield != null)
        {
            shield.maxValue = spaceShip.shieldCapacity;
        }
        if (structure != null)
        {
            structure.maxValue = spaceShip.hullArmor;
        }
    }

    /// <summary>HUD alpha = <see cref="HudIntensity"/>, the "init" cue, the intro trigger.</summary>
    public void SwitchUIOn()
    {
        IsOn = true;
        StateCanvas(HudIntensity);
        if (spaceShip != null)
        {
            Cue("init", 0.3f);
        }
        if (animator != null)
        {
            animator.SetTrigger(InitParameter);
        }
    }

    /// <summary>Sets the HUD's alpha.</summary>
    public void StateCanvas(float alpha)
    {
        if (HUDCanvasGroup != null)
        {
            HUDCanvasGroup.alpha = alpha;
        }
    }

    /// <summary>Switches the game camera, the HUD camera and the listener, each where set.</summary>
    public void StateCamera(bool state)
    {
        if (gameCamera != null)
        {
            gameCamera.enabled = state;
        }
        if (hudCamera != null)
        {
            hudCamera.enabled = state;
        }
        if (audioListener != null)
        {
            audioListener.enabled = state;
        }
    }

    /// <summary>Switches the hyperspace overlay on or off with its warp state.</summary>
    public void SetWarp(bool enable)
    {
        if (warp == null)
        {
            return;
        }
        warp.gameObject.SetActive(enable);
        warp.WarpState(enable);
    }

    /// <summary>Fires the guns (fire group 0).</summary>
    public void Fire() => PlayerInput.Instance?.Fire();

    /// <summary>Fires the special weapon.</summary>
    public void FireSpecialWeapon() => PlayerInput.Instance?.SpecialWeapon();

    /// <summary>The radar drops its target.</summary>
    public void Switch() => PlayerInput.Instance?.UpdateTarget();

    /// <summary>Opens or closes the scoreboard, when there is one.</summary>
    public void OnBattleMenuButton() => ToggleScoreboard(UIBattleResultsTable.Instance);

    /// <inheritdoc />
    protected override void Update() => UpdateHud();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>Starts the message ticker; the ticker's part adds it.</summary>
    partial void InitMessages();

    /// <summary>Toggles the scoreboard; the scoreboard's part adds it.</summary>
    partial void ToggleScoreboard(UIBattleResultsTable? table);

    /// <summary>Shows the crate's centre message; the messages' part adds it.</summary>
    partial void ShowCrateMessage(Crate crate);

    private void ApplyPreset(SpaceShipFighter ship)
    {
        var controller = customizeController != null ? customizeController : HUDCustomizeController.Instance;
        if (controller == null)
        {
            return;
        }
        var preset = ship.GetComponent<SpaceShipHUDPreset>();
        if (preset == null)
        {
            s_log.Warning($"Ship '{ship.name}' has no HUD preset; USC is used");
            controller.SetPreset(HudColorPreset.USC);
            return;
        }
        controller.SetPreset(preset.GetPreset());
    }
}
