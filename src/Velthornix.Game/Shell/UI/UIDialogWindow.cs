using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A dialog with a title, a body, an action button and a close button (and a privacy button). It shows the texts
/// it is given: callers translate them and upper-case titles and button labels. Every part may be missing.
/// </summary>
/// <remarks>
/// One dialog serves every request: a request overwrites the texts, buttons and callbacks at once. A press runs
/// the callback of the request it was pressed on, never one of a later request; a request made while the dialog
/// closes after a press is shown once the close has ended. Texts are rich text: callers escape text from servers
/// or players with <see cref="RichText.Escape"/>.
/// </remarks>
public class UIDialogWindow : UIWindow
{
    /// <summary>The fade of the dialog's open and close, in seconds.</summary>
    public const float FadeTime = 0.2f;

    /// <summary>Run after the action button closed the dialog.</summary>
    public Action? completeCallback;

    /// <summary>Run after the close button (or a programmatic close) closed the dialog.</summary>
    public Action? closeCallback;

    /// <summary>The title.</summary>
    public Text? labelText;

    /// <summary>The body.</summary>
    public Text? contentText;

    /// <summary>The action button's label.</summary>
    public Text? actionButtonText;

    /// <summary>The close button's label.</summary>
    public Text? closeButtonText;

    /// <summary>The action button's object (never switched by the dialog).</summary>
    public GameObject? actionButton;

    /// <summary>The close button's object.</summary>
    public GameObject? closeButton;

    /// <summary>The privacy button's object.</summary>
    public GameObject? privacyButton;

    // A request that arrived while the dialog was closing after a press: shown when the close ends.
    private bool _showAfterClose;
    private bool _closing;

    /// <summary>A one-button dialog; the close and privacy buttons are hidden and the previous close callback dropped.</summary>
    public void Notify(string label, string content, string buttonLabel, Action? callback)
    {
        SetText(labelText, label);
        SetText(contentText, content);
        SetText(actionButtonText, buttonLabel);
        SetActive(closeButton, false);
        SetActive(privacyButton, false);
        completeCallback = callback;
        closeCallback = null;
        Open();
    }

    /// <summary>A two-button dialog; the close button stands first in the button row.</summary>
    public void Dialog(string label, string content, string closeButtonLabel, string actionButtonLabel, Action? close, Action? complete)
    {
        SetText(labelText, label);
        SetText(contentText, content);
        SetText(closeButtonText, closeButtonLabel);
        if (closeButton is not null && closeButton)
        {
            closeButton.transform.SetAsFirstSibling();
            closeCallback = close;
            closeButton.SetActive(true);
        }
        SetActive(privacyButton, false);
        SetText(actionButtonText, actionButtonLabel);
        completeCallback = complete;
        Open();
    }

    /// <summary>As <see cref="Notify"/>, with the privacy button shown.</summary>
    public void PrivacyPolicyNotify(string label, string content, string buttonLabel, Action? callback)
    {
        SetText(labelText, label);
        SetText(contentText, content);
        SetText(actionButtonText, buttonLabel);
        SetActive(closeButton, false);
        SetActive(privacyButton, true);
        completeCallback = callback;
        closeCallback = null;
        Open();
    }

    /// <summary>The privacy question with the translated title "privacypolicy" and label "i-agree"; body and buttons unchanged.</summary>
    public void PrivacyPolicyNotifyFull(Action? callback)
    {
        SetText(labelText, LocalizationManager.GetTermTranslation("privacypolicy").ToUpperInvariant());
        SetText(actionButtonText, LocalizationManager.GetTermTranslation("i-agree").ToUpperInvariant());
        completeCallback = callback;
        Open();
    }

    /// <summary>Closes the dialog, then runs the complete callback of the request pressed on.</summary>
    public void OnActionButton() => Close(completeCallback);

    /// <summary>Closes the dialog, then runs the close callback of the request pressed on.</summary>
    public void OnCloseButton() => Close(closeCallback);

    /// <summary>Opens the privacy-policy page.</summary>
    public void ShowPrivacyPolice() => ExternalLinks.Open(UISettings.PRIVACY_POLICY_URL);

    private void Open()
    {
        if (_closing)
        {
            _showAfterClose = true;
            return;
        }
        Show(1f, FadeTime);
    }

    private void Close(Action? callback)
    {
        if (m_block)
        {
            // A press during the dialog's own transition does nothing.
            return;
        }
        _closing = true;
        _showAfterClose = false;
        Show(0f, FadeTime, () =>
        {
            _closing = false;
            callback?.Invoke();
            if (_showAfterClose && this)
            {
                _showAfterClose = false;
                if (!isOpen)
                {
                    Show(1f, FadeTime);
                }
            }
        });
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text)
        {
            text.text = value;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go)
        {
            go.SetActive(active);
        }
    }
}
