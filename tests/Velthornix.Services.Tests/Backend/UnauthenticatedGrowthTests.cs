/*
 * Floods a running server with requests that need no sign-in, then checks both the answers and
 * what was stored. Limits are counted by address, so the tests play several parties by binding
 * client sockets to different loopback addresses. Identity codes are issued by a separate platform
 * server that shares the backend's code store and therefore its clock: a code from one signs in at
 * the other, and advancing the clock expires it. Counts from the database and the support folder
 * show that refused requests left nothing behind.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Velthornix.Services.Backend;
using Velthornix.Services.Platform;

namespace Velthornix.Services.Tests.Backend;

/// <summary>
/// Requests that need no sign-in cannot grow the server without bound: guest sign-ins are limited per address,
/// identity codes expire and are capped per address, and an unreadable support report is refused. Honest players,
/// here from a second loopback address, go on signing in and buying.
/// </summary>
public sealed class UnauthenticatedGrowthTests : BackendTestBase
{
    private static readonly IPAddress s_otherAddress = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task GuestSignInsAreLimitedPerAddressWhileOthersKeepSigningInAndBuying()
    {
        var honest = await Backend.GuestAsync("honest-device");
        // The options are built just to read the default limit, so the test follows that default
        // if it changes.
        var limit = new BackendOptions { DataDirectory = "unused" }.GuestSignInsPerAddress;
        // Counting starts at 1 because the honest guest has already used one place: 1 + (limit -
        // 1) sign-ins fill the allowance exactly, and the next one must fail.
        for (var i = 1; i < limit; i++)
        {
            await Backend.GuestAsync($"device-{i}");
        }

        var refused = await Backend.Versioned().PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n"), ("service_id", "one-too-many")));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("too-many-requests", (await TestBackend.ReadJsonAsync(refused))["error"]!.GetValue<string>());
        // The count equals the number of accepted sign-ins, so the refused one created no
        // character.
        Assert.Equal(limit, Backend.Context.Database.Read(tx => tx.Scalar<int>("SELECT COUNT(*) FROM characters")));

        // A player already signed in keeps buying; a guest from another address still signs in.
        await honest.PostOkAsync("/purchase/consumables", ("productId", "repairkit"));
        using var other = FromAddress(s_otherAddress, Backend.Server.Address);
        var signIn = await other.PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n"), ("service_id", "elsewhere")));
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }

    [Fact]
    public async Task IdentityCodesAreCappedPerAddressAndForgottenWhenTheyExpire()
    {
        var home = Path.Combine(Path.GetTempPath(), "velthornix-platform-" + Guid.NewGuid().ToString("N"));
        // Both servers hold the same code store, so the sign-ins below can redeem at the backend
        // what the platform issued, and the test can read the number of outstanding codes.
        await using var platform = await PlatformServer.StartAsync(new PlatformOptions
        {
            DataDirectory = home,
            Codes = Backend.Identity,
            Account = new LocalAccount("local-user", "Ada"),
        });
        // These two clients stand for two requesters: one comes from the default loopback address,
        // the other from the second one.
        using var local = new HttpClient { BaseAddress = platform.Address };
        using var other = FromAddress(s_otherAddress, platform.Address);

        var codes = new List<string>();
        for (var i = 0; i < LocalIdentityCodes.DefaultMaxOutstandingPerRequester; i++)
        {
            codes.Add(await IssueAsync(local, HttpStatusCode.OK));
        }

        await IssueAsync(local, HttpStatusCode.TooManyRequests);
        // The count covers all requesters. Only the first address has asked so far, so it equals
        // the cap for one address, and the refused request added nothing.
        Assert.Equal(LocalIdentityCodes.DefaultMaxOutstandingPerRequester, Backend.Identity.Outstanding);

        // Another address still gets a code, and it signs in.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(await IssueAsync(other, HttpStatusCode.OK))).StatusCode);

        // Redeeming frees a place at once.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(codes[0])).StatusCode);
        // One code was redeemed and one is issued, so the address is at its cap again. The first
        // code is now spent, which is why the expiry check below uses the second.
        codes.Add(await IssueAsync(local, HttpStatusCode.OK));

        // Past their lifetime the codes no longer sign in and are forgotten: the address may ask again.
        Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        // The clock has moved by exactly the lifetime, so this also fixes the boundary: a code
        // whose age equals its lifetime is already refused.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(codes[1])).StatusCode);
        // The clock stood still while the codes were issued, so they expire together and the count
        // falls to zero in one step.
        Assert.Equal(0, Backend.Identity.Outstanding);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(await IssueAsync(local, HttpStatusCode.OK))).StatusCode);

        Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// A well-formed multipart body with a single text field. Whether it can be read depends on the
    /// boundary named in the header: "expected" finds no part in it, "other" finds the field.
    /// </summary>
    private const string OtherBoundaryBody = "--other\r\nContent-Disposition: form-data; name=\"text\"\r\n\r\nit broke\r\n--other--\r\n";

    /// <summary>
    /// Four ways of holding nothing readable: parts under another boundary than the header names, a
    /// closing boundary with no part before it, an empty form, and a form whose one field is not
    /// known.
    /// </summary>
    public static TheoryData<string, string> UnreadableReports => new()
    {
        { "multipart/form-data; boundary=expected", OtherBoundaryBody },
        { "multipart/form-data; boundary=expected", "--expected--\r\n" },
        { "application/x-www-form-urlencoded", "" },
        { "application/x-www-form-urlencoded", "unknown=it+broke" },
    };

    [Theory]
    [MemberData(nameof(UnreadableReports))]
    public async Task SupportReportsWithNothingReadableAreRefusedAndNotStored(string contentType, string body)
    {
        // Raw bytes with an unvalidated header send the type and body exactly as written; the
        // multipart content class would generate a boundary that matches.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var response = await Backend.Anonymous().PostAsync("/support", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("malformed-request", (await TestBackend.ReadJsonAsync(response))["error"]!.GetValue<string>());
        var support = Path.Combine(Backend.Directory, "support");
        // The folder may not exist before the first stored report, and enumerating a missing
        // folder throws, so existence is tested first.
        Assert.False(Directory.Exists(support) && Directory.EnumerateFileSystemEntries(support).Any());

        // The same body with the boundary it really uses is stored.
        var honest = new ByteArrayContent(Encoding.UTF8.GetBytes(OtherBoundaryBody));
        honest.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=other");
        Assert.Equal(HttpStatusCode.OK, (await Backend.Anonymous().PostAsync("/support", honest)).StatusCode);
        // Each stored report has a folder of its own; finding just one also confirms that the
        // refused body left none.
        var report = Assert.Single(Directory.GetDirectories(support));
        Assert.Equal("it broke", JsonNode.Parse(File.ReadAllText(Path.Combine(report, "report.json")))!["text"]!.GetValue<string>());
    }

    [Fact]
    public async Task AFloodOfNewGuestsFromAnAddressLeavesAKnownDeviceBehindItSigningIn()
    {
        // Takes the first place in the address's allowance, which leaves limit - 1 for new
        // devices.
        var known = await Backend.GuestAsync("known-device");
        var limit = new BackendOptions { DataDirectory = "unused" }.GuestSignInsPerAddress;
        var statuses = new List<HttpStatusCode>();
        // Sends limit + 5 different devices, of which limit - 1 get in and the last 6 are refused.
        for (var i = 0; i < limit + 5; i++)
        {
            statuses.Add((await Backend.Versioned().PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n"), ("service_id", $"flood-{i}")))).StatusCode);
        }
        Assert.Equal(limit - 1, statuses.Count(s => s == HttpStatusCode.OK));
        // The requests were sent one after another, so the refusals must form an unbroken tail; a
        // success among them would mean that the limit leaked.
        Assert.All(statuses.Skip(limit - 1), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));

        // The known device signs in again from the flooded address; its own sign-ins are limited per device.
        var perDevice = new BackendOptions { DataDirectory = "unused" }.GuestSignInsPerDevice;
        // The sign-in that created the device does not use up its own allowance: the full number
        // of further sign-ins succeeds, and the one after that is refused.
        for (var i = 0; i < perDevice; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await Backend.Versioned().PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n"), ("service_id", "known-device")))).StatusCode);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Backend.Versioned().PostAsync("/auth/guest/v2", TestBackend.Form(("notificationId", "n"), ("service_id", "known-device")))).StatusCode);
        // The known device and limit - 1 flood devices add up to the limit, so repeated sign-ins
        // of a known device create no further character.
        Assert.Equal(limit, Backend.Context.Database.Read(tx => tx.Scalar<int>("SELECT COUNT(*) FROM characters")));
        Assert.Single(Backend.Context.Database.Read(tx => tx.Query<string>("SELECT id FROM characters WHERE id = @id", new { id = known.CharacterId })));
    }

    /// <summary>
    /// Both cases send 8 × 4 = 32 reports against a cap of 5 per address. From one address 5 are
    /// stored; from eight addresses each sends 4, below its own cap, so the store's cap of 12
    /// decides.
    /// </summary>
    public static TheoryData<string, int, int, int, int> SupportFloods => new()
    {
        // What, writers' addresses, reports each writer sends, reports stored from the flood, the store's cap.
        { "eight writers on one address", 1, 4, 5, 1000 },
        { "eight writers on eight addresses past the store's cap", 8, 4, 12, 12 },
    };

    [Theory]
    [MemberData(nameof(SupportFloods))]
    public async Task SupportFloodsAreHeldPerAddressAndByTheStoresCapUnderEightWriters(string what, int addresses, int each, int stored, int cap)
    {
        // Needs a backend of its own, because the caps are fixed when the server starts.
        await using var backend = await TestBackend.StartAsync(supportCaps: (cap, 5));
        var clients = Enumerable.Range(0, 8).Select(w => FromAddress(IPAddress.Parse($"127.0.1.{1 + (w % addresses)}"), backend.Server.Address)).ToList();
        // All 32 requests are started before any answer is awaited, so the caps are tested under
        // real contention, where checking and then storing without protection could let too many
        // through.
        var answers = await Task.WhenAll(clients.SelectMany(c => Enumerable.Range(0, each).Select(async n =>
            (await c.PostAsync("/support", TestBackend.Form(("text", $"report {n}")))).StatusCode)));
        var support = Path.Combine(backend.Directory, "support");
        Assert.Equal(stored, Directory.GetDirectories(support).Length);
        Assert.Equal(stored, answers.Count(a => a == HttpStatusCode.OK));
        // The status tells which limit was hit: 429 for the address's own cap, 503 for a full
        // store.
        Assert.All(answers.Where(a => a != HttpStatusCode.OK), a => Assert.Equal(addresses == 1 ? HttpStatusCode.TooManyRequests : HttpStatusCode.ServiceUnavailable, a));

        // Another player is still heard while the store has room.
        using var other = FromAddress(IPAddress.Parse("127.0.2.1"), backend.Server.Address);
        var answer = await other.PostAsync("/support", TestBackend.Form(("text", "mine")));
        // This address took no part in the flood, so only the store's cap can stop it: 5 of 1000
        // leaves room, 12 of 12 does not.
        Assert.Equal(stored < cap ? HttpStatusCode.OK : HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.True(Directory.GetDirectories(support).Length <= cap, what);
        clients.ForEach(c => c.Dispose());
    }

    private async Task<HttpResponseMessage> SignInAsync(string code) =>
        await Backend.Versioned().PostAsync("/auth", TestBackend.Form(("notificationId", "n"), ("authCode", code)));

    /// <summary>
    /// Checks the status first, then returns the code on success or the error term on a refusal, so
    /// the one helper serves both expectations.
    /// </summary>
    private static async Task<string> IssueAsync(HttpClient client, HttpStatusCode expected)
    {
        var response = await client.PostAsync("/identity/code", null);
        Assert.Equal(expected, response.StatusCode);
        var json = await TestBackend.ReadJsonAsync(response);
        return expected == HttpStatusCode.OK ? json["code"]!.GetValue<string>() : json["error"]!.GetValue<string>();
    }

    /// <summary>A client whose connections come from <paramref name="local"/> (another loopback address).</summary>
    private static HttpClient FromAddress(IPAddress local, Uri baseAddress)
    {
        // HttpClient has no setting for the source address, so the handler opens its connections
        // through this callback. The test backend does not track these clients; the caller
        // disposes them.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // The source address has to be bound before connecting; port 0 leaves the
                    // choice of local port to the system.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    // The stream now owns the socket, so closing the connection closes it too.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // No stream has taken over the socket when binding or connecting fails, so it
                    // must be released here before the error goes on.
                    socket.Dispose();
                    throw;
                }
            },
        };
        var client = new HttpClient(handler) { BaseAddress = baseAddress };
        client.DefaultRequestHeaders.Add("version", TestBackend.Version);
        return client;
    }
}
