using Velthornix.Engine.Core;
using Velthornix.Game.Services;

namespace Velthornix.Game.Backend;

/// <summary>
/// The tunables that can change without a release: each has a service key, a built-in default and a static current
/// value that readers take at each use. Values start at their defaults and are re-read from the remote-settings
/// service whenever it reports a fetch or a change; a key the service does not hold falls back to its default.
/// </summary>
/// <remarks>Main thread only. One set of values per engine world.</remarks>
public class RemoteSettingsVariables : Behaviour
{
    /// <summary>Service key of <see cref="TutorialTips"/>.</summary>
    public const string TutprialTipsKey = "TutorialTips";

    // Every tunable once: its service key and built-in default, in the order the service is read.
    private static readonly List<RemoteSetting> s_registry = [];
    private static readonly RemoteSetting<float> s_missionEnemyHPPercent = Float("MissionEnemyHPPercent", 1.0f);
    private static readonly RemoteSetting<int> s_offersShowInMenuCount = Int("OffersShowInMenuCount", 1);
    private static readonly RemoteSetting<bool> s_offersRateUs = Bool("OfferRateUs", false);
    private static readonly RemoteSetting<bool> s_offersSpecialOffers = Bool("OfferSpecialOffers", true);
    private static readonly RemoteSetting<bool> s_adsInMenu = Bool("AdsInMenu", false);
    private static readonly RemoteSetting<int> s_adsInMenuLaunchCount = Int("AdsInMenuLaunchCount", 5);
    private static readonly RemoteSetting<bool> s_tutorial = Bool("Tutorial", true);
    private static readonly RemoteSetting<int> s_tutorialStates = Int("TutorialStates", 23);
    private static readonly RemoteSetting<bool> s_tutorialTips = Bool(TutprialTipsKey, false);
    private static readonly RemoteSetting<bool> s_startingShowPrivacyPolicy = Bool("StartingShowPrivacyPolicy", false);
    private static readonly RemoteSetting<int> s_gameplayRoundTime = Int("GameplayRoundTime", 8);
    private static readonly RemoteSetting<int> s_gameplayTeamPointsToWin = Int("GameplayTeamPointsToWin", 20);
    private static readonly RemoteSetting<int> s_gameplayRespawnTime = Int("GameplayRespawnTime", 8);
    private static readonly RemoteSetting<int> s_gameplayBotsCount = Int("GameplayBotsCount", 6);
    private static readonly RemoteSetting<int> s_gameplayBotsCountCloseSession = Int("GameplayBotsCountCloseSession", 8);
    private static readonly RemoteSetting<int> s_gameplayGameplayAutoleaveTime = Int("GameplayAutoleaveTime", 15);
    private static readonly RemoteSetting<int> s_settingsDefaultGraphicsLevel = Int("SettingsDefaultGraphicsLevel", 0);
    private static readonly RemoteSetting<int> s_settingsDefaultShipDetailLevel = Int("SettingsDefaultShipDetailLevel", 2);
    private static readonly RemoteSetting<bool> s_settingsDefaultVerticalSync = Bool("SettingsDefaultVerticalSync", false);
    private static readonly RemoteSetting<bool> s_settingsDefaultFlares = Bool("SettingsDefaultFlares", true);
    private static readonly RemoteSetting<bool> s_settingsDefaultPostProcessing = Bool("SettingsDefaultPostProcessing", false);
    private static readonly RemoteSetting<int> s_settingsControlAutoHorizon = Int("SettingsControlDefaultAutoHorizon", 1);
    private static readonly RemoteSetting<int> s_settingsControlAutoshooting = Int("SettingsControlAutoshooting", 1);
    private static readonly RemoteSetting<float> s_settingsControlSensivity = Float("SettingsControlSensivity", 0.5f);
    private static readonly RemoteSetting<int> s_settingsControlInvertVertical = Int("SettingsControlInvertVertical", 0);
    private static readonly RemoteSetting<bool> s_romanRankView = Bool("RomanRankView", false);

