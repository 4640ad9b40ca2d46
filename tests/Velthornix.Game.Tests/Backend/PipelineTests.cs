/*
 * Follows requests from the facade call to the callback when things go wrong or take time: error
 * statuses, refused connections, timeouts, unreadable answers and a destroyed facade. Most tests
 * call through the harness, which returns the outcome. Those about timing call BackendManager
 * directly and step the frames themselves, so they can look at the state in between.
 */
using Velthornix.Engine.Web;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class PipelineTests
{
    /// <summary>
    /// Pairs a raw response with the message expected from it. An error field in a JSON body wins;
    /// an HTML body, a JSON null or an empty body falls back to the code and reason, such as 404
    /// Not Found.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"Wrong version"}"""), "Wrong version" },
        { LoopbackHttpServer.Response(404, "Not Found", "<html><body>missing</body></html>", "Content-Type: text/html"), "404 Not Found" },
        { LoopbackHttpServer.Response(400, "Bad Request", "null"), "400 Bad Request" },
        { LoopbackHttpServer.Response(401, "Unauthorized", """{"error":"unauthorized"}"""), "unauthorized" },
        { LoopbackHttpServer.Response(503, "Service Unavailable", ""), "503 Service Unavailable" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_answer_reaches_the_error_callback_with_the_servers_text_or_the_status(string response, string message)
    {
        using var server = new LoopbackHttpServer(_ => response);
        using var harness = new BackendHarness(server.BaseUrl);

        var outcome = harness.Run<HttpAdvertStart>((e, ok) => BackendManager.AdvertStart(e, ok));

        Assert.False(outcome.Succeeded);
        Assert.Equal(message, outcome.Error!.Message);
    }

    /// <summary>
    /// No response exists here to take a message from, so the text must be the constant of
    /// HttpRequest.
    /// </summary>
    [Fact]
    public void A_refused_connection_fails_with_the_clients_own_text()
    {
        using var harness = new BackendHarness(LoopbackHttpServer.RefusingUrl());

        var outcome = harness.Run<HttpShipset>((e, ok) => BackendManager.BuyShip("s1", e, ok));

        Assert.Equal(HttpRequest.CannotConnect, outcome.Error!.Message);
    }

    [Fact]
    public void A_request_pending_past_thirty_seconds_fails_with_request_timeout_at_the_first_check_after()
    {
        using var server = new LoopbackHttpServer(_ => "", silent: true);
        using var harness = new BackendHarness(server.BaseUrl);
        Exception? error = null;
        bool succeeded = false;

        BackendManager.FetchCharacter(e => error = e, _ => succeeded = true);
        // Six steps of 5 s reach exactly 30 s, and there must be no error yet: the limit has to be
        // exceeded, not just reached.
        for (int i = 0; i < 6; i++)
        {
            harness.Host.Step(5f); // 5 s of real time per frame: checks at 5, 10, ... 30 s
            Assert.Null(error);
        }
        harness.Host.Step(5f); // 35 s: the first check past 30 s

        Assert.Equal(HttpTransport.RequestTimeout, error?.Message);
        Assert.False(succeeded);
    }

    /// <summary>
    /// Covers a POST, a GET and a GET with a cached answer. All three must report the same message,
    /// and the last must not leave the unreadable answer in the preferences, where a later read
    /// could find it.
    /// </summary>
    [Fact]
    public void A_successful_answer_that_is_not_the_record_goes_to_the_error_callback()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("<html>maintenance</html>"));
        using var harness = new BackendHarness(server.BaseUrl);

        var post = harness.Run<HttpShipset>((e, ok) => BackendManager.SelectShipset("ss", e, ok));
        var read = harness.Run<HttpDailyBonusResult>((e, ok) => BackendManager.ClaimDailyBonus(false, e, ok));
        var cached = harness.Run<HttpCharacter>((e, ok) => BackendManager.FetchCharacter(e, ok));

        Assert.All([post.Error, read.Error, cached.Error], e => Assert.Equal(BackendWrapper.InvalidAnswer, e!.Message));
        Assert.False(harness.Preferences.HasKey(harness.Backend.CacheKey("/character", true)));
    }

    [Fact]
    public void An_answer_is_handed_on_after_one_more_polling_step_and_never_within_the_call()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"result":"ok"}"""));
        using var harness = new BackendHarness(server.BaseUrl);
        HttpAdvertStart? answer = null;

        BackendManager.AdvertStart(null, a => answer = a);
        // Checked directly after the call, before any frame is stepped, so a callback run inside
        // the call would fail here.
        Assert.Null(answer);
        harness.Pump("the answer arrives", () => answer is not null);

        Assert.Equal("ok", answer!.result);
    }

    [Fact]
    public void Destroying_the_facade_ends_pending_requests_without_callbacks()
    {
        using var server = new LoopbackHttpServer(_ => "", silent: true);
        using var harness = new BackendHarness(server.BaseUrl);
        bool called = false;

        BackendManager.AdvertStart(_ => called = true, _ => called = true);
        Velthornix.Engine.Core.EngineObject.Destroy(harness.Backend);
        // Ten frames of 5 s make 50 s, well past the 30 s limit, so this also shows that no
        // timeout is reported after the facade is gone.
        harness.Host.StepFrames(10, 5f);

        Assert.False(called);
    }
}
