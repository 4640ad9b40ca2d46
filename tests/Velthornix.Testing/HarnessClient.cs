using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;

namespace Velthornix.Testing;

/// <summary>
/// One headless client of the harness's services: an engine world on a manual clock with its own data directory
/// (preferences, bundle cache), device id, recorded analytics and sound, and platform services, composed the way the game
/// composes them and started at the first scene. Read its state inside its world with <see cref="Read{T}"/>.
/// </summary>
public sealed class HarnessClient : IDisposable
{
    private bool _disposed;

    internal HarnessClient(GameHarness harness, string name, string dataDirectory, bool firstStart)
    {
        Name = name;
        DataDirectory = dataDirectory;
        Directory.CreateDirectory(dataDirectory);
        Preferences = Preferences.Open(dataDirectory);
        DeviceId = Guid.NewGuid().ToString("D");
        Preferences.SetString(StartingManager.DeviceIdKey, DeviceId);
        if (!firstStart)
        {
            Preferences.SetString(StartingManager.TutorialKey, "true");
        }

        var outer = EngineWorld.HasCurrent ? EngineWorld.Current : null;
        Host = new HeadlessHost();
        try
        {
            // Sound as the game plays it, into a device that records what it is told.
            Host.World.AddSystem(new AudioSystem(Audio));
            Preferences.Current = Preferences;
            var settings = harness.ServerSettings();
            ClientSetup.ServerSettings = settings;
            ClientSetup.AssetsRoot = harness.Services.Assets.PrimaryRootUrl;
            ClientSetup.AssetsRootAlternative = harness.Services.Assets.AlternativeRootUrl;
            PlatformServices.Analytics = Analytics;
            PlatformServices.Push = new LocalPushService(Preferences);
            PlatformServices.GameServices = new HttpGameServicesSignIn(settings.identityUrl);
            var remote = new HttpRemoteSettingsService(null);
            remote.Apply(harness.RemoteSettingsJson);
            PlatformServices.RemoteSettings = remote;
            // The built-in resources and term tables of the content build, as the game installs them.
            ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
            LocalizationContent.Load();
            ShellContent.cache = new ContentCache(Path.Combine(dataDirectory, "bundle-cache"));
            ShellServiceAdapters.Install();
            ShellSeams.Clock = harness.Clock;
            // The room networking service of the harness's room server, as the game installs it.
            string rooms = harness.Services.Addresses.Rooms;
            int colon = rooms.LastIndexOf(':');
            Network = NetworkService.Install(Host.World, new LiteNetClientTransport(), new RoomClientSettings
            {
                ServerAddress = rooms[..colon],
                ServerPort = int.Parse(rooms[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture),
                AppVersion = GameVersion.Text,
            });
            GameScenes.RegisterAll();
            SceneManager.LoadScene(FirstSceneBuilder.SceneName);
        }
        catch
        {
            Host.Dispose();
            Preferences.Dispose();
            throw;
        }
        finally
        {
            outer?.MakeCurrent();
        }
    }

    /// <summary>The client's name, also its data directory's.</summary>
    public string Name { get; }

    /// <summary>The client's data directory.</summary>
    public string DataDirectory { get; }

    /// <summary>The device id stored in its preferences before the first frame; its guest account is this device's.</summary>
    public string DeviceId { get; }

    /// <summary>The client's preferences.</summary>
    public Preferences Preferences { get; }

    /// <summary>The client's headless host; its world is the client's.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The client's world.</summary>
    public EngineWorld World => Host.World;

    /// <summary>The client's room networking service, connected to the harness's room server.</summary>
    public NetworkService Network { get; }

    /// <summary>What the client's audio system played: every voice with its gain.</summary>
    public HarnessAudio Audio { get; } = new();

    /// <summary>The analytics events the client reported, in order.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>
    /// True when the hangar is loaded, reported complete and showing a signed-in profile, and this hangar start's first
    /// refresh has completed (so no answer of it can land after a test's own refresh).
    /// </summary>
    public bool InHangar => Read(() => GameHarness.ActiveScene() == GameHarness.HangarScene
        && Analytics.Contains("Loading hangar completed")
        && UserManager.Instance is { } users && users && !string.IsNullOrEmpty(users.userInfo.userId)
        && Velthornix.Game.Hangar.UIBattleButton.Instance is { dataReady: true });

    /// <summary>Reads <paramref name="read"/> with the client's world current.</summary>
    public T Read<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var outer = EngineWorld.HasCurrent ? EngineWorld.Current : null;
        World.MakeCurrent();
        try
        {
            return read();
        }
        finally
        {
            outer?.MakeCurrent();
        }
    }

    /// <summary>Runs <paramref name="action"/> with the client's world current.</summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Read(() =>
        {
            action();
            return 0;
        });
    }

    /// <summary>Presses "go on as a guest" when the refused sign-in's dialog is showing.</summary>
    internal void AnswerGuestDialog() => Run(() =>
    {
        if (UIGlobalDialogWindow.Instance is { isOpen: true } dialog && dialog && GameHarness.GuestButton is { Length: > 0 } guest
            && dialog.actionButtonText?.text == guest)
        {
            dialog.OnActionButton();
        }
    });

    /// <summary>Where the client stands: scene, the last analytics events and any dialog.</summary>
    public string Describe() => Read(() =>
        $"{Name} in '{GameHarness.ActiveScene()}' after [{string.Join(" | ", Analytics.Events.TakeLast(6))}], {GameHarness.DialogText()}");

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Run(() =>
        {
            BattlesClient.Instance?.Disconnect();
            Network.Dispose();
            if (ReferenceEquals(Preferences.Current, Preferences))
            {
                Preferences.Current = null;
            }
        });
        Host.Dispose();
        Preferences.Dispose();
    }
}

/// <summary>Analytics events, and error reports (condition and detail), each in the order reported; safe to read from the test while clients report.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly List<string> _events = [];
    private readonly List<IReadOnlyDictionary<string, object?>?> _parameters = [];
    private readonly List<(string? Condition, string? Detail)> _errors = [];

    /// <summary>A copy of the events so far.</summary>
    public List<string> Events
    {
        get
        {
            lock (_events)
            {
                return [.. _events];
            }
        }
    }

    /// <summary>A copy of the events so far with their parameters (null when an event had none).</summary>
    public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> Reports
    {
        get
        {
            lock (_events)
            {
                return [.. _events.Zip(_parameters)];
            }
        }
    }

    /// <summary>A copy of the error reports so far.</summary>
    public List<(string? Condition, string? Detail)> Errors
    {
        get
        {
            lock (_events)
            {
                return [.. _errors];
            }
        }
    }

    /// <summary>Whether <paramref name="name"/> was reported.</summary>
    public bool Contains(string name)
    {
        lock (_events)
        {
            return _events.Contains(name);
        }
    }

    /// <inheritdoc />
    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        lock (_events)
        {
            _events.Add(name);
            _parameters.Add(parameters is null ? null : new Dictionary<string, object?>(parameters, StringComparer.Ordinal));
        }
    }

    /// <inheritdoc />
    public void LogError(string? condition, string? detail)
    {
        lock (_events)
        {
            _errors.Add((condition, detail));
        }
    }
}
