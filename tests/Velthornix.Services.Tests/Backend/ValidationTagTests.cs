/*
 * Checks the ETags of the backend's read endpoints in both directions: a tag must change when its
 * data does and stay when it does not. A table pairs each named change with the paths it affects;
 * the test prepares the player, records the tags, applies the change and compares. The name links
 * the table to PrepareAsync and ApplyAsync, so a new row needs a branch in ApplyAsync and, if it
 * depends on earlier state, one in PrepareAsync. A second test runs servers over copies of the
 * data files to tie those tags to the file contents.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Velthornix.Services.Tests.Backend;

/// <summary>Validation tags change exactly when what their answer is made of changes.</summary>
public sealed class ValidationTagTests : BackendTestBase
{
    /// <summary>
    /// Only these paths are compared, so a path named in the table but missing here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] s_paths = ["/character", "/character/full", "/shipset", "/shipset/current", "/transaction", "/data/game", "/data/descriptions"];

    /// <summary>A change and the reads whose tags it changes; every other read keeps its tag.</summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing but reads", [] },
        { "balance set in the store", ["/character", "/character/full"] },
        { "module bought", ["/character", "/character/full", "/shipset", "/shipset/current", "/transaction"] },
        { "purchase refused", [] },
        { "another player's purchase", [] },
        { "other shipset selected", ["/character", "/character/full", "/shipset", "/shipset/current"] },
        { "day passes after the daily bonus", ["/character", "/character/full"] },
        { "licence runs out", ["/character", "/character/full"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task TagsChangeExactlyWithTheirData(string change, string[] changed)
    {
        var player = await Backend.GuestAsync();
        var other = await Backend.GuestAsync();
        // Preparation changes data too, so it must be finished before the first tags are taken;
        // otherwise its effects would count as the change under test.
        await PrepareAsync(change, player);
        var before = await TagsAsync(player);

        await ApplyAsync(change, player, other);

        var after = await TagsAsync(player);
        foreach (var path in s_paths)
        {
            // Comparing two booleans catches both mistakes: a listed path whose tag stayed and an
            // unlisted one whose tag moved. For "purchase refused" the list is empty, so any
            // differing tag fails.
            Assert.True(changed.Contains(path) == (before[path] != after[path]), $"{change}: tag of {path} {(changed.Contains(path) ? "kept" : "changed")}");
        }

        // A changed tag is the one the full answer now carries, and it is answered 304 from then on.
        foreach (var path in s_paths)
        {
            // A request message can be sent only once, so each path gets a new one. The tag is
            // passed back as received, quotes included.
            var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.TryAddWithoutValidation("If-None-Match", after[path]);
            Assert.Equal(HttpStatusCode.NotModified, (await player.Client.SendAsync(request)).StatusCode);
        }
    }

    /// <summary>The data files' tags follow their bytes: the same file gives the same tag, a changed one another.</summary>
    [Theory]
    [InlineData("catalogue/game.json", "/data/game")]
    [InlineData("catalogue/descriptions.json", "/data/descriptions")]
    public async Task DataFileTagsFollowTheFilesBytes(string file, string path)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        // One copy stays untouched and one is edited. The untouched one lies in another folder
        // than the shipped files, so an equal tag shows that the location plays no part.
        var copy = CopyData(shipped);
        var edited = CopyData(shipped);
        try
        {
            var original = (await Backend.Versioned().GetAsync(path)).Headers.ETag!.ToString();
            await using (var same = await TestBackend.StartAsync(contentDirectory: copy))
            {
                Assert.Equal(original, (await same.Versioned().GetAsync(path)).Headers.ETag!.ToString());
            }

            var target = Path.Combine(edited, file);
            var json = JsonNode.Parse(File.ReadAllText(target))!;
            // An extra member keeps the file valid for the server while changing its content.
            json.AsObject().Add("edited", 1);
            File.WriteAllText(target, json.ToJsonString());
            await using var changed = await TestBackend.StartAsync(contentDirectory: edited);
            var answer = await changed.Versioned().GetAsync(path);
            Assert.NotEqual(original, answer.Headers.ETag!.ToString());
            // The answer must be the file's own bytes, not the same JSON written out anew.
            Assert.Equal(await File.ReadAllBytesAsync(target), await answer.Content.ReadAsByteArrayAsync());
        }
        finally
        {
            // The server over the edited copy is disposed as the try block ends, so neither folder
            // is in use when it is deleted.
            Directory.Delete(copy, recursive: true);
            Directory.Delete(edited, recursive: true);
        }
    }

    /// <summary>
    /// Changes without a branch need no preparation. An unknown name passes through here and is
    /// caught in ApplyAsync.
    /// </summary>
    private async Task PrepareAsync(string change, Player player)
    {
        switch (change)
        {
            case "module bought":
                player.Set(credits: 50000);
                break;
            case "other shipset selected":
                // Pays for a further shipset, so that ApplyAsync finds an inactive one to select.
                player.Set(credits: 150000);
                await player.PostOkAsync("/shipset", ("time", "1"));
                break;
            case "day passes after the daily bonus":
                // Asked for during preparation, so that the passing of time is all that differs
                // between the two sets of tags.
                await player.GetJsonAsync("/daily/bonus");
                break;
            case "licence runs out":
                player.Set(crystallit: 300);
                await player.PostOkAsync("/purchase/license", ("licenseId", "1day"));
                break;
        }
    }

    private async Task ApplyAsync(string change, Player player, Player other)
    {
        switch (change)
        {
            case "nothing but reads":
                await player.GetJsonAsync("/character/full");
                break;
            case "balance set in the store":
                // Goes straight to the store and records no transaction, which is why the table
                // leaves "/transaction" out for this change but lists it for a bought module.
                player.Set(credits: 123);
                break;
            case "module bought":
                await player.PostOkAsync("/shipset/module/buy", ("slotId", "2"), ("moduleId", TestIds.ModuleId(Backend, "shield-extender-mk1")));
                break;
            case "purchase refused":
                // The status is asserted because the case proves something only if the purchase
                // really was refused.
                Assert.Equal(HttpStatusCode.BadRequest, (await player.PostAsync("/purchase/cr", ("productId", "250000cr"))).StatusCode);
                break;
            case "another player's purchase":
                await other.PostOkAsync("/purchase/consumables", ("productId", "repairkit"));
                break;
            case "other shipset selected":
                var slots = (await player.GetJsonAsync("/shipset")).AsArray();
                // Throws when no shipset is inactive, so missing preparation shows up here and not
                // as a puzzling tag.
                var inactive = slots.First(s => !s!["active"]!.GetValue<bool>())!["_id"]!.GetValue<string>();
                await player.PostOkAsync("/shipset/select", ("shipsetId", inactive));
                break;
            case "day passes after the daily bonus":
            case "licence runs out":
                // A day and a half outlasts both the daily wait and the one-day licence. No
                // request is sent in between, so the tags must take the clock into account and not
                // just stored rows.
                Backend.Clock.Advance(TimeSpan.FromDays(1.5));
                break;
            default:
                // A misspelt name would otherwise do nothing and could pass as a change that
                // affects no tag.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Sends no earlier tag, so a full 200 answer is expected each time, never a 304.
    /// </summary>
    private static async Task<Dictionary<string, string>> TagsAsync(Player player)
    {
        var tags = new Dictionary<string, string>();
        foreach (var path in s_paths)
        {
            var response = await player.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            tags[path] = response.Headers.ETag!.ToString();
        }

        return tags;
    }

    /// <summary>
    /// Copies just the JSON files and keeps their relative folders. The target name is new each
    /// time, so no copy meets an existing file; the caller deletes the folder.
    /// </summary>
    private static string CopyData(string from)
    {
        var to = Path.Combine(Path.GetTempPath(), "velthornix-data-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }
}
