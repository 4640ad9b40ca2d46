using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The hangar scene's data hub. It refreshes the player's profile from the backend in bundles of fetches run side by
/// side, announces every record through its static events, starts the hangar scene (fade-in, room service and
/// battle-server connections, first refresh) and puts the "reconnecting" overlay up while the battle server is lost.
/// Windows never fetch the profile themselves: they call an update operation and continue in its callback.
/// </summary>
/// <remarks>
/// All state and operations are static and per engine world; the component on the hangar's hub object registers
/// itself and runs the delayed refresh and the reconnection waits, which stop with it. Main thread only.
/// </remarks>
public sealed class Hangar : Behaviour
{
    /// <summary>The preferences key of the last battle shown.</summary>
    public const string LastBattleKey = "lastBattleKey";

    /// <summary>Seconds before the refresh on every hangar start after the first.</summary>
    public const float NON_FIRST_DELAY = 3.0f;

    /// <summary>The processing overlay's term during a refresh.</summary>
    public const string ProcessingTerm = "hangar-data-processing";

    /// <summary>The reconnecting overlay's term.</summary>
    public const string ReconnectingTerm = "reconnecting";

    private static readonly Velthornix.Engine.Logging.Logger s_log = Velthornix.Engine.Logging.Log.For(nameof(Hangar));
    private static readonly WorldLocal<HubState> s_state = new(static () => new HubState());

    private bool _subscribed;

    private static HubState Hub => s_state.Value;

    /// <summary>Raised as each attempt to reach the battle server again starts (the tests time the back-off by it).</summary>
    internal static event Action? reconnectAttempted
    {
        add => Hub.reconnectAttempted += value;
        remove => Hub.reconnectAttempted -= value;
    }

    /// <summary>The registered hub of the loaded hangar scene, or null.</summary>
    public static Hangar? m_instance => Hub.instance is { } hub && hub ? hub : null;

    /// <summary>The newest battle not yet shown to the player, or null; settled by every battles fetch.</summary>
    public static HttpBattle? lastBattle
    {
        get => Hub.lastBattle;
        set => Hub.lastBattle = value;
    }

    /// <summary>How many times the hangar scene has started in this run.</summary>
    public static int LaunchCount
    {
        get => Hub.launchCount;
        set => Hub.launchCount = value;
    }

    /// <summary>True until the first refresh that fetches at once.</summary>
    public static bool isFirstLaunch
    {
        get => Hub.isFirstLaunch;
        set => Hub.isFirstLaunch = value;
    }

    /// <summary>The character record arrived (or, after outfitting, was rebuilt from the profile).</summary>
    public static event Action<HttpCharacter>? onCharacterDataEvent { add => Hub.character += value; remove => Hub.character -= value; }

    /// <summary>The all-time battle statistic arrived.</summary>
    public static event Action<HttpBattleStatistic>? onBattleStatisticDataEvent { add => Hub.statistic += value; remove => Hub.statistic -= value; }

    /// <summary>This week's battle statistic arrived.</summary>
    public static event Action<HttpBattleStatistic>? onWeeklyBattleStatisticDataEvent { add => Hub.weeklyStatistic += value; remove => Hub.weeklyStatistic -= value; }

    /// <summary>The all-time leaderboard arrived.</summary>
    public static event Action<HttpBattleStatisticTop>? onGlobalTopBattleStatisticDataEvent { add => Hub.globalTop += value; remove => Hub.globalTop -= value; }

    /// <summary>The weekly leaderboard arrived.</summary>
    public static event Action<HttpBattleStatisticTop>? onWeeklyTopBattleStatisticDataEvent { add => Hub.weeklyTop += value; remove => Hub.weeklyTop -= value; }

    /// <summary>The missions arrived.</summary>
    public static event Action<HttpMissions>? onMissionsDataEvent { add => Hub.missions += value; remove => Hub.missions -= value; }

    /// <summary>The shipsets arrived.</summary>
    public static event Action<HttpShipsets>? onShipsetsDataEvent { add => Hub.shipsets += value; remove => Hub.shipsets -= value; }

    /// <summary>The battles arrived (always after the other records of a bundle).</summary>
    public static event Action<HttpBattles>? onBattlesDataEvent { add => Hub.battles += value; remove => Hub.battles -= value; }

    /// <summary>The transactions arrived (only through <see cref="FetchTransactions"/>).</summary>
    public static event Action<HttpTransactions>? onTransactionsDataEvent { add => Hub.transactions += value; remove => Hub.transactions -= value; }

    /// <summary>A refresh ended: ship rebuilt where it rebuilds, overlay faded out, its callback run.</summary>
    public static event Action? onDataProcessComplete { add => Hub.dataComplete += value; remove => Hub.dataComplete -= value; }

