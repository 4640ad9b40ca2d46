using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles"/> hands it out and
/// <see cref="ParticleSystem.SetParticles(Particle[], int)"/> takes it back. Position and velocity are in the system's
/// simulation space (<see cref="ParticleSystem.simulationSpace"/>).
/// </summary>
public struct Particle
{
    /// <summary>Position, in world units of the simulation space.</summary>
    public Vector3 position { get; set; }

    /// <summary>Velocity given at emission, in units per second (velocity over lifetime comes on top).</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Seconds the particle lives in all; 0 or less ends it at the next update.</summary>
    public float startLifetime { get; set; }

    /// <summary>Seconds it has left; 0 or less ends it at the next update.</summary>
    public float remainingLifetime { get; set; }

    /// <summary>Size at emission, before size over lifetime.</summary>
    public float startSize { get; set; }

    /// <summary>Colour at emission, before colour over lifetime.</summary>
    public Color startColor { get; set; }

    /// <summary>How far through its life the particle is: 0 new, 1 at its end.</summary>
    public readonly float normalizedAge =>
        startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;
}
