using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Raylib;
using Velthornix.Engine.Raylib.Audio;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms.Client;
using Velthornix.Services.Assets;
using Velthornix.Rooms.Transport;

namespace Velthornix.App;

/// <summary>Opens the window on the first scene and runs frames until the game or the options say to stop.</summary>
internal sealed class GameLoop(AppOptions options, string home, Preferences preferences, QuitSignals quit, ServicesStart starting, StartupReport startup)
{
    /// <summary>Game time per frame in a run counted in frames.</summary>
    public const double FrameStep = 1.0 / 60;

    private static readonly Logger s_log = Log.For("App");
    private ManualClock? _frameClock;
    private bool _connected;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Velthornix: {ex.Message}");
            return 1;
        }
        using (window)
        {
            // A run counted in frames (--frames, --stay) moves game time by one 60th of a second per frame, whatever
            // the machine's speed, so its last frame always shows the same moment of the scene. The window paces
            // frames at 60 a second at most, so game time never runs ahead of real time.
            _frameClock = options.Frames is null && options.StaySeconds is null ? null : new ManualClock();
            using var world = new EngineWorld(_frameClock ?? (IClock)new SystemClock());
            // The content build makes its objects in headless worlds on flows of its own; this world becomes the
            // default of flows without one only once that build is over.
            starting.WaitForContent();
            world.MakeDefault();
            // The preferences, like every per-world setting below, belong to this world.
            Preferences.Current = preferences;
            using var renderer = new RaylibRenderer();
            using var audio = new RaylibAudioOutput();
            world.AddSystem(new RaylibInput());
            world.AddSystem(renderer);
            world.AddSystem(new PreferencesAutosave(preferences));
            s_log.Info($"Data directory: {home}");

            InstallClient(world, audio);
            string firstScene = options.Scene ?? FirstSceneBuilder.SceneName;
            if (firstScene == FirstSceneBuilder.SceneName)
            {
                world.SceneManager.SceneActivating += name =>
                {
                    if (name != FirstSceneBuilder.SceneName)
                    {
                        ConnectClient(world);
                    }
                };
            }
            else
            {
                ConnectClient(world);
            }
            string reportShot = Path.Combine(home, "logs", "report-screenshot.png");
            UIReportAnErrorForm.ScreenCapture = () => renderer.TakeScreenshot(reportShot) ? File.ReadAllBytes(reportShot) : null;
            // The stand's first ship is the one large build during the hangar's fade-in.
            HangarShipBuilder.onShipBuildEvent += (ship, _) =>
            {
                if (ship is not null)
                {
                    startup.ShipOnStand();
                }
            };
            GameScenes.RegisterAll();
            UiSampleScene.Register();
            FxSampleScene.Register();
            FxCheckScene.Register();
            FxCheckScene.Case = options.FxCase ?? FxCheckScene.Cases[0];
            // The command line has checked that the scene it names is one of these, and the map.
            if (options.Map is { } map)
            {
                MapsManager.Instance.SetCurrentMap(map);
                if (options.Battle)
                {
                    // Every "random" map of the rooms this client makes is that one.
                    MapsManager.Instance.random = new FixedChoice(Array.IndexOf(MapsManager.Instance.Maps, map));
                }
            }
            if (options.Battle || options.Mission || options.SkipTutorial)
            {
                // The first-run tutorial would divert the start-up from the hangar (where a battle search or a mission starts).
                preferences.SetString(StartingManager.TutorialKey, "true");
            }
            SceneManager.LoadScene(firstScene);
            int code = Loop(window, world, renderer);
            world.NotifyQuit();
            return code;
        }
    }

    /// <summary>
    /// Composes what the first scene already uses: the engine's interface, event, animation and audio systems, the
    /// built-in content, the shell's adapters and the analytics and push stand-ins over the data directory.
    /// </summary>
    private void InstallClient(EngineWorld world, IAudioOutput audio)
    {
        UISystem.For(world);
        EventSystem.For(world);
        AnimationSystem.For(world);
        // Sound through the window's audio device; without one the output stays silent and says so once.
        world.AddSystem(new AudioSystem(audio));

        InstallContent();
        ShellServiceAdapters.Install();
        PlatformServices.Analytics = JsonLinesAnalyticsService.InDataDirectory(home);
        PlatformServices.Push = new LocalPushService(Preferences.Current);
    }

    /// <summary>
    /// Once the services run: the server settings the client objects are made with, the game-services sign-in, the
    /// remote settings and the room networking service. The first scene (the device checks under its opening fade)
    /// needs none of them, so they are put in place as soon as the services are up, or at the latest before the
    /// next scene is built.
    /// </summary>
    private void ConnectClient(EngineWorld world)
    {
        if (_connected)
        {
            return;
        }
        _connected = true;
        // The services write their addresses into the settings file as they start.
        starting.WaitForServices();
        var settings = VelthornixServerSettings.Load(home);
        ClientSetup.ServerSettings = settings;
        if (ReadSetting("assetsRoot") is { } assets && Uri.TryCreate(assets, UriKind.Absolute, out var assetsBase))
        {
            ClientSetup.AssetsRoot = new Uri(assetsBase, AssetServer.PrimaryPrefix).AbsoluteUri;
            ClientSetup.AssetsRootAlternative = new Uri(assetsBase, AssetServer.AlternativePrefix).AbsoluteUri;
        }
        s_log.Info($"Servers: {settings}");
        ApplicationManager.LoadCommunityLinks(ReadSetting);

        if (settings.identityUrl.Length > 0)
        {
            PlatformServices.GameServices = new HttpGameServicesSignIn(settings.identityUrl);
        }
        var remote = new HttpRemoteSettingsService(settings.GetRemoteSettingsUrl());
        PlatformServices.RemoteSettings = remote;
        PrefetchRemoteSettings(remote);

        if (RoomsAddress(ReadSetting("roomsAddress")) is var (roomsHost, roomsPort))
        {
            NetworkService.Install(world, new LiteNetClientTransport(), new RoomClientSettings
            {
                ServerAddress = roomsHost,
                ServerPort = roomsPort,
                AppVersion = GameVersion.Text,
            });
        }
        else
        {
            s_log.Warning("No room server address in the settings; battles are not available.");
        }
    }

    /// <summary>
    /// Reads the remote settings before the scene after the first one, so the start-up chain sees the served values (the first-run
    /// tutorial switch among them) rather than the built-in defaults. A failure keeps the defaults.
    /// </summary>
    private void PrefetchRemoteSettings(HttpRemoteSettingsService remote)
    {
        if (string.IsNullOrEmpty(remote.Url))
        {
            return;
        }
        // Read as the services came up, when the address is the one they wrote.
        var (body, problem) = starting.RemoteSettings(remote.Url) ?? ServicesStart.ReadText(remote.Url);
        if (body is not null)
        {
            remote.Apply(body);
        }
        else
        {
            s_log.Warning($"Remote settings not read ({problem}); the built-in defaults hold.");
        }
    }

    /// <summary>
    /// The content the build left in the data directory: the built-in resources (with the term tables, loaded into the
    /// localisation) and the cache downloaded bundles go to.
    /// </summary>
    private void InstallContent()
    {
        try
        {
            // Read on the pool as the build ended.
            if (starting.TakeBuiltinResources() is { } builtin)
            {
                ShellContent.builtinResources = builtin;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            s_log.Error($"The built-in content could not be read: {ex.Message}");
        }
        // Without readable tables the built-in English terms stand in.
        var languages = LocalizationContent.Load();
        s_log.Info($"Languages: {string.Join(", ", languages)}");
        ShellContent.cache = new ContentCache(Path.Combine(home, "bundle-cache"));
    }

    /// <summary>A text value of the data directory's settings file, or null.</summary>
    private string? ReadSetting(string key)
    {
        string path = Path.Combine(home, VelthornixServerSettings.FileName);
        try
        {
            return File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject json && json[key] is JsonValue value
                && value.TryGetValue(out string? text) && text.Length > 0 ? text : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            s_log.Warning($"The setting '{key}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The host and port of a "host:port" address, or null.</summary>
    private static (string Host, int Port)? RoomsAddress(string? address)
    {
        int colon = address?.LastIndexOf(':') ?? -1;
        return colon > 0 && int.TryParse(address![(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and < 65536
            ? (address[..colon], port)
            : null;
    }

    /// <summary>Whether the global screen fade still covers the scene (a scene counts as shown once it is uncovered).</summary>
    private static bool ScreenCovered() => UIGlobalScreenFade.Instance is { } fade && fade.isActiveAndEnabled && fade.canvasGroup is { } group && group && group.alpha > 0.01f;

    private int Loop(RaylibWindow window, EngineWorld world, RaylibRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        // The content build, the window and the first scene's set-up are behind us: the first frame's time starts
        // here, not at the world's creation (a fresh start's build would otherwise be caught up in fixed steps).
        world.RestartFrameClock();
        int frames = 0;
        bool searchStarted = false;
        int? sceneShownAt = null;
        bool windowOpened = false;
        bool thenLoaded = false;
        while (true)
        {
            window.ApplyFrameRate();
            if (!_connected && starting.ServicesEnded)
            {
                ConnectClient(world);
            }
            // Only minimising sends the game to the background; a window that merely lost the focus keeps its battle.
            world.SetApplicationPaused(window.Minimized);
            // A scene switch takes effect at the end of a frame, so the scene active now is the one this frame draws.
            string sceneAtStart = SceneManager.GetActiveScene().name;
            int drawnBefore = renderer.FramesDrawn;
            _frameClock?.Advance(FrameStep);
            startup.FrameStarting();
            world.RunFrame();
            frames++;
            if (options.OpenWindow is { } windowName && !windowOpened)
            {
                if (windowName == HangarWindows.Scoreboard)
                {
                    // In battle, once the table has found its round.
                    if (options.Battle && SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE
                        && UIBattleResultsTable.Instance is { IsStarted: true } table)
                    {
                        table.Open();
                        windowOpened = true;
                    }
                }
                else if (Utilities.IsMainMenu() && UIBattleButton.Instance is { dataReady: true })
                {
                    windowOpened = HangarWindows.TryOpen(windowName);
                }
            }
            if (options.ThenScene is { } then && !thenLoaded && sceneAtStart == Utilities.MENU_SCENE
                && renderer.FramesDrawn > drawnBefore && !ScreenCovered())
            {
                // The hangar has shown: on to the scene asked for (loaded at the end of the next frame).
                s_log.Info($"The hangar has shown; loading '{then}'.");
                SceneManager.LoadScene(then);
                thenLoaded = true;
            }
            if (options.Battle && !searchStarted)
            {
                GuestSignIn.TryAnswer();
                searchStarted = BattleSearch.TryStart();
            }
            if (options.Mission && !searchStarted)
            {
                GuestSignIn.TryAnswer();
                searchStarted = MissionStart.TryStart();
            }

            int? exit = null;
            if (options.UntilScene is { } wanted)
            {
                if (sceneShownAt is null && sceneAtStart == wanted && renderer.FramesDrawn > drawnBefore && !ScreenCovered())
                {
                    s_log.Info($"Scene '{wanted}' drawn after {frames} frames.");
                    s_log.Info(startup.Line(wanted));
                    sceneShownAt = frames;
                }
                if (sceneShownAt is { } shown)
                {
                    // --stay counts seconds of game time, 60 frames each, from the scene's first drawn frame;
                    // --timeout no longer applies.
                    if (options.StaySeconds is not { } stay || (frames - shown) * FrameStep >= stay - FrameStep / 2)
                    {
                        exit = 0;
                    }
                }
                else if (clock.Elapsed.TotalSeconds >= options.TimeoutSeconds)
                {
                    Console.Error.WriteLine($"Velthornix: scene '{wanted}' was not drawn within {options.TimeoutSeconds} s (active: '{SceneManager.GetActiveScene().name}').");
                    exit = 1;
                }
            }
            if (exit is null && (options.Frames is { } max && frames >= max || world.QuitRequested || window.CloseRequested || quit.Requested))
            {
                exit = 0;
            }
            if (options.ScreenshotEvery is { } every && frames % every == 0 && options.Screenshot is { } series)
            {
                TakeSample(renderer, series, frames, sceneAtStart);
            }
            if (exit is not null && options.UntilScene is not null && PilotReport.Line() is { } pilot)
            {
                s_log.Info(pilot);
            }
            if (exit is not null && options.Screenshot is { } shot && !renderer.TakeScreenshot(shot))
            {
                Console.Error.WriteLine($"Velthornix: the screenshot could not be written to '{Path.GetFullPath(shot)}'.");
                exit = 1;
            }
            startup.Presenting();
            renderer.Present();
            if (exit is not null)
            {
                return exit.Value;
            }
        }
    }

    /// <summary>One picture of the --screenshot-every series: FILE-N.png, named on the error output with its scene and game time.</summary>
    private static void TakeSample(RaylibRenderer renderer, string series, int frame, string scene)
    {
        string file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(series))!,
            Path.GetFileNameWithoutExtension(series) + "-" + frame.ToString(CultureInfo.InvariantCulture) + ".png");
        if (renderer.TakeScreenshot(file))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Velthornix: frame {frame} of '{scene}' at {Velthornix.Engine.Timing.Time.time:F2} s: {file}"));
        }
    }
}

/// <summary>A random source whose every bounded draw is one index: the --map seam of --battle.</summary>
internal sealed class FixedChoice(int index) : Random
{
    /// <inheritdoc />
    public override int Next(int maxValue) => Math.Clamp(index, 0, Math.Max(0, maxValue - 1));
}
