using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// One entry of the item list: icon, name, rank, an optional price line, a selection marker and a lock. A press
/// hands the entry's record to its callback; a locked entry can still be pressed.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIItemButton : Behaviour
{
    /// <summary>The tint of a locked entry's icon.</summary>
    public static readonly Color LockedTint = new(1f, 1f, 1f, 0.25f);

    /// <summary>The marker of the selected, bought or installed entry.</summary>
    public GameObject? selector;

    /// <summary>The marker's text.</summary>
    public Text? selectorLabel;

    /// <summary>The name.</summary>
    public Text? mainLabel;

    /// <summary>The icon.</summary>
    public Image? icon;

    /// <summary>Shown on a locked entry.</summary>
    public GameObject? lockIcon;

    /// <summary>The rank numeral.</summary>
    public Text? rankLabel;

    /// <summary>The price line.</summary>
    public Text? additionalInfoLabel;

    /// <summary>The price line's colour (the template's until a list sets it).</summary>
    public Color additionalColor = Color.white;

    /// <summary>The record a press reports.</summary>
    public object? m_params;

    /// <summary>Called with <see cref="m_params"/> on a press.</summary>
    public Action<object?>? m_callback;

    /// <summary>Sets the name.</summary>
    public void SetLabel(string text) => Set(mainLabel, text);

    /// <summary>Sets the rank numeral.</summary>
    public void SetRank(string text) => Set(rankLabel, text);

    /// <summary>Sets the price line.</summary>
    public void SetAdditionalInfo(string text) => Set(additionalInfoLabel, text);

    /// <summary>Sets the price line's colour (painted by <see cref="ApplyColor"/>).</summary>
    public void SetAdditionalColor(Color color) => additionalColor = color;

    /// <summary>Paints the price line with <see cref="additionalColor"/>.</summary>
    public void ApplyColor()
    {
        if (additionalInfoLabel is not null)
        {
            additionalInfoLabel.color = additionalColor;
        }
    }

    /// <summary>Sets the marker's text.</summary>
    public void SetSelectorLabel(string text) => Set(selectorLabel, text);

    /// <summary>Shows or hides the marker.</summary>
    public void SetSelected(bool selected) => SetShown(selector, selected);

    /// <summary>Sets what a press reports and to whom.</summary>
    public void SetCallback(object? record, Action<object?>? callback)
    {
        m_params = record;
        m_callback = callback;
    }

    /// <summary>The press: <see cref="m_callback"/> with <see cref="m_params"/>, when set.</summary>
    public void OnButtonPressed() => m_callback?.Invoke(m_params);

    /// <summary>Locks (lock shown, icon tinted) or unlocks (lock hidden, icon white) the entry.</summary>
    public void Lock(bool isLock)
    {
        SetShown(lockIcon, isLock);
        if (icon is not null)
        {
            icon.color = isLock ? LockedTint : Color.white;
        }
    }

    /// <summary>Shows the default icon, then the sprite named <paramref name="resourceName"/> once it arrives (unless the entry is gone).</summary>
    public void SetAsyncIcon(string resourceName)
    {
        var icons = UISpriteIconCollection.Instance;
        if (icons is null)
        {
            return;
        }
        SetIcon(icons.GetDefaultSprite());
        icons.GetShipSpriteAsync(resourceName, sprite =>
        {
            if (this && sprite is not null)
            {
                SetIcon(sprite);
            }
        });
    }

    /// <summary>Shows <paramref name="sprite"/> as the icon.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null)
        {
            icon.sprite = sprite;
        }
    }

    /// <summary>Sets a text when it differs.</summary>
    protected static void Set(Text? label, string text)
    {
        if (label is not null && label.text != text)
        {
            label.text = text;
        }
    }

    /// <summary>Shows or hides an object when its state differs.</summary>
    protected static void SetShown(GameObject? obj, bool shown)
    {
        if (obj is not null && obj.activeSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
