using Velthornix.Engine.Assets;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>A button of the legacy lists: an icon, a lock, a description, and an extended callback that also receives its kind.</summary>
public class UIModuleActionButton : UIActionButton
{
    /// <summary>What a list button stands for.</summary>
    public enum ButtonType
    {
        /// <summary>A ship or shipset.</summary>
        ship = 0,
        /// <summary>A weapon.</summary>
        weapon = 1,
        /// <summary>A subsystem.</summary>
        subsystem = 2,
    }

    /// <summary>The item's icon.</summary>
    public Image? icon;

    /// <summary>Shown while the item is above the pilot's rank.</summary>
    public Image? lockIcon;

    /// <summary>The description under the label.</summary>
    public Text? desctiption;

    /// <summary>The kind passed to the extended callback.</summary>
    public ButtonType type;

    /// <summary>Receives the kind and the parameter table on a press.</summary>
    public Action<ButtonType, Dictionary<string, string>>? m_buttonsActionExtendedCallback;

    /// <summary>The base press (sound, optional hide, plain callback), then the extended callback.</summary>
    public override void ButtonAction()
    {
        base.ButtonAction();
        m_buttonsActionExtendedCallback?.Invoke(type, m_buttonParams);
    }

    /// <summary>Shows the lock exactly when <paramref name="show"/> is set; the icon keeps its colour at alpha 0.5 then, 1 otherwise. A locked button stays pressable.</summary>
    public void LockButton(bool show)
    {
        if (lockIcon is not null && lockIcon)
        {
            lockIcon.gameObject.SetActive(show);
        }
        if (icon is not null && icon)
        {
            var c = icon.color;
            icon.color = new Color(c.r, c.g, c.b, show ? 0.5f : 1f);
        }
    }

    /// <summary>Sets the icon's sprite.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null && icon)
        {
            icon.sprite = sprite;
        }
    }

    /// <summary>Sets the description.</summary>
    public void SetDescription(string inputDescription)
    {
        if (desctiption is not null && desctiption)
        {
            desctiption.text = inputDescription;
        }
    }

    /// <summary>Sets the extended callback.</summary>
    public void SetExtendedCallback(Action<ButtonType, Dictionary<string, string>>? callback) => m_buttonsActionExtendedCallback = callback;
}
