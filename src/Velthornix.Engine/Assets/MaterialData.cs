using System.Globalization;
using System.Text.Json;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Assets;

/// <summary>
/// A material description, stored as JSON: <c>{"shader": "lit", "color": "#RRGGBBAA", "emission": "#RRGGBBAA",
/// "texture": "bundle/asset", "transparent": false, "renderQueue": 2000, "floats": {"name": 0.5}}</c>; every key is
/// optional. The drawing layer turns it into a material of its own.
/// </summary>
public sealed class MaterialData : EngineObject
{
    /// <summary>The shader name; "lit" unless given.</summary>
    public string shader { get; set; } = "lit";

    /// <summary>The main colour; white unless given.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The emission colour; black unless given.</summary>
    public Color emission { get; set; } = Color.black;

    /// <summary>The content path of the main texture, or null.</summary>
    public string? texture { get; set; }

    /// <summary>Whether the material is drawn in the transparent pass.</summary>
    public bool transparent { get; set; }

    /// <summary>Drawing order key; 2000 for opaque, 3000 for transparent unless given.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Named shader values.</summary>
    public Dictionary<string, float> floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Named shader colours (written only when there are any, "#RRGGBBAA" each).</summary>
    public Dictionary<string, Color> colors { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the JSON form.</summary>
    /// <exception cref="InvalidDataException">The JSON is malformed or a value has the wrong type.</exception>
    public static MaterialData FromJson(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("Material is not a JSON object.");
            }
            var m = new MaterialData();
            bool queueGiven = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader":
                        m.shader = p.Value.GetString() ?? "lit";
                        break;
                    case "color":
                        m.color = ReadColor(p);
                        break;
                    case "emission":
                        m.emission = ReadColor(p);
                        break;
                    case "texture":
                        var path = p.Value.GetString();
                        if (path is not null)
                        {
                            ContentName.SplitPath(path);
                        }
                        m.texture = path;
                        break;
                    case "transparent":
                        m.transparent = p.Value.GetBoolean();
                        break;
                    case "renderQueue":
                        m.renderQueue = p.Value.GetInt32();
                        queueGiven = true;
                        break;
                    case "floats":
                        foreach (var f in p.Value.EnumerateObject())
                        {
                            m.floats[f.Name] = f.Value.GetSingle();
                        }
                        break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject())
                        {
                            m.colors[c.Name] = ReadColor(c);
                        }
                        break;
                    default:
                        throw new InvalidDataException($"Material has an unknown key '{p.Name}'.");
                }
            }
            if (!queueGiven && m.transparent)
            {
                m.renderQueue = 3000;
            }
            return m;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"Material is not valid: {ex.Message}", ex);
        }
    }

    /// <summary>Writes the JSON form, keys in a fixed order.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("shader", shader);
            w.WriteString("color", "#" + ColorUtility.ToHtmlStringRGBA(color));
            w.WriteString("emission", "#" + ColorUtility.ToHtmlStringRGBA(emission));
            if (texture is not null)
            {
                w.WriteString("texture", texture);
            }
            w.WriteBoolean("transparent", transparent);
            w.WriteNumber("renderQueue", renderQueue);
            w.WriteStartObject("floats");
            foreach (var (k, v) in floats.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(k, v);
            }
            w.WriteEndObject();
            if (colors.Count > 0)
            {
                w.WriteStartObject("colors");
                foreach (var (k, v) in colors.OrderBy(c => c.Key, StringComparer.Ordinal))
                {
                    w.WriteString(k, "#" + ColorUtility.ToHtmlStringRGBA(v));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static Color ReadColor(JsonProperty p)
    {
        var text = p.Value.GetString();
        if (!ColorUtility.TryParseHtmlString(text, out var c))
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "Material {0} '{1}' is not a colour.", p.Name, text));
        }
        return c;
    }

}
