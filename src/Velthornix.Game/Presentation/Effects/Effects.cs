using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The switches the ship's effect components share.</summary>
internal static class Effects
{
    /// <summary>Plays or stops every live particle system of the list.</summary>
    public static void Play(IReadOnlyList<ParticleSystem> systems, bool state)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system)
            {
                continue;
            }
            if (state)
            {
                system.Play();
            }
            else
            {
                system.Stop();
            }
        }
    }

    /// <summary>Enables or disables every live renderer of the list.</summary>
    public static void Enable(IReadOnlyList<MeshRenderer> renderers, bool state)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i])
            {
                renderers[i].enabled = state;
            }
        }
    }
}
