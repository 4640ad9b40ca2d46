using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine's flame: particle systems played while the ship is shown.</summary>
public class FXEngineJetFlame : Behaviour
{
    /// <summary>The flame's particle systems.</summary>
    public List<ParticleSystem> flames = [];

    /// <summary>Plays (true) or stops (false) the flame's particle systems.</summary>
    public virtual void StateRenders(bool state) => Effects.Play(flames, state);
}
