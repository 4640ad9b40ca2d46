/*
 * Checks conditional reads: an answer carries an ETag, and sending that tag back in If-None-Match
 * gives 304 for as long as the content is unchanged. An empty or foreign tag gets the full answer
 * again. The tests share Send, which puts the header on a single request and leaves the player's
 * client unchanged. The last test compares the served catalogue with its file.
 */
using System.Net;

namespace Velthornix.Services.Tests.Backend;

public sealed class CachedReadTests : BackendTestBase
{
    [Theory]
    [InlineData("/data/game")]
    [InlineData("/data/descriptions")]
    [InlineData("/character")]
    [InlineData("/character/full")]
    [InlineData("/battle")]
    [InlineData("/battlestatistic")]
    [InlineData("/battlestatistic/weekly")]
    [InlineData("/battlestatistic/global")]
    [InlineData("/tournament/weekly")]
    [InlineData("/mission/available")]
    [InlineData("/transaction")]
    [InlineData("/shipset")]
    [InlineData("/shipset/current")]
    public async Task CachedReadsAnswer304ToTheirOwnTagOnly(string path)
    {
        var player = await Backend.GuestAsync();
        var first = await player.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var tag = first.Headers.ETag!.ToString();
        Assert.NotEmpty(await first.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.NotModified, (await Send(player, path, tag)).StatusCode);
        // An empty header value counts as no match. The equal tag shows that the content did not
        // change between the two reads.
        var empty = await Send(player, path, "");
        Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
        Assert.Equal(tag, empty.Headers.ETag!.ToString());
        Assert.Equal(HttpStatusCode.OK, (await Send(player, path, "\"0123\"")).StatusCode);
    }

    [Fact]
    public async Task TagChangesWithTheContent()
    {
        var player = await Backend.GuestAsync();
        var before = (await player.Client.GetAsync("/character")).Headers.ETag!.ToString();
        // Credits are part of the character's answer, so the old tag must stop matching.
        player.Set(credits: 123);
        var after = await Send(player, "/character", before);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        Assert.NotEqual(before, after.Headers.ETag!.ToString());
    }

    [Fact]
    public async Task CatalogueIsServedAsTheDataFileHoldsIt()
    {
        var body = await Backend.Versioned().GetByteArrayAsync("/data/game");
        // Comparing bytes also catches a change of spacing or property order, which a comparison
        // of parsed JSON would miss.
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "data", "catalogue", "game.json")), body);
    }

    private static Task<HttpResponseMessage> Send(Player player, string path, string ifNoneMatch)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Added without validation because the empty value is not a well-formed entity tag.
        request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return player.Client.SendAsync(request);
    }
}
