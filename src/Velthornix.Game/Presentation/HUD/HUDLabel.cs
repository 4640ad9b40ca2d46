using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>Label writes that touch the text only when it changes, so an unchanged read-out costs a comparison.</summary>
public static class HUDLabel
{
    /// <summary>Sets the text of <paramref name="label"/> when it exists and differs.</summary>
    public static void Set(Text? label, string value)
    {
        if (label != null && !ReferenceEquals(label.text, value) && label.text != value)
        {
            label.text = value;
        }
    }
}
