using System.Globalization;
using System.Text.Json;
using Velthornix.Engine.IO;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Storage;

/// <summary>
/// The player's small persistent settings: strings, ints and floats by key, kept in a JSON file.
/// </summary>
/// <remarks>
/// Each key holds one typed value; reading it as another type gives the caller's default (an int key read with
/// <see cref="GetString"/> answers the default). Changes live in memory until <see cref="Save"/> or
/// <see cref="Dispose"/>; <see cref="Dirty"/> tells whether there are unsaved ones. The file is replaced atomically.
/// Thread-safe.
/// </remarks>
public sealed class Preferences : IDisposable
{
    /// <summary>The file name of the store inside the data directory.</summary>
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;
    private static readonly Logger s_log = Log.For(nameof(Preferences));

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries;
    private bool _dirty;

    private Preferences(string path, Dictionary<string, Entry> entries)
    {
        FilePath = path;
        _entries = entries;
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private static readonly Hosting.WorldLocal<Preferences?> s_current = new();

    /// <summary>The store the current world's game uses, set by the host at start-up; null until then.</summary>
    public static Preferences? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>The full path of the JSON file this store reads and saves.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes not yet saved.</summary>
    public bool Dirty
    {
        get
        {
            lock (_gate)
                return _dirty;
        }
    }

    /// <summary>Loads the store of <paramref name="dataDirectory"/> (its <see cref="FileName"/>).</summary>
    public static Preferences Open(string dataDirectory) => Load(Path.Combine(dataDirectory, FileName));

    /// <summary>
    /// Loads the store from <paramref name="path"/>. A missing file gives an empty store. A file that is not a valid
    /// store is renamed to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" beside it, a warning is logged, and the store starts empty.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public static Preferences Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        if (!File.Exists(fullPath))
            return new Preferences(fullPath, new Dictionary<string, Entry>(StringComparer.Ordinal));

        byte[] bytes = File.ReadAllBytes(fullPath);
        Dictionary<string, Entry>? entries;
        string? problem;
        try
        {
            entries = Parse(bytes, out problem);
        }
        catch (JsonException e)
        {
            entries = null;
            problem = e.Message;
        }

        if (entries is null)
        {
            MoveAside(fullPath, problem ?? "unreadable");
            entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        }

        return new Preferences(fullPath, entries);
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0f));
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type; saved bit for bit.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the whole store to <see cref="FilePath"/> atomically and clears <see cref="Dirty"/>.</summary>
    /// <exception cref="IOException">The file could not be written; the store stays dirty.</exception>
    public void Save()
    {
        lock (_gate)
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
        }
    }

    /// <summary>Saves when there are unsaved changes. A failure to save is logged, not thrown.</summary>
    public void Dispose()
    {
        try
        {
            if (Dirty)
                Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.Error($"Could not save preferences to '{FilePath}'", e);
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out Entry old) && old.SameAs(entry))
                return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("entries");
            foreach ((string key, Entry entry) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.String:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.Text);
                        break;
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    default:
                        // Text, not a JSON number: keeps NaN and infinities, and "R" round-trips every bit.
                        writer.WriteString("type", "float");
                        writer.WriteString("value", entry.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // Null with a reason when the document is not a store this version understands. Reasons name no keys or
    // values: the store may hold cached server answers, which stay out of the log.
    private static Dictionary<string, Entry>? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            return Fail("the root is not an object", out problem);
        if (!root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version) || version != FormatVersion)
            return Fail("unknown format", out problem);
        if (!root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
            return Fail("no entries object", out problem);

        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (JsonProperty property in entries.EnumerateObject())
        {
            JsonElement item = property.Value;
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("value", out JsonElement value))
                return Fail("malformed entry", out problem);

            Entry? entry = type.GetString() switch
            {
                "string" when value.ValueKind == JsonValueKind.String => new Entry(Kind.String, value.GetString(), 0, 0f),
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => new Entry(Kind.Int, null, i, 0f),
                "float" when value.ValueKind == JsonValueKind.String
                    && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => new Entry(Kind.Float, null, 0, f),
                _ => null,
            };
            if (entry is null)
                return Fail("entry value does not match its type", out problem);
            result[property.Name] = entry.Value;
        }

        return result;
    }

    private static Dictionary<string, Entry>? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }

    private static void MoveAside(string path, string problem)
    {
        // The stamp only names the set-aside copy: wall time, not the world's clock, which a corrupt file may precede.
        string stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";

        try
        {
            File.Move(path, aside);
            s_log.Warning($"Preferences file '{path}' is corrupt ({problem}); moved it to '{aside}' and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_log.Warning($"Preferences file '{path}' is corrupt ({problem}) and could not be moved aside ({e.Message}); started with empty preferences.");
        }
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float)
    {
        // Bitwise for floats, so NaN equals NaN and -0 differs from 0.
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Text == other.Text && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }
}
