using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Presentation.Cameras;

public partial class PlayerCameraController
{
    // The rig's steering cursor first (it centres and reads its settings), then the HUD root; either may be absent.
    partial void InitHud()
    {
        var rig = transform.root;
        var cursor = rig.GetComponentInChildren<HUDControlCursor>(true);
        if (cursor != null)
        {
            cursor.Init();
        }
        var hud = rig.GetComponentInChildren<HUDController>(true);
        if (hud == null)
        {
            hud = HUDController.Instance;
        }
        if (hud != null)
        {
            hud.Init();
        }
    }
}
