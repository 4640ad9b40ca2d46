using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Menus;

/// <summary>The settings screen (built with the menus); here its privacy-policy address.</summary>
public partial class UISettings : Behaviour
{
    private static readonly WorldLocal<string> s_pRIVACY_POLICY_URL = new(static () => "");

    /// <summary>The privacy-policy page opened by the privacy dialog's button; a deployment setting, empty until set.</summary>
    public static string PRIVACY_POLICY_URL
    {
        get => s_pRIVACY_POLICY_URL.Value;
        set => s_pRIVACY_POLICY_URL.Value = value;
    }
}
