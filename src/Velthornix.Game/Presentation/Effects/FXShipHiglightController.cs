using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The highlight lights of the ship.</summary>
public class FXShipHiglightController : Behaviour
{
    /// <summary>The highlight objects.</summary>
    public List<GameObject> shipHighlight = [];

    /// <summary>True when the graphics quality level is above 1.</summary>
    public virtual bool CanEnableHighlights() => ShellSeams.Quality.GetQualityLevel() > 1;

    /// <summary>Activates or deactivates every highlight object (only those whose state differs).</summary>
    public virtual void StateHighlights(bool state)
    {
        foreach (var highlight in shipHighlight)
        {
            if (highlight)
            {
                Utilities.SetActiveFast(highlight, state);
            }
        }
    }
}
