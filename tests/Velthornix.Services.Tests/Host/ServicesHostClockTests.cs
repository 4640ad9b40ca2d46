/*
 * Runs a whole ServicesHost on a fake clock and checks that the battle server, the room server and
 * the identity codes all measure time by it. InitializeAsync starts a fresh host before each test
 * and DisposeAsync stops it afterwards. The tests move time only through _clock.Advance, so they
 * cross time limits of seconds or minutes without waiting for them.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Velthornix.Services.Platform;
using Velthornix.Services.Tests.Battle;

namespace Velthornix.Services.Tests.Host;

/// <summary>The host's clock reaches every service: nothing times out until it moves, and everything once it has.</summary>
public sealed class ServicesHostClockTests : IAsyncLifetime
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-host-clock-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };
    /// <summary>
    /// This clock stands still until Advance is called, so real time spent in a slow test never
    /// counts towards a time-out.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private ServicesHost _host = null!;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_home, "content");
        Directory.CreateDirectory(content);
        await File.WriteAllTextAsync(Path.Combine(content, "bundle_size_data"), "[]");
        _host = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            Home = _home,
            ContentRoot = content,
            Account = new LocalAccount("local-test", "Test Pilot"),
            Time = _clock,
        });
    }

    public async Task DisposeAsync()
    {
        // The host stops first, so that it no longer uses the directory when it is deleted.
        await _host.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public async Task The_battle_server_closes_a_silent_connection_only_once_the_host_clock_passes_its_verify_time_out()
    {
        await using var silent = await RawBattleClient.ConnectAsync(_host.Battle.LocalEndPoint);
        // A client's connect can complete before the server has accepted the socket. Advancing the
        // clock before the server counts the connection could start its time-out late, and the
        // exact steps below would miss it.
        Assert.True(SpinWait.SpinUntil(() => _host.Battle.ConnectionCount == 1, RawBattleClient.Timeout), "the connection was not accepted");

        // The two steps bracket the limit: after 9.9 s the connection must still be open, and
        // after 9.9 + 0.1 = 10 s it must close.
        _clock.Advance(TimeSpan.FromSeconds(9.9));
        Assert.Equal(1, _host.Battle.ConnectionCount);
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        await silent.AssertClosedAsync();
    }

    [Fact]
    public void The_room_server_keeps_the_host_clock_so_its_windows_count_the_time_played()
    {
        long before = _host.Rooms.ServerTimeMs;
        // The clock is frozen between the two reads, so the difference is exactly 90 s × 1000 =
        // 90,000 ms and needs no tolerance.
        _clock.Advance(TimeSpan.FromSeconds(90));
        // Ninety seconds on the host's clock pass in no real time: a client stepped that fast is measured by them.
        Assert.Equal(90_000, _host.Rooms.ServerTimeMs - before);
    }

    /// <summary>
    /// The rows lie on either side of the 300 s limit: 4.9 minutes is 294 s and is accepted, 5.1
    /// minutes is 306 s and is refused.
    /// </summary>
    [Theory]
    [InlineData(4.9, HttpStatusCode.OK)]
    [InlineData(5.1, HttpStatusCode.Unauthorized)]
    public async Task An_identity_code_lives_five_minutes_of_the_host_clock(double minutes, HttpStatusCode expected)
    {
        var issued = JsonDocument.Parse(await (await _http.PostAsync(_host.Addresses.Platform + "/identity/code", null)).Content.ReadAsStringAsync()).RootElement;
        // Time moves after the platform service issues the code and before the backend receives
        // it, so the code's age is all that differs between the rows.
        _clock.Advance(TimeSpan.FromMinutes(minutes));

        var request = new HttpRequestMessage(HttpMethod.Post, _host.Addresses.Backend + "/auth")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["notificationId"] = "n1",
                ["userName"] = "Test Pilot",
                ["authCode"] = issued.GetProperty("code").GetString()!,
                ["userId"] = "local-test",
                ["service_id"] = "device-1",
            }),
        };
        request.Headers.Add("version", Velthornix.Services.Backend.DeploymentSettings.BuildVersion());
        Assert.Equal(expected, (await _http.SendAsync(request)).StatusCode);
    }
}
