using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The settings window's language page: names the current language and, when an item asks for another (or the same)
/// language, asks for a restart that reloads the hangar in that language.
/// </summary>
/// <remarks>Main thread only. The label is written only when the language or its caption's translation changed.</remarks>
public class UILanguageSettings : Behaviour
{
    /// <summary>"Current language - <b>name</b>".</summary>
    public Text? currentLanguageText;

    /// <summary>The items found in the open scene on the first frame.</summary>
    public List<UILanguageItem> languageItems = [];

    private string? _shownLanguage;
    private string? _shownCaption;

    /// <inheritdoc />
    protected override void Start() => GenerateItems();

    /// <inheritdoc />
    protected override void Update()
    {
        if (currentLanguageText is not { } label || !label)
        {
            return;
        }
        string language = LocalizationManager.CurrentLanguage;
        string caption = LocalizationManager.GetTermTranslation("current-langauge");
        if (string.Equals(language, _shownLanguage, StringComparison.Ordinal) && string.Equals(caption, _shownCaption, StringComparison.Ordinal))
        {
            return;
        }
        _shownLanguage = language;
        _shownCaption = caption;
        label.text = caption + " - <b>" + RichText.Escape(language) + "</b>";
    }

    /// <summary>Takes every language item of the open scene; each item's language is its object's name.</summary>
    public void GenerateItems()
    {
        languageItems = [.. EngineObject.FindObjectsOfType<UILanguageItem>()];
        if (languageItems.Count == 0)
        {
            UILog.Error(this, "no langauge items!");
        }
        foreach (var item in languageItems)
        {
            item.Setup(this, item.gameObject.name);
        }
    }

    /// <summary>
    /// Asks for the restart; on "restart" the hangar is reloaded in <paramref name="language"/> (in the current language
    /// when the package lacks it) behind the processing overlay and the screen fade.
    /// </summary>
    public void ChangeLanguage(string language) =>
        UIGlobalDialogWindow.GlobalDialog(Terms.Upper("apply-settings"), Terms.Of("need-to-restart"), Terms.Upper("cancel"), Terms.Upper("restart"), null,
            () => Restart(language));

    private static void Restart(string language)
    {
        if (AdsController.Instance is { } ads && ads)
        {
            ads.ClearTrackers();
        }
        if (LocalizationManager.HasLanguage(language))
        {
            LocalizationManager.CurrentLanguage = language;
        }
        string restarting = Terms.Of("restarting");
        UIGlobalOverlayProcessing.Show(restarting, 1f, () =>
        {
            var application = ApplicationManager.Instance ?? throw new InvalidOperationException("No application manager: the hangar can't be reloaded");
            application.LoadLevelAsync(Utilities.MENU_SCENE, load =>
            {
                void Activate() => UIGlobalOverlayProcessing.Show(restarting, 0f, 0.5f, () =>
                {
                    UIWindow.openedWindows = 0;
                    load.allowSceneActivation = true;
                });
                if (UIGlobalScreenFade.Instance is { } fade && fade)
                {
                    fade.Show(1f, 1f, Activate);
                }
                else
                {
                    Activate();
                }
            });
        });
    }
}
