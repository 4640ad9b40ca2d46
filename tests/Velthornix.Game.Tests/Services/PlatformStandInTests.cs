/*
 * Exercises the local services that take the place of platform ones: analytics written to a file,
 * push ids and tags kept in preferences, sign-in as the system user, remote settings over loopback
 * HTTP, and advertisements with preset answers. Tests that need a disk use _folder, which is new
 * for each test case because xUnit constructs the class again each time. The push, sign-in and
 * advertisement services call back within the call, so assertions follow directly, whereas a
 * remote settings fetch finishes only while Lockstep steps the host.
 */
using System.Text.Json;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Services;

public sealed class PlatformStandInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velthornix-services-" + Guid.NewGuid().ToString("N"));

    public PlatformStandInTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Analytics_events_and_errors_are_appended_as_json_lines_with_their_exact_texts()
    {
        // A fixed clock with a zero offset makes the expected time text exact, down to its seven
        // fractional digits and "+00:00".
        var stamp = new DateTimeOffset(2026, 3, 7, 9, 5, 1, TimeSpan.Zero);
        var analytics = JsonLinesAnalyticsService.InDataDirectory(_folder);
        // Reusing the path chosen by InDataDirectory checks the factory's file location and the
        // fixed clock together, since the lines are later read from _folder and FileName.
        var withClock = new JsonLinesAnalyticsService(analytics.FilePath, () => stamp);

        withClock.LogEvent("Login as GUEST");
        withClock.LogEvent("Advertisement Failed: 7", new Dictionary<string, object?> { ["placement"] = "video", ["count"] = 2 });
        withClock.LogError("Cannot connect to destination host", "Cannot connect to destination host");

        var lines = File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalyticsService.FileName));
        Assert.Equal(3, lines.Length);
        // Each line is parsed alone, so a record that spread over two lines would fail here as
        // well as in the count.
        using var first = JsonDocument.Parse(lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Login as GUEST", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("2026-03-07T09:05:01.0000000+00:00", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("Advertisement Failed: 7", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("video", second.RootElement.GetProperty("parameters").GetProperty("placement").GetString());
        Assert.Equal(2, second.RootElement.GetProperty("parameters").GetProperty("count").GetInt32());
        using var third = JsonDocument.Parse(lines[2]);
        // An error record has "error" and "detail" but no "event", so a reader can tell the two
        // kinds of line apart by property name.
        Assert.Equal(("Cannot connect to destination host", "Cannot connect to destination host", false),
            (third.RootElement.GetProperty("error").GetString(), third.RootElement.GetProperty("detail").GetString(),
                third.RootElement.TryGetProperty("event", out _)));
    }

    [Fact]
    public void Push_ids_and_tags_survive_a_restart_and_delivered_notifications_reach_both_handlers()
    {
        var prefs = Preferences.Open(_folder);
        var push = new LocalPushService(prefs);
        (string id, string token) ids = default;
        push.IdsAvailable((i, t) => ids = (i, t));
        push.SendTags(new Dictionary<string, string> { ["news"] = "False", ["events"] = "True" });

        // A second service over the same preferences plays the restarted game. Equal ids and the
        // surviving tag show that both live in the preferences and not in the service object.
        var again = new LocalPushService(prefs);
        (string id, string token) idsAgain = default;
        again.IdsAvailable((i, t) => idsAgain = (i, t));
        IReadOnlyDictionary<string, object>? tags = null;
        again.GetTags(t => tags = t);
        var received = new List<string>();
        again.NotificationReceived += p => received.Add("received " + p["battleId"]);
        again.NotificationOpened += p => received.Add("opened " + p["battleId"]);
        again.Deliver(new Dictionary<string, string> { ["battleId"] = "b1" });
        // An opened notification raises NotificationReceived first and NotificationOpened after
        // it, while an unopened one raises only the former. That is why b2 appears twice in the
        // expected list and b1 once.
        again.Deliver(new Dictionary<string, string> { ["battleId"] = "b2" }, opened: true);

        Assert.False(string.IsNullOrEmpty(ids.id));
        Assert.Equal(ids, idsAgain);
        Assert.Equal("False", tags!["news"]);
        Assert.Equal(["received b1", "received b2", "opened b2"], received);
    }

    [Fact]
    public void The_local_sign_in_names_the_system_user_issues_codes_only_when_signed_in_and_can_refuse()
    {
        var issued = new List<string>();
        var services = new LocalGameServicesSignIn((id, name) => { issued.Add(id + "/" + name); return "code"; });
        string? code = "unset";
        services.RequestServerAuthCode(c => code = c);
        // The callback has replaced "unset" with null, so a request made before sign-in is
        // answered at once and not left pending.
        Assert.Null(code);

        bool? ok = null;
        services.Authenticate(false, r => ok = r);
        services.RequestServerAuthCode(c => code = c);
        Assert.True(ok);
        Assert.Equal(Environment.UserName, services.userName);
        Assert.Equal("code", code);
        // The single entry also proves that the request made before sign-in never reached the
        // issuing delegate.
        Assert.Equal([services.userId + "/" + Environment.UserName], issued);

        // Refusal is tried after a successful sign-in on purpose: the failed attempt must also end
        // the earlier authenticated state.
        services.Refuse = true;
        services.Authenticate(false, r => ok = r);
        Assert.False(ok);
        Assert.False(services.isAuthenticated);
    }

    [Fact]
    public void Remote_settings_are_fetched_over_http_and_a_failed_fetch_keeps_the_values()
    {
        int n = 0;
        // The first request to arrive gets the values and later ones get status 500. The counter
        // is incremented atomically because requests may be handled on other threads than the
        // test's.
        using var server = new LoopbackHttpServer(_ => Interlocked.Increment(ref n) == 1
            ? LoopbackHttpServer.Ok("""{"GameplayRoundTime":5,"AdsInMenu":true,"MissionEnemyHPPercent":1.5}""")
            : LoopbackHttpServer.Response(500, "Internal Server Error", ""));
        using var host = new HeadlessHost();
        var service = new HttpRemoteSettingsService(server.BaseUrl + "/config/remote");
        var completions = new List<(bool, bool, int)>();
        int updates = 0;
        service.Completed += (fromServer, changed, status) => completions.Add((fromServer, changed, status));
        service.Updated += () => updates++;

        var steps = new Lockstep(host);
        // The array is built in full before the loop starts, so both fetches are under way
        // together. Their completion order is not fixed, which is why the assertions below use
        // Contains and not positions.
        foreach (var request in new[] { service.Fetch()!, service.Fetch()! })
        {
            steps.Eventually("the remote settings are fetched", () => request.isDone);
        }

        Assert.Equal(2, completions.Count);
        Assert.Contains((true, true, 200), completions);
        Assert.Contains((false, false, 500), completions);
        // Both fetches raise Completed, but only the one that brought new values raises Updated.
        Assert.Equal(1, updates);
        // Reading 5 and not the default 8 shows that the failed fetch did not clear what the
        // successful one stored.
        Assert.Equal(5, service.GetInt("GameplayRoundTime", 8));
        Assert.True(service.GetBool("AdsInMenu", false));
        Assert.Equal(1.5f, service.GetFloat("MissionEnemyHPPercent", 1f));
        Assert.Equal(8, service.GetInt("Missing", 8));
        Assert.Equal(7, service.GetInt("AdsInMenu", 7)); // a value of another type reads as the default
    }

    [Fact]
    public void Headless_advertisements_answer_as_configured()
    {
        var ads = new HeadlessAdvertisementService();
        ads.Initialize("game-1");
        ads.SetReady("video", true);
        ads.SetResult("video", ShowResult.Skipped);
        var results = new List<ShowResult>();

        ads.Show("video", results.Add);
        // No result was set for this placement and it is not ready, yet Show still answers, with
        // Finished.
        ads.Show("rewardedVideo", results.Add);

        Assert.Equal("game-1", ads.GameId);
        Assert.True(ads.IsReady("video"));
        Assert.False(ads.IsReady("rewardedVideo"));
        Assert.Equal([ShowResult.Skipped, ShowResult.Finished], results);
    }

    [Fact]
    public void The_platform_stand_in_knows_exactly_the_remote_setting_keys_the_game_reads()
    {
        // Sorting both key sets ordinally makes the comparison independent of declaration order,
        // so it fails only when a key is missing on one side.
        var gameKeys = Velthornix.Game.Backend.RemoteSettingsVariables.Keys.Order(StringComparer.Ordinal);
        Assert.Equal(gameKeys, Velthornix.Services.Platform.RemoteSettingsFile.Keys.Keys.Order(StringComparer.Ordinal));
    }
}
