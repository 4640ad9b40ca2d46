using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A particle effect's play state: started and stopped by game code. The effect itself (emission, lifetime, speed,
/// size and colour over life) is not simulated or drawn yet; only whether it plays is kept.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Whether the effect starts by itself when its object wakes.</summary>
    public bool playOnAwake;

    /// <summary>Whether the effect plays.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Whether the effect is stopped.</summary>
    public bool isStopped => !isPlaying;

    /// <summary>Starts the effect (again, when it plays already).</summary>
    public void Play() => isPlaying = true;

    /// <summary>Stops the effect.</summary>
    public void Stop() => isPlaying = false;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            isPlaying = true;
        }
    }
}