    /// <summary>Multiplier of the strength of enemies spawned by mission triggers.</summary>
    public static float MissionEnemyHPPercent { get => s_missionEnemyHPPercent.Value; set => s_missionEnemyHPPercent.Value = value; }

    /// <summary>Hangar entries counted before the offers check shows an offer.</summary>
    public static int OffersShowInMenuCount { get => s_offersShowInMenuCount.Value; set => s_offersShowInMenuCount.Value = value; }

    /// <summary>The rate-the-game offer may be shown.</summary>
    public static bool OffersRateUs { get => s_offersRateUs.Value; set => s_offersRateUs.Value = value; }

    /// <summary>The special store offers may be shown.</summary>
    public static bool OffersSpecialOffers { get => s_offersSpecialOffers.Value; set => s_offersSpecialOffers.Value = value; }

    /// <summary>Advertisements may be shown on entering the hangar.</summary>
    public static bool AdsInMenu { get => s_adsInMenu.Value; set => s_adsInMenu.Value = value; }

    /// <summary>Hangar entries needed before such an advertisement.</summary>
    public static int AdsInMenuLaunchCount { get => s_adsInMenuLaunchCount.Value; set => s_adsInMenuLaunchCount.Value = value; }

    /// <summary>The first-run tutorial is started.</summary>
    public static bool Tutorial { get => s_tutorial.Value; set => s_tutorial.Value = value; }

    /// <summary>Tutorial state at which the tutorial is ended.</summary>
    public static int TutorialStates { get => s_tutorialStates.Value; set => s_tutorialStates.Value = value; }

    /// <summary>The one-time hint dialogs are shown.</summary>
    public static bool TutorialTips { get => s_tutorialTips.Value; set => s_tutorialTips.Value = value; }

    /// <summary>The updated privacy-policy window is shown at start-up.</summary>
    public static bool StartingShowPrivacyPolicy { get => s_startingShowPrivacyPolicy.Value; set => s_startingShowPrivacyPolicy.Value = value; }

    /// <summary>Round length in minutes.</summary>
    public static int GameplayRoundTime { get => s_gameplayRoundTime.Value; set => s_gameplayRoundTime.Value = value; }

    /// <summary>Team points that win the round.</summary>
    public static int GameplayTeamPointsToWin { get => s_gameplayTeamPointsToWin.Value; set => s_gameplayTeamPointsToWin.Value = value; }

    /// <summary>Seconds before a destroyed ship respawns.</summary>
    public static int GameplayRespawnTime { get => s_gameplayRespawnTime.Value; set => s_gameplayRespawnTime.Value = value; }

    /// <summary>Bots spawned in a room open to other players.</summary>
    public static int GameplayBotsCount { get => s_gameplayBotsCount.Value; set => s_gameplayBotsCount.Value = value; }

    /// <summary>Bots spawned in a hidden room: this value plus one.</summary>
    public static int GameplayBotsCountCloseSession { get => s_gameplayBotsCountCloseSession.Value; set => s_gameplayBotsCountCloseSession.Value = value; }

    /// <summary>Seconds after the round's end before the battle is left.</summary>
    public static int GameplayGameplayAutoleaveTime { get => s_gameplayGameplayAutoleaveTime.Value; set => s_gameplayGameplayAutoleaveTime.Value = value; }

    /// <summary>Graphics level until the player chooses one.</summary>
    public static int SettingsDefaultGraphicsLevel { get => s_settingsDefaultGraphicsLevel.Value; set => s_settingsDefaultGraphicsLevel.Value = value; }

    /// <summary>Ship detail level until chosen.</summary>
    public static int SettingsDefaultShipDetailLevel { get => s_settingsDefaultShipDetailLevel.Value; set => s_settingsDefaultShipDetailLevel.Value = value; }

