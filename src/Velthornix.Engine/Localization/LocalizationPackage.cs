using System.Collections.Concurrent;
using System.Text.Json;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Localization;

/// <summary>
/// Term tables per language and the current language: a term is looked up in the current language's table.
/// A term the table lacks translates to the empty string, and is logged once per language.
/// </summary>
/// <remarks>Thread-safe for reads; load tables and change the language on the main thread.</remarks>
public sealed class LocalizationPackage
{
    private static readonly Logger s_log = Log.For("Localization");
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private readonly ConcurrentDictionary<(string, string), byte> _reportedMissing = new();
    private volatile Dictionary<string, string>? _currentTable;
    private string _currentLanguage = "";

    /// <summary>Raised after the current language changed.</summary>
    public event Action? OnLocalizeEvent;

    /// <summary>The current language's name ("" before any table is loaded).</summary>
    /// <remarks>Setting a language that has no table is ignored with a warning; callers test <see cref="HasLanguage"/> first.</remarks>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            if (value == _currentLanguage)
            {
                return;
            }
            if (value is null || !_tables.TryGetValue(value, out var table))
            {
                s_log.Warning($"There is no language '{value}'; the language stays '{_currentLanguage}'.");
                return;
            }
            _currentLanguage = value;
            _currentTable = table;
            OnLocalizeEvent?.Invoke();
        }
    }

    /// <summary>Whether a table for <paramref name="language"/> is loaded.</summary>
    public bool HasLanguage(string language) => language is not null && _tables.ContainsKey(language);

    /// <summary>The loaded languages, in the order they were first loaded.</summary>
    public IReadOnlyList<string> GetAllLanguages() => _languages.ToArray();

    /// <summary>
    /// Loads term tables from JSON: an object whose members are language names, each an object of term to text.
    /// Terms of a language already loaded are added or replaced. The first language loaded becomes current
    /// unless one is.
    /// </summary>
    /// <exception cref="FormatException">The text is not such an object; the message names the offending place.</exception>
    public void LoadTables(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var parsed = new List<(string Language, List<KeyValuePair<string, string>> Terms)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("Localisation tables must be a JSON object of languages.");
            }
            foreach (var lang in doc.RootElement.EnumerateObject())
            {
                parsed.Add((lang.Name, ReadTerms(lang.Name, lang.Value)));
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Localisation tables are not valid JSON: {ex.Message}", ex);
        }
        // Nothing is applied unless the whole text is valid.
        foreach (var (language, terms) in parsed)
        {
            AddTerms(language, terms);
        }
    }

    /// <summary>
    /// Loads one language's file of the content build: <c>{"language": name, "code": code, "terms": {term: text}}</c>.
    /// Returns the language's name.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a file.</exception>
    public string LoadLanguageFile(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object
                || !root.TryGetProperty("language", out var name) || name.ValueKind != System.Text.Json.JsonValueKind.String
                || string.IsNullOrEmpty(name.GetString())
                || !root.TryGetProperty("terms", out var terms) || terms.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                throw new FormatException("A language file needs a \"language\" name and a \"terms\" object.");
            }
            var language = name.GetString()!;
            LoadLanguage(language, terms.GetRawText());
            return language;
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new FormatException($"The language file is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>Loads one language's table from JSON: an object of term to text.</summary>
    /// <exception cref="FormatException">The text is not such an object.</exception>
    public void LoadLanguage(string language, string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(json);
        List<KeyValuePair<string, string>> terms;
        try
        {
            using var doc = JsonDocument.Parse(json);
            terms = ReadTerms(language, doc.RootElement);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The '{language}' table is not valid JSON: {ex.Message}", ex);
        }
        AddTerms(language, terms);
    }

    private static List<KeyValuePair<string, string>> ReadTerms(string language, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The '{language}' table must be an object of term to text.");
        }
        var terms = new List<KeyValuePair<string, string>>();
        foreach (var term in element.EnumerateObject())
        {
            if (term.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"Term '{term.Name}' of '{language}' must be a text.");
            }
            terms.Add(new KeyValuePair<string, string>(term.Name, term.Value.GetString()!));
        }
        return terms;
    }

    private void AddTerms(string language, List<KeyValuePair<string, string>> terms)
    {
        if (!_tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _tables[language] = table;
            _languages.Add(language);
        }
        // Replace the table as a whole so readers never see one being filled.
        var copy = new Dictionary<string, string>(table, StringComparer.Ordinal);
        foreach (var (term, text) in terms)
        {
            copy[term] = text;
        }
        _tables[language] = copy;
        if (_currentLanguage == language)
        {
            _currentTable = copy;
        }
        if (_currentLanguage.Length == 0)
        {
            CurrentLanguage = language;
        }
    }

    /// <summary>
    /// Whether the current language has a non-empty text for <paramref name="term"/>. Never logs: for callers that probe
    /// for terms which may well be absent (numbered series that end at the first gap).
    /// </summary>
    public bool HasTranslation(string? term) =>
        !string.IsNullOrEmpty(term) && _currentTable is { } table && table.TryGetValue(term, out var text) && text.Length > 0;

    /// <summary>The text of <paramref name="term"/> in the current language; "" when the table lacks it (logged once).</summary>
    public string GetTermTranslation(string? term)
    {
        TryGetTermTranslation(term, out string text);
        return text;
    }

    /// <summary>Looks <paramref name="term"/> up in the current language.</summary>
    /// <returns>False (with <paramref name="translation"/> "") when the table lacks the term; the first miss per language is logged.</returns>
    public bool TryGetTermTranslation(string? term, out string translation)
    {
        translation = "";
        if (string.IsNullOrEmpty(term))
        {
            return false;
        }
        var table = _currentTable;
        if (table is not null && table.TryGetValue(term, out var text))
        {
            translation = text;
            return true;
        }
        if (_reportedMissing.TryAdd((_currentLanguage, term), 0))
        {
            s_log.Warning($"Missing term '{term}' in language '{_currentLanguage}'.");
        }
        return false;
    }
}
