using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Game.Legacy;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The modal message panel of the older screens: a progress state (loader and text), a question with up to two
/// buttons, and an acknowledgement that blocks every other request until its button is pressed. Each part is an
/// animated element shown and hidden with its own delay, so the panel assembles itself in stages.
/// </summary>
/// <remarks>
/// There is no queue: each call acts on the one panel at once. While blocked, requests are dropped, and those that
/// carry a callback run it at once. Messages are rich text: callers escape text from servers or players with
/// <see cref="Velthornix.Engine.UI.RichText.Escape"/>. Delays are seconds of game time. Main thread only.
/// </remarks>
public class UINotification : SingletonBehaviour<UINotification>
{
    /// <summary>The acknowledgement's wait before it takes over the panel, in seconds.</summary>
    public const float AcknowledgementDelay = 0.5f;

    /// <summary>The background, may be missing.</summary>
    public UIElement? background;

    /// <summary>The spinning loader.</summary>
    public UIElement? loaderIcon;

    /// <summary>The message icon.</summary>
    public UIElement? messageIcon;

    /// <summary>The message.</summary>
    public UIText? message;

    /// <summary>The positive button.</summary>
    public UIActionButton? positioveButtom;

    /// <summary>The negative button.</summary>
    public UIActionButton? negativeButtom;

    /// <summary>True in the acknowledgement state: further requests are ignored.</summary>
    public bool block;

    /// <summary>The registered panel, or null.</summary>
    public static UINotification? Instance
    {
        get => Registered;
        set => Registration.Set(value);
    }

    /// <summary>Shows the background after <paramref name="delay"/> (when there is one).</summary>
    public void ShowBackground(float delay = 0f)
    {
        if (!block)
        {
            Show(background, delay);
        }
    }

    /// <summary>Hides the background after <paramref name="delay"/>, then runs <paramref name="callback"/> (lost without a background).</summary>
    public void HideBackground(float delay = 0f, Action? callback = null)
    {
        if (!block)
        {
            Hide(background, delay, callback);
        }
    }

    /// <summary>Shows the loader after <paramref name="delay"/>.</summary>
    public void ShowLoaderIcon(float delay = 0f)
    {
        if (!block)
        {
            Show(loaderIcon, delay);
        }
    }

    /// <summary>Hides the loader after <paramref name="delay"/>.</summary>
    public void HideLoaderIcon(float delay = 0f)
    {
        if (!block)
        {
            Hide(loaderIcon, delay, null);
        }
    }

    /// <summary>Shows the message icon after <paramref name="delay"/>.</summary>
    public void ShowMessageIcon(float delay = 0f)
    {
        if (!block)
        {
            Show(messageIcon, delay);
        }
    }

    /// <summary>Hides the message icon after <paramref name="delay"/>.</summary>
    public void HideMessageIcon(float delay = 0f)
    {
        if (!block)
        {
            Hide(messageIcon, delay, null);
        }
    }

    /// <summary>Shows the positive button after <paramref name="delay"/>.</summary>
    public void ShowPositioveButton(float delay = 0f)
    {
        if (!block)
        {
            Show(positioveButtom, delay);
        }
    }

    /// <summary>Hides the positive button after <paramref name="delay"/>.</summary>
    public void HidePositiveButton(float delay = 0f)
    {
        if (!block)
        {
            Hide(positioveButtom, delay, null);
        }
    }

    /// <summary>Shows the negative button after <paramref name="delay"/>.</summary>
    public void ShowNegativeButton(float delay = 0f)
    {
        if (!block)
        {
            Show(negativeButtom, delay);
        }
    }

    /// <summary>Hides the negative button after <paramref name="delay"/>.</summary>
    public void HideNegativeButton(float delay = 0f)
    {
        if (!block)
        {
            Hide(negativeButtom, delay, null);
        }
    }

    /// <summary>Shows the message after <paramref name="delay"/>, then runs <paramref name="callback"/>.</summary>
    public void ShowNotificationMessage(float delay = 0f, Action? callback = null)
    {
        if (!block && message is not null)
        {
            message.Show(delay, callback);
        }
    }

    /// <summary>Hides the message after <paramref name="delay"/>.</summary>
    public void HideNotificationMessage(float delay = 0f)
    {
        if (!block)
        {
            Hide(message, delay, null);
        }
    }

    /// <summary>Sets the message text at once.</summary>
    public void SetNotificationMessage(string inputMessage)
    {
        if (!block)
        {
            message?.SetText(inputMessage);
        }
    }

    /// <summary>Swaps the text with the message's hide and show at once.</summary>
    public void ChangeNotificationMessage(string inputMessage) => ChangeNotificationMessage(0f, inputMessage, null);

    /// <summary>Swaps the text after <paramref name="delay"/>.</summary>
    public void ChangeNotificationMessage(float delay, string inputMessage) => ChangeNotificationMessage(delay, inputMessage, null);

    /// <summary>Swaps the text after <paramref name="delay"/>, then runs <paramref name="callback"/>; while blocked only runs it.</summary>
    public void ChangeNotificationMessage(float delay, string inputMessage, Action? callback)
    {
        if (block)
        {
            callback?.Invoke();
            return;
        }
        if (message is not null)
        {
            message.ChangeText(delay, inputMessage, callback);
        }
    }

    /// <summary>Configures the positive button (also while blocked).</summary>
    public void ConfigurePosetiveButton(string dysplayName, bool playAnimation, string inputParams, Action<Dictionary<string, string>>? actionCallback)
        => Configure(positioveButtom, dysplayName, playAnimation, inputParams, actionCallback);

