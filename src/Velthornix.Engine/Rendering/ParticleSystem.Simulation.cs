/*
 * Steps a particle system's simulation: Advance ages, moves and removes particles, then emits new
 * ones by rate and by burst. Live particles fill the front of one fixed buffer, and particleCount
 * marks where they end. Timed emission and bursts both go through EmitNow, which drops whatever
 * exceeds the current capacity. EnsureBuffer has to run before any emission, because an unmade
 * buffer has no room.
 */
using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private Particle[] _particles = [];
    private bool _bufferMade;
    private SeededRandom? _random;
    /// <summary>
    /// Fraction of a particle still owed by the rate, carried between steps so low rates emit at
    /// short time steps too.
    /// </summary>
    private float _emitAccumulator;
    /// <summary>
    /// Index in bursts of the first one not yet taken in this cycle.
    /// </summary>
    private int _nextBurst;
    /// <summary>
    /// Goes false when a non-looping cycle ends, while isPlaying stays true until the last particle
    /// is gone.
    /// </summary>
    private bool _emitting;

    /// <summary>The most particles the system may hold now: its buffer, <see cref="maxParticles"/> and the quality level's cap.</summary>
    internal int EffectiveCapacity =>
        Math.Min(Math.Min(_particles.Length, Math.Max(0, maxParticles)), RenderQuality.CurrentParticleCap);

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds: ages, moves and ends particles, then emits.</summary>
    internal void Advance(float dt)
    {
        // The negated test also rejects NaN, which would otherwise spread into every position.
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            return;
        }
        EnsureBuffer();
        // Ageing comes before emission, so new particles start with their full lifetime and
        // unmoved.
        AgeAndMove(dt);
        if (isPlaying && !_emitting && particleCount == 0)
        {
            isPlaying = false;
        }
        if (isPlaying && _emitting)
        {
            EmitOverTime(dt);
        }
        else if (!isPlaying)
        {
            _emitAccumulator = 0f;
        }
    }

    private void EnsureBuffer()
    {
        // A flag is tested rather than the length, since a maxParticles of 0 makes a valid empty
        // buffer.
        if (_bufferMade)
        {
            return;
        }
        _bufferMade = true;
        _particles = new Particle[Math.Clamp(maxParticles, 0, MaxCapacity)];
    }

    /// <summary>
    /// Made at the first emission that has room; changing randomSeed after that has no effect.
    /// </summary>
    private SeededRandom Random => _random ??= new SeededRandom(randomSeed != 0 ? randomSeed : EffectsSystem.For(World).NextSeed());

    /// <summary>
    /// Compacts survivors forward in place, keeping their order: if the second of four ends, the
    /// third and fourth move to slots 1 and 2 and particleCount becomes 3.
    /// </summary>
    private void AgeAndMove(float dt)
    {
        var extra = Finite(velocityOverLifetime);
        int cap = EffectiveCapacity;
        var span = _particles.AsSpan(0, particleCount);
        int live = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            float left = p.remainingLifetime - dt;
            // Once a lowered cap is reached, the particles later in the buffer are dropped.
            if (!(left > 0f) || !(p.startLifetime > 0f) || live >= cap)
            {
                continue;
            }
            p.remainingLifetime = left;
            p.position += (p.velocity + extra) * dt;
            if (live != i)
            {
                span[live] = p;
            }
            live++;
        }
        particleCount = live;
    }

    private void EmitOverTime(float dt)
    {
        float cycle = Finite(duration, 5f);
        if (cycle <= 0f)
        {
            cycle = 5f;
        }
        float rate = Math.Max(0f, Finite(emissionRate, 10f));
        float before = time;
        float after = before + dt;
        if (emissionEnabled)
        {
            // At rate 10 and dt 0.25 this adds 2.5: two particles are emitted and 0.5 is kept.
            _emitAccumulator += rate * dt;
            int n = (int)_emitAccumulator;
            if (n > 0)
            {
                _emitAccumulator -= n;
                EmitNow(n);
            }
            FireBursts(after);
        }
        // A long step may cross several cycles. With duration 5, time 4.75 and dt 0.5, the new
        // cycle starts at 0.25 and its bursts up to there fire at once.
        while (after >= cycle)
        {
            if (!looping)
            {
                time = cycle;
                _emitting = false;
                isPlaying = particleCount > 0;
                return;
            }
            after -= cycle;
            _nextBurst = 0;
            if (emissionEnabled)
            {
                FireBursts(after);
            }
        }
        time = after;
    }

    // Bursts are taken in list order, each once per cycle, once the cycle's time has reached theirs.
    private void FireBursts(float upTo)
    {
        while (_nextBurst < bursts.Count)
        {
            var b = bursts[_nextBurst];
            if (Finite(b.time, 0f) > upTo)
            {
                // A burst not yet due holds back those after it, so the list must be in ascending
                // time.
                return;
            }
            _nextBurst++;
            if (b.count > 0)
            {
                EmitNow(b.count);
            }
        }
    }

    private void EmitNow(int count)
    {
        // Negative when the cap has dropped below the live count; nothing is emitted then.
        int room = EffectiveCapacity - particleCount;
        int n = Math.Min(count, room);
        if (n <= 0)
        {
            return;
        }
        var random = Random;
        float lifetime = Math.Max(0f, Finite(startLifetime, 5f));
        float speed = Finite(startSpeed, 5f);
        float size = Math.Max(0f, Finite(startSize, 1f));
        float radius = Math.Max(0f, Finite(shapeRadius, 0f));
        float angle = Math.Clamp(Finite(shapeAngle, 25f), 0f, 180f) * (MathF.PI / 180f);
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        var t = transform;
        var origin = t.position;
        var rotation = t.rotation;
        for (int k = 0; k < n; k++)
        {
            // A direction within the cone: cos(theta) uniform between cos(angle) and 1, so the cap is evenly covered.
            float cosTheta = 1f - random.Value * (1f - MathF.Cos(angle));
            // Rounding can push the squared cosine just above 1; the floor at 0 keeps the root
            // from being NaN.
            float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
            float phi = random.Value * (2f * MathF.PI);
            var direction = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            // A radius of 0 takes no draw here, so switching it on shifts the random sequence that
            // follows.
            var offset = radius > 0f ? random.InsideUnitSphere * radius : Vector3.Zero;
            var position = offset;
            var velocity = direction * speed;
            if (world)
            {
                position = origin + Vector3.Transform(offset, rotation);
                velocity = Vector3.Transform(velocity, rotation);
            }
            _particles[particleCount++] = new Particle
            {
                position = position,
                velocity = velocity,
                startLifetime = lifetime,
                remainingLifetime = lifetime,
                startSize = size,
                startColor = startColor,
            };
        }
    }

    internal static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    internal static Vector3 Finite(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
}
