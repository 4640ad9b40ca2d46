namespace Velthornix.Engine.Rendering;

/// <summary>Where ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the sky box; drawn as the three-colour gradient.</summary>
    Skybox = 0,

    /// <summary>A three-colour gradient: sky above, equator at the horizon, ground below.</summary>
    Trilight = 1,

    /// <summary>One flat colour, <see cref="RenderSettings.ambientLight"/>.</summary>
    Flat = 3,
}
