using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Shell;

/// <summary>
/// The one object that lives from the "init" scene to the end of the run: it loads the cached catalogue, starts the
/// game-services sign-in and opens the start screen; afterwards it offers the shared dialogs, asynchronous scene
/// loads, the deferred-task table filled from push notifications, the store and social links and a few tunables.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class ApplicationManager : SingletonBehaviour<ApplicationManager>
{
    /// <summary>The scene opened once the catalogue is loaded.</summary>
    public const string StartScene = "start-screen";

    /// <summary>The suffix of the catalogue request's address, whose validation-tag cache entry holds the last catalogue.</summary>
    public const string CatalogueCacheSuffix = "/data/game";

    private static readonly Logger s_log = Log.For(nameof(ApplicationManager));

    /// <summary>The registered instance, or null.</summary>
    public static ApplicationManager? Instance => Registered;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.DestroyNewcomer;

    /// <summary>The port of the local endpoint the backend's block-battle request posts to.</summary>
    public int blockBattlePort = 11301;

    /// <summary>True when the player plays as a guest: set by the game-services sign-in to the opposite of its success.</summary>
    public bool isGuest;

    /// <summary>The kill limit of a battle on the older match server.</summary>
    public int maxKillsPerRound = 20;

    /// <summary>The battle length in seconds on the older match server.</summary>
    public int battleTime = 600;

    /// <summary>The reward multiplier of the winning side on the older match server.</summary>
    public float victoryBooster = 1.3f;

    /// <summary>The difficulty row (1 to 5) from which bot pilots take their ranges and angles.</summary>
    public int rank = 1;

    /// <summary>
    /// Deferred tasks: push-notification payload keys and their values. The first value received for a key stays; the
    /// hangar's battle-result window runs the table once the hangar's data is ready and then replaces it.
    /// </summary>
    public Dictionary<string, object> scheduledTasks = new(StringComparer.Ordinal);

    private IPushService? _push;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered)
        {
            return;
        }
        DontDestroyOnLoad(gameObject);
        Application.targetFrameRate = 60;
        StartPushNotifications();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        try
        {
            LoadCachedCatalogue();
        }
        catch (Exception ex)
        {
            OnError(ex);
        }
        InitAsClient();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (IsRegistered)
        {
            base.OnDestroy();
            if (_push is not null)
            {
                _push.NotificationReceived -= HandleNotificationReceived;
                _push.NotificationOpened -= HandleNotificationOpened;
                _push = null;
            }
        }
    }

    /// <summary>The last start step: initialises the game-services sign-in and opens the start screen at once.</summary>
    public void InitAsClient()
    {
        if (GoogleServiceManager.Instance is { } services && services)
        {
            services.Init(true);
        }
        if (!EngineWorld.Current.SceneManager.IsRegistered(StartScene))
        {
            s_log.Warning($"The scene '{StartScene}' is not registered; staying in '{SceneManager.GetActiveScene().name}'.");
            return;
        }
        SceneManager.LoadScene(StartScene);
    }

    /// <summary>
    /// Loads the catalogue before any request: the copy the last catalogue download left in the validation-tag cache,
    /// else the built-in one. A cached copy that does not load is dropped and the built-in copy used instead.
    /// </summary>
    /// <exception cref="InvalidDataException">The built-in copy itself does not load.</exception>
    private static void LoadCachedCatalogue()
    {
        string backendHost = BackendManager.instance is { } backend && backend ? backend.serverSettings.backendHost : "";
        bool cached = BackendManager.LoadStartupCatalogue(Preferences.Current, backendHost);
        s_log.Info(cached ? "Catalogue loaded from the cache." : "Catalogue loaded from the built-in copy.");
    }

    private void StartPushNotifications()
    {
        _push = PlatformServices.Push;
        _push.NotificationReceived += HandleNotificationReceived;
        _push.NotificationOpened += HandleNotificationOpened;
    }

    // ---- Scene loads ----

    /// <summary>Loads a scene asynchronously with activation allowed and no callbacks.</summary>
    public void LoadLevelAsync(string levelName) => StartCoroutine(LoadLevelAsyncProcess(levelName, null, null, true));

    /// <summary>Loads a scene with activation held; <paramref name="callback"/> receives the pending load once it waits for activation.</summary>
    public void LoadLevelAsync(string levelName, Action<SceneLoadOperation>? callback) =>
        StartCoroutine(LoadLevelAsyncProcess(levelName, null, callback, false));

    /// <summary>As <see cref="LoadLevelAsync(string, Action{SceneLoadOperation})"/>, reporting progress from 0 to 1.</summary>
    public void LoadLevelAsync(string levelName, Action<float>? progress, Action<SceneLoadOperation>? callback) =>
        StartCoroutine(LoadLevelAsyncProcess(levelName, progress, callback, false));

    /// <summary>
    /// The routine behind the scene loads: reports the engine's progress every frame until the load waits for
    /// activation (0.9), then reports 1 and hands the pending load to <paramref name="callback"/>. With activation
    /// allowed it ends once the load is done. It runs on this object, so it survives the switch it causes.
    /// </summary>
    public IEnumerator LoadLevelAsyncProcess(string levelName, Action<float>? progress, Action<SceneLoadOperation>? callback, bool allowSceneActivation)
    {
        var load = SceneManager.LoadSceneAsync(levelName);
        load.allowSceneActivation = allowSceneActivation;
        while (true)
        {
            float value = load.progress;
            if (value == 0.9f)
            {
                progress?.Invoke(1f);
                callback?.Invoke(load);
                yield break;
            }
            if (load.isDone)
            {
                yield break;
            }
            progress?.Invoke(value);
            yield return null;
        }
    }

    // ---- Push notifications ----

    /// <summary>
    /// A notification arrived. Outside the hangar its entries are parked in <see cref="scheduledTasks"/>; in the hangar
    /// a "battleId" refreshes the player's data and opens that battle's result at once.
    /// </summary>
    public void HandleNotificationReceived(IReadOnlyDictionary<string, string> additionalData)
    {
        ArgumentNullException.ThrowIfNull(additionalData);
        LogEntries(additionalData);
        if (!Utilities.IsMainMenu())
        {
            Schedule(additionalData);
            return;
        }
        if (additionalData.TryGetValue("battleId", out string? battleId))
        {
            ShowBattleResult(battleId);
        }
    }

    /// <summary>The player opened a notification: its entries are parked in <see cref="scheduledTasks"/>, whatever the scene.</summary>
    public void HandleNotificationOpened(IReadOnlyDictionary<string, string> additionalData)
    {
        ArgumentNullException.ThrowIfNull(additionalData);
        LogEntries(additionalData);
        Schedule(additionalData);
    }

    private void Schedule(IReadOnlyDictionary<string, string> additionalData)
    {
        foreach (var (key, value) in additionalData)
        {
            scheduledTasks.TryAdd(key, value);
        }
    }

    private static void LogEntries(IReadOnlyDictionary<string, string> additionalData)
    {
        foreach (var (key, value) in additionalData)
        {
            s_log.Debug(string.Format("{0}:{1}", key, value));
        }
    }
}
