using Velthornix.Engine.Assets;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Assets;

/// <summary>Loads the term tables of the content build's "localization" bundle into the localisation package.</summary>
public static class LocalizationContent
{
    /// <summary>The bundle that holds one text asset per language.</summary>
    public const string BundleName = "localization";

    private static readonly Logger s_log = Log.For(nameof(LocalizationContent));

    /// <summary>The embedded English table that stands in when no table of the content can be loaded.</summary>
    public const string BuiltinEnglishResource = "velthornix-builtin:localization/english.json";

    /// <summary>
    /// Loads every language of the bundle from <paramref name="resources"/> (the built-in resources of the run when
    /// null) and answers the languages loaded; a table that does not read is logged and skipped. When the package
    /// then has no language at all (no tables, or none that reads), the built-in English terms stand in, so dialogs
    /// and labels never come up blank.
    /// </summary>
    public static IReadOnlyList<string> Load(BuiltinResources? resources = null)
    {
        resources ??= ShellContent.builtinResources;
        var loaded = new List<string>();
        foreach (var table in resources.LoadAll<TextAsset>(BundleName))
        {
            try
            {
                loaded.Add(LocalizationManager.Package.LoadLanguageFile(table.text));
            }
            catch (FormatException ex)
            {
                s_log.Error($"The term table '{table.name}' could not be read: {ex.Message}");
            }
        }
        if (LocalizationManager.Package.CurrentLanguage.Length == 0)
        {
            s_log.Warning("No term table of the content could be loaded; the built-in English terms stand in.");
            loaded.Add(LoadBuiltinEnglish());
        }
        return loaded;
    }

    /// <summary>Loads the built-in English terms into the package and answers the language's name.</summary>
    public static string LoadBuiltinEnglish()
    {
        using var stream = typeof(LocalizationContent).Assembly.GetManifestResourceStream(BuiltinEnglishResource)
            ?? throw new InvalidOperationException($"The resource '{BuiltinEnglishResource}' is not in the game assembly.");
        using var reader = new StreamReader(stream);
        return LocalizationManager.Package.LoadLanguageFile(reader.ReadToEnd());
    }
}
