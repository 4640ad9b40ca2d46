/*
 * Starts a complete ServicesHost on loopback and exercises it from outside, over HTTP and TCP, as
 * well as through its Rooms and Push objects. InitializeAsync prepares a content directory and
 * starts the host before each test; DisposeAsync stops the host and then removes the directory.
 * The tests cover the published addresses, the room property policy, the push mailbox and the
 * sign-in path, where a code from the platform service is redeemed at the backend.
 */
using System.Net;
using System.Text.Json;
using Velthornix.Rooms.Server;
using Velthornix.Services.Platform;

namespace Velthornix.Services.Tests.Host;

/// <summary>
/// Each test gets its own instance and therefore its own host, so mailboxes and used-up codes do
/// not carry over from one test to another.
/// </summary>
public sealed class ServicesHostTests : IAsyncLifetime
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-host-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };
    private ServicesHost _host = null!;

    /// <summary>
    /// Taken from the backend's own settings, so the version header the tests send follows the
    /// build and needs no edit here.
    /// </summary>
    private static string Version => Velthornix.Services.Backend.DeploymentSettings.BuildVersion();

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_home, "content");
        Directory.CreateDirectory(content);
        // Every_service_answers_at_its_printed_address expects exactly this text back from the
        // asset address.
        await File.WriteAllTextAsync(Path.Combine(content, "bundle_size_data"), "[]");
        _host = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            Home = _home,
            ContentRoot = content,
            Account = new LocalAccount("local-test", "Test Pilot"),
        });
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public async Task Every_service_answers_at_its_printed_address()
    {
        // The addresses go through JSON and back, so the test uses them as a reader of the printed
        // text would, and a property lost in serialization shows up here.
        var a = JsonSerializer.Deserialize<ServicesAddresses>(_host.Addresses.ToJson())!;
        Assert.StartsWith("http://127.0.0.1:", a.Backend);
        // Rooms and Battle are a bare host:port without a scheme, unlike the HTTP addresses.
        Assert.Matches(@"^127\.0\.0\.1:\d+$", a.Rooms);

        var read = new HttpRequestMessage(HttpMethod.Get, a.Backend + "/data/game");
        read.Headers.Add("version", Version);
        var game = await _http.SendAsync(read);
        Assert.Equal(HttpStatusCode.OK, game.StatusCode);
        // Assets already ends with a slash, so the path is appended without one. The file lies
        // directly in the content root; "primary" is part of the URL and not a folder created
        // here.
        Assert.Equal("[]", await _http.GetStringAsync(a.Assets + "primary/bundle_size_data"));
        // A fresh data directory serves the built-in defaults: no key.
        Assert.Equal(RemoteSettingsFile.Defaults, await _http.GetStringAsync(a.Platform + "/config/remote"));
        Assert.True(_host.Rooms.Port > 0);
        Assert.Matches(@"^127\.0\.0\.1:\d+$", a.Battle);
        using var battle = new System.Net.Sockets.TcpClient();
        // Connecting is the whole check: ConnectAsync throws if nothing listens on the battle
        // endpoint.
        await battle.ConnectAsync(_host.Battle.LocalEndPoint);
    }

    /// <summary>
    /// The rows cover the three outcomes: room-wide keys only the master may write, keys that
    /// belong to the owner of a view, and an unlisted key, which is refused and not let through by
    /// default.
    /// </summary>
    [Theory]
    [InlineData("time", PropertyRule.MasterOnly)]
    [InlineData("tp", PropertyRule.MasterOnly)]
    [InlineData("gm", PropertyRule.MasterOnly)]
    [InlineData("plr1001t", PropertyRule.ViewOwner)]
    [InlineData("plrwpn10013", PropertyRule.ViewOwner)]
    [InlineData("secret", PropertyRule.Refused)]
    public void The_room_server_runs_every_room_under_the_battle_write_policy(string key, PropertyRule rule) =>
        Assert.Equal(rule, _host.Rooms.Settings.PropertyPolicy.RuleFor(key, out _));

    [Fact]
    public async Task Notifications_wait_in_the_device_mailbox_until_collected_once()
    {
        // Both messages are posted before the device has asked for anything, so the mailbox must
        // hold them without a connected client.
        _host.Push.Post("device-1", new Dictionary<string, string> { ["battleId"] = "b1" });
        _host.Push.Post("device-1", new Dictionary<string, string> { ["battleId"] = "b2" });
        var first = JsonDocument.Parse(await _http.GetStringAsync(_host.Addresses.Platform + "/push/device-1")).RootElement;
        // One request returns everything waiting, oldest first.
        Assert.Equal(new[] { "b1", "b2" }, first.EnumerateArray().Select(e => e.GetProperty("battleId").GetString()));
        // The first read emptied the mailbox, and an empty one answers with an empty array and not
        // an error.
        Assert.Equal("[]", await _http.GetStringAsync(_host.Addresses.Platform + "/push/device-1"));
    }

    [Fact]
    public async Task A_code_from_the_identity_service_signs_in_as_its_account_whatever_the_form_claims()
    {
        var issued = JsonDocument.Parse(await (await _http.PostAsync(_host.Addresses.Platform + "/identity/code", null)).Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("local-test", issued.GetProperty("userId").GetString());

        // The name and user id contradict the account the code was issued for, and sign-in must
        // succeed all the same.
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["notificationId"] = "n1",
            ["userName"] = "Someone Else",
            ["authCode"] = issued.GetProperty("code").GetString()!,
            ["userId"] = "someone-else",
            ["service_id"] = "device-1",
        });
        var request = new HttpRequestMessage(HttpMethod.Post, _host.Addresses.Backend + "/auth") { Content = form };
        request.Headers.Add("version", Version);
        var answer = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var token = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("accessToken").GetString();
        Assert.Matches("^[0-9a-f]{32}$", token);

        // The code is used up.
        var again = new HttpRequestMessage(HttpMethod.Post, _host.Addresses.Backend + "/auth") { Content = form };
        // An HttpRequestMessage cannot be sent twice, so the message and its header are built
        // anew. The form content is buffered and can be reused, which keeps the code identical.
        again.Headers.Add("version", Version);
        Assert.NotEqual(HttpStatusCode.OK, (await _http.SendAsync(again)).StatusCode);
    }
}
