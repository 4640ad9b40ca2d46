using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>
/// The player's graphics settings, one preference each. A setting the player never wrote reads its fallback anew on
/// every read (for most of them the remote default), so a changed remote default reaches players who never touched
/// it. Booleans are stored as 1 or 0; any other stored value reads as false.
/// </summary>
/// <remarks>Main thread only. Reads without a preferences store give the fallbacks; writes need one.</remarks>
public static class GraphicsUtilities
{
    /// <summary>Preference key of <see cref="CurrentCameraViewMode"/>.</summary>
    public const string CAMERA_VIEW_SETTINGS = "cameraView";

    /// <summary>Preference key of <see cref="CurrentGraphicsLevel"/>.</summary>
    public const string GRAPHICS_LEVEL_SETTINGS = "graphicsLevel";

    /// <summary>Preference key of <see cref="CurrentShipsLevel"/>.</summary>
    public const string SHIPS_LEVEL_SETTINGS = "shipsLevel";

    /// <summary>Preference key of <see cref="CurrentVerticalSync"/>.</summary>
    public const string VSYNC_SETTINGS = "verticalSync";

    /// <summary>Preference key of <see cref="CurrentPostProcessing"/>.</summary>
    public const string POSTPROCESSING_SETTINGS = "postProcessing";

    /// <summary>Preference key of <see cref="CurrentFlares"/>.</summary>
    public const string FLARES_SETTINGS = "flares";

    /// <summary>Preference key of <see cref="DamageIndicator"/>.</summary>
    public const string DAMAGE_INDICATOR_SETTINGS = "damageIndicator";

    /// <summary>Camera view mode when none is stored.</summary>
    public const int CAMERA_VIEW_DEFAULT = 0;

    /// <summary>Damage indicator switch when none is stored.</summary>
    public const bool DAMAGE_INDICATOR_DEFAULT = true;

    /// <summary>The camera view mode.</summary>
    public static int CurrentCameraViewMode
    {
        get => GetInt(CAMERA_VIEW_SETTINGS, CAMERA_VIEW_DEFAULT);
        set => Store.SetInt(CAMERA_VIEW_SETTINGS, value);
    }

    /// <summary>
    /// The engine quality level. Writing it switches the engine's level and then re-applies the vertical sync from
    /// <see cref="CurrentVerticalSync"/>, since switching the level resets it.
    /// </summary>
    public static int CurrentGraphicsLevel
    {
        get => GetInt(GRAPHICS_LEVEL_SETTINGS, RemoteSettingsVariables.SettingsDefaultGraphicsLevel);
        set
        {
            Store.SetInt(GRAPHICS_LEVEL_SETTINGS, value);
            ShellSeams.Quality.SetQualityLevel(value);
            ShellSeams.Quality.vSyncCount = CurrentVerticalSync ? 1 : 0;
        }
    }

    /// <summary>The ship detail level.</summary>
    public static int CurrentShipsLevel
    {
        get => GetInt(SHIPS_LEVEL_SETTINGS, RemoteSettingsVariables.SettingsDefaultShipDetailLevel);
        set => Store.SetInt(SHIPS_LEVEL_SETTINGS, value);
    }

    /// <summary>Vertical sync. Writing it applies the engine's vertical-sync count (1 or 0) at once.</summary>
    public static bool CurrentVerticalSync
    {
        get => GetBool(VSYNC_SETTINGS, RemoteSettingsVariables.SettingsDefaultVerticalSync);
        set
        {
            SetBool(VSYNC_SETTINGS, value);
            ShellSeams.Quality.vSyncCount = value ? 1 : 0;
        }
    }

    /// <summary>Post-processing on or off.</summary>
    public static bool CurrentPostProcessing
    {
        get => GetBool(POSTPROCESSING_SETTINGS, RemoteSettingsVariables.SettingsDefaultPostProcessing);
        set => SetBool(POSTPROCESSING_SETTINGS, value);
    }

    /// <summary>Lens flares on or off.</summary>
    public static bool CurrentFlares
    {
        get => GetBool(FLARES_SETTINGS, RemoteSettingsVariables.SettingsDefaultFlares);
        set => SetBool(FLARES_SETTINGS, value);
    }

    /// <summary>Damage numbers on or off.</summary>
    public static bool DamageIndicator
    {
        get => GetBool(DAMAGE_INDICATOR_SETTINGS, DAMAGE_INDICATOR_DEFAULT);
        set => SetBool(DAMAGE_INDICATOR_SETTINGS, value);
    }

    private static Preferences Store =>
        Preferences.Current ?? throw new InvalidOperationException("No preferences store is open; graphics settings cannot be saved.");

    private static int GetInt(string key, int fallback)
    {
        var store = Preferences.Current;
        return store is not null && store.HasKey(key) ? store.GetInt(key, fallback) : fallback;
    }

    private static bool GetBool(string key, bool fallback)
    {
        var store = Preferences.Current;
        return store is not null && store.HasKey(key) ? store.GetInt(key, 0) == 1 : fallback;
    }

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
