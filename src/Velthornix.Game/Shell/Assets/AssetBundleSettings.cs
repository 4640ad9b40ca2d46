using System.Text.Json;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// The settings asset of the bundle path, looked up among the built-in resources by the name
/// "AssetBundleSettings" (a JSON text asset: <c>{"assetBundles": true, "bundlesUrl": "…/", "bundlesUrlAlt": "…/"}</c>).
/// </summary>
public sealed class AssetBundleSettings : EngineObject
{
    /// <summary>Content comes from downloaded bundles (true) or from the built-in resources (false).</summary>
    public bool assetBundles = true;

    /// <summary>The primary root address of the bundle server; a prefix, so it ends with "/".</summary>
    public string bundlesUrl = "";

    /// <summary>The alternative root address, tried when the manifest cannot be fetched from the primary one.</summary>
    public string bundlesUrlAlt = "";

    /// <summary>Creates the asset with bundles on and no addresses.</summary>
    public AssetBundleSettings()
    {
        name = AssetBundleManager.AssetBundleLocalSettingsFile;
    }

    /// <summary>Whether content comes from downloaded bundles.</summary>
    public bool AssetBundles => assetBundles;

    /// <summary>The primary root address.</summary>
    public string GetBundlesUrl() => bundlesUrl;

    /// <summary>The alternative root address.</summary>
    public string GetBundlesUrlAlternative() => bundlesUrlAlt;

    /// <summary>The JSON form.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean(nameof(assetBundles), assetBundles);
            w.WriteString(nameof(bundlesUrl), bundlesUrl);
            w.WriteString(nameof(bundlesUrlAlt), bundlesUrlAlt);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the JSON form; absent keys keep their defaults.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object of those keys.</exception>
    public static AssetBundleSettings FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("Asset bundle settings are not a JSON object.");
            }
            var settings = new AssetBundleSettings();
            var root = doc.RootElement;
            if (root.TryGetProperty(nameof(assetBundles), out var on))
            {
                settings.assetBundles = on.GetBoolean();
            }
            if (root.TryGetProperty(nameof(bundlesUrl), out var url))
            {
                settings.bundlesUrl = url.GetString() ?? "";
            }
            if (root.TryGetProperty(nameof(bundlesUrlAlt), out var alt))
            {
                settings.bundlesUrlAlt = alt.GetString() ?? "";
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new InvalidDataException($"Asset bundle settings are not valid: {ex.Message}", ex);
        }
    }
}
