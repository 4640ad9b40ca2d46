using Velthornix.Engine.Core;

namespace Velthornix.Game.Menus;

/// <summary>An inert button component: pressing it does nothing.</summary>
public class UILeaveGameButton : Behaviour
{
    /// <summary>Does nothing.</summary>
    public void OnButtonPressed()
    {
    }
}
