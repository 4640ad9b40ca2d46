using Velthornix.Engine.Core;

namespace Velthornix.Game.Menus;

/// <summary>The settings screen (built with the menus); here its privacy-policy address.</summary>
public partial class UISettings : Behaviour
{
    /// <summary>The privacy-policy page opened by the privacy dialog's button; a deployment setting, empty until set.</summary>
    public static string PRIVACY_POLICY_URL { get; set; } = "";
}
