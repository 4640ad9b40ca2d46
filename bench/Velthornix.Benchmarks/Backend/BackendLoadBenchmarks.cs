using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// Throughput of the backend under a bounded load of 16 concurrent clients (one signed-in pilot and one connection
/// each), beside a bare minimal API driven by the same client in the same run: the catalogue read and the
/// signed-in character read answered 304 against the bare tagged read, and a module purchase against the bare form
/// POST. Each operation is one request; "Requests/s" is the rate and "Speed vs bare" the rate over the bare
/// service's. The set-up also overspends one wallet with concurrent purchases and prints what was accepted.
/// </summary>
[Config(typeof(Columns))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class BackendLoadBenchmarks
{
    private const int Clients = 16;
    private const int RequestsPerClient = 100;
    private const int Operations = Clients * RequestsPerClient;
    private const string Version = "0.1.0";
    private const string GatlingMk1 = "57c4346d2dd1540c24d30e6e";
    private const string CreditPack = "100000cr";
    private const double CreditPackPrice = 250;

    private BackendProcess _server = null!;
    private BackendProcess _bare = null!;
    private LoadClient _players = null!;
    private LoadClient _bareClients = null!;
    private string _catalogueTag = "";
    private string[] _characterTags = [];

    [GlobalSetup]
    public void Setup()
    {
        _server = BackendProcess.Start();
        _bare = BackendProcess.StartBare();
        var secret = _server.Secret;
        _players = new LoadClient(_server.Address, Clients, (client, _) =>
        {
            client.DefaultRequestHeaders.Add("version", Version);
            var token = SignIn(client);
            client.DefaultRequestHeaders.Add("access-token", token);
            client.DefaultRequestHeaders.Add("verification-token", VerifyToken(secret, token));
        });
        _bareClients = new LoadClient(_bare.Address, Clients);

        _catalogueTag = _players[0].GetAsync("data/game").GetAwaiter().GetResult().Headers.ETag!.ToString();
        _characterTags = Enumerable.Range(0, Clients)
            .Select(i => _players[i].GetAsync("character").GetAwaiter().GetResult().Headers.ETag!.ToString()).ToArray();
        Overspend().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _players.Dispose();
        _bareClients.Dispose();
        _server.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("catalogue 304")]
    public Task BareCatalogueNotModified() => _bareClients.RunAsync(RequestsPerClient, (client, _) => ConditionalGet(client, "json", BareService.Tag));

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("catalogue 304")]
    public Task CatalogueNotModified() => _players.RunAsync(RequestsPerClient, (client, _) => ConditionalGet(client, "data/game", _catalogueTag));

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("character 304")]
    public Task BareCharacterNotModified() => _bareClients.RunAsync(RequestsPerClient, (client, _) => ConditionalGet(client, "json", BareService.Tag));

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("character 304")]
    public Task CharacterNotModified() => _players.RunAsync(RequestsPerClient, (client, i) => ConditionalGet(client, "character", _characterTags[i]));

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("module purchase")]
    public Task BareFormPost() => _bareClients.RunAsync(RequestsPerClient, (client, _) => Post(client, "form", ("slotId", "1"), ("moduleId", GatlingMk1)));

    /// <summary>Buys the basic gun into weapon slot 1; the installed one is sold in the same request.</summary>
    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("module purchase")]
    public Task ModulePurchase() => _players.RunAsync(RequestsPerClient, (client, _) => Post(client, "shipset/module/buy", ("slotId", "1"), ("moduleId", GatlingMk1)));

    /// <summary>
    /// One pilot's clients send more credit-pack purchases at once than its crystallit pays for: the ones accepted
    /// must add up to what left the wallet, and the wallet must never go below zero.
    /// </summary>
    private async Task Overspend()
    {
        var wallet = _players[0];
        const int attempts = 64;
        var answers = await Task.WhenAll(Enumerable.Range(0, attempts).Select(async _ =>
        {
            using var response = await wallet.PostAsync("purchase/cr", Form(("productId", CreditPack)));
            return (int)response.StatusCode;
        }));
        var accepted = answers.Count(s => s == 200);
        var character = JsonNode.Parse(await wallet.GetStringAsync("character"))!;
        var left = character["crystallit"]!.GetValue<double>();
        var expected = BackendProcess.StartingCrystallit - accepted * CreditPackPrice;
        var sound = left >= 0 && left == expected && answers.All(s => s is 200 or 400);
        Console.WriteLine(
            $"// Overspend: {attempts} concurrent purchases of {CreditPackPrice} from {BackendProcess.StartingCrystallit}: " +
            $"{accepted} accepted, {answers.Count(s => s == 400)} refused, balance {left} (expected {expected}): {(sound ? "sound" : "WRONG")}");
        if (!sound)
        {
            throw new InvalidOperationException("Concurrent purchases overspent the wallet or lost a purchase.");
        }

        // The other benchmarks read this pilot's character with the tag it has now.
        _characterTags[0] = (await wallet.GetAsync("character")).Headers.ETag!.ToString();
    }

    private static async Task ConditionalGet(HttpClient client, string path, string tag)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Parse(tag));
        using var response = await client.SendAsync(request);
        Expect((int)response.StatusCode, 304);
    }

    private static async Task Post(HttpClient client, string path, params (string Key, string Value)[] fields)
    {
        using var response = await client.PostAsync(path, Form(fields));
        await response.Content.LoadIntoBufferAsync();
        Expect((int)response.StatusCode, 200);
    }

    private static string SignIn(HttpClient client)
    {
        using var auth = client.PostAsync("auth/guest/v2", Form(("notificationId", "bench"), ("service_id", Guid.NewGuid().ToString("N")))).GetAwaiter().GetResult();
        return JsonNode.Parse(auth.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["accessToken"]!.GetValue<string>();
    }

    private static void Expect(int status, int expected)
    {
        if (status != expected)
        {
            throw new InvalidOperationException($"Expected {expected}, got {status}.");
        }
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    /// <summary>The client's verification token: the token's bytes enciphered by RC4 under the secret, then under the token's text.</summary>
    private static string VerifyToken(string secret, string accessToken)
    {
        var once = Rc4(Encoding.UTF8.GetBytes(secret), Convert.FromHexString(accessToken));
        return Convert.ToHexStringLower(Rc4(Encoding.UTF8.GetBytes(accessToken), once));
    }

    private static byte[] Rc4(byte[] key, byte[] data)
    {
        var s = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        for (int i = 0, j = 0; i < 256; i++)
        {
            j = (j + s[i] + key[i % key.Length]) & 0xFF;
            (s[i], s[j]) = (s[j], s[i]);
        }

        var result = new byte[data.Length];
        for (int n = 0, x = 0, y = 0; n < data.Length; n++)
        {
            x = (x + 1) & 0xFF;
            y = (y + s[x]) & 0xFF;
            (s[x], s[y]) = (s[y], s[x]);
            result[n] = (byte)(data[n] ^ s[(s[x] + s[y]) & 0xFF]);
        }

        return result;
    }

    /// <summary>Requests a second and the rate over the bare service's, beside the usual columns.</summary>
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
            AddColumn(new RateColumn(vsBare: false), new RateColumn(vsBare: true));
        }
    }

    private sealed class RateColumn(bool vsBare) : IColumn
    {
        public string Id => vsBare ? "SpeedVsBare" : "RequestsPerSecond";
        public string ColumnName => vsBare ? "Speed vs bare" : "Requests/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => vsBare ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => vsBare ? "Requests a second over the bare service's in the same category" : "Requests a second (one operation is one request)";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is null or <= 0)
            {
                return "-";
            }

            if (!vsBare)
            {
                return (1e9 / mean.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            }

            var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
            var baseMean = baseline is null ? null : summary[baseline]?.ResultStatistics?.Mean;
            return baseMean is null or <= 0 ? "-" : (baseMean.Value / mean.Value).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
    }
}
