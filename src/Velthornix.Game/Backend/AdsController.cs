using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Services;

namespace Velthornix.Game.Backend;

/// <summary>
/// The game's door to the advertisement service: an interstitial on some hangar entries, at a cadence set by the
/// remote settings, these fields and two counters in the preferences; and rewarded advertisements on request, whose
/// requester is called back only when the advertisement was watched to the end.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AdsController : SingletonBehaviour<AdsController>
{
    /// <summary>Preferences key: hangar entries counted over all runs.</summary>
    public const string MenuLaunchCount = "MainMenuLaunchCount";

    /// <summary>Preferences key: hangar entries since the last interstitial, as last stored.</summary>
    public const string MenuLaunchInterleavingCount = "MainMenuInterleavingCount";

    /// <summary>Preferences key whose presence turns advertisements off.</summary>
    public const string AdvertisingDisabledKey = "advertising_disabled";

    /// <summary>The scene whose loads count as hangar entries.</summary>
    public const string HangarScene = "hangar";

    private static readonly Logger s_log = Log.For(nameof(AdsController));

    private Preferences? _preferences;

    /// <summary>The registered instance, or null.</summary>
    public static AdsController? Instance => Registered;

    /// <summary>The advertisement service's game id (deployment data).</summary>
    public string m_gameId = "";

    /// <summary>When hangar entries show an interstitial.</summary>
    public AdsMainMenuType behaviour = AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU;

    /// <summary>Hangar entries of this run that must pass before the run's first interstitial.</summary>
    public int menuLaunchAdsCount = 1;

    /// <summary>Hangar entries in this run.</summary>
    public int mainMenuLoadedCount;

    /// <summary>The interleaving count must exceed this.</summary>
    public int mainMenuLaunchInterleavingMax = 1;

    /// <summary>Hangar entries since the last interstitial.</summary>
    public int mainMenuLaunchInterleaving;

    /// <summary>The requester's pending handler.</summary>
    public Action<bool>? mAdsShowHandler;

    /// <summary>The counters' store: the one given, else the host's current preferences.</summary>
    public Preferences? preferences
    {
        get => _preferences ?? Preferences.Current;
        set => _preferences = value;
    }

    /// <summary>Shows an advertisement of the placement; <paramref name="adsShowHandler"/> (replacing any pending one) gets true once it was watched to the end.</summary>
    public void ShowAds(Action<bool>? adsShowHandler, AdsPlacementType placement)
    {
        mAdsShowHandler = adsShowHandler;
        string id = AdsPlacementMethods.GetPlacementId(placement);
        var service = PlatformServices.Advertisements;
        if (!service.IsReady(id))
        {
            HandleUAdsShowResult(ShowResult.Failed);
            return;
        }
        service.Show(id, HandleUAdsShowResult);
    }

    /// <summary>Resets the hangar entries counted since the last interstitial.</summary>
    public void ClearTrackers() => mainMenuLaunchInterleaving = 0;

    /// <summary>The show result handler: only a finished advertisement calls the pending handler.</summary>
    public void HandleUAdsShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                PlatformServices.Analytics.LogEvent("Advertisement failed!");
                break;
            case ShowResult.Skipped:
                break;
            case ShowResult.Finished:
                PlatformServices.Analytics.LogEvent("Advertisement Success!");
                mAdsShowHandler?.Invoke(true);
                break;
            default:
                s_log.Warning("Reason " + result);
                PlatformServices.Analytics.LogEvent("Advertisement Failed: " + result);
                break;
        }
    }

    /// <summary>Counts a finished scene load as a hangar entry when it is one, and shows an interstitial when the cadence says so.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        var store = preferences;
        if (!ReferenceEquals(Instance, this) || !RemoteSettingsVariables.AdsInMenu
            || (store?.HasKey(AdvertisingDisabledKey) ?? false)
            || SceneManager.GetActiveScene()?.name != HangarScene)
        {
            return;
        }
        mainMenuLoadedCount++;
        mainMenuLaunchInterleaving++;
        int launches = (store?.GetInt(MenuLaunchCount, 0) ?? mainMenuLoadedCount - 1) + 1;
        store?.SetInt(MenuLaunchCount, launches);
        store?.SetInt(MenuLaunchInterleavingCount, mainMenuLaunchInterleaving);
        switch (behaviour)
        {
            case AdsMainMenuType.ALWAYS_SHOW:
                ShowAds(null, AdsPlacementType.Standart);
                break;
            case AdsMainMenuType.SHOW_AFTER_NEXT_MAINMENU:
                if (mainMenuLoadedCount > menuLaunchAdsCount && launches >= RemoteSettingsVariables.AdsInMenuLaunchCount
                    && mainMenuLaunchInterleaving > mainMenuLaunchInterleavingMax)
                {
                    // In memory only: the stored count keeps the value written above until the next entry.
                    mainMenuLaunchInterleaving = 0;
                    ShowAds(null, AdsPlacementType.Standart);
                }
                break;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        PlatformServices.Advertisements.Initialize(m_gameId);
        mainMenuLaunchInterleaving = preferences?.GetInt(MenuLaunchInterleavingCount, 0) ?? 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }
}
