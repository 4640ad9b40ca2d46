using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A particle effect: particles emitted at a rate and in bursts from a cone along the object's forward axis,
/// each with a lifetime, speed, size and colour, changed over its life by <see cref="sizeOverLifetime"/>,
/// <see cref="colorOverLifetimeStart"/>..<see cref="colorOverLifetimeEnd"/> and <see cref="velocityOverLifetime"/>.
/// Drawn as one batch of camera-facing (or stretched) quads.
/// </summary>
/// <remarks>
/// Main thread only. Advanced in the animation phase of every frame on the world's scaled clock; a system's
/// random draws come from its own seeded source, so two identical worlds give identical particles. The particle
/// buffer is made once, when the object wakes, at <see cref="maxParticles"/> (at most <see cref="MaxCapacity"/>):
/// nothing an event asks for can grow it, and a steady frame allocates nothing. At quality level 0 a system
/// holds at most <see cref="RenderQuality.LowParticleCap"/> particles. Settings that are not finite count as
/// their defaults; negative rates, lifetimes, sizes and counts as 0.
/// </remarks>
public sealed partial class ParticleSystem : Behaviour
{
    /// <summary>The largest buffer a system can have.</summary>
    public const int MaxCapacity = 10000;

    /// <summary>Whether the effect starts by itself when its object wakes.</summary>
    public bool playOnAwake;

    /// <summary>Whether the effect starts a new cycle when <see cref="duration"/> has run out.</summary>
    public bool looping = true;

    /// <summary>Seconds of one cycle (bursts repeat every cycle).</summary>
    public float duration = 5f;

    /// <summary>Particles the system can hold; read once, when the buffer is made (later only lowered).</summary>
    public int maxParticles = 1000;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 5f;

    /// <summary>Speed at emission, along the emission direction, in units per second.</summary>
    public float startSpeed = 5f;

    /// <summary>Size (quad edge) at emission, in world units.</summary>
    public float startSize = 1f;

    /// <summary>Colour at emission.</summary>
    public Color startColor = Color.white;

    /// <summary>Whether the rate and bursts emit while playing (<see cref="Emit"/> always does).</summary>
    public bool emissionEnabled = true;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Bursts of each cycle, by their time.</summary>
    public List<ParticleBurst> bursts = [];

    /// <summary>Half angle of the emission cone around the forward axis, in degrees (0: straight ahead, 180: every way).</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the sphere about the object's position that particles start in.</summary>
    public float shapeRadius;

    /// <summary>Size factor over a particle's life (time 0..1); none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Colour factor at the start of a particle's life, blended to <see cref="colorOverLifetimeEnd"/>.</summary>
    public Color colorOverLifetimeStart = Color.white;

    /// <summary>Colour factor at the end of a particle's life.</summary>
    public Color colorOverLifetimeEnd = Color.white;

    /// <summary>Velocity added to every particle's own, in the simulation space, in units per second.</summary>
    public Vector3 velocityOverLifetime;

    /// <summary>Where particles live once emitted.</summary>
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>How particles are drawn.</summary>
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;

    /// <summary>Length of a stretched particle over its size.</summary>
    public float lengthScale = 1f;

    /// <summary>Extra length of a stretched particle per unit of speed.</summary>
    public float velocityScale;

    /// <summary>The material drawn with (its colour tints, its texture shapes the quads); none draws soft dots.</summary>
    public Material? material;

    /// <summary>Whether particles add light (additive blending) rather than cover (alpha blending).</summary>
    public bool additive = true;

    /// <summary>Seed of the system's random draws; 0 takes the next seed of its world (by creation order).</summary>
    public uint randomSeed;

    /// <summary>Whether the effect plays (and emits, unless stopped with particles left).</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Whether the effect neither plays nor has particles left.</summary>
    public bool isStopped => !isPlaying && particleCount == 0;

    /// <summary>Whether the effect is emitting by its rate and bursts.</summary>
    public bool isEmitting => isPlaying && _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>Live particles.</summary>
    public int particleCount { get; private set; }

    /// <summary>The size of the particle buffer: the most particles the system can ever hold.</summary>
    public int capacity => _particles.Length;

    /// <summary>Starts the effect: a new cycle from time 0 unless it is playing already.</summary>
    public void Play()
    {
        EnsureBuffer();
        if (!isPlaying)
        {
            time = 0f;
            _emitAccumulator = 0f;
            _nextBurst = 0;
        }
        isPlaying = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        isPlaying = false;
        _emitting = false;
    }

    /// <summary>Removes every particle at once (the play state is kept).</summary>
    public void Clear() => particleCount = 0;

    /// <summary>
    /// Emits <paramref name="count"/> particles now, playing or not; as many as there is room for at the current
    /// quality level, the rest are dropped. A count of 0 or less emits nothing.
    /// </summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (count > 0)
        {
            EmitNow(count);
        }
    }

    /// <summary>
    /// Copies the live particles into <paramref name="particles"/> (as many as fit) and returns how many were copied.
    /// </summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(particles.Length, particleCount);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (as many
    /// as the buffer and the quality level hold). Positions, velocities, sizes and lifetimes that are not finite
    /// count as 0, so such a particle ends at the next update.
    /// </summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        EnsureBuffer();
        int n = Math.Clamp(size, 0, Math.Min(particles.Length, EffectiveCapacity));
        for (int i = 0; i < n; i++)
        {
            var p = particles[i];
            p.position = Finite(p.position);
            p.velocity = Finite(p.velocity);
            p.startLifetime = Finite(p.startLifetime, 0f);
            p.remainingLifetime = Finite(p.remainingLifetime, 0f);
            p.startSize = Finite(p.startSize, 0f);
            _particles[i] = p;
        }
        particleCount = n;
    }

    /// <summary>Replaces the live particles with all of <paramref name="particles"/>, as <see cref="SetParticles(Particle[], int)"/>.</summary>
    public void SetParticles(Particle[] particles) => SetParticles(particles, particles?.Length ?? 0);

    /// <summary>The drawn size of a live particle: its start size times <see cref="sizeOverLifetime"/> at its age.</summary>
    public float GetCurrentSize(in Particle particle)
    {
        float size = Math.Max(0f, particle.startSize);
        if (sizeOverLifetime is { Length: > 0 } curve)
        {
            size *= Math.Max(0f, Finite(curve.Evaluate(particle.normalizedAge), 1f));
        }
        return size;
    }

    /// <summary>The drawn colour of a live particle: its start colour times the colour over lifetime at its age.</summary>
    public Color GetCurrentColor(in Particle particle)
    {
        var over = Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, particle.normalizedAge);
        return particle.startColor * over;
    }

    /// <summary>Where a live particle is in the world: its position, through the object's transform in local space.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? particle.position : transform.TransformPoint(particle.position);

    /// <summary>The particle buffer itself, for the renderer: the first <see cref="particleCount"/> are live.</summary>
    internal ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, particleCount);

    /// <inheritdoc />
    protected internal override void Awake()
    {
        EnsureBuffer();
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EnsureBuffer();
        var registry = RenderRegistry.For(World);
        if (!registry.ParticleSystems.Contains(this))
        {
            registry.ParticleSystems.Add(this);
        }
        EffectsSystem.For(World);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).ParticleSystems.Remove(this);
}
