/*
 * Exercises server-side sign-in against a loopback HTTP server that records each request, plus the
 * game-services login that decides whether the player counts as a guest. The sign-in tests set the
 * guest flag and device fields on the harness, call SignIn to turn the callbacks into an outcome,
 * then inspect the recorded requests and BackendManager.auth. That auth object and the
 * PlatformServices members are static, so set-up has to be finished before the sign-in starts. The
 * last test needs no HTTP answer and drives GoogleServiceManager directly.
 */
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Backend;

public sealed class SignInTests
{
    /// <summary>
    /// Keeps event names in call order and drops their parameters. Errors land in the same list
    /// with a prefix, so an unexpected one breaks an exact comparison of the events.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<string> Events { get; } = [];

        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Events.Add(name);

        public void LogError(string? condition, string? detail) => Events.Add("error " + condition);
    }

    /// <summary>
    /// Hands the harness's error and success callbacks to the manager, so a test reads one outcome
    /// instead of waiting for a callback itself.
    /// </summary>
    private static Outcome<bool> SignIn(BackendHarness harness) =>
        harness.Run((e, ok) => BackendManager.ServerSideAuthentication(e, ok));

    [Fact]
    public void A_guest_posts_only_the_two_device_fields_and_gets_a_verification_token_computed_here()
    {
        // The answer brings its own verifyToken, which must be ignored: the checks below want the
        // one derived from "AB12cd" and the harness's secret.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"accessToken":"AB12cd","verifyToken":"000000"}"""));
        using var harness = new BackendHarness(server.BaseUrl);
        harness.Application.isGuest = true;
        harness.Users.notificationId = "push-1";
        harness.Users.deviceIdentifier = "device-1";

        Assert.True(SignIn(harness).Succeeded);

        var request = Assert.Single(server.Requests);
        Assert.Equal("/auth/guest/v2", request.Target);
        Assert.Equal([("notificationId", "push-1"), ("service_id", "device-1")], request.FormFields());
        // The harness starts with an access token already in place, so these checks show that a
        // sign-in does not send the old credentials along.
        Assert.False(request.Headers.ContainsKey("access-token"));
        Assert.False(request.Headers.ContainsKey("verification-token"));
        Assert.Equal("AB12cd", BackendManager.auth.accessToken);
        Assert.Equal(new VerifyRequest(BackendHarness.Secret).GetToken("AB12cd"), BackendManager.auth.verifyToken);
        Assert.NotEqual("000000", BackendManager.auth.verifyToken);
    }

    /// <summary>
    /// Covers an empty body, a null record, a missing token, an empty one, one of odd length
    /// ("abc"), one of even length that is not hexadecimal ("zz11"), and an HTTP error.
    /// </summary>
    public static TheoryData<string> UnusableAnswers => new()
    {
        LoopbackHttpServer.Ok(""),
        LoopbackHttpServer.Ok("null"),
        LoopbackHttpServer.Ok("{}"),
        LoopbackHttpServer.Ok("""{"accessToken":""}"""),
        LoopbackHttpServer.Ok("""{"accessToken":"abc"}"""),
        LoopbackHttpServer.Ok("""{"accessToken":"zz11"}"""),
        LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"sign-in-failed"}"""),
    };

    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public void A_sign_in_without_a_usable_token_is_a_failure_that_keeps_the_previous_state(string answer)
    {
        using var server = new LoopbackHttpServer(_ => answer);
        using var harness = new BackendHarness(server.BaseUrl);
        harness.Application.isGuest = true;
        // Holding the reference lets the test show that the auth object was not replaced; the
        // token check after it shows that it was not altered in place either.
        var before = BackendManager.auth;

        var outcome = SignIn(harness);

        Assert.False(outcome.Succeeded);
        Assert.NotNull(outcome.Error);
        Assert.Same(before, BackendManager.auth);
        Assert.Equal(BackendHarness.AccessToken, BackendManager.auth.accessToken);
    }

    [Fact]
    public void A_game_services_player_posts_a_fresh_code_with_the_services_identity_in_field_order()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"accessToken":"0f0f"}"""));
        using var harness = new BackendHarness(server.BaseUrl);
        var issued = new List<(string, string)>();
        // The code's number is the count after adding, so the first call gives "code-1". The
        // single entry expected in issued shows that one code was asked for across both the
        // authentication and the sign-in.
        var services = new LocalGameServicesSignIn((id, name) => { issued.Add((id, name)); return "code-" + issued.Count; }, accountId: "u-7", displayName: "Ace");
        PlatformServices.GameServices = services;
        services.Authenticate(false, _ => { });
        harness.Application.isGuest = false;
        harness.Users.notificationId = "n";
        harness.Users.deviceIdentifier = "d";

        Assert.True(SignIn(harness).Succeeded);

        var request = Assert.Single(server.Requests);
        Assert.Equal("/auth", request.Target);
        Assert.Equal([("notificationId", "n"), ("userName", "Ace"), ("authCode", "code-1"), ("userId", "u-7"), ("service_id", "d")], request.FormFields());
        Assert.Equal([("u-7", "Ace")], issued);
        Assert.Equal("0f0f", BackendManager.auth.accessToken);
    }

    [Fact]
    public void No_server_auth_code_fails_the_sign_in_without_a_request()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"accessToken":"0f0f"}"""));
        using var harness = new BackendHarness(server.BaseUrl);
        // The services authenticate but have no code to give. The server would have answered with
        // a usable token, so the failure can only come from the missing code.
        var services = new LocalGameServicesSignIn((_, _) => null);
        services.Authenticate(false, _ => { });
        PlatformServices.GameServices = services;
        harness.Application.isGuest = false;

        var outcome = SignIn(harness);

        Assert.Equal(BackendManager.SignInFailed, outcome.Error!.Message);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void The_game_services_answer_sets_the_guest_flag_to_its_opposite_and_reports_the_login_kind()
    {
        using var harness = new BackendHarness(LoopbackHttpServer.RefusingUrl());
        var analytics = new RecordingAnalytics();
        // Analytics is static, so the earlier service is put back in the finally block, even after
        // a failed assertion; otherwise later tests would log into this recorder.
        var previous = PlatformServices.Analytics;
        PlatformServices.Analytics = analytics;
        try
        {
            var services = new LocalGameServicesSignIn((_, _) => "c", refuse: true);
            PlatformServices.GameServices = services;
            var manager = harness.Root.AddComponent<GoogleServiceManager>();
            var results = new List<bool>();

            // The callback gets the services' answer and isGuest its negation: a refusal gives
            // false and a guest, the second request gives true and no guest.
            manager.AuthenticateRequest(results.Add);
            Assert.True(harness.Application.isGuest);
            services.Refuse = false;
            manager.AuthenticateRequest(results.Add);

            Assert.False(harness.Application.isGuest);
            Assert.Equal([false, true], results);
            Assert.Equal(["Login as GUEST", "Login as Google Play"], analytics.Events);
            Assert.Same(manager, GoogleServiceManager.Instance);
            EngineObject.DestroyImmediate(manager);
            Assert.Null(GoogleServiceManager.Instance);
        }
        finally
        {
            PlatformServices.Analytics = previous;
        }
    }
}
