namespace Velthornix.Engine.Localization;

/// <summary>
/// The game's localisation: static access to one <see cref="LocalizationPackage"/> per engine world that the content loader fills
/// at start-up (English and Russian at least).
/// </summary>
public static class LocalizationManager
{
    private static readonly Hosting.WorldLocal<LocalizationPackage> s_packages = new(static () => new LocalizationPackage());

    /// <summary>The current world's package behind the static members; replace it to start from fresh tables.</summary>
    public static LocalizationPackage Package
    {
        get => s_packages.Value;
        set => s_packages.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static LocalizationPackage Current => s_packages.Value;

    /// <summary>The current language's name.</summary>
    public static string CurrentLanguage
    {
        get => Current.CurrentLanguage;
        set => Current.CurrentLanguage = value;
    }

    /// <summary>Raised after the current language of the current package changed.</summary>
    public static event Action? OnLocalizeEvent
    {
        add => Current.OnLocalizeEvent += value;
        remove => Current.OnLocalizeEvent -= value;
    }

    /// <summary>The text of a term in the current language; "" when there is none (logged once).</summary>
    public static string GetTermTranslation(string? term) => Current.GetTermTranslation(term);

    /// <summary>Looks a term up in the current language.</summary>
    public static bool TryGetTermTranslation(string? term, out string translation) => Current.TryGetTermTranslation(term, out translation);

    /// <summary>Whether a language is loaded.</summary>
    public static bool HasLanguage(string language) => Current.HasLanguage(language);

    /// <summary>The loaded languages.</summary>
    public static IReadOnlyList<string> GetAllLanguages() => Current.GetAllLanguages();
}