    /// <summary>Configures the negative button (also while blocked).</summary>
    public void ConfigureNegativeButton(string dysplayName, bool playAnimation, string inputParams, Action<Dictionary<string, string>>? actionCallback)
        => Configure(negativeButtom, dysplayName, playAnimation, inputParams, actionCallback);

    /// <summary>A question with up to two buttons; a button without a callback is switched off.</summary>
    public void ShowFullNotification(string inputMessage, string positiveButtonName, string positiveButtonParams, Action<Dictionary<string, string>>? positiveCallback,
        string negativeButtonName, string negativeButtonParams, Action<Dictionary<string, string>>? negativeCallback)
    {
        if (block)
        {
            return;
        }
        SetButtonObject(positioveButtom, true);
        SetButtonObject(negativeButtom, true);
        ShowBackground(0f);
        HideLoaderIcon(0f);
        ShowMessageIcon(0.25f);
        ChangeNotificationMessage(0.5f, inputMessage, null);
        if (positiveCallback is not null)
        {
            ConfigurePosetiveButton(positiveButtonName, false, positiveButtonParams, positiveCallback);
            ShowPositioveButton(0.75f);
        }
        else
        {
            SetButtonObject(positioveButtom, false);
        }
        if (negativeCallback is not null)
        {
            ConfigureNegativeButton(negativeButtonName, true, negativeButtonParams, negativeCallback);
            ShowNegativeButton(1f);
        }
        else
        {
            SetButtonObject(negativeButtom, false);
        }
    }

    /// <summary>The progress state; while blocked only runs <paramref name="callback"/>.</summary>
    public void ShowLoaderNotification(string inputMessage, Action? callback)
    {
        if (block)
        {
            callback?.Invoke();
            return;
        }
        SetButtonObject(positioveButtom, true);
        SetButtonObject(negativeButtom, true);
        ShowBackground(0.2f);
        ShowLoaderIcon(0.2f);
        SetNotificationMessage(inputMessage);
        ShowNotificationMessage(0.4f, callback);
        HideMessageIcon(0f);
    }

    /// <summary>From a question back to the progress state; <paramref name="callback"/> runs when the new text is shown (at once while blocked).</summary>
    public void SwitchToProcess(float delay, string processMessage, Action? callback)
    {
        if (block)
        {
            callback?.Invoke();
            return;
        }
        ShowBackground(0f);
        ShowLoaderIcon(delay + 0.8f);
        HideMessageIcon(delay);
        ChangeNotificationMessage(delay + 0.7f, processMessage, callback);
        HidePositiveButton(delay);
        HideNegativeButton(delay);
    }

    /// <summary>From a question back to the progress state; nothing at all while blocked.</summary>
    public void SwitchToProcess(float delay, string processMessage)
    {
        if (!block)
        {
            SwitchToProcess(delay, processMessage, null);
        }
    }

    /// <summary>The acknowledgement with the button "exit"; its press only takes the panel down.</summary>
    public void ShowError(string inputMessage) => Acknowledge(inputMessage, "exit", null);

    /// <summary>The acknowledgement with the button "ok"; its press also sends the legacy main menu back from its ships view.</summary>
    public void ShowNotification(string inputMessage) => Acknowledge(inputMessage, "ok", () =>
    {
        if (UIMainMenuController.Instance is { } menu)
        {
            menu.OnShipsBackButtonPressed(null);
        }
    });

    /// <summary>The acknowledgement with the button "ok"; its press then runs <paramref name="callback"/>.</summary>
    public void ShowNotification(string inputMessage, Action? callback) => Acknowledge(inputMessage, "ok", () => callback?.Invoke());

    /// <summary>Takes the whole panel down at once.</summary>
    public void Hide() => Hide(0f);

    /// <summary>Takes the whole panel down from <paramref name="delay"/>; nothing while blocked.</summary>
    public void Hide(float delay)
    {
        if (block)
        {
            return;
        }
        HideBackground(delay + 0.8f, () =>
        {
            SetButtonObject(positioveButtom, false);
            SetButtonObject(negativeButtom, false);
        });
        HideLoaderIcon(delay);
        HideMessageIcon(delay);
        HideNotificationMessage(delay);
        HidePositiveButton(delay + 0.1f);
        HideNegativeButton(delay + 0.2f);
    }

    private void Acknowledge(string inputMessage, string buttonTerm, Action? afterRelease)
    {
        Corousync.Wait(AcknowledgementDelay, () =>
        {
            if (!this)
            {
                return;
            }
            SetButtonObject(positioveButtom, true);
            SetButtonObject(negativeButtom, false);
            Show(messageIcon, 0.25f);
            message?.ChangeText(0.75f, inputMessage, null);
            Configure(positioveButtom, LocalizationManager.GetTermTranslation(buttonTerm), false, "", _ =>
            {
                block = false;
                Hide();
                afterRelease?.Invoke();
            });
            Show(positioveButtom, 0.75f);
            if (!block)
            {
                Hide(loaderIcon, 0f, null);
            }
            block = true;
        });
    }

    private static void Show(UIElement? element, float delay)
    {
        if (element is not null && element)
        {
            element.Show(delay);
        }
    }

    private static void Hide(UIElement? element, float delay, Action? callback)
    {
        if (element is not null && element)
        {
            element.Hide(delay, callback);
        }
    }

    private static void SetButtonObject(UIActionButton? button, bool active)
    {
        if (button is not null && button)
        {
            button.gameObject.SetActive(active);
        }
    }

    private static void Configure(UIActionButton? button, string dysplayName, bool playAnimation, string inputParams, Action<Dictionary<string, string>>? actionCallback)
    {
        if (button is null || !button)
        {
            return;
        }
        button.SetText(dysplayName);
        button.SetPlayAnimation(playAnimation);
        button.SetParams(inputParams);
        button.SetCallback(actionCallback);
    }
}
