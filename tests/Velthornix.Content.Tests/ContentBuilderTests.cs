/*
 * Tests ContentBuilder from end to end by building real content folders and reading the files
 * back. Tests that only inspect a finished build share the one made by ContentBuildFixture, while
 * those that rebuild, damage or fail a build work in a TempDir of their own. Together they cover
 * repeatable output, the folder layout, the assets inside the bundles, and the version marker that
 * decides whether a folder is up to date. The small bundle sources at the end provoke refused
 * names and failing builds.
 */
using System.Text.Json;
using Velthornix.Content.Bundles;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Logging;

namespace Velthornix.Content.Tests;

public sealed class ContentBuilderTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// Shared by the tests of this class, so nothing here may change the files under its Root. A
    /// test that has to write takes a TempDir instead.
    /// </summary>
    private readonly ContentBuildFixture _build;

    public ContentBuilderTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// Reads a bundle from the platform folder. The manifest bundle carries the platform's own
    /// name, so Open("Linux") gives the manifest, while the copies under Resources are out of its
    /// reach.
    /// </summary>
    private Bundle Open(string name) => Bundle.Open(File.ReadAllBytes(Path.Combine(_build.Root, "Linux", name)), name);

    [Fact]
    public void Building_twice_gives_identical_files_and_hashes()
    {
        using var second = new TempDir();
        var again = ContentBuilder.Build(second.Path, ContentPlatform.Linux);

        // Bundles is compared element by element, so the order, names and hashes of the bundles
        // must all repeat.
        Assert.Equal(_build.Result.Bundles, again.Bundles);
        Assert.Equal(_build.Result.ContentVersion, again.ContentVersion);
        // Paths are made relative because the two roots differ, and sorted because the file system
        // promises no order of enumeration.
        var first = Directory.EnumerateFiles(_build.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_build.Root, f)).Order(StringComparer.Ordinal).ToArray();
        var other = Directory.EnumerateFiles(second.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(second.Path, f)).Order(StringComparer.Ordinal).ToArray();
        // Comparing the path lists first shows a missing or extra file by name, and lets the loop
        // below open each path in both folders.
        Assert.Equal(first, other);
        foreach (var file in first)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(_build.Root, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second.Path, file))), file);
        }
    }

    [Fact]
    public void A_build_runs_no_game_logic_that_complains_while_it_writes_the_templates()
    {
        // Mission templates once woke up while being written and tried to spawn a pilot's ship into the build's world.
        var complaints = _build.Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Line).ToArray();

        // Lines below Warning are allowed. The fixture keeps only what was logged on the build's
        // own flow, so a warning from a test running in parallel cannot fail this one.
        Assert.Empty(complaints);
    }

    [Fact]
    public void Layout_has_the_size_list_at_the_root_and_bundles_with_their_manifest_in_the_platform_folder()
    {
        var sizes = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_build.Root, "bundle_size_data"))).RootElement;
        Assert.Equal(JsonValueKind.Array, sizes.ValueKind);
        var listed = sizes.EnumerateArray().Select(e => (e.GetProperty("path").GetString()!, e.GetProperty("size").GetInt32())).ToArray();

        var manifestBundle = Open("Linux");
        var manifest = manifestBundle.LoadAsset<BundleManifest>("AssetBundleManifest");
        Assert.NotNull(manifest);
        // The sequence is compared in order, so adding, removing or moving a default bundle means
        // editing this list as well.
        Assert.Equal(["localization", "icons", "factions", "sounds", "soundtracks", "skyboxes", "mapsdata", "mapsspots", "mapsscenario", "missions", "mapsinstances", "anomaly", "player", "ships", "subsystems", "fxs", "charges", "weapons", "cockpits", "voices", "aishipconfigs", "crates", "flares", "postprocessing", "ui", "economy", "rewardsmenu"],
            manifest.GetAllBundles());
        // The size list must name the same bundles in the same order as the manifest. The loop
        // below then checks each listed size and manifest hash against the bytes on disk.
        Assert.Equal(manifest.GetAllBundles(), listed.Select(l => l.Item1));
        foreach (var (name, size) in listed)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_build.Root, "Linux", name));
            Assert.Equal(bytes.Length, size);
            Assert.Equal(Hash128.Compute(bytes), manifest.GetHash(name));
            // The built-in copy is the same bundle.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_build.Root, "Resources", name + ".bundle")));
        }
        // The same folder passes for Linux and fails for Windows, so the platform is part of the
        // check and not just the content version.
        Assert.True(ContentBuilder.IsUpToDate(_build.Root, ContentPlatform.Linux));
        Assert.False(ContentBuilder.IsUpToDate(_build.Root, ContentPlatform.Windows));
    }

    /// <summary>
    /// Several names appear in both lower and upper case, and each spelling has to load a sprite
    /// when asked for exactly as written.
    /// </summary>
    [Theory]
    [InlineData("factions", "usi")]
    [InlineData("factions", "mars")]
    [InlineData("factions", "no_fraction")]
    [InlineData("factions", "USI")]
    [InlineData("factions", "MARS")]
    [InlineData("factions", "NO_FRACTION")]
    [InlineData("icons", "shop")]
    [InlineData("icons", "CR")]
    [InlineData("icons", "CRY")]
    [InlineData("icons", "EXP")]
    [InlineData("icons", "REPAIRKIT")]
    [InlineData("icons", "SHIELDKIT")]
    [InlineData("icons", "license")]
    [InlineData("icons", "empty-ship")]
    public void Named_interface_sprites_are_64_pixel_pngs(string bundle, string sprite)
    {
        var loaded = Open(bundle).LoadAsset<Sprite>(sprite);
        Assert.NotNull(loaded);
        Assert.Equal(64, loaded.texture.width);
        Assert.Equal(64, loaded.texture.height);
    }

    [Fact]
    public void Every_catalogue_item_has_an_icon_and_name_terms_in_both_languages()
    {
        var catalogue = Catalogue.Read(ContentSources.Embedded);
        var icons = Open("icons");
        var items = catalogue.Ships.Select(s => s.Name).Concat(catalogue.Modules.Select(m => m.Name)).ToArray();
        // Pins the total at 92, so the loop below cannot pass on an empty or shortened catalogue.
        // Adding a ship or module means raising the number here.
        Assert.Equal(19 + 73, items.Length);
        var tables = Open("localization");
        foreach (var code in new[] { "en", "ru" })
        {
            var table = LocalizationTable.Read(JsonDocument.Parse(tables.LoadAsset<TextAsset>(code)!.text), code);
            var terms = table.Terms.ToDictionary(t => t.Key, t => t.Value);
            foreach (var item in items)
            {
                Assert.NotNull(icons.LoadAsset<Sprite>(item));
                // GetValueOrDefault gives null for a missing key, so an absent name and an empty
                // one both fail, with the language and the term in the message.
                Assert.False(string.IsNullOrEmpty(terms.GetValueOrDefault(item + "-name")), $"{code}: {item}-name");
            }
            // These terms belong to no catalogue item, so the loop above does not cover them. Only
            // the key is required here; an empty text would pass.
            foreach (var term in new[] { "error", "retry", "cancel", "ok", "authentication", "asset-bundles-download-error", "not-enough", "ship is not selected", "unable-to-complete-action", "update", "initialization" })
            {
                Assert.True(terms.ContainsKey(term), $"{code}: {term}");
            }
        }
    }

    [Fact]
    public void Module_icons_differ_by_type_and_by_mark()
    {
        var icons = Open("icons");
        // Compares the encoded image bytes, so two names that lead to the same picture are caught
        // even though each loads a sprite of its own.
        byte[] Png(string name) => icons.LoadAsset<Sprite>(name)!.texture.encodedData.ToArray();
        Assert.NotEqual(Png("radar-mk1"), Png("shield-extender-mk1"));
        Assert.NotEqual(Png("radar-mk1"), Png("radar-mk2"));
        Assert.NotEqual(Png("usi-falcon-mk1"), Png("mrs-viper-mk1"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Loading_tips_are_numbered_from_01_without_gaps(string code)
    {
        var tables = Open("localization");
        var table = LocalizationTable.Read(JsonDocument.Parse(tables.LoadAsset<TextAsset>(code)!.text), code);
        var terms = table.Terms.ToDictionary(t => t.Key, t => t.Value);
        // The length test leaves out a bare "Tips/Tip" key, which has no number and would upset
        // the count below.
        var tips = terms.Keys.Where(k => k.StartsWith("Tips/Tip", StringComparison.Ordinal) && k.Length > "Tips/Tip".Length).ToArray();
        // The loading screen counts "Tips/Tip01", "Tips/Tip02", ... up to the first gap: every numbered tip is reached.
        int count = 0;
        // Asks for the tip after the last one found, so count ends as the length of the unbroken
        // run. With tips 01 to 12 and 14, it stops at 12.
        while (!string.IsNullOrEmpty(terms.GetValueOrDefault(Game.Shell.UI.UITips.TipTerm(count + 1))))
        {
            count++;
        }
        Assert.True(count >= 12, $"{code}: {count} tips");
        // Catches tips beyond a gap: in the case of 01 to 12 and 14, the run is 12 but 13 keys
        // exist, so the test fails.
        Assert.Equal(count, tips.Length);
    }

    [Fact]
    public void Localisation_tables_carry_language_name_and_code()
    {
        var tables = Open("localization");
        var english = JsonDocument.Parse(tables.LoadAsset<TextAsset>("en")!.text).RootElement;
        var russian = JsonDocument.Parse(tables.LoadAsset<TextAsset>("ru")!.text).RootElement;
        Assert.Equal("English", english.GetProperty("language").GetString());
        Assert.Equal("Russian", russian.GetProperty("language").GetString());
        // A Cyrillic text also shows that characters outside ASCII survive being written to the
        // bundle and read back.
        Assert.Equal("Ошибка", russian.GetProperty("terms").GetProperty("error").GetString());
    }

    [Fact]
    public void Sounds_and_soundtrack_are_wav_clips_of_the_expected_length()
    {
        var sounds = Open("sounds");
        foreach (var name in InterfaceSoundsBundle.Names)
        {
            var clip = sounds.LoadAsset<AudioClip>(name);
            Assert.NotNull(clip);
            // Interface cues are short; the end-of-round tones are short phrases.
            bool tone = name is InterfaceSoundsBundle.RoundWin or InterfaceSoundsBundle.RoundDefeat;
            // The lower bound rejects an empty or nearly empty clip. The two end-of-round tones
            // may last 2 seconds, other names 1 second.
            Assert.InRange(clip.length, 0.02f, tone ? 2f : 1f);
        }
        // The flyby is checked apart because its 2 to 6 seconds would break the one-second limit
        // in the loop above; for the same reason it cannot be listed in Names.
        var flyby = sounds.LoadAsset<AudioClip>(InterfaceSoundsBundle.Flyby);
        Assert.NotNull(flyby);
        Assert.InRange(flyby.length, 2f, 6f);
        var track = Open("soundtracks").LoadAsset<AudioClip>(SoundtracksBundle.TrackName);
        Assert.NotNull(track);
        // The last argument is a number of decimal places, so lengths are compared after rounding
        // to hundredths of a second.
        Assert.Equal(SoundtracksBundle.Seconds, track.length, 2);
    }

    [Fact]
    public void Root_resources_hold_the_bundle_settings_asset()
    {
        // Opened by hand because this bundle lies under Resources, while the Open helper reads
        // from the platform folder.
        var root = Bundle.Open(File.ReadAllBytes(Path.Combine(_build.Root, "Resources", "root")));
        var settings = Game.Shell.Assets.AssetBundleSettings.FromJson(root.LoadAsset<TextAsset>("AssetBundleSettings")!.text);
        Assert.True(settings.assetBundles);
    }

    [Fact]
    public void A_changed_source_changes_the_version_and_only_its_bundle()
    {
        // Copies the embedded sources into a dictionary, so that one file can be replaced while
        // the others keep their exact bytes.
        var files = ContentSources.Embedded.Paths.ToDictionary(p => p, p => ContentSources.Embedded.Read(p));
        var english = JsonDocument.Parse(files["content/localization/english.json"]).RootElement;
        var terms = english.GetProperty("terms").EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString()!);
        terms["ok"] = "Okay";
        // The whole table is written again with its language name, code and remaining terms,
        // leaving the text of "ok" as the only change in content.
        files["content/localization/english.json"] = LocalizationTable.Write("English", "en", terms);
        var changed = new ContentSources(files);

        using var dir = new TempDir();
        var result = ContentBuilder.Build(dir.Path, ContentPlatform.Linux, ContentBuilder.DefaultSources, changed);

        Assert.NotEqual(_build.Result.ContentVersion, result.ContentVersion);
        var before = _build.Result.Bundles.ToDictionary(b => b.Name, b => b.Hash);
        foreach (var b in result.Bundles)
        {
            // Checks both directions at once: the localization hash must differ, and the hash of
            // each other bundle must equal the earlier one. A bundle unknown to the first build
            // would throw at the lookup.
            Assert.Equal(b.Name == "localization", b.Hash != before[b.Name]);
        }
    }

    [Fact]
    public void A_rebuild_removes_bundles_that_are_no_longer_built_and_keeps_other_files()
    {
        using var dir = new TempDir();
        // Stands for a file the builder did not write. The cleanup must remove only stale bundles
        // and leave this one alone.
        File.WriteAllText(Path.Combine(dir.Path, "preferences.json"), "{}");
        // The first build writes icons and the second omits it, so the second has something to
        // remove while factions stays.
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new FactionsBundle(), new IconsBundle()]);
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new FactionsBundle()]);

        Assert.False(File.Exists(Path.Combine(dir.Path, "Linux", "icons")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "Linux", "factions")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "preferences.json")));
    }

    [Fact]
    public void Build_if_changed_rebuilds_only_when_the_version_marker_differs()
    {
        using var dir = new TempDir();
        Assert.True(ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux));
        var icons = Path.Combine(dir.Path, "Linux", "icons");
        // The write time is the evidence that the second call left the files alone; its return
        // value alone would not show that.
        var written = File.GetLastWriteTimeUtc(icons);
        Assert.False(ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux));
        Assert.Equal(written, File.GetLastWriteTimeUtc(icons));

        // Gives the marker a version that no longer matches. Deleting icons as well means its
        // return proves that the rebuild wrote files, not merely that the call answered true.
        File.WriteAllText(Path.Combine(dir.Path, ContentBuilder.VersionFileName), "older Linux\n");
        File.Delete(icons);
        Assert.True(ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux));
        Assert.True(File.Exists(icons));
    }

    /// <summary>
    /// Each row holds a label for failure messages, a path relative to the build folder with
    /// forward slashes, and the action that damages that file.
    /// </summary>
    public static TheoryData<string, string, Action<string>> Damages => new()
    {
        { "a bundle with a changed byte", "Linux/icons", path => FlipByte(path, 100) },
        { "a truncated manifest", "Linux/Linux", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]) },
        { "a built-in resource replaced", "Resources/factions.bundle", path => File.WriteAllText(path, "not a bundle") },
        { "a deleted size list", "bundle_size_data", File.Delete },
        { "a marker without file hashes", "content_version", path => File.WriteAllText(path, File.ReadAllLines(path)[0] + "\n") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Build_if_changed_detects_damaged_files_by_their_hash_and_rebuilds_them(string damage, string relative, Action<string> apply)
    {
        using var dir = new TempDir();
        var reports = new List<string>();
        ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux);
        var path = Path.Combine(dir.Path, relative.Replace('/', Path.DirectorySeparatorChar));
        // Both copies are taken after the first build and before any damage, since the rebuild is
        // later held to these exact bytes.
        var original = File.ReadAllBytes(path);
        var manifest = Path.Combine(dir.Path, "Linux", "Linux");
        var manifestBytes = File.ReadAllBytes(manifest);
        apply(path);
        // In the manifest's own row, path and manifest are the same file, which the action has
        // already cut to 40 bytes.
        if (relative != "Linux/Linux")
        {
            // Two files at once: the manifest is damaged too.
            FlipByte(manifest, 10);
        }

        Assert.False(ContentBuilder.IsUpToDate(dir.Path, ContentPlatform.Linux), damage);
        Assert.True(ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux, new ListProgress(reports)), damage);

        // The reason must be reported too. A marker reduced to its first line has no hashes to
        // check, so that is the complaint; in the other rows the manifest is damaged and must be
        // named, even when another file is damaged beside it.
        Assert.Contains(reports, r => r.StartsWith("Building content", StringComparison.Ordinal) && r.Contains(relative == "content_version" ? "no file hashes" : "Linux/Linux", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(manifestBytes, File.ReadAllBytes(manifest));
        // The repaired folder must also count as up to date, otherwise each later call would
        // rebuild it again.
        Assert.True(ContentBuilder.IsUpToDate(dir.Path, ContentPlatform.Linux));
        Assert.False(ContentBuilder.BuildIfChanged(dir.Path, ContentPlatform.Linux));
    }

    [Fact]
    public void A_marker_naming_a_path_outside_the_folder_is_damaged_and_never_read()
    {
        using var dir = new TempDir();
        ContentBuilder.Build(dir.Path, ContentPlatform.Linux);
        var marker = Path.Combine(dir.Path, ContentBuilder.VersionFileName);
        // The file really exists, outside the build folder, and has a name unique to this run so
        // that parallel runs do not collide.
        var outside = Path.Combine(Path.GetTempPath(), "velthornix-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "x");
        try
        {
            var header = File.ReadAllLines(marker)[0];
            // The first line stays as the build wrote it, so the complaint has to come from the
            // file entries. The hash is the true one for the outside file's content, so a wrong
            // hash is not what gets reported.
            File.WriteAllText(marker, $"{header}\n{Hash128.Compute("x"u8)} ../{Path.GetFileName(outside)}\n");
            Assert.Contains("damaged", ContentBuilder.CheckBuild(dir.Path, ContentPlatform.Linux), StringComparison.Ordinal);
        }
        finally
        {
            // The file is not inside dir, so it is deleted here, even when the assertion throws.
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Inverts all eight bits of one byte, so the value is certain to change (0x00 becomes 0xFF)
    /// while the file length stays the same; a check of sizes alone would miss it. The index must
    /// lie inside the file.
    /// </summary>
    private static void FlipByte(string path, int index)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[index] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Adds each report directly during the call. Progress&lt;T&gt; posts its callbacks instead, so
    /// some could arrive after the assertions have run.
    /// </summary>
    private sealed class ListProgress(List<string> lines) : IProgress<string>
    {
        public void Report(string value) => lines.Add(value);
    }

    /// <summary>
    /// Covers a parent path, a backslash, a drive-like colon and a rooted path. "Linux" is harmless
    /// as a path but clashes with the manifest bundle, which takes the platform's name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a\\b")]
    [InlineData("c:")]
    [InlineData("/rooted")]
    [InlineData("Linux")]
    public void Unsafe_or_clashing_bundle_names_are_refused(string name)
    {
        using var dir = new TempDir();
        Assert.Throws<ArgumentException>(() => ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new NamedBundle(name)]));
    }

    [Fact]
    public void A_failing_source_stops_the_build_with_its_own_error_the_first_in_bundle_order()
    {
        using var dir = new TempDir();
        // The later failure ends first; the build still answers with the earlier bundle's error, unwrapped.
        var error = Assert.Throws<InvalidDataException>(() => ContentBuilder.Build(dir.Path, ContentPlatform.Linux,
            [new FactionsBundle(), new FailingBundle("slow", "the first source is malformed", delay: 200), new FailingBundle("quick", "the second one too", delay: 0)]));
        Assert.Equal("the first source is malformed", error.Message);
        // After a failed build no marker may remain, or a later check could take the unfinished
        // folder for a complete one.
        Assert.False(File.Exists(Path.Combine(dir.Path, ContentBuilder.VersionFileName)));
    }

    [Fact]
    public void A_file_that_cannot_be_written_stops_the_build_with_its_own_error_and_no_marker()
    {
        using var dir = new TempDir();
        // "ships" is written as a file, so "ships/extra" has no folder to go in (or the other way round): whichever
        // of the files written side by side fails, the build answers with that error itself, not a wrapper of it.
        var error = Record.Exception(() => ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new NamedBundle("ships"), new NamedBundle("ships/extra")]));
        // Which of the two writes fails, and how, depends on timing and platform, so either type
        // is accepted. Record.Exception is used because Assert.Throws demands one exact type.
        Assert.True(error is IOException or UnauthorizedAccessException, $"{error?.GetType().Name}: {error?.Message}");
        Assert.False(File.Exists(Path.Combine(dir.Path, ContentBuilder.VersionFileName)));
    }

    /// <summary>
    /// Fails after a chosen delay in milliseconds, which lets a test decide which of several
    /// sources fails first in time, independently of their order in the list.
    /// </summary>
    private sealed class FailingBundle(string name, string message, int delay) : IBundleSource
    {
        public string BundleName => name;

        public void AddAssets(BundleWriter bundle, ContentSources sources)
        {
            Thread.Sleep(delay);
            throw new InvalidDataException(message);
        }
    }

    /// <summary>
    /// A source with a free choice of name and one tiny text asset, so that only its name can make
    /// the build fail.
    /// </summary>
    private sealed class NamedBundle(string name) : IBundleSource
    {
        public string BundleName => name;

        public void AddAssets(BundleWriter bundle, ContentSources sources) => bundle.AddText("x", "x");
    }
}
