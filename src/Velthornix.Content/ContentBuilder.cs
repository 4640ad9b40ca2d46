using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velthornix.Content.Bots;
using Velthornix.Content.Bundles;
using Velthornix.Content.Crates;
using Velthornix.Content.Effects;
using Velthornix.Content.Maps;
using Velthornix.Content.Presentation;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Assets;
using Velthornix.Engine.IO;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Content;

/// <summary>
/// The content build: turns the sources into the tree the asset server serves and the game downloads.
/// Layout under the output directory:
/// <list type="bullet">
/// <item>"bundle_size_data": the size list, a JSON array of {"path", "size"}, one per bundle, in download order;</item>
/// <item>platform folder (e.g. "Linux"): every bundle at its name ("icons", "a/b" as a sub-folder) and the
/// manifest bundle, named like the folder ("Linux/Linux");</item>
/// <item>"Resources": the built-in resources, the same bundles as "&lt;name&gt;.bundle" files plus the root
/// resources (the settings assets looked up by plain name) in the file "root";</item>
/// <item>"content_version": the <see cref="ContentVersion"/> and platform of the build on its first line, then one
/// line per file of the build ("&lt;hash&gt; &lt;path&gt;", the path relative to the output directory with "/"), written last;</item>
/// <item>"content_inputs": per bundle, the sources it read and their digest with the hash of its bytes, so a later
/// build of other sources makes again only the bundles whose own sources changed and takes the others' bytes as
/// they are (checked against their hash).</item>
/// </list>
/// Deterministic: the same sources give the same bytes, so the same version hashes.
/// </summary>
public static class ContentBuilder
{
    /// <summary>Raised whenever the output of the builder changes for the same sources.</summary>
    public const string BuilderVersion = "26";

    /// <summary>The marker file with the version of the build in a folder.</summary>
    public const string VersionFileName = "content_version";

    /// <summary>The record of what each bundle of the build in a folder read from the sources.</summary>
    public const string InputsFileName = "content_inputs";

    /// <summary>The folder of the built-in resources.</summary>
    public const string ResourcesFolderName = "Resources";

    /// <summary>The file (inside <see cref="ResourcesFolderName"/>) of the root built-in resources.</summary>
    public const string RootResourcesFileName = "root";

    /// <summary>The bundles of the game, in download order.</summary>
    public static IReadOnlyList<IBundleSource> DefaultSources { get; } =
    [
        new LocalizationBundle(),
        new IconsBundle(),
        new FactionsBundle(),
        new InterfaceSoundsBundle(),
        new SoundtracksBundle(),
        new SkyboxesBundle(),
        new MapsDataBundle(),
        new MapsSpotsBundle(),
        new MapsScenarioBundle(),
        new MissionsBundle(),
        new MapsInstancesBundle(),
        new AnomalyBundle(),
        new PlayerBundle(),
        new ShipsBundle(),
        new SubsystemsBundle(),
        new FxsBundle(),
        new ChargesBundle(),
        new WeaponsBundle(),
        new CockpitsBundle(),
        new VoicesBundle(),
        new AIShipConfigsBundle(),
        new CratesBundle(),
        new FlaresBundle(),
        new PostProcessingBundle(),
        new UiBundle(),
        new EconomyBundle(),
        new RewardsMenuBundle(),
    ];

    private static readonly Lazy<string> s_version = new(() => ComputeVersion(ContentSources.Embedded, DefaultSources));

    /// <summary>A hash of every source and the builder version: when it is unchanged, a build gives the same output.</summary>
    public static string ContentVersion => s_version.Value;

    /// <summary>
    /// True when <paramref name="outputDir"/> holds a complete, undamaged build of <see cref="ContentVersion"/> for
    /// <paramref name="platform"/>: the marker names this version and every file it lists still has its hash.
    /// </summary>
    public static bool IsUpToDate(string outputDir, string platform) => CheckBuild(outputDir, platform) is null;

