using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Legacy;

/// <summary>One characteristic row of the legacy module panel: an icon, its caption and its value.</summary>
public class UIStatIcon : Behaviour
{
    /// <summary>The icon.</summary>
    public Image? icon;

    /// <summary>The caption.</summary>
    public Text? iconText;

    /// <summary>The value.</summary>
    public Text? valueText;

    /// <summary>Sets the icon's sprite.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null && icon)
        {
            icon.sprite = sprite;
        }
    }

    /// <summary>Sets the caption.</summary>
    public void SetIconText(string inputText)
    {
        if (iconText is not null && iconText)
        {
            iconText.text = inputText;
        }
    }

    /// <summary>Sets the value, writing the label only when it changes.</summary>
    public void SetValueText(string inputText)
    {
        if (valueText is not null && valueText && valueText.text != inputText)
        {
            valueText.text = inputText;
        }
    }
}
