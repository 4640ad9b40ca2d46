using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.Icons;

/// <summary>
/// Puts the translation of <see cref="descriptionCode"/> into a text when it starts; a term without translation
/// shows the term itself. A later language change does not rewrite it.
/// </summary>
public class UIDescriptionLoader : Behaviour
{
    /// <summary>The localisation term.</summary>
    public string descriptionCode = "";

    /// <summary>The text to fill; the object's own text when not set.</summary>
    public Text? currentText;

    /// <summary>Whether the shown text is upper-cased.</summary>
    public bool upperText;

    /// <summary>The translation found by the last <see cref="Init"/> ("" when there was none).</summary>
    public string description { get; set; } = "";

    /// <summary>Looks the term up and writes the text.</summary>
    public virtual void Init()
    {
        currentText ??= GetComponent<Text>();
        description = LocalizationManager.GetTermTranslation(descriptionCode);
        string shown = string.IsNullOrEmpty(description) ? descriptionCode : description;
        if (currentText is not null)
        {
            currentText.text = upperText ? shown.ToUpperInvariant() : shown;
        }
    }

    /// <inheritdoc />
    protected override void Start() => Init();
}
