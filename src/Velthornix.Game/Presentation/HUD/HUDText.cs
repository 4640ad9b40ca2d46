using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A HUD label.</summary>
public class HUDText : Behaviour
{
    /// <summary>The label.</summary>
    public Text? text;

    /// <summary>Sets the label (only when it changes).</summary>
    public void SetText(string value) => HUDLabel.Set(text, value);
}
