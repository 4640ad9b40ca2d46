namespace Velthornix.Game.Presentation.Cameras;

/// <summary>How the battle camera's rotation is set.</summary>
public enum PlayerCameraViewType
{
    /// <summary>The rotation follows the ship.</summary>
    FIXED = 0,

    /// <summary>The pilot turns the view by dragging.</summary>
    ORBIT = 1,
}
