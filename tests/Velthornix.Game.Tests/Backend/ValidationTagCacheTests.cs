/*
 * Checks how backend reads use ETags: a 200 answer is stored in the preferences together with its
 * tag, the next read sends that tag as If-None-Match, and a 304 is served from the stored text.
 * Each test runs fetches through the harness against a loopback server, then compares the returned
 * record, the copy in userInfo and the stored text. Keys depend on whether the read is authorised,
 * so tests ask CacheKey for the account's key and spell out the plain one.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class ValidationTagCacheTests
{
    /// <summary>
    /// The tag is saved inside the record's own JSON, and its quotation marks are part of its
    /// value.
    /// </summary>
    private const string Stored = """{"etag":"\"old\"","_id":"c1","__v":0,"name":"Cached","credits":5}""";

    /// <summary>
    /// A 304 with nothing stored still succeeds, with a blank record. Header names match in either
    /// case ("ETag", "etag"), an untagged answer is stored with an empty tag, and unreadable stored
    /// text does not stop a fresh answer from replacing it.
    /// </summary>
    public static TheoryData<string?, string, string?, string, string?> ObjectCases => new()
    {
        // stored text, answer, expected name, expected etag, expected stored etag (null: nothing stored)
        { Stored, LoopbackHttpServer.Response(304, "Not Modified", ""), "Cached", "\"old\"", "\"old\"" },
        { null, LoopbackHttpServer.Response(304, "Not Modified", ""), null, "", null },
        { Stored, LoopbackHttpServer.Ok("""{"_id":"c1","name":"Fresh"}""", "ETag: \"v1\""), "Fresh", "\"v1\"", "\"v1\"" },
        { null, LoopbackHttpServer.Ok("""{"_id":"c1","name":"Fresh"}""", "etag: \"v2\""), "Fresh", "\"v2\"", "\"v2\"" },
        { null, LoopbackHttpServer.Ok("""{"_id":"c1","name":"Untagged"}"""), "Untagged", "", "" },
        { "{not json", LoopbackHttpServer.Ok("""{"_id":"c1","name":"Fresh"}""", "ETag: \"v3\""), "Fresh", "\"v3\"", "\"v3\"" },
    };

    [Theory]
    [MemberData(nameof(ObjectCases))]
    public void A_cached_object_read_serves_304_from_the_store_and_stores_200_with_its_tag(
        string? stored, string answer, string? name, string etag, string? storedEtag)
    {
        using var server = new LoopbackHttpServer(_ => answer);
        using var harness = new BackendHarness(server.BaseUrl);
        // The entry has to be planted under the key the fetch will look up, which for an
        // authorised read is not the plain host and path.
        string key = harness.Backend.CacheKey("/character", authorised: true);
        if (stored is not null)
        {
            harness.Preferences.SetString(key, stored);
        }

        var outcome = harness.Run<HttpCharacter>((e, ok) => BackendManager.FetchCharacter(e, ok));

        Assert.True(outcome.Succeeded);
        Assert.Equal(name, outcome.Value!.name);
        Assert.Equal(etag, outcome.Value.etag);
        Assert.Equal(name, harness.Users.userInfo.name);
        string text = harness.Preferences.GetString(key, "");
        // Null and "" differ here: null means that no text was stored, "" that a record was stored
        // without a tag.
        if (storedEtag is null)
        {
            Assert.Equal("", text);
        }
        else
        {
            Assert.Equal(storedEtag, BackendJson.Decode<HttpCharacter>(text)!.etag);
        }
        if (stored == Stored && answer.StartsWith("HTTP/1.1 304", StringComparison.Ordinal))
        {
            Assert.Equal(Stored, text); // a 304 leaves the stored text untouched
        }
    }

    [Fact]
    public void The_next_read_sends_the_stored_tag_as_if_none_match()
    {
        // Only the first request gets a body and a tag. The second gets a bare 304, so its record
        // can come only from the store.
        int n = 0;
        using var server = new LoopbackHttpServer(_ => Interlocked.Increment(ref n) == 1
            ? LoopbackHttpServer.Ok("""{"ranks":[]}""", "ETag: W/\"cat-1\"")
            : LoopbackHttpServer.Response(304, "Not Modified", ""));
        using var harness = new BackendHarness(server.BaseUrl);

        harness.Run<HttpBattleStatisticTop>((e, ok) => BackendManager.FetchGlobalBattleStatisticTop(e, ok));
        var second = harness.Run<HttpBattleStatisticTop>((e, ok) => BackendManager.FetchGlobalBattleStatisticTop(e, ok));

        // The first read sends the header with an empty value instead of leaving it out. The weak
        // tag goes back exactly as received, with its W/ prefix.
        Assert.Equal(["", "W/\"cat-1\""], server.Requests.Select(r => r.Headers["If-None-Match"]));
        Assert.Equal("W/\"cat-1\"", second.Value!.etag);
        Assert.True(harness.Preferences.HasKey(server.BaseUrl + "/battlestatistic/global")); // unauthorised reads keep the plain key
    }

    /// <summary>
    /// An empty array and no array are kept apart: "[]" gives a length of 0, while an empty body or
    /// "null" leaves battles null.
    /// </summary>
    public static TheoryData<string, int?> ListBodies => new()
    {
        { """[{"_id":"b1","win":true,"kills":3},{"_id":"b2"}]""", 2 },
        { "[]", 0 },
        { "", null },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(ListBodies))]
    public void A_bare_array_answer_is_kept_in_its_wrapper_and_stored_with_the_tag(string body, int? count)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(body, "ETag: \"b\""));
        using var harness = new BackendHarness(server.BaseUrl);

        var outcome = harness.Run<HttpBattles>((e, ok) => BackendManager.FetchBattles(e, ok));

        Assert.True(outcome.Succeeded);
        Assert.Equal(count, outcome.Value!.battles?.Length);
        Assert.Equal("\"b\"", outcome.Value.etag);
        Assert.Same(outcome.Value.battles, harness.Users.userInfo.battles);
        // Decoding the stored text again shows that the bare array was saved inside the wrapper,
        // where the tag has a place, and that a null list survives the round trip.
        var stored = BackendJson.Decode<HttpBattles>(harness.Preferences.GetString(harness.Backend.CacheKey("/battle", true), ""))!;
        Assert.Equal("\"b\"", stored.etag);
        Assert.Equal(count, stored.battles?.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void The_weekly_statistic_answered_with_nothing_is_an_empty_record_that_is_not_stored(string body)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(body, "ETag: \"w\""));
        using var harness = new BackendHarness(server.BaseUrl);

        var outcome = harness.Run<HttpBattleStatistic>((e, ok) => BackendManager.FetchWeeklyBattleStatistic(e, ok));

        Assert.True(outcome.Succeeded);
        Assert.Equal(("", 0), (outcome.Value!.etag, outcome.Value.kills));
        Assert.Same(outcome.Value, harness.Users.userInfo.weeklyBattleStatistic);
        // Unlike the battles read, which stores even an empty body with its tag, this one leaves
        // no entry and drops the tag the server sent.
        Assert.False(harness.Preferences.HasKey(harness.Backend.CacheKey("/battlestatistic/weekly", true)));
    }

    [Fact]
    public void Authorised_cached_reads_are_kept_apart_per_account()
    {
        // The server answers 304 to the first account's tag, so if the two accounts shared an
        // entry, the second read would show "mine" in its header.
        using var server = new LoopbackHttpServer(r => r.Headers["If-None-Match"] == "\"mine\""
            ? LoopbackHttpServer.Response(304, "Not Modified", "")
            : LoopbackHttpServer.Ok("""{"_id":"c","name":"First"}""", "ETag: \"mine\""));
        using var harness = new BackendHarness(server.BaseUrl);
        harness.Application.isGuest = true;
        server.Requests.Clear();

        // Both sign-ins receive the same access token, so the device identifier has to be what
        // separates the two cache keys.
        SignInAs(harness, "device-A");
        harness.Run<HttpCharacter>((e, ok) => BackendManager.FetchCharacter(e, ok));
        SignInAs(harness, "device-B");
        harness.Run<HttpCharacter>((e, ok) => BackendManager.FetchCharacter(e, ok));

        var tags = server.Requests.Where(r => r.Path == "/character").Select(r => r.Headers["If-None-Match"]).ToList();
        Assert.Equal(["", ""], tags); // the second account does not present the first one's tag
    }

    /// <summary>
    /// Signs in as a guest of the given device by pointing the backend at a short-lived server of
    /// its own. The call returns before the answer is in, so the harness is pumped until the
    /// callback runs; only then is the host put back, so that the reads that follow reach the
    /// test's main server.
    /// </summary>
    private static void SignInAs(BackendHarness harness, string device)
    {
        harness.Users.deviceIdentifier = device;
        var done = false;
        // The loopback server answers sign-ins too: give it a token through a dedicated answer.
        using var auth = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"accessToken":"a1b2"}"""));
        string host = harness.Backend.serverSettings.backendHost;
        harness.Backend.serverSettings.backendHost = auth.BaseUrl;
        BackendManager.ServerSideAuthentication(e => throw e, () => done = true);
        harness.Pump("the answer arrives", () => done);
        harness.Backend.serverSettings.backendHost = host;
    }
}
