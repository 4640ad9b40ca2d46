using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine's afterburner jet: the sparks' particle systems.</summary>
public class FXEngineJetForsage : Behaviour
{
    /// <summary>The sparks' particle systems.</summary>
    public List<ParticleSystem> sparks = [];

    /// <summary>Switches the sparks' emission on or off.</summary>
    public virtual void StateRenders(bool state) => Effects.Play(sparks, state);
}
