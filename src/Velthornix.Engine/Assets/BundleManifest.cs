using System.Text.Json;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>
/// The list of every bundle of a platform folder with its version hash, carried by the manifest bundle as the
/// asset <see cref="AssetName"/>. Stored as JSON: <c>{"bundles": [{"name": "ui", "hash": "32 hex digits",
/// "variant": false}]}</c>, in download order. A bundle "carries a variant" when its name is base + "." + variant.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly List<string> _order = new();
    private readonly Dictionary<string, Hash128> _hashes = new(StringComparer.Ordinal);
    private readonly List<string> _variants = new();

    /// <summary>Creates a manifest listing <paramref name="bundles"/> in the order given.</summary>
    /// <exception cref="ArgumentException">A name is unsafe or listed twice, or a hash is zero.</exception>
    public BundleManifest(IEnumerable<(string Name, Hash128 Hash, bool Variant)> bundles)
    {
        name = AssetName;
        foreach (var (bundleName, hash, variant) in bundles)
        {
            ContentName.RequireBundleName(bundleName, nameof(bundles));
            if (!hash.isValid)
            {
                throw new ArgumentException($"Bundle '{bundleName}' has no version hash.", nameof(bundles));
            }
            if (!_hashes.TryAdd(bundleName, hash))
            {
                throw new ArgumentException($"Bundle '{bundleName}' is listed twice.", nameof(bundles));
            }
            _order.Add(bundleName);
            if (variant)
            {
                _variants.Add(bundleName);
            }
        }
    }

    /// <summary>Every bundle name, in download order.</summary>
    public string[] GetAllBundles() => _order.ToArray();

    /// <summary>Every bundle that carries a variant suffix, in listing order.</summary>
    public string[] GetAllBundlesWithVariant() => _variants.ToArray();

    /// <summary>True when the manifest lists <paramref name="bundleName"/>.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public bool Contains(string bundleName) => _hashes.ContainsKey(ContentName.RequireBundleName(bundleName, nameof(bundleName)));

    /// <summary>The version hash of a bundle; the zero hash when the manifest does not list it.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public Hash128 GetHash(string bundleName)
        => _hashes.GetValueOrDefault(ContentName.RequireBundleName(bundleName, nameof(bundleName)));

    /// <summary>Writes the JSON form.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var n in _order)
            {
                w.WriteStartObject();
                w.WriteString("name", n);
                w.WriteString("hash", _hashes[n].ToString());
                w.WriteBoolean("variant", _variants.Contains(n));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the manifest bundle: a bundle holding this manifest as <see cref="AssetName"/>.</summary>
    public byte[] ToBundleBytes() => new BundleWriter().Add(AssetName, AssetKind.Manifest, ToJson()).ToBytes();

    /// <summary>Reads the JSON form.</summary>
    /// <exception cref="InvalidDataException">The JSON is malformed, or lists an unsafe name, a bad hash or a name twice.</exception>
    public static BundleManifest FromJson(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("Manifest has no bundle list.");
            }
            var bundles = new List<(string, Hash128, bool)>();
            foreach (var b in list.EnumerateArray())
            {
                var bundleName = b.GetProperty("name").GetString();
                var hashText = b.GetProperty("hash").GetString();
                bool variant = b.TryGetProperty("variant", out var v) && v.GetBoolean();
                var problem = ContentName.CheckBundleName(bundleName);
                if (problem is not null)
                {
                    throw new InvalidDataException($"Manifest lists a bad bundle name: {problem}.");
                }
                if (!Hash128.TryParse(hashText, out var hash))
                {
                    throw new InvalidDataException($"Manifest gives bundle '{bundleName}' a bad hash '{hashText}'.");
                }
                bundles.Add((bundleName!, hash, variant));
            }
            return new BundleManifest(bundles);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"Manifest is not valid: {ex.Message}", ex);
        }
    }
}
