/*
 * Checks the translation package: lookups in the current language, logging of missing terms,
 * language changes, loading and merging of tables, and the static access point. Most tests start
 * from a package filled with the shared two-language table. Because a log sink is registered
 * around each test and the log is process-wide, the class belongs to the collection that runs
 * alone.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Tests.Logging;

namespace Velthornix.Engine.Tests.Localization;

[Collection(LogCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The languages differ on purpose: the tip and the blank term exist in English only, so
    /// lookups in Russian show what a gap does.
    /// </summary>
    private const string Tables = """
        {
          "English": { "ok": "OK", "exit": "Exit", "Tips/Tip01": "Shields recharge.", "blank": "" },
          "Russian": { "ok": "ОК", "exit": "Выход" }
        }
        """;

    private readonly LogCapture _logs = new();

    public void Dispose() => _logs.Dispose();

    private static LocalizationPackage Package()
    {
        var p = new LocalizationPackage();
        p.LoadTables(Tables);
        return p;
    }

    /// <summary>
    /// A term missing in Russian gives an empty string even though English has it: there is no
    /// fallback between languages. The result alone therefore cannot tell a missing term from a
    /// blank one.
    /// </summary>
    [Theory]
    [InlineData("English", "ok", "OK")]
    [InlineData("Russian", "exit", "Выход")]
    [InlineData("English", "Tips/Tip01", "Shields recharge.")]
    [InlineData("English", "blank", "")]
    [InlineData("Russian", "Tips/Tip01", "")]
    [InlineData("English", "no-such-term", "")]
    [InlineData("English", "", "")]
    public void Terms_translate_in_the_current_language_and_missing_ones_are_empty(string language, string term, string expected)
    {
        var p = Package();
        p.CurrentLanguage = language;
        Assert.Equal(expected, p.GetTermTranslation(term));
    }

    [Fact]
    public void Missing_term_is_logged_once_per_language_and_present_empty_terms_not_at_all()
    {
        var p = Package();
        Assert.False(p.TryGetTermTranslation("gone", out _));
        p.GetTermTranslation("gone");
        p.GetTermTranslation("blank");
        p.CurrentLanguage = "Russian";
        p.GetTermTranslation("gone");
        p.GetTermTranslation("gone");
        var lines = _logs.From("Localization").Where(e => e.Text.Contains("'gone'")).ToArray();
        // Four lookups of "gone" leave two lines, one per language: the repeat within a language
        // stays silent, and switching language lets the term be reported again.
        Assert.Equal(2, lines.Length);
        Assert.Contains("English", lines[0].Text);
        Assert.Contains("Russian", lines[1].Text);
        Assert.DoesNotContain(_logs.From("Localization"), e => e.Text.Contains("blank"));
    }

    [Fact]
    public void Language_change_raises_the_event_and_unknown_languages_are_ignored()
    {
        var p = Package();
        Assert.Equal("English", p.CurrentLanguage);
        Assert.Equal(new[] { "English", "Russian" }, p.GetAllLanguages());
        int changes = 0;
        p.OnLocalizeEvent += () => changes++;
        // Of the three assignments only the first counts: the second sets the value already held,
        // and the third names a language without a table, which leaves Russian in place.
        p.CurrentLanguage = "Russian";
        p.CurrentLanguage = "Russian";
        p.CurrentLanguage = "Klingon";
        Assert.Equal(1, changes);
        Assert.Equal("Russian", p.CurrentLanguage);
        Assert.False(p.HasLanguage("Klingon"));
    }

    /// <summary>
    /// The fourth case has a valid English table before the bad Russian one. No language may remain
    /// after the failure, so the input must be checked in full before anything is stored.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"English\": [\"ok\"]}")]
    [InlineData("{\"English\": {\"ok\": 5}}")]
    [InlineData("{\"English\": {\"ok\": \"OK\"}, \"Russian\": {\"ok\": null}}")]
    [InlineData("{ not json")]
    public void Malformed_tables_are_rejected_whole(string json)
    {
        var p = new LocalizationPackage();
        Assert.Throws<FormatException>(() => p.LoadTables(json));
        Assert.Empty(p.GetAllLanguages());
    }

    [Fact]
    public void Later_tables_add_and_replace_terms_and_static_access_reads_the_installed_package()
    {
        var p = Package();
        // Merges into the English table: "ok" is replaced, "new" is added, and "exit", not
        // mentioned here, keeps its text.
        p.LoadLanguage("English", """{ "ok": "Okay", "new": "New" }""");
        Assert.Equal("Okay", p.GetTermTranslation("ok"));
        Assert.Equal("Exit", p.GetTermTranslation("exit"));
        using var host = new HeadlessHost();
        LocalizationManager.Package = p;
        // "New" came in only through the merge above, so finding it shows that the static class
        // reads this very package.
        Assert.Equal("New", LocalizationManager.GetTermTranslation("new"));
        LocalizationManager.CurrentLanguage = "Russian";
        Assert.Equal("ОК", LocalizationManager.GetTermTranslation("ok"));
    }
}
