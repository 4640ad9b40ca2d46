/*
 * Checks loading of a single-language JSON file, whose "language" value, not its "code", becomes
 * the name the package knows it by.
 */
using Velthornix.Engine.Localization;

namespace Velthornix.Engine.Tests.Localization;

public sealed class LanguageFileTests
{
    [Fact]
    public void A_content_language_file_loads_under_its_name()
    {
        var package = new LocalizationPackage();
        var name = package.LoadLanguageFile("""{"language":"Russian","code":"ru","terms":{"retry":"Повторить"}}""");
        Assert.Equal("Russian", name);
        Assert.True(package.HasLanguage("Russian"));
        package.CurrentLanguage = "Russian";
        Assert.Equal("Повторить", package.GetTermTranslation("retry"));
    }

    /// <summary>
    /// In order: no name, terms that are not an object, an empty name, and text that is not JSON.
    /// The last must also surface as FormatException, not as the parser's own exception.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"en","terms":{}}""")]
    [InlineData("""{"language":"English","terms":[]}""")]
    [InlineData("""{"language":"","terms":{}}""")]
    [InlineData("not json")]
    public void A_file_without_a_name_or_terms_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => new LocalizationPackage().LoadLanguageFile(json));
    }
}
