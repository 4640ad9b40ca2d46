/*
 * Tests the steps of the start-up chain one by one: tutorial, game-services sign-in, privacy
 * window, identifiers, static data, backend sign-in and the load of the hangar. Most steps take a
 * callback that stands for the rest of the chain, so counting its runs shows whether a step went
 * on, waited or went on twice. The tests build only the managers a step needs, create the disabled
 * chain component, call the step and then answer its dialogs through the host. Backend steps talk
 * to a loopback server whose first answers fail, while sign-in and device are scripted classes at
 * the end.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.Startup.Device;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Startup;

public sealed class StartingManagerTests
{
    /// <summary>The chain's component, disabled so that it does not run by itself: the steps are tested one by one.</summary>
    private static StartingManager Chain()
    {
        var chain = new GameObject("Start").AddComponent<StartingManager>();
        chain.enabled = false;
        return chain;
    }

    [Theory]
    // tutorial served on, "tutorial" already stored -> diverted to the tutorial.
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_tutorial_is_offered_once_on_the_first_run_while_served_on(bool served, bool stored, bool diverted)
    {
        using var host = new StartupHost();
        StartupHost.EmptyScene(Utilities.TRAINING_SCENE);
        host.Persistent("Application").AddComponent<ApplicationManager>();
        var chain = Chain();
        RemoteSettingsVariables.Tutorial = served;
        if (stored)
        {
            host.Preferences.SetString(StartingManager.TutorialKey, "true");
        }
        bool continued = false;
        chain.LoadBasicTrainingMission(() => continued = true);
        host.Run(3f);

        // The two outcomes exclude each other: a diverted start loads the training scene and must
        // not continue the chain.
        Assert.Equal(!diverted, continued);
        Assert.Equal(diverted, SceneManager.GetActiveScene().name == Utilities.TRAINING_SCENE);
        // The key is stored when the tutorial is offered, not when it is finished. With the
        // tutorial served off and nothing stored it stays absent, so a later start can still offer
        // it.
        Assert.Equal(served || stored, host.Preferences.HasKey(StartingManager.TutorialKey));
    }

    [Fact]
    public void A_failed_game_services_sign_in_can_go_on_as_a_guest()
    {
        using var host = new StartupHost();
        // One answer is enough, as the script repeats its last one for further attempts.
        var signIn = new ScriptedSignIn(false);
        PlatformServices.GameServices = signIn;
        var root = host.Persistent("Application");
        root.AddComponent<GoogleServiceManager>();
        var application = root.AddComponent<ApplicationManager>();
        var chain = Chain();
        int continued = 0;
        chain.GooglePlayGamesAuth(() => continued++);

        // The scripted sign-in answers inside the call, so the dialog can be read without stepping
        // a frame. Here the close button retries and the action button goes on as a guest, whereas
        // the backend dialogs below put RETRY on the action button.
        Assert.Equal(("SIGN-IN FAILED", "Could not sign in", "RETRY", "PLAY AS GUEST"),
            (StartupHost.DialogTitle, StartupHost.DialogContent, StartupHost.DialogClose, StartupHost.DialogAction));
        host.PressAction();
        Assert.Equal(1, continued);
        Assert.True(application.isGuest);
        Assert.Equal("Initialization Guest", host.Analytics.Events[^1]);
    }

    [Fact]
    public void Retrying_the_game_services_sign_in_runs_only_that_step_again()
    {
        using var host = new StartupHost();
        // The first attempt fails and opens the dialog; the second, started by the close button,
        // succeeds.
        var signIn = new ScriptedSignIn(false, true);
        PlatformServices.GameServices = signIn;
        var root = host.Persistent("Application");
        root.AddComponent<GoogleServiceManager>();
        var application = root.AddComponent<ApplicationManager>();
        var chain = Chain();
        int continued = 0;
        chain.GooglePlayGamesAuth(() => continued++);
        host.PressClose();

        Assert.Equal(2, signIn.Attempts);
        // One run of the callback for two attempts: the failed one did not continue the chain.
        Assert.Equal(1, continued);
        Assert.False(application.isGuest);
        Assert.Contains("Initialization Google Play Succes", host.Analytics.Events);
        Assert.DoesNotContain("Initialization Guest", host.Analytics.Events);
    }

    [Theory]
    // served on, acknowledged before -> window shown.
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_privacy_window_shows_once_while_served_on_and_the_acknowledgement_is_stored_either_way(bool served, bool acknowledged, bool shown)
    {
        using var host = new StartupHost();
        var chain = Chain();
        RemoteSettingsVariables.StartingShowPrivacyPolicy = served;
        if (acknowledged)
        {
            host.Preferences.SetInt(StartingManager.PrivacyPolicyKey, 1);
        }
        bool continued = false;
        chain.ShowUpdatedPrivacyPolicy(() => continued = true);
        // Called while the window may still be open. The stamp stores the acknowledgement whether
        // or not a window was shown, so the last row also ends with the stored value 1.
        chain.StampPrivacyPolicy();

        Assert.Equal(shown, StartupHost.DialogOpen);
        if (shown)
        {
            Assert.Equal(("PRIVACY POLICY", "I AGREE"), (StartupHost.DialogTitle, StartupHost.DialogAction));
            Assert.False(continued, "the chain went on before the window was closed");
            host.PressAction();
        }
        Assert.True(continued);
        Assert.Equal(1, host.Preferences.GetInt(StartingManager.PrivacyPolicyKey, 0));
        // The event is logged only when the stamp is new: one for a first start, none when the
        // acknowledgement was already stored.
        Assert.Equal(acknowledged ? 0 : 1, host.Analytics.Events.Count(e => e == "Stamp privacy policy"));
    }

    [Fact]
    public void A_device_without_an_advertising_identifier_keeps_one_generated_id_across_starts()
    {
        using var host = new StartupHost();
        DeviceServices.Current = new LocalDeviceServices();
        var users = host.Persistent("Application").AddComponent<UserManager>();
        Chain().Init();
        string first = users.deviceIdentifier!;
        // A second chain component over the same preferences stands for the next start. It must
        // find the stored id and not generate another.
        Chain().Init();

        // The "D" format is 32 hexadecimal digits in five groups joined by hyphens.
        Assert.True(Guid.TryParseExact(first, "D", out _), $"'{first}' is not a GUID in its 36-character form");
        Assert.Equal(first, users.deviceIdentifier);
        Assert.Equal(first, host.Preferences.GetString(StartingManager.DeviceIdKey, ""));
        Assert.False(string.IsNullOrEmpty(users.notificationId), "the push ids were not collected");
    }

    [Fact]
    public void A_device_with_an_advertising_identifier_uses_it_and_stores_none()
    {
        using var host = new StartupHost();
        DeviceServices.Current = new AdvertisingDevice("ad-id-1");
        var users = host.Persistent("Application").AddComponent<UserManager>();
        Chain().Init();

        Assert.Equal("ad-id-1", users.deviceIdentifier);
        // An identifier from the device can be asked for again at each start, so no generated one
        // may be left in the preferences.
        Assert.False(host.Preferences.HasKey(StartingManager.DeviceIdKey));
    }

    [Fact]
    public void Without_a_profile_manager_the_identifiers_are_skipped_and_the_chain_goes_on()
    {
        using var host = new StartupHost();
        // No UserManager exists in this world, so there is nowhere to put the identifiers. Init
        // has to return without an exception, and the missing key shows that no id was generated.
        Chain().Init();
        Assert.False(host.Preferences.HasKey(StartingManager.DeviceIdKey));
    }

    /// <summary>
    /// Chooses which fetch fails on its first call and, for the last value, that the descriptions'
    /// failure is held back until the retry has begun. Later calls succeed in each case.
    /// </summary>
    public enum FetchFailure
    {
        Catalogue,
        Descriptions,
        BothAtOnce,
        DescriptionsAfterTheRetry,
    }

    [Theory]
    [InlineData(FetchFailure.Catalogue, new[] { "catalogue-down" })]
    [InlineData(FetchFailure.Descriptions, new[] { "descriptions-down" })]
    [InlineData(FetchFailure.BothAtOnce, new[] { "catalogue-down", "descriptions-down" })]
    [InlineData(FetchFailure.DescriptionsAfterTheRetry, new[] { "catalogue-down", "descriptions-down" })]
    public void Each_failed_fetch_shows_the_failure_dialog_and_one_retry_runs_both_fetches_again(FetchFailure failure, string[] reported)
    {
        using var host = new StartupHost();
        // Holds back the first descriptions answer. Using variables are disposed in reverse order,
        // so the event outlives the server whose handler may be waiting on it.
        using var late = new ManualResetEventSlim();
        int catalogueCalls = 0;
        int descriptionCalls = 0;
        using var server = new LoopbackHttpServer(r =>
        {
            switch (r.Path)
            {
                case "/data/game":
                    // The counter moves only when the catalogue is meant to fail, because of the
                    // short circuit. It serves to recognise the first call; the totals at the end
                    // come from the server's own list. Interlocked is used because the two fetches
                    // can be answered at the same time.
                    bool catalogueFails = failure != FetchFailure.Descriptions && Interlocked.Increment(ref catalogueCalls) == 1;
                    return catalogueFails
                        ? LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"catalogue-down"}""")
                        : LoopbackHttpServer.Ok(CatalogueFixture.Json);
                case "/data/descriptions":
                    bool first = Interlocked.Increment(ref descriptionCalls) == 1;
                    if (first && failure == FetchFailure.DescriptionsAfterTheRetry)
                    {
                        // The limit lets the handler end even if the test fails before it sets the
                        // event.
                        late.Wait(TimeSpan.FromSeconds(15));
                    }
                    return first && failure != FetchFailure.Catalogue
                        ? LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"descriptions-down"}""")
                        : LoopbackHttpServer.Ok("""{"languages":[{"_id":"l1","name":"en"}],"descriptions":[]}""");
                default:
                    return LoopbackHttpServer.Response(404, "Not Found", """{"error":"not-found"}""");
            }
        });
        var root = host.Persistent("Application");
        var backend = root.AddComponent<BackendManager>();
        backend.serverSettings = new VelthornixServerSettings { backendHost = server.BaseUrl, verificationSecret = BackendHarness.Secret };
        backend.preferences = host.Preferences;
        var chain = Chain();
        int continued = 0;
        chain.FetchStaticData(() => continued++);

        // When both fail at once, the retry must wait for both errors; otherwise the second could
        // open a dialog after the press. In the other cases only one error can arrive before the
        // retry.
        int expectedBeforeRetry = failure == FetchFailure.BothAtOnce ? 2 : 1;
        host.Pump("a failure dialog opens", () => StartupHost.DialogOpen && host.Analytics.Errors.Count == expectedBeforeRetry);
        Assert.Equal("RETRY", StartupHost.DialogAction);
        // The dialog shows the latest error, which matters when two have arrived.
        Assert.Contains(host.Analytics.Errors[^1].Condition!, StartupHost.DialogContent);
        Assert.Equal(0, continued);
        host.PressAction();
        // Released only after the press, so that the held failure of the first attempt arrives
        // while the second attempt is under way.
        late.Set();
        if (failure == FetchFailure.DescriptionsAfterTheRetry)
        {
            // The first attempt's second failure shows its dialog while the new attempt runs; its retry adds nothing.
            host.Pump("the late failure shows a dialog", () => host.Analytics.Errors.Count == 2 && StartupHost.DialogOpen);
            Assert.Contains("descriptions-down", StartupHost.DialogContent);
            host.PressAction();
        }
        host.Pump("the chain goes on after the retry", () => continued > 0);
        // Half a second more gives a wrong second run of the callback time to show.
        host.Run(0.5f);

        Assert.Equal(1, continued);
        // Both sides are sorted, since two failures at once can arrive in either order.
        Assert.Equal(reported.Order(), host.Analytics.Errors.Select(e => e.Condition!).Order());
        Assert.All(host.Analytics.Errors, e => Assert.Equal(e.Condition, e.Detail));
        // One request per path for the first attempt and one for the retry, even for a fetch that
        // had succeeded. If the press on the late dialog started a third attempt, the counts would
        // be 3.
        Assert.Equal((2, 2), (server.Requests.Count(r => r.Path == "/data/game"), server.Requests.Count(r => r.Path == "/data/descriptions")));
    }

    [Fact]
    public void A_failed_backend_sign_in_offers_a_retry_that_signs_in_again_and_goes_on()
    {
        using var host = new StartupHost();
        int calls = 0;
        // The count rises only for paths under /auth, since the second condition is not evaluated
        // for others. The first such call gets 500, and everything else gets the tokens.
        using var server = new LoopbackHttpServer(r => r.Path.StartsWith("/auth", StringComparison.Ordinal) && ++calls == 1
            ? LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"auth-down"}""")
            : LoopbackHttpServer.Ok("""{"accessToken":"AB12cd","verifyToken":"000000"}"""));
        var root = host.Persistent("Application");
        var backend = root.AddComponent<BackendManager>();
        backend.serverSettings = new VelthornixServerSettings { backendHost = server.BaseUrl, verificationSecret = BackendHarness.Secret };
        // The player is marked as a guest, as this test adds no game-services component for the
        // sign-in to use.
        root.AddComponent<ApplicationManager>().isGuest = true;
        var chain = Chain();
        int continued = 0;
        chain.Auth(() => continued++);

        host.Pump("a failure dialog opens", () => StartupHost.DialogOpen);
        Assert.Equal(("UNABLE TO COMPLETE ACTION", "RETRY"), (StartupHost.DialogTitle, StartupHost.DialogAction));
        host.PressAction();
        host.Pump("the chain goes on after the retry", () => continued > 0);
        Assert.Equal(1, continued);
        // Exactly two sign-in calls: the failed one and the one behind the retry button.
        Assert.Equal(2, calls);
        Assert.Equal("AB12cd", BackendManager.auth.accessToken);
    }

    [Fact]
    public void The_scene_load_lets_the_scene_in_only_after_the_loading_screen_hid_and_the_screen_faded_to_opaque()
    {
        using var host = new StartupHost();
        StartupHost.EmptyScene(Utilities.MENU_SCENE);
        host.Persistent("Application").AddComponent<ApplicationManager>();
        var chain = Chain();
        // The fade starts clear, so the opaque value at the end must come from the load itself.
        UIGlobalScreenFade.SetFadeAlpha(0f);
        UIGlobalLoadingScreen.ShowScreen(0, 0.01f, null);
        // Gives the loading screen time to appear before the load begins, so that its alpha of 0
        // at the end records a hide.
        host.Run(1.2f);

        chain.LoadHangar();
        host.Run(0.5f);
        // After half a second the hangar must still be held back, because hiding the loading
        // screen and fading come first.
        Assert.NotEqual(Utilities.MENU_SCENE, SceneManager.GetActiveScene().name);
        host.Pump("the hangar loads", () => SceneManager.GetActiveScene().name == Utilities.MENU_SCENE);

        Assert.Equal(1f, UIGlobalScreenFade.Instance!.alpha);
        Assert.Equal(0f, UIGlobalLoadingScreen.Instance!.alpha);
        Assert.EndsWith("<b>100%</b>", UIGlobalLoadingScreen.Instance.loadingState!.text);
        Assert.Equal(["Loading hangar process", "Loading hangar completed"], host.Analytics.Events);
    }

    /// <summary>
    /// Answers sign-in attempts from a fixed list, in order, and calls back before Authenticate
    /// returns. At least one answer is needed, as an empty list would be indexed at -1.
    /// </summary>
    private sealed class ScriptedSignIn(params bool[] answers) : IGameServicesSignIn
    {
        public int Attempts { get; private set; }

        public bool isAuthenticated { get; private set; }

        public string userId => isAuthenticated ? "player" : "";

        public string userName => userId;

        public void Authenticate(bool silent, Action<bool> callback)
        {
            // The index stops at the last answer: with (false, true) the attempts give false,
            // true, true and so on. Attempts is raised after its old value was used, so it ends as
            // the number of calls made.
            isAuthenticated = answers[Math.Min(Attempts++, answers.Length - 1)];
            callback(isAuthenticated);
        }

        /// <summary>
        /// Reports at once that there is no server code, so a caller is not left waiting for one.
        /// </summary>
        public void RequestServerAuthCode(Action<string?> callback) => callback(null);

        public void SignOut() => isAuthenticated = false;
    }

    /// <summary>
    /// A device that passes each check of the first scene and differs from LocalDeviceServices in
    /// the test above by supplying an advertising identifier.
    /// </summary>
    private sealed class AdvertisingDevice(string id) : IDeviceServices
    {
        public bool IsPermissionGranted(string permission) => true;

        public void RequestPermission(string permission, Action<bool> callback) => callback(true);

        public bool HasContentPackage() => true;

        public bool IsContentAvailable() => true;

        public void StartContentDownload()
        {
        }

        public bool RequestAdvertisingIdentifier(Action<string> callback)
        {
            callback(id);
            // True tells the caller that the identifier comes through the callback, which has
            // already run by now.
            return true;
        }
    }
}
