using System.Text.Json;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "localization": one text asset per language, named by its code ("en", "ru"), holding
/// <c>{"language": "English", "code": "en", "terms": {"term": "text", ...}}</c> with the terms sorted.
/// The terms are those of the table under content/localization plus the catalogue's item names and
/// descriptions ("&lt;item&gt;-name", "&lt;item&gt;-description") in that language; a term of the table wins.
/// </summary>
public sealed class LocalizationBundle : IBundleSource
{
    /// <summary>The source folder of the term tables.</summary>
    public const string SourceFolder = "content/localization";

    /// <inheritdoc />
    public string BundleName => "localization";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var catalogueTerms = ReadCatalogueTerms(sources);
        foreach (var path in sources.In(SourceFolder).Where(p => p.EndsWith(".json", StringComparison.Ordinal)))
        {
            var table = LocalizationTable.Read(sources.ReadJson(path), path);
            var terms = new SortedDictionary<string, string>(StringComparer.Ordinal);
            if (catalogueTerms.TryGetValue(table.Code, out var items))
            {
                foreach (var (term, text) in items)
                {
                    terms[term] = text;
                }
            }
            foreach (var (term, text) in table.Terms)
            {
                terms[term] = text;
            }
            bundle.Add(table.Code, AssetKind.Text, LocalizationTable.Write(table.Language, table.Code, terms));
        }
    }

    private static Dictionary<string, List<(string Term, string Text)>> ReadCatalogueTerms(ContentSources sources)
    {
        var result = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        using var doc = sources.ReadJson(Catalogue.DescriptionsPath);
        if (!doc.RootElement.TryGetProperty("descriptions", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"'{Catalogue.DescriptionsPath}' has no description list.");
        }
        foreach (var d in list.EnumerateArray())
        {
            var code = d.GetProperty("descriptionCode").GetString();
            if (string.IsNullOrEmpty(code) || !d.TryGetProperty("descriptionItems", out var items))
            {
                continue;
            }
            foreach (var item in items.EnumerateArray())
            {
                var language = item.GetProperty("language").GetString() ?? "";
                var text = item.GetProperty("descriptionItem").GetString() ?? "";
                if (!result.TryGetValue(language, out var terms))
                {
                    result[language] = terms = new List<(string, string)>();
                }
                terms.Add((code, text));
            }
        }
        return result;
    }
}
