/*
 * Takes a headless client through the full start-up chain against services running in the same
 * process, and checks what the player sees and what the servers were asked. Each test gets its own
 * home directory and services from InitializeAsync, fills the static client settings and platform
 * services, then loads the first scene. Lockstep steps the client's frames until a condition
 * holds. The first test follows events, loading texts and the top bar to the hangar; the second
 * starts twice over one client directory to check the caches. The statics outlive a test, so each
 * one disconnects and clears the preferences in a finally block.
 */
using System.Globalization;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using Velthornix.Content;
using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Assets;
using Velthornix.Services;
using Velthornix.Services.Platform;

namespace Velthornix.Game.Tests.Startup;

/// <summary>
/// The start-up road with the services in-process and a headless client on a stepped clock: real HTTP and TCP on
/// loopback, from the first scene to the hangar.
/// </summary>
public sealed class HeadlessChainTests : IAsyncLifetime
{
    /// <summary>
    /// Simulated seconds per frame: 50 frames make one second.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share this
    /// directory. The content, the services' data and the client's data are all under it, and one
    /// delete removes them.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-chain-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ServicesHost _services = null!;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_home, "content");
        Directory.CreateDirectory(content);
        // An empty list of bundle sizes: the services start on a content root without bundles. The
        // second test builds real ones into the same directory.
        await File.WriteAllTextAsync(Path.Combine(content, "bundle_size_data"), "[]");
        _services = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            Home = _home,
            ContentRoot = content,
            Account = new LocalAccount("local-chain", "Chain Pilot"),
        });
    }

    public async Task DisposeAsync()
    {
        // The services stop before the directory is deleted, because files they still hold open
        // could block the delete. A delete that fails with an IOException leaves the directory
        // behind without failing the test.
        await _services.DisposeAsync();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_fresh_client_reaches_the_hangar_signed_in_with_catalogue_profile_and_battle_server()
    {
        // The client's world first: the settings and services below are its own.
        using var host = new HeadlessHost();
        var addresses = _services.Addresses;
        var settings = VelthornixServerSettings.Load(_home);
        settings.backendHost = addresses.Backend.TrimEnd('/');
        int colon = addresses.Battle.LastIndexOf(':');
        settings.battleHost = addresses.Battle[..colon];
        settings.battlePort = int.Parse(addresses.Battle[(colon + 1)..], CultureInfo.InvariantCulture);
        ClientSetup.ServerSettings = settings;
        ClientSetup.AssetsRoot = "";

        var analytics = new Recorder();
        PlatformServices.Analytics = analytics;
        PlatformServices.GameServices = new HttpGameServicesSignIn(addresses.Platform.TrimEnd('/'));
        var remote = new HttpRemoteSettingsService(null);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
        {
            // The local remote settings as a fresh data directory serves them: the built-in defaults.
            remote.Apply(await http.GetStringAsync(addresses.Platform.TrimEnd('/') + "/config/remote"));
        }
        // The settings are installed only after the download was applied, so the chain meets them
        // complete from its first frame.
        PlatformServices.RemoteSettings = remote;

        var client = Path.Combine(_home, "client");
        Directory.CreateDirectory(client);
        using var preferences = Preferences.Open(client);
        // A static that the client code reads. The finally block clears it before the store is
        // disposed, so that no later test finds a closed one.
        Preferences.Current = preferences;
        // The first-run tutorial counted as seen, as the game's --skip-tutorial does: this start goes to the hangar.
        preferences.SetString(StartingManager.TutorialKey, "true");
        PlatformServices.Push = new LocalPushService(preferences);
        try
        {
            GameScenes.RegisterAll();
            SceneManager.LoadScene(FirstSceneBuilder.SceneName);

            // Distinct texts for the chain's loading terms, in a language of this test's own.
            var package = Engine.Localization.LocalizationManager.Package;
            // Kept so that the language can be put back once the texts have been checked.
            string languageBefore = package.CurrentLanguage;
            package.LoadLanguage("Chain test", """{"authentication":"Signing in","fetching-static-data":"Fetching data","connecting-process":"Connecting","scene-loading":"Loading scene"}""");
            package.CurrentLanguage = "Chain test";
            // A list, because the order of the loading texts is checked. The bar texts go into a
            // set, since only the distinct ones matter.
            var loadingTexts = new List<string>();
            var hangarTexts = new HashSet<string>();
            // The condition also samples the screen: each time it is evaluated it records the bar
            // and loading texts before it decides. It asks for the profile's name as well as the
            // scene and the event, because the assertions below read the profile.
            new Lockstep(Dt, host).Eventually("the client reaches the hangar", () =>
            {
                foreach (var bar in Engine.Core.EngineObject.FindObjectsOfType<UICharacterPanel>())
                {
                    hangarTexts.Add(BarText(bar));
                }
                // A text is added only when it is not empty and differs from the last one added.
                // "Signing in", "Signing in", "Fetching data" gives two entries, while a text that
                // comes back later is added again.
                if (UIGlobalLoadingScreen.Instance?.loadingState?.text is { Length: > 0 } shown && (loadingTexts.Count == 0 || loadingTexts[^1] != shown))
                {
                    loadingTexts.Add(shown);
                }
                return SceneManager.GetActiveScene().name == Utilities.MENU_SCENE && analytics.Events.Contains("Loading hangar completed")
                    && UserManager.Instance?.userInfo.name is { Length: > 0 };
            }, detail: () => $"in '{SceneManager.GetActiveScene().name}' after: {string.Join(" | ", analytics.Events)}"
                + (UIGlobalDialogWindow.Instance is { isOpen: true } d ? $"; dialog: {d.contentText?.text}" : ""));

            // The comparison is exact, including blanks at the end of a name. Events that vary in
            // detail are filtered by prefix: "Initialization " with its blank drops
            // "Initialization Guest" but keeps the bare "Initialization". "Play Tutorial " is
            // expected although the tutorial counts as seen, so the event marks the step and not a
            // diversion.
            Assert.Equal(
                ["Initialization", "Downloading asset bundles start.... ", "Play Tutorial ", "Authentication", "Send token authentication",
                 "Fetch data", "Fetch data completed", "Connectiong to server", "Stamp privacy policy", "Loading hangar process", "Loading hangar completed"],
                analytics.Events.Where(e => !e.StartsWith("Login", StringComparison.Ordinal) && !e.StartsWith("Initialization ", StringComparison.Ordinal)
                    && !e.StartsWith("Download asset", StringComparison.Ordinal)).ToArray());
            // The loading screen's texts come in the chain's order: sign-in, data, server, then the scene load.
            int at = -1;
            // Each search begins after the previous match, which enforces the order. A missing
            // text gives -1, and that fails even for the first one, as -1 is not greater than the
            // starting -1. The match is by prefix because the scene text also carries a
            // percentage.
            foreach (var expected in new[] { "Signing in", "Fetching data", "Connecting", "Loading scene" })
            {
                int index = loadingTexts.FindIndex(at + 1, t => t.StartsWith(expected, StringComparison.Ordinal));
                Assert.True(index > at, $"loading text '{expected}' missing or out of order in: {string.Join(" | ", loadingTexts)}");
                at = index;
            }
            Assert.Equal("Loading scene <b>100%</b>", loadingTexts[^1]);
            // The package may not hold the earlier language, and then there is nothing to go back
            // to.
            if (package.HasLanguage(languageBefore))
            {
                package.CurrentLanguage = languageBefore;
            }

            Assert.False(string.IsNullOrEmpty(BackendManager.auth.accessToken), "not signed in to the backend");
            Assert.False(ApplicationManager.Instance!.isGuest);
            Assert.True(BattlesClient.Instance!.Connected, "the battle-server client is not connected");
            Assert.NotEmpty(BackendManager.GetAllShips());
            Assert.DoesNotContain("Loading training-navigation completed", analytics.Events);
            Assert.Equal("Chain Pilot", UserManager.Instance!.userInfo.name);
            // Until the profile is there the top bar stays empty: no placeholder pilot, rank or balances.
            Assert.All(hangarTexts, t => Assert.True(t == " |  |  | " || t.StartsWith("Chain Pilot | ", StringComparison.Ordinal), t));
            // Then it shows the profile as the backend holds it.
            var user = UserManager.Instance.userInfo;
            // Built with the separator and field order of BarText, so that the whole bar can be
            // compared as one string.
            string barExpected = string.Join(" | ", "Chain Pilot", BackendManager.GetRank(user.exp).name,
                Utilities.ToCurrencyString(user.credits), Utilities.ToCurrencyString(user.crystallit));
            // The pattern matches only when there is exactly one bar. The profile can arrive some
            // frames before the bar shows it, hence a wait of up to 400 frames, which is 8
            // simulated seconds.
            new Lockstep(Dt, host).Until("the top bar shows the profile", () => Engine.Core.EngineObject.FindObjectsOfType<UICharacterPanel>() is [var shown] && BarText(shown) == barExpected,
                maxFrames: 400, detail: () => string.Join("; ", Engine.Core.EngineObject.FindObjectsOfType<UICharacterPanel>().Select(BarText)));

            // A notification outside the hangar would be parked; in the hangar one without "battleId" changes nothing.
            ((LocalPushService)PlatformServices.Push).Deliver(new Dictionary<string, string> { ["weeklyTournament"] = "1" });
            Assert.Empty(ApplicationManager.Instance.scheduledTasks);
        }
        finally
        {
            // The finally block runs before the using variables are disposed, so the connection is
            // closed while the client's world still exists.
            BattlesClient.Instance?.Disconnect();
            Preferences.Current = null;
        }
    }

    /// <summary>
    /// Joins the four labels of a bar into one comparable text. Four empty labels give " |  |  | ",
    /// the value the first test accepts for a bar without a profile.
    /// </summary>
    private static string BarText(UICharacterPanel bar) =>
        string.Join(" | ", bar.nameLabel!.text, bar.rankLabel!.text, bar.crLabel!.text, bar.cryLabel!.text);

    [Fact]
    public async Task A_second_start_answers_the_catalogue_from_its_validation_tag_and_downloads_no_bundle()
    {
        // Builds the bundles into the content root that the running services were given, so that
        // the first start has something to download.
        ContentBuilder.Build(Path.Combine(_home, "content"), ContentPlatform.Current);
        var addresses = _services.Addresses;
        var settings = VelthornixServerSettings.Load(_home);
        settings.backendHost = addresses.Backend.TrimEnd('/');
        int colon = addresses.Battle.LastIndexOf(':');
        settings.battleHost = addresses.Battle[..colon];
        settings.battlePort = int.Parse(addresses.Battle[(colon + 1)..], CultureInfo.InvariantCulture);
        var remote = new HttpRemoteSettingsService(null);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
        {
            remote.Apply(await http.GetStringAsync(addresses.Platform.TrimEnd('/') + "/config/remote"));
        }

        // Both starts use this directory. Whatever the second one knows from the first must have
        // come through the files in it.
        var client = Path.Combine(_home, "client");
        Directory.CreateDirectory(client);
        string platform = ContentPlatform.Current;
        string[] bundles = ["localization", "icons", "factions", "sounds", "soundtracks"];
        // The server's counters run on across both starts, so the test compares differences and
        // not totals.
        int BundleRequests() => bundles.Sum(b => _services.Assets.RequestCount(platform + "/" + b));

        long notModifiedBefore = 0;
        // The first pass fills the caches and the second must live from them. Host, preferences
        // object and analytics are new in each pass, while the services, the remote settings and
        // the client directory stay.
        for (int start = 1; start <= 2; start++)
        {
            // Each start is a fresh client world with the same settings.
            using var host = new HeadlessHost();
            ClientSetup.ServerSettings = settings;
            ClientSetup.AssetsRoot = _services.Assets.PrimaryRootUrl;
            ClientSetup.AssetsRootAlternative = _services.Assets.AlternativeRootUrl;
            PlatformServices.GameServices = new HttpGameServicesSignIn(addresses.Platform.TrimEnd('/'));
            PlatformServices.RemoteSettings = remote;
            using var preferences = Preferences.Open(client);
            Preferences.Current = preferences;
            preferences.SetString(StartingManager.TutorialKey, "true");
            PlatformServices.Push = new LocalPushService(preferences);
            var analytics = new Recorder();
            PlatformServices.Analytics = analytics;
            int requestsBefore = BundleRequests();
            // Taken again in each pass, so that the check in the second one counts only answers
            // given during that start.
            notModifiedBefore = _services.Backend.Context.NotModifiedAnswers;
            try
            {
                // A new cache object over the same directory: in the second pass it finds the
                // bundles that the first pass stored.
                ShellContent.cache = new ContentCache(Path.Combine(client, "bundle-cache"));
                GameScenes.RegisterAll();
                SceneManager.LoadScene(FirstSceneBuilder.SceneName);
                new Lockstep(Dt, host).Eventually($"start {start} reaches the hangar",
                    () => SceneManager.GetActiveScene().name == Utilities.MENU_SCENE && analytics.Events.Contains("Loading hangar completed"),
                    detail: () => $"in '{SceneManager.GetActiveScene().name}' after: {string.Join(" | ", analytics.Events)}");
                Assert.Contains("Download asset bundles is finished!", analytics.Events);
                if (start == 1)
                {
                    // Five bundles, so five requests in all during the first start.
                    Assert.Equal(bundles.Length, BundleRequests() - requestsBefore);
                }
                else
                {
                    Assert.Equal(0, BundleRequests() - requestsBefore);
                    // The catalogue is still asked for, unlike the bundles, but the server may
                    // answer that nothing has changed. The counter has to rise, as a start that
                    // got the full data again would also reach the hangar.
                    Assert.True(_services.Backend.Context.NotModifiedAnswers > notModifiedBefore, "the catalogue was not answered from its validation tag");
                }
            }
            finally
            {
                BattlesClient.Instance?.Disconnect();
                // Written out before the store is disposed, because the next pass opens the same
                // directory and depends on what this start kept.
                preferences.Save();
                Preferences.Current = null;
            }
        }
    }

    /// <summary>
    /// Keeps the names of events in the order they were logged and drops their parameters. The lock
    /// on the list lets events be logged from another thread while the test reads.
    /// </summary>
    private sealed class Recorder : IAnalyticsService
    {
        private readonly List<string> _events = [];

        public List<string> Events
        {
            get
            {
                lock (_events)
                {
                    // A copy, so that a caller can enumerate it while further events are being
                    // added.
                    return [.. _events];
                }
            }
        }

        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        {
            lock (_events)
            {
                _events.Add(name);
            }
        }

        public void LogError(string? condition, string? detail)
        {
            lock (_events)
            {
                // Errors share the list with the events, so an unexpected one breaks the exact
                // sequence that the first test compares.
                _events.Add("error " + condition);
            }
        }
    }
}
