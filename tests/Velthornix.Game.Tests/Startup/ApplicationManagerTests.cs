/*
 * Runs ApplicationManager inside a StartupHost, which exposes the dialog, analytics, opened links,
 * preferences and push messages for inspection. The tests cover the single registered instance,
 * the dialogs for errors and notices, a scene load held before activation, the routing of push
 * messages and the recovery from a corrupt catalogue cache. Each test creates and disposes its own
 * host, but static settings such as the store address outlive it and must be put back by hand.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Tests.Startup;

public sealed class ApplicationManagerTests
{
    [Fact]
    public void A_second_application_object_destroys_itself_and_the_first_stays_registered_across_loads()
    {
        using var host = new StartupHost();
        StartupHost.EmptyScene("later");
        var first = new GameObject("Application").AddComponent<ApplicationManager>();
        // Lets the first object register before the second exists; otherwise the test would not
        // settle which of them should win.
        host.Host.Step();
        var second = new GameObject("Application 2").AddComponent<ApplicationManager>();
        host.Host.Step();

        // Compared with ==, because the C# reference remains after destruction and the engine's
        // operator is what reports a destroyed object as null.
        Assert.True(second.gameObject == null, "the second application object was not destroyed");
        Assert.Same(first, ApplicationManager.Instance);
        SceneManager.LoadScene("later");
        host.Host.Step();
        Assert.True(first, "the application object did not survive a scene load");
        Assert.Same(first, ApplicationManager.Instance);
    }

    /// <summary>
    /// Connection failures share one text and keep the RETRY button even without a retry, in which
    /// case pressing it runs nothing. Other messages are looked up as terms: a known one gives its
    /// text, an unknown one "Server error". With a retry the term is added in brackets; without one
    /// the dialog shows the bare text and an EXIT button that logs no event.
    /// </summary>
    public static TheoryData<string, bool, string, string, string, string, bool> ErrorCases => new()
    {
        // message, retry given -> title, content, button, analytics event of the button, retry ran.
        { "Cannot connect to destination host", false, "UNABLE TO COMPLETE ACTION", "No internet connection", "RETRY", "Retry connection!", false },
        { "Cannot connect to destination host", true, "UNABLE TO COMPLETE ACTION", "No internet connection", "RETRY", "Retry connection!", true },
        { "InternalError", true, "UNABLE TO COMPLETE ACTION", "No internet connection", "RETRY", "Retry connection!", true },
        { "no-such-term", true, "UNABLE TO COMPLETE ACTION", "Server error (no-such-term)", "RETRY", "Retry action!", true },
        { "known-term", true, "UNABLE TO COMPLETE ACTION", "A known failure (known-term)", "RETRY", "Retry action!", true },
        { "known-term", false, "OK", "A known failure", "EXIT", "", false },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void The_failure_dialog_picks_its_texts_and_button_by_the_message(
        string message, bool withRetry, string title, string content, string button, string buttonEvent, bool retried)
    {
        using var host = new StartupHost();
        bool ran = false;
        ApplicationManager.OnError(message, withRetry ? () => ran = true : null);

        Assert.Equal((title, content, button), (StartupHost.DialogTitle, StartupHost.DialogContent, StartupHost.DialogAction));
        // Opening the dialog records the error but no event; the event belongs to the button press
        // below.
        Assert.Empty(host.Analytics.Events);
        Assert.Equal([(message, message)], host.Analytics.Errors);
        Assert.False(ran, "the retry ran before the button was pressed");
        host.PressAction();
        Assert.Equal(retried, ran);
        Assert.Equal(buttonEvent.Length > 0 ? [buttonEvent] : [], host.Analytics.Events);
        // Still one entry after the press, so closing the dialog does not report the error twice.
        Assert.Single(host.Analytics.Errors);
        Assert.False(StartupHost.DialogOpen);
    }

    [Fact]
    public void A_version_refusal_offers_the_update_button_which_opens_the_store_page()
    {
        using var host = new StartupHost();
        // The address is static, so the finally block restores it; otherwise later tests would see
        // the example store.
        string previous = ApplicationManager.GooglePlayUrl;
        ApplicationManager.GooglePlayUrl = "https://store.example/velthornix";
        try
        {
            new GameObject("Application").AddComponent<ApplicationManager>();
            ApplicationManager.OnError(new InvalidOperationException("Wrong version"));
            Assert.Equal(("Please update the game", "UPDATE"), (StartupHost.DialogContent, StartupHost.DialogAction));
            host.PressAction();
            Assert.Equal(["https://store.example/velthornix"], host.Opened);
            Assert.Equal(["Wrong version go to UPDATE page", "Open Google Play Link"], host.Analytics.Events);
            Assert.Equal([("Wrong version", "Wrong version")], host.Analytics.Errors);
        }
        finally
        {
            ApplicationManager.GooglePlayUrl = previous;
        }
    }

    [Fact]
    public void A_notice_of_an_exception_without_a_callback_shows_the_dialog_and_then_rethrows()
    {
        using var host = new StartupHost();
        // The dialog is opened before the exception leaves the call, so its texts can still be
        // read once Assert.Throws has caught it. Unlike OnError, a notice leaves both analytics
        // lists empty.
        var ex = Assert.Throws<InvalidOperationException>(() => ApplicationManager.OnNotification(new InvalidOperationException("known-term"), null));
        Assert.Equal("known-term", ex.Message);
        Assert.Equal(("Error", "A known failure", "OK"), (StartupHost.DialogTitle, StartupHost.DialogContent, StartupHost.DialogAction));
        Assert.Empty(host.Analytics.Events);
        Assert.Empty(host.Analytics.Errors);
    }

    [Fact]
    public void A_held_scene_load_reports_progress_then_one_then_hands_over_the_load_and_waits_for_activation()
    {
        using var host = new StartupHost();
        StartupHost.EmptyScene(Utilities.MENU_SCENE);
        var application = new GameObject("Application").AddComponent<ApplicationManager>();
        var progress = new List<float>();
        SceneLoadOperation? pending = null;
        // The second callback receives the load operation itself, and whoever holds it decides
        // when the scene becomes active.
        application.LoadLevelAsync(Utilities.MENU_SCENE, p => progress.Add(p), load => pending = load);

        host.Run(0.5f);
        Assert.NotNull(pending);
        // The engine's progress each frame (0 until the scene is ready), then 1 once, just before the hand-over.
        Assert.True(progress.Count >= 2, $"progress reported {progress.Count} times");
        Assert.All(progress[..^1], p => Assert.Equal(0f, p));
        Assert.Equal(1f, progress[^1]);
        int reports = progress.Count;
        // The hand-over alone must not switch scenes; that waits for allowSceneActivation below.
        Assert.NotEqual(Utilities.MENU_SCENE, SceneManager.GetActiveScene().name);

        pending!.allowSceneActivation = true;
        host.Host.Step();
        Assert.Equal(Utilities.MENU_SCENE, SceneManager.GetActiveScene().name);
        Assert.True(application, "the application object did not survive the load it caused");
        // Same count as at the hand-over: activating the scene sends no further progress.
        Assert.Equal(reports, progress.Count);
    }

    [Fact]
    public void Notifications_outside_the_hangar_are_parked_keeping_the_first_value_of_each_key()
    {
        using var host = new StartupHost();
        var application = new GameObject("Application").AddComponent<ApplicationManager>();
        host.Push.Deliver(new Dictionary<string, string> { ["battleId"] = "b1", ["weeklyTournament"] = "1" });
        // The key battleId is already parked with "b1", so "b2" is dropped. Being opened by the
        // player makes no difference outside the hangar.
        host.Push.Deliver(new Dictionary<string, string> { ["battleId"] = "b2" }, opened: true);

        Assert.Equal(new Dictionary<string, object> { ["battleId"] = "b1", ["weeklyTournament"] = "1" }, application.scheduledTasks);
    }

    [Fact]
    public void In_the_hangar_a_battle_notification_opens_its_result_and_an_opened_one_is_parked()
    {
        using var host = new StartupHost();
        // The hub refreshes the character, the statistic and the battles before the result opens.
        using var backend = new LoopbackHttpServer(r => r.Path switch
        {
            "/character" => LoopbackHttpServer.Ok("{\"_id\": \"c1\", \"name\": \"Pilot\"}"),
            "/battlestatistic" => LoopbackHttpServer.Ok("{}"),
            "/battle" => LoopbackHttpServer.Ok("[{\"_id\": \"b1\"}]"),
            _ => LoopbackHttpServer.Response(404, "Not Found", "{}"),
        });
        StartupHost.EmptyScene(Utilities.MENU_SCENE);
        // A persistent root survives the load of the menu scene below, so the managers on it are
        // still there when the message arrives.
        var root = host.Persistent("Application");
        root.AddComponent<BackendManager>().serverSettings = new VelthornixServerSettings { backendHost = backend.BaseUrl, verificationSecret = "test-secret" };
        BackendManager.SetAuth(new HttpAuth { accessToken = "0a1b2c3d" });
        var users = root.AddComponent<UserManager>();
        var application = root.AddComponent<ApplicationManager>();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        host.Host.Step();
        // Built after the scene load, which would otherwise destroy the window along with the old
        // scene.
        var window = HangarResultsBuilder.BuildBattleResult(Screens.Canvas("Hangar Canvas", 0));

        host.Push.Deliver(new Dictionary<string, string> { ["battleId"] = "b1" });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The HTTP replies arrive in real time while the host advances simulated time, so the loop
        // alternates frames with short sleeps. The stopwatch ends it after 20 s if the window is
        // never filled.
        while (window.battle is null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Run(0.2f);
            Thread.Sleep(10);
        }
        Assert.Equal("b1", window.battle?._id);
        Assert.Equal("Pilot", users.userInfo.name);
        // Nothing is parked, because the message was handled on the spot.
        Assert.Empty(application.scheduledTasks);

        // The same message, now marked as opened, is parked although the hangar is active.
        host.Push.Deliver(new Dictionary<string, string> { ["battleId"] = "b1" }, opened: true);
        Assert.Equal(new Dictionary<string, object> { ["battleId"] = "b1" }, application.scheduledTasks);
    }

    [Fact]
    public void A_corrupt_cached_catalogue_falls_back_to_the_built_in_copy_and_start_up_goes_on_to_the_start_screen()
    {
        using var host = new StartupHost();
        StartupHost.EmptyScene(ApplicationManager.StartScene);
        const string backendHost = "http://127.0.0.1:9";
        // The cache key is the backend address plus a suffix, so the text must be stored under the
        // same address the settings below carry, or start-up would not find it.
        host.Preferences.SetString(backendHost + ApplicationManager.CatalogueCacheSuffix, "{not json");
        var root = new GameObject("Application");
        root.AddComponent<BackendManager>().serverSettings = new VelthornixServerSettings { backendHost = backendHost };
        root.AddComponent<ApplicationManager>();
        host.Run(0.2f);

        Assert.Equal(ApplicationManager.StartScene, SceneManager.GetActiveScene().name);
        Assert.NotEmpty(BackendManager.GetAllShips());
        // Removing the bad copy matters as much as the fallback: if it stayed, the next start
        // would read it again.
        Assert.False(host.Preferences.HasKey(backendHost + ApplicationManager.CatalogueCacheSuffix), "the corrupt copy was kept");
        Assert.False(StartupHost.DialogOpen, "the built-in copy loaded, yet a failure was shown");
    }
}
