using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>A tab that recolours itself: active shows its colours, inactive swaps them with the background at half strength.</summary>
public class CustomTab : Behaviour
{
    /// <summary>The text colour while active.</summary>
    public Color TextColor = Color.black;

    /// <summary>The background colour while active.</summary>
    public Color BackgroundColor = Color.white;

    /// <summary>The background image.</summary>
    public Image? _background;

    /// <summary>The label.</summary>
    public Text? _text;

    private bool _active;

    /// <summary>Whether the tab is active; setting it recolours the tab.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            OnActiveChanged();
        }
    }

    /// <summary>Active: background and text colours; inactive: the text colour halved (alpha too) behind the background colour as text.</summary>
    public void OnActiveChanged()
    {
        if (_active)
        {
            SetColors(BackgroundColor, TextColor);
        }
        else
        {
            SetColors(TextColor * 0.5f, BackgroundColor);
        }
    }

    private void SetColors(Color background, Color text)
    {
        if (_background is not null)
        {
            _background.color = background;
        }
        if (_text is not null)
        {
            _text.color = text;
        }
    }
}
