using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>The start screen's information panel with one action button.</summary>
public class UIInfoForPlayer : UIElement
{
    /// <summary>The panel's action button.</summary>
    public UIActionButton? actionButton;

    /// <summary>The panel switches its objects on and off as it shows and hides.</summary>
    public UIInfoForPlayer() => switchActiveObjects = true;

    /// <summary>Shows the panel after <paramref name="delay"/>, then the button at once, then runs <paramref name="callback"/>.</summary>
    public override void Show(float delay, Action? callback) =>
        base.Show(delay, () =>
        {
            if (actionButton is not null && actionButton)
            {
                actionButton.Show(0f, callback);
            }
            else
            {
                callback?.Invoke();
            }
        });

    /// <summary>Hides the button at once, then the panel after <paramref name="delay"/>, then runs <paramref name="callback"/>.</summary>
    public override void Hide(float delay, Action? callback)
    {
        if (actionButton is not null && actionButton)
        {
            actionButton.Hide(0f, () => base.Hide(delay, callback));
        }
        else
        {
            base.Hide(delay, callback);
        }
    }

    /// <summary>Sets the action button's callback, which receives the button's parameter table.</summary>
    public void SetCallback(Action<Dictionary<string, string>>? callback) => actionButton?.SetCallback(callback);
}
