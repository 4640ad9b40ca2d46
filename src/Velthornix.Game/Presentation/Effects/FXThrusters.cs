using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The ship's manoeuvring thrusters: the particle systems whose emission the ship switches with its visuals.</summary>
public class FXThrusters : Behaviour
{
    /// <summary>The thruster particle systems (those on this object and its children).</summary>
    public List<ParticleSystem> thrusters = [];

    /// <summary>Switches emission of every thruster particle system on or off.</summary>
    public virtual void StateRenders(bool enable) => Effects.Play(thrusters, enable);
}
