using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Velthornix.Wire;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// Latency (mean per request) and throughput (the concurrent variants: 16 requests in flight, time per request) of
/// the backend over loopback, for a cached read answered 304 and for a module purchase.
/// </summary>
[MemoryDiagnoser]
public class BackendLoadBenchmarks
{
    private const int InFlight = 16;
    private const string Version = "0.1.0";
    private const string GatlingMk1 = "57c4346d2dd1540c24d30e6e";

    private BackendProcess _server = null!;
    private HttpClient _client = null!;
    private string _catalogueTag = "";
    private string _characterTag = "";

    [GlobalSetup]
    public void Setup()
    {
        _server = BackendProcess.Start();
        _client = new HttpClient { BaseAddress = _server.Address, Timeout = TimeSpan.FromSeconds(30) };
        _client.DefaultRequestHeaders.Add("version", Version);

        var auth = _client.PostAsync("auth/guest/v2", Form(("notificationId", "bench"), ("service_id", Guid.NewGuid().ToString("N")))).GetAwaiter().GetResult();
        var token = JsonNode.Parse(auth.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["accessToken"]!.GetValue<string>();
        _client.DefaultRequestHeaders.Add("access-token", token);
        _client.DefaultRequestHeaders.Add("verification-token", new VerificationToken(_server.Secret).Derive(token)!);

        _catalogueTag = _client.GetAsync("data/game").GetAwaiter().GetResult().Headers.ETag!.ToString();
        _characterTag = _client.GetAsync("character").GetAwaiter().GetResult().Headers.ETag!.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public Task<int> CatalogueNotModified() => ConditionalGet("data/game", _catalogueTag);

    [Benchmark]
    public Task<int> CharacterNotModified() => ConditionalGet("character", _characterTag);

    /// <summary>Buys the basic gun into weapon slot 1; the installed one is sold in the same request.</summary>
    [Benchmark]
    public Task<int> ModulePurchase() => BuyModule();

    [Benchmark(OperationsPerInvoke = InFlight)]
    public Task CharacterNotModifiedConcurrent() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => ConditionalGet("character", _characterTag)));

    [Benchmark(OperationsPerInvoke = InFlight)]
    public Task ModulePurchaseConcurrent() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => BuyModule()));

    private async Task<int> ConditionalGet(string path, string tag)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Parse(tag));
        using var response = await _client.SendAsync(request);
        return Expect((int)response.StatusCode, 304);
    }

    private async Task<int> BuyModule()
    {
        using var response = await _client.PostAsync("shipset/module/buy", Form(("slotId", "1"), ("moduleId", GatlingMk1)));
        return Expect((int)response.StatusCode, 200);
    }

    private static int Expect(int status, int expected) =>
        status == expected ? status : throw new InvalidOperationException($"Expected {expected}, got {status}.");

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
}
