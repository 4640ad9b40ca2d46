namespace Velthornix.Game.Presentation.Cameras;

/// <summary>How the battle camera's position follows the ship in a fixed view.</summary>
public enum PlayerCameraTranslationType
{
    /// <summary>Follows with the view's offsets and the velocity lag.</summary>
    SMOOTH = 0,

    /// <summary>Sits exactly on the ship's pivot.</summary>
    STATIC = 1,
}
