/*
 * Checks where the catalogue tables come from: the cached text at start-up, the built-in
 * LocalData.game, or a fetched answer. Tests tell the sources apart by a changed radar name, and
 * read both the static tables and the preferences entry afterwards.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class StartupCatalogueTests
{
    /// <summary>
    /// The bad rows fail in different ways: a number where a list belongs, a list with no ranks,
    /// and text that is not JSON.
    /// </summary>
    public static TheoryData<string, bool> CachedTexts => new()
    {
        { CatalogueFixture.Json.Replace("radar-mk1", "radar-cached"), true },
        { "{\"ranks\": 5}", false },
        { "{\"ranks\": []}", false },
        { "not json at all", false },
    };

    [Theory]
    [MemberData(nameof(CachedTexts))]
    public void Start_up_uses_a_cached_catalogue_that_loads_and_otherwise_the_built_in_copy_clearing_the_bad_entry(string cached, bool usable)
    {
        using var harness = new BackendHarness("http://backend.invalid");
        LocalData.game = CatalogueFixture.Json;
        // The entry sits under the host followed by the path, so a cached catalogue belongs to one
        // backend.
        string key = "http://backend.invalid/data/game";
        harness.Preferences.SetString(key, cached);

        bool usedCache = BackendManager.LoadStartupCatalogue(harness.Preferences, "http://backend.invalid");

        Assert.Equal(usable, usedCache);
        Assert.Equal(usable ? "radar-cached" : "radar-mk1", BackendManager.GetRadar("rd1").name);
        Assert.Equal(usable, harness.Preferences.HasKey(key));
    }

    [Fact]
    public void A_fetched_catalogue_that_does_not_load_is_an_error_that_keeps_the_tables_and_forgets_the_answer()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"ranks":[{"_id":"only","exp":0,"name":"1"}]}""", "ETag: \"bad\""));
        using var harness = new BackendHarness(server.BaseUrl);
        LocalData.game = CatalogueFixture.Json;
        // Tables must be loaded first for there to be something to keep. The highest rank is then
        // "5"; had the answer's single rank replaced them, the lookup would give "1".
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(CatalogueFixture.Json)!);

        var outcome = harness.Run<HttpFullGameData>((e, ok) => BackendManager.FetchFullGameData(e, ok));

        Assert.Equal(BackendWrapper.InvalidAnswer, outcome.Error!.Message);
        Assert.Equal("5", BackendManager.GetRank(int.MaxValue).name);
        Assert.False(harness.Preferences.HasKey(server.BaseUrl + "/data/game"));
    }

    [Fact]
    public void A_fetched_catalogue_replaces_the_tables()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(CatalogueFixture.Json.Replace("radar-mk1", "radar-fetched"), "ETag: \"c\""));
        using var harness = new BackendHarness(server.BaseUrl);
        LocalData.game = CatalogueFixture.Json;

        var outcome = harness.Run<HttpFullGameData>((e, ok) => BackendManager.FetchFullGameData(e, ok));

        Assert.True(outcome.Succeeded);
        Assert.Equal("radar-fetched", BackendManager.GetRadar("rd1").name);
        // Loading again returns true only if the fetch also stored its answer under this host.
        Assert.True(BackendManager.LoadStartupCatalogue(harness.Preferences, server.BaseUrl));
    }
}
