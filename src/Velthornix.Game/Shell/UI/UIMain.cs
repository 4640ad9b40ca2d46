using Velthornix.Game.Hangar;

namespace Velthornix.Game.Shell.UI;

/// <summary>The hangar's main panel: opening it puts the hangar camera back to its default view.</summary>
public class UIMain : UIPanelBase
{
    /// <summary>The hangar camera's default view; nothing is logged.</summary>
    public override void Open()
    {
        if (HangarCamera.Instance is { } camera)
        {
            camera.DefaultCamera();
        }
    }
}
