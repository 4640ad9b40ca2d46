/*
 * Defines the index that Bundle.Open reads before any asset is loaded, and the naming rule that
 * ties an asset to its archive entry. KindText is the single source of the kind strings:
 * TryParseKind searches through it, and FileFor uses it as the folder. WriteIndex emits the file
 * value it is given, while ReadIndex recomputes that value with FileFor and refuses an index that
 * disagrees. Entries built for writing must therefore take their file from the same rule.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Velthornix.Engine.Assets;

/// <summary>
/// The layout of a bundle file: a zip archive whose first entry, "index.json", lists every asset as
/// <c>{"name", "kind", "file"}</c>; each asset's bytes sit in the entry "file" (kind folder + "/" + name).
/// </summary>
internal static class BundleFormat
{
    public const string IndexEntryName = "index.json";
    /// <summary>
    /// ReadIndex accepts exactly this number, so raising it makes bundles written with the earlier
    /// one unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Every entry carries this time, so that the same assets always give the same bytes.</summary>
    public static readonly DateTimeOffset FixedEntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public const CompressionLevel Compression = CompressionLevel.Optimal;

    /// <summary>
    /// These strings are stored in bundles twice, as the kind and as the folder of the file, so
    /// changing one makes existing bundles with that kind fail to load.
    /// </summary>
    public static string KindText(AssetKind kind) => kind switch
    {
        AssetKind.Texture => "texture",
        AssetKind.Sprite => "sprite",
        AssetKind.Audio => "audio",
        AssetKind.Mesh => "mesh",
        AssetKind.Material => "material",
        AssetKind.Font => "font",
        AssetKind.Text => "text",
        AssetKind.Template => "template",
        AssetKind.Manifest => "manifest",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Compares case-sensitively, so "Texture" is not found although "texture" is. Since the loop
    /// passes each enum value to KindText, a new kind needs an arm there, or the search throws on
    /// reaching it.
    /// </summary>
    public static bool TryParseKind(string? text, out AssetKind kind)
    {
        foreach (var k in Enum.GetValues<AssetKind>())
        {
            if (KindText(k) == text)
            {
                kind = k;
                return true;
            }
        }
        // The default is Texture, a real kind, so callers must test the result before using it.
        kind = default;
        return false;
    }

    /// <summary>
    /// A sprite named "logo" gives "sprite/logo", so assets of different kinds can share a name
    /// without their entries colliding.
    /// </summary>
    public static string FileFor(string name, AssetKind kind) => KindText(kind) + "/" + name;

    public static byte[] WriteIndex(IEnumerable<BundleIndexEntry> entries)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; this inner block disposes it, and so
        // flushes it, before the buffer is copied below.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("assets");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("kind", KindText(e.Kind));
                w.WriteString("file", e.File);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="InvalidDataException">The index is malformed or names an unsafe or missing entry.</exception>
    public static List<BundleIndexEntry> ReadIndex(ReadOnlySpan<byte> json)
    {
        var result = new List<BundleIndexEntry>();
        try
        {
            var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            // The object check must come first, because TryGetProperty throws on a root that is an
            // array or a plain value.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || format.GetInt32() != FormatVersion)
            {
                throw new InvalidDataException($"Bundle index has no supported format (expected {FormatVersion}).");
            }
            if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("Bundle index has no asset list.");
            }
            // The key is name plus kind: "logo" may be listed as both texture and sprite, but not
            // twice as sprite. Bundle relies on this when it picks among entries of one name by
            // type.
            var seen = new HashSet<(string, AssetKind)>();
            foreach (var a in assets.EnumerateArray())
            {
                // A missing or non-string field becomes null instead of throwing here, so the
                // checks below can reject it with a message about that asset.
                string? name = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                string? kindText = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                string? file = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
                var problem = ContentName.CheckSingleName(name);
                if (problem is not null)
                {
                    throw new InvalidDataException($"Bundle index lists a bad asset name: {problem}.");
                }
                if (!TryParseKind(kindText, out var kind))
                {
                    throw new InvalidDataException($"Bundle index gives asset '{name}' an unknown kind '{kindText}'.");
                }
                // For an audio asset "click" only "audio/click" passes, so an index cannot point
                // an asset at some other archive entry. A null file fails here too.
                if (file != FileFor(name!, kind))
                {
                    throw new InvalidDataException($"Bundle index gives asset '{name}' an unexpected file '{file}'.");
                }
                if (!seen.Add((name!, kind)))
                {
                    throw new InvalidDataException($"Bundle index lists asset '{name}' of kind {kindText} twice.");
                }
                result.Add(new BundleIndexEntry(name!, kind, file));
            }
        }
        catch (JsonException ex)
        {
            // Callers then have one exception type to handle for a bad index; the
            // InvalidDataExceptions thrown above pass through unchanged.
            throw new InvalidDataException("Bundle index is not valid JSON.", ex);
        }
        return result;
    }
}
