/*
 * Runs a real backend server inside a test and hands out players that talk to it over HTTP.
 * Starting makes the directory name, the clock and the identity codes once and opens a server over
 * them; a restart replaces the server alone, so stored data, the clock and outstanding codes carry
 * over. Clients are built in layers: bare, then with the version header, then with both tokens,
 * and a player wraps the last kind together with its character id. Players act through requests,
 * but can also write and read the database directly through the backend's context to set up a test
 * or check its effect.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Services.Backend;
using Velthornix.Services.Backend.Rules;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Backend;

/// <summary>
/// A real backend on a loopback port over a temporary data directory, with a manual clock and a known secret. Hands
/// out signed-in clients; can be restarted over the same directory.
/// </summary>
internal sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// Shared by both sides: the server is told to accept this version and the clients send it as
    /// their header.
    /// </summary>
    public const string Version = "0.1.0";
    /// <summary>
    /// The server and the token helper below use the same secret, so a token derived in the test is
    /// one the server accepts.
    /// </summary>
    public const string Secret = "test-secret-for-loopback-backends";
    // A bound for a hang, not a speed: a machine that many builds and test runs share can take tens of seconds to answer.
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Holds the clients made through Anonymous, on which the other client methods build, so that
    /// disposal can close them.
    /// </summary>
    private readonly List<HttpClient> _clients = [];

    private TestBackend(string directory, ManualClock clock, LocalIdentityCodes identity)
    {
        Directory = directory;
        Clock = clock;
        Identity = identity;
    }

    public string Directory { get; }
    public ManualClock Clock { get; }
    public LocalIdentityCodes Identity { get; }
    /// <summary>
    /// Null until StartServerAsync has run. The constructor is private and StartAsync returns the
    /// backend only after a successful start, so tests do not meet the null.
    /// </summary>
    public BackendServer Server { get; private set; } = null!;
    /// <summary>
    /// Read through the current server each time; a context kept in a variable across a restart
    /// belongs to the server that was disposed.
    /// </summary>
    public BackendContext Context => Server.Context;
    public VerificationToken Verification { get; } = new(Secret);

    /// <summary>The folder of the catalogue and economy files; the ones beside the tests unless given.</summary>
    public string? ContentDirectory { get; private init; }

    /// <summary>Support caps other than the defaults: reports in all and per address.</summary>
    public (int Reports, int PerAddress)? SupportCaps { get; private init; }

    /// <summary>
    /// Starts over the given directory, or over a fresh uniquely named one in the temporary folder,
    /// so that tests running side by side share no data. Disposal deletes the directory in both
    /// cases, including one that the caller passed in.
    /// </summary>
    public static async Task<TestBackend> StartAsync(string? directory = null, string? contentDirectory = null, (int Reports, int PerAddress)? supportCaps = null)
    {
        // A fixed starting moment makes rules about days and expiry repeatable. The identity codes
        // run on this same clock with a lifetime of five minutes, so advancing it expires them
        // without any waiting.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));
        var backend = new TestBackend(
            directory ?? Path.Combine(Path.GetTempPath(), "velthornix-backend-" + Guid.NewGuid().ToString("N")),
            clock,
            new LocalIdentityCodes(clock, TimeSpan.FromMinutes(5)))
        {
            ContentDirectory = contentDirectory,
            SupportCaps = supportCaps,
        };
        await backend.StartServerAsync();
        return backend;
    }

    public async Task RestartAsync()
    {
        // The old server must let go of the data directory before the new one opens it. Clients
        // made earlier keep the old base address, and port 0 may give a different one, so take new
        // clients after a restart.
        await Server.DisposeAsync();
        await StartServerAsync();
    }

    /// <summary>A client with no headers of its own.</summary>
    public HttpClient Anonymous()
    {
        var client = new HttpClient { BaseAddress = Server.Address, Timeout = s_timeout };
        _clients.Add(client);
        return client;
    }

    /// <summary>A client that sends the version header and nothing else.</summary>
    public HttpClient Versioned()
    {
        var client = Anonymous();
        client.DefaultRequestHeaders.Add("version", Version);
        return client;
    }

    /// <summary>Signs in as a guest of a device and answers a client that sends the player's tokens.</summary>
    public async Task<Player> GuestAsync(string? serviceId = null)
    {
        // With no service id a random one is used, which makes each call a new device. Pass the
        // same id twice to sign in as the same device again.
        var response = await Versioned().PostAsync("/auth/guest/v2", Form(("notificationId", "n1"), ("service_id", serviceId ?? Guid.NewGuid().ToString("N"))));
        Assert.Equal(200, (int)response.StatusCode);
        var token = (await ReadJsonAsync(response))["accessToken"]!.GetValue<string>();
        return Authorised(token);
    }

    /// <summary>A client carrying an access token and its verification token.</summary>
    public Player Authorised(string accessToken, string? verifyToken = null)
    {
        var client = Versioned();
        client.DefaultRequestHeaders.Add("access-token", accessToken);
        // An explicit verification token replaces the derived one, so a test can send a pair that
        // does not belong together.
        client.DefaultRequestHeaders.Add("verification-token", verifyToken ?? Verification.Derive(accessToken));
        // The character is looked up by the hash of the token. A token that matches nobody gives
        // an empty id instead of an exception, so a client with a bad token can still be built and
        // its refusal tested.
        var id = Context.Database.Read(tx => Context.Characters.ForToken(tx, Services.Backend.Storage.Ids.Hash(accessToken)))?.Id ?? "";
        return new Player(this, client, accessToken, id);
    }

    /// <summary>
    /// Fields go out in the order given, and a key given twice is sent twice.
    /// </summary>
    public static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    /// <summary>
    /// Parsing yields null only for the JSON literal null, which is turned into an exception here
    /// so that callers can index the result. Text that is not JSON already fails in the parser.
    /// </summary>
    public static async Task<JsonNode> ReadJsonAsync(HttpResponseMessage response) =>
        JsonNode.Parse(await response.Content.ReadAsStringAsync()) ?? throw new InvalidDataException("null body");

    public async ValueTask DisposeAsync()
    {
        // Clients go first, so their kept-alive connections are closed by the time the server
        // shuts down.
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        await Server.DisposeAsync();
        // Pooled SQLite connections keep the database file open after they are closed, and on
        // Windows an open file cannot be deleted. The call empties the pools of the whole process,
        // not just this backend's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open on some platforms; the temporary folder is left behind.
        }
    }

    /// <summary>
    /// No server runs on these options; they exist so that the default support caps can be read
    /// from the options type instead of being repeated here.
    /// </summary>
    private static readonly BackendOptions Defaults = new() { DataDirectory = "unused" };

    private async Task StartServerAsync()
    {
        // Port 0 asks the system for a free port, so backends can run side by side. Support caps
        // of (12, 5) mean 12 reports in all and 5 per address; without caps both values come from
        // the defaults.
        Server = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = Directory,
            ContentDirectory = ContentDirectory,
            Port = 0,
            AcceptedVersion = Version,
            VerificationSecret = Secret,
            Time = Clock,
            Identity = Identity,
            MaxSupportReports = SupportCaps?.Reports ?? Defaults.MaxSupportReports,
            SupportReportsPerAddress = SupportCaps?.PerAddress ?? Defaults.SupportReportsPerAddress,
        });
    }
}

/// <summary>A signed-in player: its client and character id.</summary>
internal sealed record Player(TestBackend Backend, HttpClient Client, string AccessToken, string CharacterId)
{
    public async Task<JsonNode> GetJsonAsync(string path)
    {
        var response = await Client.GetAsync(path);
        // The message is built even when the assertion holds, so the body is read here and again
        // below. That works because GetAsync buffers the content before it returns.
        Assert.True(response.IsSuccessStatusCode, $"GET {path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return await TestBackend.ReadJsonAsync(response);
    }

    /// <summary>
    /// Answers the raw response without checking it, for tests that expect a refusal; PostOkAsync
    /// adds the check for success.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, params (string Key, string Value)[] fields) =>
        Client.PostAsync(path, TestBackend.Form(fields));

    public async Task<JsonNode> PostOkAsync(string path, params (string Key, string Value)[] fields)
    {
        var response = await PostAsync(path, fields);
        Assert.True(response.IsSuccessStatusCode, $"POST {path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return await TestBackend.ReadJsonAsync(response);
    }

    public Task<JsonNode> CharacterAsync() => GetJsonAsync("/character");

    public async Task<JsonNode> CurrentShipsetAsync() => await GetJsonAsync("/shipset/current");

    /// <summary>Sets balances, experience and kits directly in the database.</summary>
    public void Set(double? credits = null, double? crystallit = null, double? exp = null, int? repairskit = null)
    {
        // The row is changed in the store without a request, so no purchase rule applies and no
        // transaction entry is written here.
        var context = Backend.Context;
        // A test step: it waits for the commit.
        context.Database.WriteAsync(tx =>
        {
            var row = context.Characters.Get(tx, CharacterId)!;
            // Null keeps the stored value, while 0 is a value like any other and is written.
            row.Credits = credits ?? row.Credits;
            row.Crystallit = crystallit ?? row.Crystallit;
            row.Exp = exp ?? row.Exp;
            row.Repairskit = repairskit ?? row.Repairskit;
            context.Characters.Save(tx, row);
            return 0;
        }).GetAwaiter().GetResult();
    }

    /// <summary>Everything stored about the player, as one text, to show that a refused request changed nothing.</summary>
    public string Snapshot()
    {
        // One read transaction covers all the tables. Rows are cast to dictionaries so that the
        // serializer writes column names and values; transactions and advert claims enter by their
        // count alone, so an edit inside an existing one would not show.
        var context = Backend.Context;
        return context.Database.Read(tx => JsonSerializer.Serialize(new
        {
            character = tx.Query<dynamic>("SELECT credits, crystallit, exp, repairskit, shieldkit, premium_until, daily_next, daily_last, version FROM characters WHERE id = @id", new { id = CharacterId }).Select(r => (IDictionary<string, object>)r).ToList(),
            shipsets = tx.Query<dynamic>("SELECT id, active, ship_id, weapons, subsystems, version FROM shipsets WHERE character_id = @id ORDER BY slot", new { id = CharacterId }).Select(r => (IDictionary<string, object>)r).ToList(),
            standings = tx.Query<dynamic>("SELECT fraction, score FROM standings WHERE character_id = @id", new { id = CharacterId }).Select(r => (IDictionary<string, object>)r).ToList(),
            battles = tx.Query<dynamic>("SELECT id, bonus FROM battles WHERE character_id = @id", new { id = CharacterId }).Select(r => (IDictionary<string, object>)r).ToList(),
            missions = tx.Query<dynamic>("SELECT id, started, finished, rewarded FROM missions WHERE character_id = @id", new { id = CharacterId }).Select(r => (IDictionary<string, object>)r).ToList(),
            transactions = tx.Scalar<long>("SELECT COUNT(*) FROM transactions WHERE character_id = @id", new { id = CharacterId }),
            adverts = tx.Scalar<long>("SELECT COUNT(*) FROM advert_claims WHERE character_id = @id", new { id = CharacterId }),
        }));
    }

    /// <summary>Asserts a refusal: its status, its error term, and that nothing stored changed.</summary>
    public async Task AssertRefusedAsync(Func<Task<HttpResponseMessage>> request, int status, string term)
    {
        // The request comes as a delegate so that it is sent after this snapshot; a task already
        // started could have changed the data before it was taken.
        var before = Snapshot();
        var response = await request();
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(status == (int)response.StatusCode, $"expected {status} {term}, got {(int)response.StatusCode} {body}");
        Assert.Equal(term, JsonNode.Parse(body)!["error"]!.GetValue<string>());
        Assert.Equal(before, Snapshot());
    }
}

/// <summary>Catalogue ids the tests use.</summary>
internal static class TestIds
{
    public const string StarterShip = "57c2b796555c3588345afd95";
    public const string GatlingMk1 = "57c4346d2dd1540c24d30e6e";
    public const string RadarMk1 = "57c4414e0744f29c21d6fa73";
    public const string RadarMk2 = "57c4433c0744f29c21d6fa76";
    public const string SightMk1 = "57c443770744f29c21d6fa77";
    public const string EmptyWeapon = "57a7129b4c3bbe3c24f539e7";
    public const string EmptySubsystem = "57a712bf4c3bbe3c24f539e8";
    public const string EmptyShip = "57bd489b595141bc305cf5a7";

    /// <summary>
    /// The id comes from the catalogue file beside the tests and the module from the running
    /// backend, so a backend with its own content folder must still hold that id.
    /// </summary>
    public static CatalogueModule Module(TestBackend backend, string name) =>
        backend.Context.Catalogue.Module(ModuleId(backend, name))!;

    /// <summary>
    /// Takes the first module whose name matches exactly, case included, and throws when there is
    /// none, so a misspelt name fails at once.
    /// </summary>
    public static string ModuleId(TestBackend backend, string name)
    {
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "catalogue", "game.json")))!;
        return catalogue["modules"]!.AsArray().First(m => m!["name"]!.GetValue<string>() == name)!["_id"]!.GetValue<string>();
    }

    /// <summary>
    /// The same lookup among the ships: exact name, first match, an exception when none fits.
    /// </summary>
    public static string ShipId(string name)
    {
        var catalogue = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "catalogue", "game.json")))!;
        return catalogue["ships"]!.AsArray().First(m => m!["name"]!.GetValue<string>() == name)!["_id"]!.GetValue<string>();
    }
}
