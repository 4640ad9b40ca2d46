using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Velthornix.Wire;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// What the load benchmarks drive: the backend and the bare baseline, each in its own process, with 16 clients
/// each (one signed-in pilot and one connection per backend client), and the three loads run against both.
/// </summary>
internal sealed class BackendLoad : IDisposable
{
    public const int Clients = 16;
    public const int RequestsPerClient = 100;
    private const string Version = "0.1.0";
    private const string GatlingMk1 = "57c4346d2dd1540c24d30e6e";
    private const string CreditPack = "100000cr";
    private const double CreditPackPrice = 250;

    private readonly BackendProcess _server;
    private readonly BackendProcess _bare;
    private readonly LoadClient _players;
    private readonly LoadClient _bareClients;
    private readonly string _catalogueTag;
    private readonly string[] _characterTags;

    private BackendLoad(BackendProcess server, BackendProcess bare)
    {
        _server = server;
        _bare = bare;
        var secret = server.Secret;
        _players = new LoadClient(server.Address, Clients, (client, _) =>
        {
            client.DefaultRequestHeaders.Add("version", Version);
            var token = SignIn(client);
            client.DefaultRequestHeaders.Add("access-token", token);
            client.DefaultRequestHeaders.Add("verification-token", new VerificationToken(secret).Derive(token)!);
        });
        _bareClients = new LoadClient(bare.Address, Clients);
        _catalogueTag = _players[0].GetAsync("data/game").GetAwaiter().GetResult().Headers.ETag!.ToString();
        _characterTags = new string[Clients];
        RefreshCharacterTags();
    }

    public static BackendLoad Start()
    {
        var server = BackendProcess.Start();
        try
        {
            return new BackendLoad(server, BackendProcess.StartBare());
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>The processor time used so far by the backend's process or the bare service's.</summary>
    public TimeSpan ProcessorTime(bool bare) => (bare ? _bare : _server).ProcessorTime;

    /// <summary>One bounded run of a load against the backend or against the bare service.</summary>
    public Task RunAsync(Load load, bool bare, int requestsPerClient = RequestsPerClient) => (load, bare) switch
    {
        (_, true) when load is Load.CatalogueNotModified or Load.CharacterNotModified =>
            _bareClients.RunAsync(requestsPerClient, (client, _) => ConditionalGet(client, "json", BareService.Tag)),
        (Load.ModulePurchase, true) => _bareClients.RunAsync(requestsPerClient, (client, _) => Post(client, "form", ("slotId", "1"), ("moduleId", GatlingMk1))),
        (Load.CatalogueNotModified, false) => _players.RunAsync(requestsPerClient, (client, _) => ConditionalGet(client, "data/game", _catalogueTag)),
        (Load.CharacterNotModified, false) => _players.RunAsync(requestsPerClient, (client, i) => ConditionalGet(client, "character", _characterTags[i])),

        // Buys the basic gun into weapon slot 1; the installed one is sold in the same request.
        (Load.ModulePurchase, false) => _players.RunAsync(requestsPerClient, (client, _) => Post(client, "shipset/module/buy", ("slotId", "1"), ("moduleId", GatlingMk1))),
        _ => throw new ArgumentOutOfRangeException(nameof(load)),
    };

    /// <summary>
    /// One pilot's clients send more credit-pack purchases at once than its crystallit pays for: the ones accepted
    /// must add up to what left the wallet, and the wallet must never go below zero. Answers the summary line.
    /// </summary>
    /// <exception cref="InvalidOperationException">The wallet was overspent or a purchase was lost.</exception>
    public async Task<string> OverspendAsync()
    {
        var wallet = _players[0];
        const int attempts = 64;
        var start = JsonNode.Parse(await wallet.GetStringAsync("character"))!["crystallit"]!.GetValue<double>();
        var answers = await Task.WhenAll(Enumerable.Range(0, attempts).Select(async _ =>
        {
            using var response = await wallet.PostAsync("purchase/cr", Form(("productId", CreditPack)));
            return (int)response.StatusCode;
        }));
        var accepted = answers.Count(s => s == 200);
        var left = JsonNode.Parse(await wallet.GetStringAsync("character"))!["crystallit"]!.GetValue<double>();
        var expected = start - accepted * CreditPackPrice;
        var sound = left >= 0 && left == expected && answers.All(s => s is 200 or 400);
        RefreshCharacterTags();
        var line = $"Overspend: {attempts} concurrent purchases of {CreditPackPrice} CRY from {start}: {accepted} accepted, " +
            $"{answers.Count(s => s == 400)} refused, balance {left} (start - accepted x price = {expected}): {(sound ? "sound" : "WRONG")}";
        return sound ? line : throw new InvalidOperationException(line);
    }

    public void Dispose()
    {
        _players.Dispose();
        _bareClients.Dispose();
        _server.Dispose();
        _bare.Dispose();
    }

    private void RefreshCharacterTags()
    {
        for (var i = 0; i < Clients; i++)
        {
            _characterTags[i] = _players[i].GetAsync("character").GetAwaiter().GetResult().Headers.ETag!.ToString();
        }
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
}

/// <summary>The loads the backend is measured under.</summary>
public enum Load
{
    CatalogueNotModified,
    CharacterNotModified,
    ModulePurchase,
}
