namespace Velthornix.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth; the sky box of <see cref="RenderSettings"/> is drawn as the background.</summary>
    Skybox = 1,

    /// <summary>Colour (to the camera's background colour) and depth.</summary>
    SolidColor = 2,

    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