    /// <summary>Registers the first hub and subscribes it to the battle-server client's connect event.</summary>
    protected override void Awake()
    {
        if (m_instance is not null)
        {
            return;
        }
        Hub.instance = this;
        BattlesClient.connectEvent += OnConnect;
        _subscribed = true;
    }

    /// <summary>The scene start: fade-in, room service and battle-server connections, the refresh, one more start counted.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(Hub.instance, this))
        {
            return;
        }
        UIGlobalScreenFade.FadeTo(0f, 2f, null);
        // The stand shows the profile's shipset once the refresh below has answered: its templates are read meanwhile.
        ResourceBuildManager.ReadTemplatesAhead(UserManager.Instance?.GetCurrentShipSet());
        if (PhotonNetworkConnector.Instance is { } connector && connector)
        {
            connector.Connect();
        }
        if (BattlesClient.Instance is { } battles && battles && !battles.Connected)
        {
            try
            {
                battles.Connect(null);
            }
            catch (BattlesClientException e)
            {
                s_log.Warning("The battle server can't be reached: " + e.Message);
            }
        }
        UpdateHangarInfo(isFirstLaunch ? 0f : NON_FIRST_DELAY);
        LaunchCount++;
    }

    /// <summary>Clears the registration and the connect handler.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            BattlesClient.connectEvent -= OnConnect;
            _subscribed = false;
        }
        var state = Hub;
        if (ReferenceEquals(state.instance, this))
        {
            state.instance = null;
            state.attemptPending = false;
        }
    }

    // ---- Update operations ----

    /// <summary>The full refresh without a callback, not forced: what the scene start calls.</summary>
    public static void UpdateHangarInfo(float delay) => UpdateHangarInfo(null, delay, false);

    /// <summary>
    /// Refreshes everything (the full bundle): at once on the first refresh of the run or when forced, else after
    /// <paramref name="delay"/> seconds on the hub's object. Ends with the ship rebuilt on the stand, the overlay faded
    /// out, <paramref name="callback"/>, then <see cref="onDataProcessComplete"/>.
    /// </summary>
    public static void UpdateHangarInfo(Action? callback, float delay, bool forceFullData)
    {
        var completion = Completion(callback, rebuild: true);
        if (isFirstLaunch || forceFullData)
        {
            isFirstLaunch = false;
            ShowProcessing(1f, 0.1f, null);
            GetFullCharacterData(completion);
            return;
        }
        var routine = DelayedUpdateData(completion, delay);
        if (m_instance is { } hub)
        {
            hub.StartCoroutine(routine);
        }
        else
        {
            Corousync.StartCorousync(routine, null);
        }
    }

    /// <summary>Refreshes character and shipsets; ends with the overlay faded out, <paramref name="callback"/> and <see cref="onDataProcessComplete"/>; the stand is not rebuilt.</summary>
    public static void UpdateForShipset(Action? callback) => GetShipsetData(Completion(callback, rebuild: false));

    /// <summary>Refreshes character and battle statistic, then battles; ends as <see cref="UpdateHangarInfo(Action, float, bool)"/>. Callers put the overlay up themselves.</summary>
    public static void UpdateForBattleNotification(Action? callback) => GetBattleNotificationData(Completion(callback, rebuild: true));

    /// <summary>
    /// No fetch: rebuilds the stand from the profile's current shipset, fades the overlay out, then raises
    /// <see cref="onCharacterDataEvent"/> with a record built from the profile and calls <paramref name="callback"/>.
    /// </summary>
    public static void UpdateForOutfitting(Action? callback)
    {
        HangarShipBuilder.ChangeShip(UserManager.Instance?.GetCurrentShipSet());
        ShowProcessing(0f, UIGlobalOverlayProcessing.DefaultTime, () =>
        {
            if (Hub.character is { } handlers && UserManager.Instance is { } users && users)
            {
                handlers(new HttpCharacter(users.userInfo));
            }
            callback?.Invoke();
        });
    }

    // ---- Single fetches ----

    /// <summary>Fetches the character; raises its event, then <paramref name="callback"/>. A failure's retry runs this fetch again.</summary>
    public static void FetchCharacter(Action callback) => Single<HttpCharacter>(callback, FetchCharacter, BackendManager.FetchCharacter, r => Hub.character?.Invoke(r));

    /// <summary>Fetches the battles; raises their event and settles <see cref="lastBattle"/>, then <paramref name="callback"/>.</summary>
    public static void FetchBattles(Action callback) => Single<HttpBattles>(callback, FetchBattles, BackendManager.FetchBattles, r =>
    {
        Hub.battles?.Invoke(r);
        CheckLastBattle(r);
    });

    /// <summary>Fetches the battle statistic; raises its event, then <paramref name="callback"/>.</summary>
    public static void FetchBattleStatistic(Action callback) => Single<HttpBattleStatistic>(callback, FetchBattleStatistic, BackendManager.FetchBattleStatistic, r => Hub.statistic?.Invoke(r));

    /// <summary>Fetches the transactions; raises their event, then <paramref name="callback"/>.</summary>
    public static void FetchTransactions(Action callback) => Single<HttpTransactions>(callback, FetchTransactions, BackendManager.FetchTransactions, r => Hub.transactions?.Invoke(r));

    /// <summary>Fetches the shipsets; raises their event, then <paramref name="callback"/>.</summary>
    public static void FetchShipsets(Action callback) => Single<HttpShipsets>(callback, FetchShipsets, BackendManager.FetchShipsets, r => Hub.shipsets?.Invoke(r));

    // ---- Bundles ----

    /// <summary>The full bundle: seven fetches side by side, then the battles; <paramref name="callback"/> is its completion.</summary>
    public static void GetFullCharacterData(Action? callback)
    {
        var bundle = new Bundle(callback);
        bundle.Wait(() =>
            {
                // The profile's shipset is known now; the stand shows it once the battles have answered.
                ResourceBuildManager.ReadTemplatesAhead(UserManager.Instance?.GetCurrentShipSet());
                BackendManager.FetchBattles(bundle.Fail, r =>
                {
                    Hub.battles?.Invoke(r);
                    CheckLastBattle(r);
                    callback?.Invoke();
                });
            },
            Step<HttpCharacter>(bundle, BackendManager.FetchCharacter, r => Hub.character?.Invoke(r)),
            Step<HttpBattleStatistic>(bundle, BackendManager.FetchBattleStatistic, r => Hub.statistic?.Invoke(r)),
            Step<HttpBattleStatistic>(bundle, BackendManager.FetchWeeklyBattleStatistic, r => Hub.weeklyStatistic?.Invoke(r)),
            Step<HttpBattleStatisticTop>(bundle, BackendManager.FetchGlobalBattleStatisticTop, r => Hub.globalTop?.Invoke(r)),
            Step<HttpBattleStatisticTop>(bundle, BackendManager.FetchWeeklyBattleStatisticTop, r => Hub.weeklyTop?.Invoke(r)),
            Step<HttpMissions>(bundle, BackendManager.FetchMissions, r => Hub.missions?.Invoke(r)),
            Step<HttpShipsets>(bundle, BackendManager.FetchShipsets, r => Hub.shipsets?.Invoke(r)));
    }

    /// <summary>The shipset bundle: character and shipsets side by side, then <paramref name="callback"/>.</summary>
    public static void GetShipsetData(Action? callback)
    {
        var bundle = new Bundle(callback);
        bundle.Wait(() => callback?.Invoke(),
            Step<HttpCharacter>(bundle, BackendManager.FetchCharacter, r => Hub.character?.Invoke(r)),
            Step<HttpShipsets>(bundle, BackendManager.FetchShipsets, r => Hub.shipsets?.Invoke(r)));
    }

    /// <summary>The battle-notification bundle: character and battle statistic side by side, then battles, then <paramref name="callback"/>.</summary>
    public static void GetBattleNotificationData(Action? callback)
    {
        var bundle = new Bundle(callback);
        bundle.Wait(() => BackendManager.FetchBattles(bundle.Fail, r =>
            {
                Hub.battles?.Invoke(r);
                CheckLastBattle(r);
                callback?.Invoke();
            }),
            Step<HttpCharacter>(bundle, BackendManager.FetchCharacter, r => Hub.character?.Invoke(r)),
            Step<HttpBattleStatistic>(bundle, BackendManager.FetchBattleStatistic, r => Hub.statistic?.Invoke(r)));
    }

    /// <summary>The delayed refresh: overlay up, <paramref name="delay"/> seconds of game time, then the full bundle.</summary>
    public static IEnumerator DelayedUpdateData(Action? callback, float delay)
    {
        ShowProcessing(1f, 0.1f, null);
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        GetFullCharacterData(callback);
    }

    /// <summary>
    /// Settles <see cref="lastBattle"/>: the newest battle of <paramref name="battles"/> when it is not the one stored
    /// under <see cref="LastBattleKey"/> (which it then becomes), else none. Nothing is reported, and the key is left
    /// alone, on the first hangar start of a run or for a missing or empty list, a missing newest battle or one without id.
    /// </summary>
    public static void CheckLastBattle(HttpBattles? battles)
    {
        lastBattle = null;
        if (battles?.battles is not { Length: > 0 } list || LaunchCount <= 1)
        {
            return;
        }
        var newest = list[0];
        if (newest is null || string.IsNullOrEmpty(newest._id))
        {
            return;
        }
        var store = Preferences.Current;
        string stored = store?.GetString(LastBattleKey, "") ?? "";
        if (newest._id != stored)
        {
            lastBattle = newest;
            store?.SetString(LastBattleKey, newest._id);
        }
    }

    /// <summary>
    /// The battle-server client's connect event. Connected: the reconnecting overlay fades out (in the hangar) and the
    /// back-off starts again. Lost, or an attempt failed: the overlay fades in over 1 s, then the next attempt follows
    /// after the back-off's wait (at once, then 1, 2, 4, 8, 8... s), one attempt at a time.
    /// </summary>
    public static void OnConnect(bool connect)
    {
        var state = Hub;
        string text = LocalizationManager.GetTermTranslation(ReconnectingTerm);
        if (connect)
        {
            state.backoff.Reset();
            if (SceneManager.GetActiveScene().name == Utilities.MENU_SCENE)
            {
                UIGlobalOverlayReconnect.Show(text, 0f, UIGlobalOverlayProcessing.DefaultTime, null);
            }
            return;
        }
        UIGlobalOverlayReconnect.Show(text, 1f, 1f, ScheduleAttempt);
    }

    // ---- Internals ----

    private static void ScheduleAttempt()
    {
        var state = Hub;
        if (state.attemptPending || m_instance is not { } hub)
        {
            return;
        }
        state.attemptPending = true;
        hub.StartCoroutine(Attempt(state.backoff.NextDelay()));
    }

    private static IEnumerator Attempt(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        Hub.attemptPending = false;
        if (BattlesClient.Instance is { } client && client && !client.Connected)
        {
            Hub.reconnectAttempted?.Invoke();
            client.Connect(null);
        }
    }

    private static Action Completion(Action? callback, bool rebuild) => () =>
    {
        if (rebuild)
        {
            HangarShipBuilder.ChangeShip(UserManager.Instance?.GetCurrentShipSet());
        }
        ShowProcessing(0f, UIGlobalOverlayProcessing.DefaultTime, () =>
        {
            s_log.Info("Profile shown in the hangar.");
            callback?.Invoke();
            Hub.dataComplete?.Invoke();
        });
    };

    private static void ShowProcessing(float alpha, float time, Action? callback)
    {
        if (UIGlobalOverlayProcessing.Instance is not { } overlay || !overlay)
        {
            callback?.Invoke();
            return;
        }
        UIGlobalOverlayProcessing.Show(LocalizationManager.GetTermTranslation(ProcessingTerm), alpha, time, callback);
    }

    private static Action<Action> Step<T>(Bundle bundle, Action<Action<Exception>?, Action<T>?> fetch, Action<T> raise) =>
        next => fetch(bundle.Fail, record =>
        {
            raise(record);
            next();
        });

    private static void Single<T>(Action callback, Action<Action> again, Action<Action<Exception>?, Action<T>?> fetch, Action<T> raise)
    {
        ArgumentNullException.ThrowIfNull(callback);
        fetch(e => ApplicationManager.OnError(e, () => again(callback)), record =>
        {
            raise(record);
            callback();
        });
    }

    /// <summary>One running bundle: its wait, stopped when a failure's retry replaces it with a full bundle.</summary>
    private sealed class Bundle(Action? completion)
    {
        private Coroutine? _wait;
        private bool _done;

        public void Wait(Action then, params Action<Action>[] steps)
        {
            var handle = Corousync.WaitForComplete(() =>
            {
                _done = true;
                then();
            }, steps);
            if (!_done)
            {
                _wait = handle;
            }
        }

        // The shared failure dialog; its retry stops this bundle's wait and runs the full bundle with this bundle's completion.
        public void Fail(Exception e) => ApplicationManager.OnError(e, () =>
        {
            if (_wait is not null)
            {
                Corousync.StopCorousync(_wait);
                _wait = null;
            }
            GetFullCharacterData(completion);
        });
    }

    private sealed class HubState
    {
        public Hangar? instance;
        public HttpBattle? lastBattle;
        public int launchCount;
        public bool isFirstLaunch = true;
        public bool attemptPending;
        public readonly ReconnectBackoff backoff = new();
        public Action? reconnectAttempted;
        public Action<HttpCharacter>? character;
        public Action<HttpBattleStatistic>? statistic;
        public Action<HttpBattleStatistic>? weeklyStatistic;
        public Action<HttpBattleStatisticTop>? globalTop;
        public Action<HttpBattleStatisticTop>? weeklyTop;
        public Action<HttpMissions>? missions;
        public Action<HttpShipsets>? shipsets;
        public Action<HttpBattles>? battles;
        public Action<HttpTransactions>? transactions;
        public Action? dataComplete;
    }
}
