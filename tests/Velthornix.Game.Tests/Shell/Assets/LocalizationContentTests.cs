using Velthornix.Content;
using Velthornix.Engine.Localization;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

[Collection(Velthornix.Game.Tests.Backend.BackendStatics.Name)]
public sealed class LocalizationContentTests
{
    [Fact]
    public void The_built_content_gives_English_and_Russian_terms()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vx-l10n-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentBuilder.Build(dir, ContentPlatform.Current);
            var resources = ShellContent.LoadBuiltinResources(Path.Combine(dir, "Resources"));
            var languages = LocalizationContent.Load(resources);
            Assert.Contains("English", languages);
            Assert.Contains("Russian", languages);
            LocalizationManager.CurrentLanguage = "Russian";
            Assert.NotEqual("", LocalizationManager.GetTermTranslation("retry"));
            Assert.NotEqual(LocalizationManager.GetTermTranslation("retry"), LocalizationManager.Package.GetTermTranslation("no-such-term-at-all"));
            LocalizationManager.CurrentLanguage = "English";
            Assert.Equal("Retry", LocalizationManager.GetTermTranslation("retry"), ignoreCase: true);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
