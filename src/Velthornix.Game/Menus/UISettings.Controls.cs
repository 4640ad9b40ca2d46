using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

// The settings' reads (on opening) and applies (on each control's change).
namespace Velthornix.Game.Menus;

public partial class UISettings
{
    /// <summary>The key the language dropdown shows (minus 1); this window never writes it.</summary>
    public const string LangKey = "lang";

    /// <summary>"lang" when absent.</summary>
    public const int LangDefault = 1;

    /// <summary>The intensities' and volumes' value when absent.</summary>
    public const float LevelDefault = 1f;

    /// <summary>Every control from the store (without change events), then the topic toggles from the profile's tags.</summary>
    public void ReadAll()
    {
        ReadControlSensivity();
        ReadHudLightIntensity();
        ReadMarkersLightIntensity();
        ReadMasterLevel();
        ReadSystemLevel();
        ReadVoiceLevel();
        ReadMusicLevel();
        ReadSFXLevel();
        ReadLanguage();
        ReadGraphics();
        ReadCameraViewMode();
        ReadShips();
        ReadVerticalInversion();
        ReadAutoHorizon();
        ReadAutoShooting();
        ReadVsync();
        ReadPostProcessing();
        ReadFlares();
        ReadDamageIndicator();
        if (notificationSettins is { } topics && topics && UserManager.Instance is { } users && users)
        {
            topics.Configure(users.tags);
        }
    }

    /// <summary>The stored float of <paramref name="key"/>: <paramref name="fallback"/> when absent or not finite, clamped to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float ReadFloat(string key, float fallback, float min, float max)
    {
        var store = Preferences.Current;
        float value = store is not null && store.HasKey(key) ? store.GetFloat(key, fallback) : fallback;
        return Mathf.Clamp(float.IsFinite(value) ? value : fallback, min, max);
    }

    /// <summary>Whether the stored integer of <paramref name="key"/> is 1 (<paramref name="fallback"/> when absent).</summary>
    public static bool ReadBool(string key, int fallback) => (Preferences.Current?.GetInt(key, fallback) ?? fallback) == 1;

    /// <summary><paramref name="index"/> when <paramref name="dropdown"/> has that entry, else <paramref name="fallback"/>.</summary>
    public static int DropdownIndex(Dropdown? dropdown, int index, int fallback) =>
        dropdown is not null && index >= 0 && index < dropdown.options.Count ? index : fallback;

    /// <summary>Sets the sensitivity slider (remote default; the steering cursor's clamp).</summary>
    public void ReadControlSensivity() => SetSlider(controlSensivitySlider,
        ReadFloat(HUDControlCursor.SensitivityKey, RemoteSettingsVariables.SettingsControlSensivity, HUDControlCursor.MinSensitivity, HUDControlCursor.MaxSensitivity));

    /// <summary>Sets the HUD brightness slider (1; the HUD's clamp).</summary>
    public void ReadHudLightIntensity() => SetSlider(hudLightIntensitySlider,
        ReadFloat(HUDController.HudIntensityKey, LevelDefault, HUDController.MinHudIntensity, HUDController.MaxHudIntensity));

