using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Animation;

/// <summary>Advances the enabled clip players and animators of a world in the animation phase of every frame.</summary>
/// <remarks>Created on first use and added to the world's systems. Steady frames allocate nothing.</remarks>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Behaviour?> _players = new();
    private bool _running;
    private bool _hasHoles;

    private AnimationSystem()
    {
    }

    /// <summary>The animation system of <paramref name="world"/>, created and added to it on first use.</summary>
    public static AnimationSystem For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem();
            world.AddSystem(system);
        }
        return system;
    }

    internal void Register(Behaviour player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    internal void Unregister(Behaviour player)
    {
        int i = _players.IndexOf(player);
        if (i < 0)
        {
            return;
        }
        if (_running)
        {
            // Removing while iterating would shift the others past the loop index; leave a hole instead.
            _players[i] = null;
            _hasHoles = true;
        }
        else
        {
            _players.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase != FramePhase.Animation)
        {
            return;
        }
        float dt = world.Time.deltaTime;
        float unscaled = world.Time.unscaledDeltaTime;
        _running = true;
        try
        {
            for (int i = 0; i < _players.Count; i++)
            {
                var p = _players[i];
                if (p is null || !p.isActiveAndEnabled)
                {
                    continue;
                }
                if (p is LegacyAnimation a)
                {
                    a.Advance(dt);
                }
                else if (p is Animator an)
                {
                    an.Advance(dt, unscaled);
                }
            }
        }
        finally
        {
            _running = false;
        }
        if (_hasHoles)
        {
            _players.RemoveAll(static p => p is null);
            _hasHoles = false;
        }
    }
}
