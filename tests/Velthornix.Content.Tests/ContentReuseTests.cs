/*
 * Checks incremental content builds by running ContentBuilder.Build again over a folder that
 * already holds a build, then looking at which bundles were made and whether the files match a
 * build into a fresh folder. The small tests use five Probe bundles that put their name in a
 * shared bag whenever AddAssets runs, so the bag tells which ones were made. It has to be cleared
 * between builds, or names from the earlier one would count too. The last test rebuilds the real
 * game content over a copy of the fixture's build and learns what was kept from the progress lines
 * instead.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Velthornix.Content.Bundles;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Tests;

/// <summary>
/// A build over a folder that holds an earlier build makes again only the bundles whose own sources changed, and
/// its files are byte for byte those of a build into an empty folder.
/// </summary>
public sealed class ContentReuseTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// xUnit shares one fixture among the tests of this class, so its folder is only read; the test
    /// that rebuilds over it makes a copy first.
    /// </summary>
    private readonly ContentBuildFixture _build;

    public ContentReuseTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// Starting sources of the probe bundles. There is no maybe.txt, so asks-maybe first writes
    /// "none". The dictionary is static, so a test copies it before changing it.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["a.txt"] = "alpha",
        ["b.txt"] = "beta",
        ["f/one.txt"] = "one",
    };

    /// <summary>A change to the sources, and the bundles it must make again (the others are kept).</summary>
    public static TheoryData<string, Action<Dictionary<string, string>>, string[]> Changes => new()
    {
        { "a file one bundle reads (and the one that lists every path)", files => files["a.txt"] = "ALPHA", ["reads-a", "reads-all"] },
        { "a file two bundles read", files => files["b.txt"] = "BETA", ["reads-b", "reads-all"] },
        { "a file added to a listed folder", files => files["f/two.txt"] = "two", ["lists-f", "reads-all"] },
        { "a file asked about appears", files => files["maybe.txt"] = "here", ["asks-maybe", "reads-all"] },
        { "a file nobody reads", files => files["other.txt"] = "x", ["reads-all"] },
        { "nothing", _ => { }, [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_rebuild_makes_again_only_the_bundles_whose_sources_changed_and_writes_what_a_clean_build_writes(
        string change, Action<Dictionary<string, string>> apply, string[] remade)
    {
        using var dir = new TempDir();
        // A bag keeps duplicates, so a bundle made twice in one build would show up as two names
        // and fail the comparison.
        var made = new ConcurrentBag<string>();
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files), keepUnchanged: true);
        var files = new Dictionary<string, string>(s_files);
        apply(files);
        // The first build made all five bundles; only names added by the second may remain.
        made.Clear();

        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(files), keepUnchanged: true);

        // A bag has no fixed order, so both sides are sorted the same way. A changed b.txt, for
        // example, must give exactly reads-all and reads-b.
        Assert.Equal(remade.Order(StringComparer.Ordinal), made.Order(StringComparer.Ordinal));
        using var clean = new TempDir();
        ContentBuilder.Build(clean.Path, ContentPlatform.Linux, Bundles(new ConcurrentBag<string>()), Sources(files));
        AssertSameFiles(clean.Path, dir.Path, change);
    }

    [Fact]
    public void A_kept_bundle_whose_file_was_damaged_or_whose_record_is_unreadable_is_made_again()
    {
        using var dir = new TempDir();
        var made = new ConcurrentBag<string>();
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files), keepUnchanged: true);
        var file = Path.Combine(dir.Path, "Linux", "reads-a");
        var bytes = File.ReadAllBytes(file);
        // Flipping the last byte keeps the file's length, so the damage shows only in the content,
        // not in the size.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        made.Clear();

        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files), keepUnchanged: true);

        // The sources are the same as before, so the damaged file is the only reason to make
        // anything again.
        Assert.Equal(["reads-a"], made);
        File.WriteAllText(Path.Combine(dir.Path, ContentBuilder.InputsFileName), "{ not json");
        made.Clear();
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files), keepUnchanged: true);
        // Without a readable record no bundle can be shown to be unchanged, so all five are made.
        // The number is the length of the list in Bundles and changes with it.
        Assert.Equal(5, made.Count);
        using var clean = new TempDir();
        ContentBuilder.Build(clean.Path, ContentPlatform.Linux, Bundles(new ConcurrentBag<string>()), Sources(s_files));
        AssertSameFiles(clean.Path, dir.Path, "after the damage");
    }

    [Fact]
    public void A_build_not_asked_to_keep_unchanged_bundles_makes_every_bundle()
    {
        using var dir = new TempDir();
        var made = new ConcurrentBag<string>();
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files), keepUnchanged: true);
        made.Clear();

        // Same folder and same sources as before; only the missing keepUnchanged argument makes
        // the builder start from nothing.
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, Bundles(made), Sources(s_files));

        Assert.Equal(5, made.Count);
    }

    [Fact]
    public void The_game_content_rebuilt_over_an_earlier_build_after_a_term_changed_keeps_the_untouched_bundles_and_equals_a_clean_build()
    {
        using var dir = new TempDir();
        // The rebuild overwrites files in its folder, so it works on this copy and leaves the
        // shared fixture as it was.
        foreach (var file in Directory.EnumerateFiles(_build.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir.Path, Path.GetRelativePath(_build.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var files = ContentSources.Embedded.Paths.ToDictionary(p => p, p => ContentSources.Embedded.Read(p));
        var english = JsonDocument.Parse(files["content/localization/english.json"]).RootElement;
        var terms = english.GetProperty("terms").EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString()!);
        terms["ok"] = "Okay";
        // The whole table is written again with its other terms as they were, so "ok" is the one
        // term whose text differs.
        files["content/localization/english.json"] = LocalizationTable.Write("English", "en", terms);
        var changed = new ContentSources(files);
        var reports = new List<string>();

        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, ContentBuilder.DefaultSources, changed, new ListProgress(reports), keepUnchanged: true);

        // Takes the text between "Bundle " and the first colon of each line that ends in "kept)",
        // so a line starting "Bundle ships:" gives "ships". If the wording of these reports
        // changes, the set comes out empty and the checks for ships and icons fail.
        var kept = reports.Where(r => r.StartsWith("Bundle ", StringComparison.Ordinal) && r.EndsWith("kept)", StringComparison.Ordinal))
            .Select(r => r["Bundle ".Length..r.IndexOf(':')]).ToHashSet(StringComparer.Ordinal);
        Assert.DoesNotContain("localization", kept);
        Assert.Contains("ships", kept);
        Assert.Contains("icons", kept);
        using var clean = new TempDir();
        ContentBuilder.Build(clean.Path, ContentPlatform.Linux, ContentBuilder.DefaultSources, changed);
        AssertSameFiles(clean.Path, dir.Path, "the changed term");
    }

    /// <summary>
    /// Compares the sorted relative paths first, so a missing or surplus file fails before any
    /// content is read, then the bytes of each file. The record of inputs lies under the root too
    /// and must also match.
    /// </summary>
    private static void AssertSameFiles(string expectedRoot, string actualRoot, string because)
    {
        string[] List(string root) => [.. Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];
        var expected = List(expectedRoot);
        Assert.Equal(expected, List(actualRoot));
        foreach (var file in expected)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(expectedRoot, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(actualRoot, file))), $"{file} differs ({because})");
        }
    }

    private static ContentSources Sources(Dictionary<string, string> files) =>
        new(files.Select(f => KeyValuePair.Create(f.Key, Encoding.UTF8.GetBytes(f.Value))));

    /// <summary>
    /// Each probe touches the sources in its own way: reading one file, listing a folder, asking
    /// whether a file exists, or listing all paths. The expected names in Changes follow from this.
    /// Using Paths makes reads-all depend on every file, so new content in a.txt remakes it
    /// although its text holds only the path names and b.txt.
    /// </summary>
    private static IBundleSource[] Bundles(ConcurrentBag<string> made) =>
    [
        new Probe("reads-a", made, s => Encoding.UTF8.GetString(s.Read("a.txt"))),
        new Probe("reads-b", made, s => Encoding.UTF8.GetString(s.Read("b.txt"))),
        new Probe("lists-f", made, s => string.Join(",", s.In("f"))),
        new Probe("asks-maybe", made, s => s.Exists("maybe.txt") ? Encoding.UTF8.GetString(s.Read("maybe.txt")) : "none"),
        new Probe("reads-all", made, s => string.Join(",", s.Paths) + Encoding.UTF8.GetString(s.Read("b.txt"))),
    ];

    /// <summary>A bundle of one text made from the sources, noting each time it is made.</summary>
    private sealed class Probe(string name, ConcurrentBag<string> made, Func<ContentSources, string> text) : IBundleSource
    {
        public string BundleName => name;

        public void AddAssets(BundleWriter bundle, ContentSources sources)
        {
            made.Add(name);
            bundle.AddText("text", text(sources));
        }
    }

    /// <summary>
    /// Progress&lt;T&gt; hands its reports to a synchronization context or the thread pool, so
    /// lines could arrive after Build has returned. This one stores each line before Report
    /// returns.
    /// </summary>
    private sealed class ListProgress(List<string> lines) : IProgress<string>
    {
        public void Report(string value)
        {
            // List is not made for adds from several threads at once, so reports take turns.
            lock (lines)
            {
                lines.Add(value);
            }
        }
    }
}
