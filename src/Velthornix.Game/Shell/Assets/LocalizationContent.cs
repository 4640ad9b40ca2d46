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

    /// <summary>
    /// Loads every language of the bundle from <paramref name="resources"/> (the built-in resources of the run when
    /// null) and answers the languages loaded; a table that does not read is logged and skipped.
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
        return loaded;
    }
}
