namespace Velthornix.Engine.Localization;

/// <summary>
/// The game's localisation: static access to one <see cref="LocalizationPackage"/> that the content loader fills
/// at start-up (English and Russian at least).
/// </summary>
public static class LocalizationManager
{
    private static LocalizationPackage s_package = new();

    /// <summary>The package behind the static members; replace it to start from fresh tables.</summary>
    public static LocalizationPackage Package
    {
        get => s_package;
        set => s_package = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current language's name.</summary>
    public static string CurrentLanguage
    {
        get => s_package.CurrentLanguage;
        set => s_package.CurrentLanguage = value;
    }

    /// <summary>Raised after the current language of the current package changed.</summary>
    public static event Action? OnLocalizeEvent
    {
        add => s_package.OnLocalizeEvent += value;
        remove => s_package.OnLocalizeEvent -= value;
    }

    /// <summary>The text of a term in the current language; "" when there is none (logged once).</summary>
    public static string GetTermTranslation(string? term) => s_package.GetTermTranslation(term);

    /// <summary>Looks a term up in the current language.</summary>
    public static bool TryGetTermTranslation(string? term, out string translation) => s_package.TryGetTermTranslation(term, out translation);

    /// <summary>Whether a language is loaded.</summary>
    public static bool HasLanguage(string language) => s_package.HasLanguage(language);

    /// <summary>The loaded languages.</summary>
    public static IReadOnlyList<string> GetAllLanguages() => s_package.GetAllLanguages();
}