    /// <summary>
    /// Checks the build in <paramref name="outputDir"/> against <see cref="ContentVersion"/> and the hashes the build
    /// recorded; answers null when it is complete and undamaged, else why it is not (for the log).
    /// </summary>
    public static string? CheckBuild(string outputDir, string platform)
    {
        var root = Path.GetFullPath(outputDir);
        var marker = Path.Combine(root, VersionFileName);
        try
        {
            if (!File.Exists(marker))
            {
                return "no content is built there";
            }
            var lines = File.ReadAllLines(marker);
            if (lines.Length == 0 || lines[0] != MarkerHeader(ContentVersion, platform))
            {
                return $"the content there is another version ({(lines.Length > 0 ? lines[0] : "empty marker")})";
            }
            if (lines.Length == 1)
            {
                return "the build recorded no file hashes";
            }
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].Length == 0)
                {
                    continue;
                }
                int space = lines[i].IndexOf(' ');
                string relative = space > 0 ? lines[i][(space + 1)..] : "";
                if (space <= 0 || !Hash128.TryParse(lines[i][..space], out var expected) || !IsSafeRelativePath(relative))
                {
                    return $"line {i + 1} of {VersionFileName} is damaged";
                }
                var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
                if (!File.Exists(path))
                {
                    return $"{relative} is missing";
                }
                if (Hash128.Compute(File.ReadAllBytes(path)) != expected)
                {
                    return $"{relative} is damaged (its hash is not {expected})";
                }
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the content could not be read ({ex.Message})";
        }
    }

    /// <summary>
    /// Builds into <paramref name="outputDir"/> unless it already holds this version, complete and undamaged; true when
    /// it built. Why it builds (another version, a missing or damaged file) is reported to <paramref name="progress"/>.
    /// </summary>
    public static bool BuildIfChanged(string outputDir, string platform, IProgress<string>? progress = null)
    {
        var problem = CheckBuild(outputDir, platform);
        if (problem is null)
        {
            progress?.Report($"Content {ContentVersion} is up to date in {outputDir}");
            return false;
        }
        progress?.Report($"Building content {ContentVersion} in {outputDir}: {problem}");
        Build(outputDir, platform, progress: progress, keepUnchanged: true);
        return true;
    }

    /// <summary>
    /// Builds the game's content (<see cref="DefaultSources"/> from the embedded sources). With
    /// <paramref name="keepUnchanged"/>, a bundle that an earlier build in the folder made of the same sources keeps
    /// its bytes (its record and file are checked) instead of being made again: only for bundles that are functions
    /// of their sources alone, as the game's are; without it every bundle is made.
    /// </summary>
    /// <exception cref="ArgumentException">The platform is not a single valid name.</exception>
    /// <exception cref="InvalidDataException">A source is malformed.</exception>
    /// <exception cref="IOException">The output cannot be written.</exception>
    public static ContentBuildResult Build(string outputDir, string platform, IReadOnlyList<IBundleSource>? bundles = null,
        ContentSources? sources = null, IProgress<string>? progress = null, bool keepUnchanged = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputDir);
        ContentName.RequireSingleName(platform, nameof(platform));
        bundles ??= DefaultSources;
        sources ??= ContentSources.Embedded;
        var version = ReferenceEquals(bundles, DefaultSources) && ReferenceEquals(sources, ContentSources.Embedded)
            ? ContentVersion
            : ComputeVersion(sources, bundles);
        var root = Path.GetFullPath(outputDir);
        Directory.CreateDirectory(root);
        foreach (var source in bundles)
        {
            ContentName.RequireBundleName(source.BundleName, nameof(bundles));
        }
        // Read before the folder is cleared: the bundles of an earlier build whose own sources are unchanged.
        var reusable = keepUnchanged ? ReusableBundles(root, platform, bundles, sources) : [];

        // Only what this build owns is replaced; the folder may be a data directory with other files in it.
        TryDeleteFile(Path.Combine(root, VersionFileName));
        TryDeleteFile(Path.Combine(root, InputsFileName));
        DeleteDirectory(Path.Combine(root, platform));
        DeleteDirectory(Path.Combine(root, ResourcesFolderName));
        var platformDir = Path.Combine(root, platform);
        var resourcesDir = Path.Combine(root, ResourcesFolderName);
        Directory.CreateDirectory(platformDir);
        Directory.CreateDirectory(resourcesDir);

        var built = new List<BuiltBundle>();
        var written = new SortedDictionary<string, Hash128>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal) { platform };
        foreach (var source in bundles)
        {
            var name = ContentName.RequireBundleName(source.BundleName, nameof(bundles));
            if (!names.Add(name))
            {
                throw new ArgumentException($"Two bundles are named '{name}' (or one is named like the platform folder).", nameof(bundles));
            }
        }
        var records = new List<BundleInputs?>();
        var files = new List<(string Relative, byte[] Bytes)>();
        foreach (var (source, count, bytes, inputs, reused) in MakeBundles(bundles, sources, reusable))
        {
            var name = source.BundleName;
            var bundle = new BuiltBundle(name, Hash128.Compute(bytes), bytes.Length);
            AddFile(files, platform + "/" + name, bytes, bundle.Hash, written);
            AddFile(files, ResourcesFolderName + "/" + name + BuiltinResources.BundleExtension, bytes, bundle.Hash, written);
            built.Add(bundle);
            records.Add(BundleInputs.Of(source, count, bundle.Hash, inputs, sources));
            progress?.Report($"Bundle {name}: {count} assets, {bytes.Length} bytes, {bundle.Hash}{(reused ? " (its sources are unchanged: kept)" : "")}");
        }

        var manifest = new BundleManifest(built.Select(b => (b.Name, b.Hash, b.Name.Contains('.'))));
        AddFile(files, platform + "/" + platform, manifest.ToBundleBytes(), null, written);
        AddFile(files, AssetBundleManager.AssetBundleSizeManifestFile, SizeList(built), null, written);
        AddFile(files, ResourcesFolderName + "/" + RootResourcesFileName, RootResources(), null, written);
        WriteFiles(root, files);
        AtomicFile.WriteAllText(Path.Combine(root, InputsFileName), JsonSerializer.Serialize(new InputsRecord(BuilderVersion, platform, records), s_indented));
        AtomicFile.WriteAllText(Path.Combine(root, VersionFileName), Marker(version, platform, written));
        progress?.Report($"Content {version} for {platform} written to {root}");
        return new ContentBuildResult(root, platform, version, built);
    }

    /// <summary>
    /// Makes every bundle's bytes, several at once (each source writes into a writer of its own and makes its
    /// objects in a headless world of its own), and answers them in the order of <paramref name="bundles"/>; a bundle
    /// in <paramref name="reusable"/> keeps the bytes an earlier build made of the same sources.
    /// </summary>
    private static (IBundleSource Source, int Count, byte[] Bytes, ContentInputs Inputs, bool Reused)[] MakeBundles(
        IReadOnlyList<IBundleSource> bundles, ContentSources sources, IReadOnlyDictionary<string, (int Count, byte[] Bytes, ContentInputs Inputs)> reusable)
    {
        var made = new (IBundleSource Source, int Count, byte[] Bytes, ContentInputs Inputs, bool Reused)[bundles.Count];
        var failures = new Exception?[bundles.Count];
        // One bundle at a time per worker, taken in order, so a long bundle never holds short ones back.
        Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, bundles.Count), EnumerablePartitionerOptions.NoBuffering), i =>
        {
            try
            {
                if (reusable.TryGetValue(bundles[i].BundleName, out var kept))
                {
                    made[i] = (bundles[i], kept.Count, kept.Bytes, kept.Inputs, true);
                    return;
                }
                var writer = new BundleWriter();
                var inputs = new ContentInputs();
                bundles[i].AddAssets(writer, sources.Noting(inputs));
                made[i] = (bundles[i], writer.Count, writer.ToBytes(), inputs, false);
            }
            catch (Exception ex)
            {
                failures[i] = ex;
            }
        });
        // The first bundle's failure, as a build of one bundle after the other would have thrown it.
        if (Array.Find(failures, f => f is not null) is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
        return made;
    }

    /// <summary>
    /// The bundles the folder's earlier build made with this builder for this platform whose recorded sources still
    /// digest as they did and whose file still has its recorded hash: their bytes, asset count and inputs by name.
    /// A missing or unreadable record reuses nothing.
    /// </summary>
    private static Dictionary<string, (int Count, byte[] Bytes, ContentInputs Inputs)> ReusableBundles(
        string root, string platform, IReadOnlyList<IBundleSource> bundles, ContentSources sources)
    {
        var reusable = new Dictionary<string, (int, byte[], ContentInputs)>(StringComparer.Ordinal);
        InputsRecord? record;
        try
        {
            var path = Path.Combine(root, InputsFileName);
            record = File.Exists(path) ? JsonSerializer.Deserialize<InputsRecord>(File.ReadAllBytes(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return reusable;
        }
        if (record is null || record.Builder != BuilderVersion || record.Platform != platform || record.Bundles is null)
        {
            return reusable;
        }
        var earlier = new Dictionary<string, BundleInputs>(StringComparer.Ordinal);
        foreach (var b in record.Bundles)
        {
            if (b?.Name is not null)
            {
                earlier.TryAdd(b.Name, b);
            }
        }
        foreach (var source in bundles)
        {
            if (!earlier.TryGetValue(source.BundleName, out var b) || b.Type != source.GetType().FullName
                || b.Files is null || b.Folders is null || !Hash128.TryParse(b.Hash ?? "", out var hash))
            {
                continue;
            }
            var inputs = new ContentInputs(b.Files, b.Folders, b.All);
            if (BundleInputs.DigestNow(source, inputs, sources) != b.Digest)
            {
                continue;
            }
            try
            {
                var file = Path.Combine(root, platform, source.BundleName.Replace('/', Path.DirectorySeparatorChar));
                var bytes = File.Exists(file) ? File.ReadAllBytes(file) : null;
                if (bytes is not null && Hash128.Compute(bytes) == hash)
                {
                    reusable[source.BundleName] = (b.Count, bytes, inputs);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Made again.
            }
        }
        return reusable;
    }

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>The record of one build's bundles and what each read.</summary>
    private sealed record InputsRecord(string? Builder, string? Platform, List<BundleInputs?>? Bundles);

    /// <summary>One bundle: its name and class, asset count, the hash of its bytes, and the sources it read with their digest.</summary>
    private sealed record BundleInputs(string? Name, string? Type, int Count, string? Hash, string? Digest, IReadOnlyList<string>? Files, IReadOnlyList<string>? Folders, bool All)
    {
        public static BundleInputs Of(IBundleSource source, int count, Hash128 hash, ContentInputs inputs, ContentSources sources) =>
            new(source.BundleName, source.GetType().FullName, count, hash.ToString(), DigestNow(source, inputs, sources), inputs.Files, inputs.Folders, inputs.All);

        /// <summary>The digest of the builder version, the bundle's name and class and the inputs it read, as the sources hold them now.</summary>
        public static string DigestNow(IBundleSource source, ContentInputs inputs, ContentSources sources)
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(Encoding.UTF8.GetBytes("builder " + BuilderVersion + "\n" + source.BundleName + " " + source.GetType().FullName + "\n"));
            sha.AppendData(sources.DigestOf(inputs));
            return Convert.ToHexStringLower(sha.GetHashAndReset());
        }
    }

    /// <summary>The hash of the sources, the bundle list and the builder version, as 32 hex digits.</summary>
    public static string ComputeVersion(ContentSources sources, IEnumerable<IBundleSource> bundles)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes("builder " + BuilderVersion + "\n"));
        foreach (var b in bundles)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(b.BundleName + " " + b.GetType().FullName + "\n"));
        }
        sha.AppendData(sources.ComputeDigest());
        return Convert.ToHexStringLower(sha.GetHashAndReset(), 0, 16);
    }

    /// <summary>The root built-in resources: the settings assets the shell looks up by plain name.</summary>
    private static byte[] RootResources()
    {
        var settings = new AssetBundleSettings { assetBundles = true, bundlesUrl = "", bundlesUrlAlt = "" };
        return new BundleWriter()
            .Add(AssetBundleManager.AssetBundleLocalSettingsFile, AssetKind.Text, settings.ToJson())
            .ToBytes();
    }

    private static byte[] SizeList(IEnumerable<BuiltBundle> bundles)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var b in bundles)
            {
                w.WriteStartObject();
                w.WriteString("path", b.Name);
                w.WriteNumber("size", b.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return buffer.ToArray();
    }

    private static string MarkerHeader(string version, string platform) => version + " " + platform;

    private static string Marker(string version, string platform, SortedDictionary<string, Hash128> files)
    {
        var text = new StringBuilder(MarkerHeader(version, platform)).Append('\n');
        foreach (var (relative, hash) in files)
        {
            text.Append(hash.ToString()).Append(' ').Append(relative).Append('\n');
        }
        return text.ToString();
    }

    // Only paths this build writes are listed; a damaged marker never makes the check read outside the folder.
    private static bool IsSafeRelativePath(string relative) =>
        relative.Length > 0 && !relative.StartsWith('/') && !relative.Contains('\\')
        && relative.Split('/').All(part => part.Length > 0 && part != "." && part != "..");

    // A file of the build, with its hash in the marker's list; written by WriteFiles.
    private static void AddFile(List<(string Relative, byte[] Bytes)> files, string relative, byte[] bytes, Hash128? hash, SortedDictionary<string, Hash128> written)
    {
        files.Add((relative, bytes));
        written[relative] = hash ?? Hash128.Compute(bytes);
    }

    /// <summary>
    /// Writes the files side by side, each atomically and flushed to disk (the flushes are most of the time), before the
    /// inputs record and the version marker that make the folder a build; the first failure is thrown as itself.
    /// </summary>
    private static void WriteFiles(string root, List<(string Relative, byte[] Bytes)> files)
    {
        try
        {
            Parallel.ForEach(files, file => AtomicFile.WriteAllBytes(Path.Combine(root, file.Relative.Replace('/', Path.DirectorySeparatorChar)), file.Bytes));
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Throw(ex.InnerExceptions[0]);
        }
    }

    private static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    private static void TryDeleteFile(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