    /// <summary>Vertical sync until chosen.</summary>
    public static bool SettingsDefaultVerticalSync { get => s_settingsDefaultVerticalSync.Value; set => s_settingsDefaultVerticalSync.Value = value; }

    /// <summary>Lens flares until chosen.</summary>
    public static bool SettingsDefaultFlares { get => s_settingsDefaultFlares.Value; set => s_settingsDefaultFlares.Value = value; }

    /// <summary>Post-processing until chosen.</summary>
    public static bool SettingsDefaultPostProcessing { get => s_settingsDefaultPostProcessing.Value; set => s_settingsDefaultPostProcessing.Value = value; }

    /// <summary>Automatic horizon levelling until chosen (0 or 1).</summary>
    public static int SettingsControlAutoHorizon { get => s_settingsControlAutoHorizon.Value; set => s_settingsControlAutoHorizon.Value = value; }

    /// <summary>Automatic firing until chosen (0 or 1).</summary>
    public static int SettingsControlAutoshooting { get => s_settingsControlAutoshooting.Value; set => s_settingsControlAutoshooting.Value = value; }

    /// <summary>Control sensitivity until chosen.</summary>
    public static float SettingsControlSensivity { get => s_settingsControlSensivity.Value; set => s_settingsControlSensivity.Value = value; }

    /// <summary>Inverted vertical control until chosen (0 or 1).</summary>
    public static int SettingsControlInvertVertical { get => s_settingsControlInvertVertical.Value; set => s_settingsControlInvertVertical.Value = value; }

    /// <summary>Ranks are shown as Roman numerals.</summary>
    public static bool RomanRankView { get => s_romanRankView.Value; set => s_romanRankView.Value = value; }

    private IRemoteSettingsService? _service;

    /// <summary>The service keys of every tunable, in the order they are read.</summary>
    public static IReadOnlyList<string> Keys { get; } = [.. s_registry.Select(static s => s.Key)];

    /// <summary>Sets every tunable to its built-in default.</summary>
    public static void SetDefault()
    {
        foreach (var setting in s_registry)
        {
            setting.Reset();
        }
    }

    /// <summary>Reads every key from <paramref name="service"/> in table order, each with its default as the fallback.</summary>
    public static void UpdateVariables(IRemoteSettingsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        foreach (var setting in s_registry)
        {
            setting.Read(service);
        }
    }

    /// <summary>Reads every key from the platform's remote-settings service.</summary>
    public void UpdateVariables() => UpdateVariables(_service ?? PlatformServices.RemoteSettings);

    /// <summary>Handler of the service's completion event: re-reads every value.</summary>
    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse) => UpdateVariables();

    /// <summary>Handler of the service's update event: re-reads every value.</summary>
    public void RemoteSettingsOnUpdated() => UpdateVariables();

    /// <inheritdoc />
    protected override void Awake() => SetDefault();

    /// <inheritdoc />
    protected override void Start()
    {
        // The subscriptions last as long as the service: this component lives for the whole run.
        _service = PlatformServices.RemoteSettings;
        _service.Completed += HandleRemoteSettings;
        _service.Updated += RemoteSettingsOnUpdated;
    }

    private static RemoteSetting<float> Float(string key, float defaultValue) =>
        Add(new RemoteSetting<float>(key, defaultValue, static (service, k, d) => service.GetFloat(k, d)));

    private static RemoteSetting<int> Int(string key, int defaultValue) =>
        Add(new RemoteSetting<int>(key, defaultValue, static (service, k, d) => service.GetInt(k, d)));

    private static RemoteSetting<bool> Bool(string key, bool defaultValue) =>
        Add(new RemoteSetting<bool>(key, defaultValue, static (service, k, d) => service.GetBool(k, d)));

    private static RemoteSetting<T> Add<T>(RemoteSetting<T> setting)
    {
        s_registry.Add(setting);
        return setting;
    }
}
