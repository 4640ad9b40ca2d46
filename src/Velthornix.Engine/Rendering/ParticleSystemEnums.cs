namespace Velthornix.Engine.Rendering;

/// <summary>Which space a particle system's particles live in.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Positions and velocities in the system's own axes: the particles move with the object.</summary>
    Local,

    /// <summary>Positions and velocities in world space: once emitted, particles stay behind as the object moves.</summary>
    World,
}

/// <summary>How a particle system's particles are drawn.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>Square quads facing the camera.</summary>
    Billboard,

    /// <summary>Quads facing the camera, stretched along the particle's velocity.</summary>
    Stretch,
}
