using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The highlight lights of the ship. In battle they exist only on the local pilot's ship at quality 2: elsewhere the
/// controller destroys them and itself on its first frame.
/// </summary>
public class FXShipHiglightController : Behaviour
{
    /// <summary>The ship the highlights belong to; the one on this object when empty.</summary>
    public SpaceShip? owner;

    /// <summary>The highlight lights.</summary>
    public List<FXShipHighligh> shipHighlight = [];

    /// <summary>True when the graphics quality level is above 1.</summary>
    public virtual bool CanEnableHighlights() => Effects.Quality > 1;

    /// <summary>Activates or deactivates every highlight object (only those whose state differs).</summary>
    public virtual void StateHighlights(bool state)
    {
        foreach (var highlight in shipHighlight)
        {
            if (highlight)
            {
                highlight.StateHiglight(state);
            }
        }
    }

    /// <summary>Destroys every highlight object, clears the list and destroys the controller.</summary>
    public void DisableHighlights()
    {
        foreach (var highlight in shipHighlight)
        {
            if (highlight)
            {
                highlight.DisableLight();
            }
        }
        shipHighlight.Clear();
        Destroy(this);
    }

    /// <summary>The battle gate (see the class summary).</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponent<SpaceShip>();
        }
        if (Utilities.IsGameplayScene() && (Effects.Quality < 2 || !Effects.IsLocalPilot(owner)))
        {
            DisableHighlights();
        }
    }
}
