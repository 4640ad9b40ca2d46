using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Advances a world's particle systems and trails in the animation phase of every frame, after the frame's
/// updates have moved their objects; hands out the seeds of particle systems that have none of their own.
/// </summary>
/// <remarks>Created on first use and added to the world's systems. Steady frames allocate nothing.</remarks>
public sealed class EffectsSystem : IEngineSystem
{
    private uint _seeds = 0x9E3779B9u;

    private EffectsSystem()
    {
    }

    /// <summary>The effects system of <paramref name="world"/>, created and added to it on first use.</summary>
    public static EffectsSystem For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<EffectsSystem>();
        if (system is null)
        {
            system = new EffectsSystem();
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>The next seed of this world: the same sequence in every world built the same way.</summary>
    internal uint NextSeed()
    {
        _seeds = _seeds * 747796405u + 2891336453u;
        return _seeds | 1u;
    }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase != FramePhase.Animation)
        {
            return;
        }
        var registry = RenderRegistry.For(world);
        float dt = world.Time.deltaTime;
        float now = world.Time.time;
        // Advancing never enables or disables anything, so the lists hold still during the loops.
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].Advance(dt);
        }
        var trails = registry.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            trails[i].Record(now);
        }
    }
}