    /// <summary>Sets the markers' brightness slider (1).</summary>
    public void ReadMarkersLightIntensity() => SetSlider(markersLightIntensitySlider,
        ReadFloat(HUDMarkersController.MarkersLightIntensityKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the master volume slider (1).</summary>
    public void ReadMasterLevel() => SetSlider(masterSlider, ReadFloat(AudioManager.MasterKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the ship-systems volume slider (1).</summary>
    public void ReadSystemLevel() => SetSlider(systemSlider, ReadFloat(AudioManager.ShipSystemsKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the voice volume slider (1).</summary>
    public void ReadVoiceLevel() => SetSlider(voiceSlider, ReadFloat(AudioManager.VoiceKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the music volume slider (1).</summary>
    public void ReadMusicLevel() => SetSlider(musicSlider, ReadFloat(AudioManager.MusicKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the effects volume slider (1).</summary>
    public void ReadSFXLevel() => SetSlider(sfxSlider, ReadFloat(AudioManager.SFXKey, LevelDefault, 0f, 1f));

    /// <summary>Sets the language dropdown to "lang" minus 1 (entry 0 when that is no entry).</summary>
    public void ReadLanguage() => SetDropdown(langDropDown, (Preferences.Current?.GetInt(LangKey, LangDefault) ?? LangDefault) - 1, 0);

    /// <summary>Sets the graphics dropdown to the current graphics level.</summary>
    public void ReadGraphics() => SetDropdown(graphicsDropDown, GraphicsUtilities.CurrentGraphicsLevel, RemoteSettingsVariables.SettingsDefaultGraphicsLevel);

    /// <summary>Sets the camera view dropdown to the current view mode.</summary>
    public void ReadCameraViewMode() => SetDropdown(cameraViewMode, GraphicsUtilities.CurrentCameraViewMode, GraphicsUtilities.CAMERA_VIEW_DEFAULT);

    /// <summary>Sets the ship detail dropdown to the current ship level.</summary>
    public void ReadShips() => SetDropdown(shipsDropDown, GraphicsUtilities.CurrentShipsLevel, RemoteSettingsVariables.SettingsDefaultShipDetailLevel);

    /// <summary>Sets the inversion toggle ("invert-vertical" is 1; off when absent).</summary>
    public void ReadVerticalInversion() => SetToggle(invertVertical, ReadBool(HUDControlCursor.InvertKey, 0));

    /// <summary>Sets the auto-horizon toggle (remote default).</summary>
    public void ReadAutoHorizon() => SetToggle(autoHorizon, ReadBool(PlayerCameraController.AutoHorizonKey, RemoteSettingsVariables.SettingsControlAutoHorizon));

    /// <summary>Sets the auto-shooting toggle (remote default).</summary>
    public void ReadAutoShooting() => SetToggle(autoShooting, ReadBool(PlayerInput.AutoShootingKey, RemoteSettingsVariables.SettingsControlAutoshooting));

    /// <summary>Sets the vertical-sync toggle: on only when "verticalSync" is stored as 1.</summary>
    public void ReadVsync() => SetToggle(verticalSync, ReadBool(GraphicsUtilities.VSYNC_SETTINGS, 0));

    /// <summary>Sets the post-processing toggle from the current value.</summary>
    public void ReadPostProcessing() => SetToggle(postprocessingSync, GraphicsUtilities.CurrentPostProcessing);

    /// <summary>Sets the flares toggle from the current value.</summary>
    public void ReadFlares() => SetToggle(flares, GraphicsUtilities.CurrentFlares);

    /// <summary>Sets the damage indicator toggle from the current value.</summary>
    public void ReadDamageIndicator() => SetToggle(damageIndicator, GraphicsUtilities.DamageIndicator);

    /// <summary>Stores the steering sensitivity.</summary>
    public void ApplyControlSensivity(float value) => Store.SetFloat(HUDControlCursor.SensitivityKey, value);

    /// <summary>Stores the HUD brightness.</summary>
    public void ApplyHudLightIntensitylSensivity(float value) => Store.SetFloat(HUDController.HudIntensityKey, value);

    /// <summary>Stores the markers' brightness.</summary>
    public void ApplyMarkersLightIntensitySliderSensivity(float value) => Store.SetFloat(HUDMarkersController.MarkersLightIntensityKey, value);

    /// <summary>Reports and stores the auto-horizon switch.</summary>
    public void ApplyAutoHorizon(bool value)
    {
        Report("Apply setting horizont: ", value);
        Store.SetInt(PlayerCameraController.AutoHorizonKey, value ? 1 : 0);
    }

    /// <summary>Reports and stores the inversion toggle.</summary>
    public void ApplyVerticalInversion()
    {
        bool value = IsOn(invertVertical);
        Report("Apply setting inversion: ", value);
        Store.SetInt(HUDControlCursor.InvertKey, value ? 1 : 0);
    }

    /// <summary>Reports and stores the auto-shooting toggle.</summary>
    public void ApplyAutoShooting()
    {
        bool value = IsOn(autoShooting);
        Report("Apply setting autoshooting: ", value);
        Store.SetInt(PlayerInput.AutoShootingKey, value ? 1 : 0);
    }

    /// <summary>Stores (and applies) the vertical-sync toggle, then reports.</summary>
    public void ApplyVsync()
    {
        bool value = IsOn(verticalSync);
        GraphicsUtilities.CurrentVerticalSync = value;
        Report("Apply v-sync: ", value);
    }

    /// <summary>Stores the post-processing toggle, updates the scene's post-process controllers, then reports.</summary>
    public void ApplyPostProcessing()
    {
        bool value = IsOn(postprocessingSync);
        GraphicsUtilities.CurrentPostProcessing = value;
        foreach (var controller in EngineObject.FindObjectsOfType<FXCameraPostProcessController>())
        {
            controller.CheckGraphicSettings();
        }
        Report("Apply post process: ", value);
    }

    /// <summary>Stores the flares toggle, updates every registered flares controller, then reports.</summary>
    public void ApplyFlares()
    {
        bool value = IsOn(flares);
        GraphicsUtilities.CurrentFlares = value;
        foreach (var controller in FXProFlaresController.StaticList.ToArray())
        {
            if (controller)
            {
                controller.CheckSettings();
            }
        }
        Report("Apply flares: ", value);
    }

    /// <summary>Stores the damage indicator toggle, then reports.</summary>
    public void ApplyDamageIndicator()
    {
        bool value = IsOn(damageIndicator);
        GraphicsUtilities.DamageIndicator = value;
        Report("Apply damage indicator: ", value);
    }

    /// <summary>Stores the camera view dropdown's value (not the argument), then reports.</summary>
    public void ApplyCameraViewMode(int level)
    {
        int value = cameraViewMode?.value ?? level;
        GraphicsUtilities.CurrentCameraViewMode = value;
        PlatformServices.Analytics.LogEvent("Apply camera view mode: " + Number(value));
    }

    /// <summary>Stores and applies the graphics dropdown's value, then reports; the current level does nothing.</summary>
    public void ApplyGraphics(int level)
    {
        int value = graphicsDropDown?.value ?? level;
        if (value == GraphicsUtilities.CurrentGraphicsLevel)
        {
            return;
        }
        GraphicsUtilities.CurrentGraphicsLevel = value;
        PlatformServices.Analytics.LogEvent("Apply graphics settings: " + Number(value));
    }

    /// <summary>Stores the ship detail dropdown's value, updates the scene's ship optimisers, then reports.</summary>
    public void ApplyShips(int level)
    {
        int value = shipsDropDown?.value ?? level;
        GraphicsUtilities.CurrentShipsLevel = value;
        foreach (var optimizer in EngineObject.FindObjectsOfType<ShipOptimizer>())
        {
            optimizer.UpdateOptimization();
        }
        PlatformServices.Analytics.LogEvent("Apply graphics ship level: " + Number(value));
    }

    /// <summary>Sets and stores the master volume.</summary>
    public void ApplyMasterLevel(float level) => AudioManager.SetMasterLevel(level);

    /// <summary>Sets and stores the ship-systems volume.</summary>
    public void ApplySystemLevel(float level) => AudioManager.SetSystemLevel(level);

    /// <summary>Sets and stores the music volume.</summary>
    public void ApplyMusicLevel(float level) => AudioManager.SetMusicLevel(level);

    /// <summary>Sets and stores the voice volume from its slider.</summary>
    public void ApplyVoiceLevel() => AudioManager.SetVoiceLevel(voiceSlider?.value ?? LevelDefault);

    /// <summary>Sets and stores the effects volume.</summary>
    public void ApplySFXLevel(float level) => AudioManager.SetSFXLevel(level);

    private static Preferences Store =>
        Preferences.Current ?? throw new InvalidOperationException("No preferences store is open; settings cannot be saved.");

    private static bool IsOn(Toggle? toggle) => toggle is not null && toggle && toggle.isOn;

    private static void Report(string prefix, bool value) => PlatformServices.Analytics.LogEvent(prefix + (value ? "True" : "False"));

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null && slider)
        {
            slider.SetValueWithoutNotify(value);
        }
    }

    private static void SetToggle(Toggle? toggle, bool value)
    {
        if (toggle is not null && toggle)
        {
            toggle.SetIsOnWithoutNotify(value);
        }
    }

    private static void SetDropdown(Dropdown? dropdown, int index, int fallback)
    {
        if (dropdown is not null && dropdown)
        {
            dropdown.SetValueWithoutNotify(DropdownIndex(dropdown, index, DropdownIndex(dropdown, fallback, 0)));
        }
    }
}
