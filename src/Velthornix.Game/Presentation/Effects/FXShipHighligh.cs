using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Marks a highlight light object of a ship.</summary>
public class FXShipHighligh : Behaviour
{
    /// <summary>Activates or deactivates its object when that differs.</summary>
    public void StateHiglight(bool state) => Utilities.SetActiveFast(gameObject, state);

    /// <summary>Destroys its object.</summary>
    public void DisableLight() => Destroy(gameObject);
}
