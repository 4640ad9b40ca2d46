/*
 * Checks the path from built localisation tables to the text a player sees. One test builds the
 * real content into a temporary folder, loads its tables and reads one term in both languages. The
 * other feeds the loader a missing bundle and unreadable tables, then opens an error dialog to see
 * which words it shows. Both work through the static LocalizationManager, so each sets the
 * language or package it depends on before reading terms.
 */
using Velthornix.Content;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Tests.Startup;

namespace Velthornix.Game.Tests.Shell.Assets;

public sealed class LocalizationContentTests
{
    [Fact]
    public void The_built_content_gives_English_and_Russian_terms()
    {
        using var host = new HeadlessHost();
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
            // A missing term sets the baseline: a lookup that merely fell through would give the
            // same text as "no-such-term-at-all", so differing from it shows that the Russian
            // table really holds "retry".
            Assert.NotEqual(LocalizationManager.GetTermTranslation("retry"), LocalizationManager.Package.GetTermTranslation("no-such-term-at-all"));
            LocalizationManager.CurrentLanguage = "English";
            Assert.Equal("Retry", LocalizationManager.GetTermTranslation("retry"), ignoreCase: true);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public static TheoryData<string, Func<BuiltinResources>> FailedTables => new()
    {
        { "no localisation bundle", () => new BuiltinResources() },
        { "tables that do not read", () =>
            {
                // The bundle exists here and both entries can be found, so the failure comes from
                // parsing: "en" breaks off inside a string and "ru" is not JSON.
                var resources = new BuiltinResources();
                resources.Add(LocalizationContent.BundleName, new BundleWriter()
                    .AddText("en", "{\"language\": \"English\", \"terms\": [\"truncated")
                    .AddText("ru", "not json at all")
                    .ToBytes());
                return resources;
            }
        },
    };

    [Theory]
    [MemberData(nameof(FailedTables))]
    public void When_the_tables_fail_the_built_in_English_terms_stand_in_and_dialogs_have_text(string failure, Func<BuiltinResources> resources)
    {
        using var host = new StartupHost();
        using var log = new WorldLogSink();
        // An empty package drops terms left in the static manager by an earlier test, which could
        // otherwise supply the dialog text.
        LocalizationManager.Package = new LocalizationPackage();

        var languages = LocalizationContent.Load(resources());
        ApplicationManager.OnError(ApplicationManager.InternalError, () => { });
        host.Run(0.3f);

        Assert.Equal(["English"], languages);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.True(StartupHost.DialogOpen, failure);
        Assert.Equal(("UNABLE TO COMPLETE THE ACTION", "No internet connection.", "RETRY"),
            (StartupHost.DialogTitle, StartupHost.DialogContent, StartupHost.DialogAction));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("in language ''", StringComparison.Ordinal));
    }
}
