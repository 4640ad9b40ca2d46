using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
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
    private static readonly WorldLocal<float> s_missionEnemyHPPercent = new(static () => DefaultMissionEnemyHPPercent);
    private static readonly WorldLocal<int> s_offersShowInMenuCount = new(static () => DefaultOffersShowInMenuCount);
    private static readonly WorldLocal<bool> s_offersRateUs = new(static () => DefaultOffersRateUs);
    private static readonly WorldLocal<bool> s_offersSpecialOffers = new(static () => DefaultOffersSpecialOffers);
    private static readonly WorldLocal<bool> s_adsInMenu = new(static () => DefaultAdsInMenu);
    private static readonly WorldLocal<int> s_adsInMenuLaunchCount = new(static () => DefaultAdsInMenuLaunchCount);
    private static readonly WorldLocal<bool> s_tutorial = new(static () => DefaultTutorial);
    private static readonly WorldLocal<int> s_tutorialStates = new(static () => DefaultTutorialStates);
    private static readonly WorldLocal<bool> s_tutorialTips = new(static () => DefaultTutorialTips);
    private static readonly WorldLocal<bool> s_startingShowPrivacyPolicy = new(static () => DefaultStartingShowPrivacyPolicy);
    private static readonly WorldLocal<int> s_gameplayRoundTime = new(static () => DefaultGameplayRoundTime);
    private static readonly WorldLocal<int> s_gameplayTeamPointsToWin = new(static () => DefaultGameplayTeamPointsToWin);
    private static readonly WorldLocal<int> s_gameplayRespawnTime = new(static () => DefaultGameplayRespawnTime);
    private static readonly WorldLocal<int> s_gameplayBotsCount = new(static () => DefaultGameplayBotsCount);
    private static readonly WorldLocal<int> s_gameplayBotsCountCloseSession = new(static () => DefaultGameplayBotsCountCloseSession);
    private static readonly WorldLocal<int> s_gameplayGameplayAutoleaveTime = new(static () => DefaultGameplayAutoleaveTime);
    private static readonly WorldLocal<int> s_settingsDefaultGraphicsLevel = new(static () => DefaultSettingsDefaultGraphicsLevel);
    private static readonly WorldLocal<int> s_settingsDefaultShipDetailLevel = new(static () => DefaultSettingsDefaultShipDetailLevel);
    private static readonly WorldLocal<bool> s_settingsDefaultVerticalSync = new(static () => DefaultSettingsDefaultVerticalSync);
    private static readonly WorldLocal<bool> s_settingsDefaultFlares = new(static () => DefaultSettingsDefaultFlares);
    private static readonly WorldLocal<bool> s_settingsDefaultPostProcessing = new(static () => DefaultSettingsDefaultPostProcessing);
    private static readonly WorldLocal<int> s_settingsControlAutoHorizon = new(static () => DefaultSettingsControlAutoHorizon);
    private static readonly WorldLocal<int> s_settingsControlAutoshooting = new(static () => DefaultSettingsControlAutoshooting);
    private static readonly WorldLocal<float> s_settingsControlSensivity = new(static () => DefaultSettingsControlSensivity);
    private static readonly WorldLocal<int> s_settingsControlInvertVertical = new(static () => DefaultSettingsControlInvertVertical);
    private static readonly WorldLocal<bool> s_romanRankView = new(static () => DefaultRomanRankView);

    /// <summary>Service key of <see cref="MissionEnemyHPPercent"/>.</summary>
    public const string MissionEnemyHPPercentKey = "MissionEnemyHPPercent";

    /// <summary>Service key of <see cref="OffersShowInMenuCount"/>.</summary>
    public const string OffersShowInMenuCountKey = "OffersShowInMenuCount";

    /// <summary>Service key of <see cref="OffersRateUs"/>.</summary>
    public const string OffersRateUsKey = "OfferRateUs";

    /// <summary>Service key of <see cref="OffersSpecialOffers"/>.</summary>
    public const string OffersSpecialOffersKey = "OfferSpecialOffers";

    /// <summary>Service key of <see cref="AdsInMenu"/>.</summary>
    public const string AdsInMenuKey = "AdsInMenu";

    /// <summary>Service key of <see cref="AdsInMenuLaunchCount"/>.</summary>
    public const string AdsInMenuLaunchCountKey = "AdsInMenuLaunchCount";

    /// <summary>Service key of <see cref="Tutorial"/>.</summary>
    public const string TutorialKey = "Tutorial";

    /// <summary>Service key of <see cref="TutorialStates"/>.</summary>
    public const string TutorialStatesKey = "TutorialStates";

    /// <summary>Service key of <see cref="TutorialTips"/>.</summary>
    public const string TutprialTipsKey = "TutorialTips";

    /// <summary>Service key of <see cref="StartingShowPrivacyPolicy"/>.</summary>
    public const string StartingShowPrivacyPolicyKey = "StartingShowPrivacyPolicy";

    /// <summary>Service key of <see cref="GameplayRoundTime"/>.</summary>
    public const string GameplayRoundTimeKey = "GameplayRoundTime";

    /// <summary>Service key of <see cref="GameplayTeamPointsToWin"/>.</summary>
    public const string GameplayTeamPointsToWinKey = "GameplayTeamPointsToWin";

    /// <summary>Service key of <see cref="GameplayRespawnTime"/>.</summary>
    public const string GameplayRespawnTimeKey = "GameplayRespawnTime";

    /// <summary>Service key of <see cref="GameplayBotsCount"/>.</summary>
    public const string GameplayBotsCountKey = "GameplayBotsCount";

    /// <summary>Service key of <see cref="GameplayBotsCountCloseSession"/>.</summary>
    public const string GameplayBotsCountCloseSessionKey = "GameplayBotsCountCloseSession";

    /// <summary>Service key of <see cref="GameplayGameplayAutoleaveTime"/>.</summary>
    public const string GameplayGameplayAutoleaveTimeKey = "GameplayAutoleaveTime";

    /// <summary>Service key of <see cref="SettingsDefaultGraphicsLevel"/>.</summary>
    public const string SettingsDefaultGraphicsLevelKey = "SettingsDefaultGraphicsLevel";

    /// <summary>Service key of <see cref="SettingsDefaultShipDetailLevel"/>.</summary>
    public const string SettingsDefaultShipDetailLevelKey = "SettingsDefaultShipDetailLevel";

    /// <summary>Service key of <see cref="SettingsDefaultVerticalSync"/>.</summary>
    public const string SettingsDefaultVerticalSyncKey = "SettingsDefaultVerticalSync";

    /// <summary>Service key of <see cref="SettingsDefaultFlares"/>.</summary>
    public const string SettingsDefaultFlaresKey = "SettingsDefaultFlares";

    /// <summary>Service key of <see cref="SettingsDefaultPostProcessing"/>.</summary>
    public const string SettingsDefaultPostProcessingKey = "SettingsDefaultPostProcessing";

    /// <summary>Service key of <see cref="SettingsControlAutoHorizon"/>.</summary>
    public const string SettingsControlAutoHorizonKey = "SettingsControlDefaultAutoHorizon";

    /// <summary>Service key of <see cref="SettingsControlAutoshooting"/>.</summary>
    public const string SettingsControlAutoshootingKey = "SettingsControlAutoshooting";

    /// <summary>Service key of <see cref="SettingsControlSensivity"/>.</summary>
    public const string SettingsControlSensivityKey = "SettingsControlSensivity";

    /// <summary>Service key of <see cref="SettingsControlInvertVertical"/>.</summary>
    public const string SettingsControlInvertVerticalKey = "SettingsControlInvertVertical";

    /// <summary>Service key of <see cref="RomanRankView"/>.</summary>
    public const string RomanRankViewKey = "RomanRankView";

    /// <summary>Built-in default of <see cref="MissionEnemyHPPercent"/>.</summary>
    public const float DefaultMissionEnemyHPPercent = 1.0f;

    /// <summary>Built-in default of <see cref="OffersShowInMenuCount"/>.</summary>
    public const int DefaultOffersShowInMenuCount = 1;

    /// <summary>Built-in default of <see cref="OffersRateUs"/>.</summary>
    public const bool DefaultOffersRateUs = false;

    /// <summary>Built-in default of <see cref="OffersSpecialOffers"/>.</summary>
    public const bool DefaultOffersSpecialOffers = true;

    /// <summary>Built-in default of <see cref="AdsInMenu"/>.</summary>
    public const bool DefaultAdsInMenu = false;

    /// <summary>Built-in default of <see cref="AdsInMenuLaunchCount"/>.</summary>
    public const int DefaultAdsInMenuLaunchCount = 5;

    /// <summary>Built-in default of <see cref="Tutorial"/>.</summary>
    public const bool DefaultTutorial = true;

    /// <summary>Built-in default of <see cref="TutorialStates"/>.</summary>
    public const int DefaultTutorialStates = 23;

    /// <summary>Built-in default of <see cref="TutorialTips"/>.</summary>
    public const bool DefaultTutorialTips = false;

    /// <summary>Built-in default of <see cref="StartingShowPrivacyPolicy"/>.</summary>
    public const bool DefaultStartingShowPrivacyPolicy = false;

    /// <summary>Built-in default of <see cref="GameplayRoundTime"/>.</summary>
    public const int DefaultGameplayRoundTime = 8;

    /// <summary>Built-in default of <see cref="GameplayTeamPointsToWin"/>.</summary>
    public const int DefaultGameplayTeamPointsToWin = 20;

    /// <summary>Built-in default of <see cref="GameplayRespawnTime"/>.</summary>
    public const int DefaultGameplayRespawnTime = 8;

    /// <summary>Built-in default of <see cref="GameplayBotsCount"/>.</summary>
    public const int DefaultGameplayBotsCount = 6;

    /// <summary>Built-in default of <see cref="GameplayBotsCountCloseSession"/>.</summary>
    public const int DefaultGameplayBotsCountCloseSession = 8;

    /// <summary>Built-in default of <see cref="GameplayGameplayAutoleaveTime"/>.</summary>
    public const int DefaultGameplayAutoleaveTime = 15;

    /// <summary>Built-in default of <see cref="SettingsDefaultGraphicsLevel"/>.</summary>
    public const int DefaultSettingsDefaultGraphicsLevel = 0;

    /// <summary>Built-in default of <see cref="SettingsDefaultShipDetailLevel"/>.</summary>
    public const int DefaultSettingsDefaultShipDetailLevel = 2;

    /// <summary>Built-in default of <see cref="SettingsDefaultVerticalSync"/>.</summary>
    public const bool DefaultSettingsDefaultVerticalSync = false;

    /// <summary>Built-in default of <see cref="SettingsDefaultFlares"/>.</summary>
    public const bool DefaultSettingsDefaultFlares = true;

    /// <summary>Built-in default of <see cref="SettingsDefaultPostProcessing"/>.</summary>
    public const bool DefaultSettingsDefaultPostProcessing = false;

    /// <summary>Built-in default of <see cref="SettingsControlAutoHorizon"/>.</summary>
    public const int DefaultSettingsControlAutoHorizon = 1;

    /// <summary>Built-in default of <see cref="SettingsControlAutoshooting"/>.</summary>
    public const int DefaultSettingsControlAutoshooting = 1;

    /// <summary>Built-in default of <see cref="SettingsControlSensivity"/>.</summary>
    public const float DefaultSettingsControlSensivity = 0.5f;

    /// <summary>Built-in default of <see cref="SettingsControlInvertVertical"/>.</summary>
    public const int DefaultSettingsControlInvertVertical = 0;

    /// <summary>Built-in default of <see cref="RomanRankView"/>.</summary>
    public const bool DefaultRomanRankView = false;

    /// <summary>Multiplier of the strength of enemies spawned by mission triggers.</summary>
    public static float MissionEnemyHPPercent
    {
        get => s_missionEnemyHPPercent.Value;
        set => s_missionEnemyHPPercent.Value = value;
    }

    /// <summary>Hangar entries counted before the offers check shows an offer.</summary>
    public static int OffersShowInMenuCount
    {
        get => s_offersShowInMenuCount.Value;
        set => s_offersShowInMenuCount.Value = value;
    }

    /// <summary>The rate-the-game offer may be shown.</summary>
    public static bool OffersRateUs
    {
        get => s_offersRateUs.Value;
        set => s_offersRateUs.Value = value;
    }

    /// <summary>The special store offers may be shown.</summary>
    public static bool OffersSpecialOffers
    {
        get => s_offersSpecialOffers.Value;
        set => s_offersSpecialOffers.Value = value;
    }

    /// <summary>Advertisements may be shown on entering the hangar.</summary>
    public static bool AdsInMenu
    {
        get => s_adsInMenu.Value;
        set => s_adsInMenu.Value = value;
    }

    /// <summary>Hangar entries needed before such an advertisement.</summary>
    public static int AdsInMenuLaunchCount
    {
        get => s_adsInMenuLaunchCount.Value;
        set => s_adsInMenuLaunchCount.Value = value;
    }

    /// <summary>The first-run tutorial is started.</summary>
    public static bool Tutorial
    {
        get => s_tutorial.Value;
        set => s_tutorial.Value = value;
    }

    /// <summary>Tutorial state at which the tutorial is ended.</summary>
    public static int TutorialStates
    {
        get => s_tutorialStates.Value;
        set => s_tutorialStates.Value = value;
    }

    /// <summary>The one-time hint dialogs are shown.</summary>
    public static bool TutorialTips
    {
        get => s_tutorialTips.Value;
        set => s_tutorialTips.Value = value;
    }

    /// <summary>The updated privacy-policy window is shown at start-up.</summary>
    public static bool StartingShowPrivacyPolicy
    {
        get => s_startingShowPrivacyPolicy.Value;
        set => s_startingShowPrivacyPolicy.Value = value;
    }

    /// <summary>Round length in minutes.</summary>
    public static int GameplayRoundTime
    {
        get => s_gameplayRoundTime.Value;
        set => s_gameplayRoundTime.Value = value;
    }

    /// <summary>Team points that win the round.</summary>
    public static int GameplayTeamPointsToWin
    {
        get => s_gameplayTeamPointsToWin.Value;
        set => s_gameplayTeamPointsToWin.Value = value;
    }

    /// <summary>Seconds before a destroyed ship respawns.</summary>
    public static int GameplayRespawnTime
    {
        get => s_gameplayRespawnTime.Value;
        set => s_gameplayRespawnTime.Value = value;
    }

    /// <summary>Bots spawned in a room open to other players.</summary>
    public static int GameplayBotsCount
    {
        get => s_gameplayBotsCount.Value;
        set => s_gameplayBotsCount.Value = value;
    }

    /// <summary>Bots spawned in a hidden room: this value plus one.</summary>
    public static int GameplayBotsCountCloseSession
    {
        get => s_gameplayBotsCountCloseSession.Value;
        set => s_gameplayBotsCountCloseSession.Value = value;
    }

    /// <summary>Seconds after the round's end before the battle is left.</summary>
    public static int GameplayGameplayAutoleaveTime
    {
        get => s_gameplayGameplayAutoleaveTime.Value;
        set => s_gameplayGameplayAutoleaveTime.Value = value;
    }

    /// <summary>Graphics level until the player chooses one.</summary>
    public static int SettingsDefaultGraphicsLevel
    {
        get => s_settingsDefaultGraphicsLevel.Value;
        set => s_settingsDefaultGraphicsLevel.Value = value;
    }

    /// <summary>Ship detail level until chosen.</summary>
    public static int SettingsDefaultShipDetailLevel
    {
        get => s_settingsDefaultShipDetailLevel.Value;
        set => s_settingsDefaultShipDetailLevel.Value = value;
    }

    /// <summary>Vertical sync until chosen.</summary>
    public static bool SettingsDefaultVerticalSync
    {
        get => s_settingsDefaultVerticalSync.Value;
        set => s_settingsDefaultVerticalSync.Value = value;
    }

    /// <summary>Lens flares until chosen.</summary>
    public static bool SettingsDefaultFlares
    {
        get => s_settingsDefaultFlares.Value;
        set => s_settingsDefaultFlares.Value = value;
    }

    /// <summary>Post-processing until chosen.</summary>
    public static bool SettingsDefaultPostProcessing
    {
        get => s_settingsDefaultPostProcessing.Value;
        set => s_settingsDefaultPostProcessing.Value = value;
    }

    /// <summary>Automatic horizon levelling until chosen (0 or 1).</summary>
    public static int SettingsControlAutoHorizon
    {
        get => s_settingsControlAutoHorizon.Value;
        set => s_settingsControlAutoHorizon.Value = value;
    }

    /// <summary>Automatic firing until chosen (0 or 1).</summary>
    public static int SettingsControlAutoshooting
    {
        get => s_settingsControlAutoshooting.Value;
        set => s_settingsControlAutoshooting.Value = value;
    }

    /// <summary>Control sensitivity until chosen.</summary>
    public static float SettingsControlSensivity
    {
        get => s_settingsControlSensivity.Value;
        set => s_settingsControlSensivity.Value = value;
    }

    /// <summary>Inverted vertical control until chosen (0 or 1).</summary>
    public static int SettingsControlInvertVertical
    {
        get => s_settingsControlInvertVertical.Value;
        set => s_settingsControlInvertVertical.Value = value;
    }

    /// <summary>Ranks are shown as Roman numerals.</summary>
    public static bool RomanRankView
    {
        get => s_romanRankView.Value;
        set => s_romanRankView.Value = value;
    }

    private IRemoteSettingsService? _service;

    /// <summary>Sets every tunable to its built-in default.</summary>
    public static void SetDefault()
    {
        MissionEnemyHPPercent = DefaultMissionEnemyHPPercent;
        OffersShowInMenuCount = DefaultOffersShowInMenuCount;
        OffersRateUs = DefaultOffersRateUs;
        OffersSpecialOffers = DefaultOffersSpecialOffers;
        AdsInMenu = DefaultAdsInMenu;
        AdsInMenuLaunchCount = DefaultAdsInMenuLaunchCount;
        Tutorial = DefaultTutorial;
        TutorialStates = DefaultTutorialStates;
        TutorialTips = DefaultTutorialTips;
        StartingShowPrivacyPolicy = DefaultStartingShowPrivacyPolicy;
        GameplayRoundTime = DefaultGameplayRoundTime;
        GameplayTeamPointsToWin = DefaultGameplayTeamPointsToWin;
        GameplayRespawnTime = DefaultGameplayRespawnTime;
        GameplayBotsCount = DefaultGameplayBotsCount;
        GameplayBotsCountCloseSession = DefaultGameplayBotsCountCloseSession;
        GameplayGameplayAutoleaveTime = DefaultGameplayAutoleaveTime;
        SettingsDefaultGraphicsLevel = DefaultSettingsDefaultGraphicsLevel;
        SettingsDefaultShipDetailLevel = DefaultSettingsDefaultShipDetailLevel;
        SettingsDefaultVerticalSync = DefaultSettingsDefaultVerticalSync;
        SettingsDefaultFlares = DefaultSettingsDefaultFlares;
        SettingsDefaultPostProcessing = DefaultSettingsDefaultPostProcessing;
        SettingsControlAutoHorizon = DefaultSettingsControlAutoHorizon;
        SettingsControlAutoshooting = DefaultSettingsControlAutoshooting;
        SettingsControlSensivity = DefaultSettingsControlSensivity;
        SettingsControlInvertVertical = DefaultSettingsControlInvertVertical;
        RomanRankView = DefaultRomanRankView;
    }

    /// <summary>Reads every key from <paramref name="service"/> in table order, each with its default as the fallback.</summary>
    public static void UpdateVariables(IRemoteSettingsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        MissionEnemyHPPercent = service.GetFloat(MissionEnemyHPPercentKey, DefaultMissionEnemyHPPercent);
        OffersShowInMenuCount = service.GetInt(OffersShowInMenuCountKey, DefaultOffersShowInMenuCount);
        OffersRateUs = service.GetBool(OffersRateUsKey, DefaultOffersRateUs);
        OffersSpecialOffers = service.GetBool(OffersSpecialOffersKey, DefaultOffersSpecialOffers);
        AdsInMenu = service.GetBool(AdsInMenuKey, DefaultAdsInMenu);
        AdsInMenuLaunchCount = service.GetInt(AdsInMenuLaunchCountKey, DefaultAdsInMenuLaunchCount);
        Tutorial = service.GetBool(TutorialKey, DefaultTutorial);
        TutorialStates = service.GetInt(TutorialStatesKey, DefaultTutorialStates);
        TutorialTips = service.GetBool(TutprialTipsKey, DefaultTutorialTips);
        StartingShowPrivacyPolicy = service.GetBool(StartingShowPrivacyPolicyKey, DefaultStartingShowPrivacyPolicy);
        GameplayRoundTime = service.GetInt(GameplayRoundTimeKey, DefaultGameplayRoundTime);
        GameplayTeamPointsToWin = service.GetInt(GameplayTeamPointsToWinKey, DefaultGameplayTeamPointsToWin);
        GameplayRespawnTime = service.GetInt(GameplayRespawnTimeKey, DefaultGameplayRespawnTime);
        GameplayBotsCount = service.GetInt(GameplayBotsCountKey, DefaultGameplayBotsCount);
        GameplayBotsCountCloseSession = service.GetInt(GameplayBotsCountCloseSessionKey, DefaultGameplayBotsCountCloseSession);
        GameplayGameplayAutoleaveTime = service.GetInt(GameplayGameplayAutoleaveTimeKey, DefaultGameplayAutoleaveTime);
        SettingsDefaultGraphicsLevel = service.GetInt(SettingsDefaultGraphicsLevelKey, DefaultSettingsDefaultGraphicsLevel);
        SettingsDefaultShipDetailLevel = service.GetInt(SettingsDefaultShipDetailLevelKey, DefaultSettingsDefaultShipDetailLevel);
        SettingsDefaultVerticalSync = service.GetBool(SettingsDefaultVerticalSyncKey, DefaultSettingsDefaultVerticalSync);
        SettingsDefaultFlares = service.GetBool(SettingsDefaultFlaresKey, DefaultSettingsDefaultFlares);
        SettingsDefaultPostProcessing = service.GetBool(SettingsDefaultPostProcessingKey, DefaultSettingsDefaultPostProcessing);
        SettingsControlAutoHorizon = service.GetInt(SettingsControlAutoHorizonKey, DefaultSettingsControlAutoHorizon);
        SettingsControlAutoshooting = service.GetInt(SettingsControlAutoshootingKey, DefaultSettingsControlAutoshooting);
        SettingsControlSensivity = service.GetFloat(SettingsControlSensivityKey, DefaultSettingsControlSensivity);
        SettingsControlInvertVertical = service.GetInt(SettingsControlInvertVerticalKey, DefaultSettingsControlInvertVertical);
        RomanRankView = service.GetBool(RomanRankViewKey, DefaultRomanRankView);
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
}
