using Velthornix.Engine.Core;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Hangar;

/// <summary>A marker whose world pose is a camera view of the hangar's rig.</summary>
public sealed class UICameraLookPoint : Behaviour
{
    /// <summary>The legacy menu states for which this pose is the view.</summary>
    public MenuState widgetType;
}
