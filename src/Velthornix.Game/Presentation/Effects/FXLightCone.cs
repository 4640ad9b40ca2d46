using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A swaying light cone of the ship: its renderers and particle systems, switched with the ship's visuals.</summary>
public class FXLightCone : Behaviour
{
    /// <summary>The cone's renderers.</summary>
    public MeshRenderer[] renderer = [];

    /// <summary>The cone's particle systems.</summary>
    public ParticleSystem[] particles = [];

    /// <summary>The cone is switched on (and sways).</summary>
    public bool isEnabled = true;

    /// <summary>Enables or disables the renderers and the particles' emission, and remembers the state.</summary>
    public virtual void StateRenders(bool state)
    {
        Effects.Enable(renderer, state);
        Effects.Play(particles, state);
        isEnabled = state;
    }
}
