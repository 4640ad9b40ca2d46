using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// One language of the language page; its object is named after the language. The flag shows white when the
/// language is current and at half of every colour component (alpha too) otherwise; the mark shows only when current.
/// </summary>
public class UILanguageItem : Behaviour
{
    /// <summary>The flag's tint when the language is not current.</summary>
    public static readonly Color Unselected = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>The current-language mark.</summary>
    public Image? selectedImage;

    /// <summary>The language's flag.</summary>
    public Image? flagImage;

    /// <summary>The page that changes the language.</summary>
    public UILanguageSettings? settingController;

    /// <summary>The language's name as the localisation package knows it.</summary>
    public string currentLanguageName = "";

    /// <summary>Takes the page and the language.</summary>
    public void Setup(UILanguageSettings settings, string langauge)
    {
        settingController = settings;
        currentLanguageName = langauge ?? "";
    }

    /// <summary>Whether this item's language is the current one.</summary>
    public bool IsSelected => string.Equals(currentLanguageName, LocalizationManager.CurrentLanguage, StringComparison.Ordinal);

    /// <inheritdoc />
    protected override void Update()
    {
        bool selected = IsSelected;
        if (flagImage is { } flag && flag)
        {
            var tint = selected ? Color.white : Unselected;
            if (flag.color != tint)
            {
                flag.color = tint;
            }
        }
        if (selectedImage is { } mark && mark && mark.gameObject.activeSelf != selected)
        {
            mark.gameObject.SetActive(selected);
        }
    }

    /// <summary>Asks the page for this language.</summary>
    /// <exception cref="InvalidOperationException">"no controller!" without a page.</exception>
    public void OnSelected()
    {
        if (settingController is not { } controller || !controller)
        {
            throw new InvalidOperationException("no controller!");
        }
        controller.ChangeLanguage(currentLanguageName);
    }
}
