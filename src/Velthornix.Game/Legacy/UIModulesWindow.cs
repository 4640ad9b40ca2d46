using Velthornix.Engine.Core;

namespace Velthornix.Game.Legacy;

/// <summary>The legacy modules window (its screen is built with the legacy hangar); here its type enumeration.</summary>
public partial class UIModulesWindow : Behaviour
{
    /// <summary>What the window lists.</summary>
    public enum WindowType
    {
        /// <summary>Ships.</summary>
        ship = 0,
        /// <summary>Weapons.</summary>
        wepons = 1,
        /// <summary>Subsystems.</summary>
        subsystems = 2,
    }
}
