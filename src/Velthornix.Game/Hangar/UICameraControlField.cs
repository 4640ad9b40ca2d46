using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Hangar;

/// <summary>A drag area under the hangar's panels: dragging turns the camera, both axes measured in screen heights.</summary>
public sealed class UICameraControlField : Behaviour, IDragHandler
{
    /// <summary>The rig that turns.</summary>
    public HangarCamera? hangarCamera;

    /// <summary>Turns the rig by the pointer's movement since the last drag callback: (-dy, dx, 0) / screen height.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        int height = Screen.height;
        if (hangarCamera is not { } rig || !rig || height <= 0)
        {
            return;
        }
        var d = eventData.delta;
        rig.CameraRotate(new Vector3(-d.Y / height, d.X / height, 0f));
    }
}
