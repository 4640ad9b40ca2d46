using Velthornix.Engine.Localization;

namespace Velthornix.Game.Shell.Startup;

/// <summary>Translations of localisation terms as the shell's dialogs show them.</summary>
internal static class Terms
{
    /// <summary>The translation of <paramref name="term"/> in the current language ("" when there is none).</summary>
    public static string Of(string? term) => LocalizationManager.GetTermTranslation(term);

    /// <summary>The translation of <paramref name="term"/>, upper-cased.</summary>
    public static string Upper(string term) => Of(term).ToUpperInvariant();

    /// <summary>The translation of <paramref name="term"/>, or null when the current language has none.</summary>
    public static string? Find(string? term) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : null;
}
