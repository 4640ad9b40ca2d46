using System.Numerics;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// An engine's flame: particle systems whose length (local z scale) follows the throttle, with 1.5 more while the
/// afterburner burns; a remote player's ship starts at 1.25 until its first throttle event.
/// </summary>
public class FXEngineJetFlame : EngineJet
{
    /// <summary>The flame's particle systems.</summary>
    public List<ParticleSystem> jetsFlame = [];

    /// <summary>The afterburner lengthens the flame.</summary>
    public bool scaleWithForsage = true;

    /// <summary>The throttle lengthens the flame.</summary>
    public bool scaleWithThrottle = true;

    /// <summary>The flame's length factor.</summary>
    public float flameSize = 1f;

    /// <summary>Each flame's local scale on the first frame.</summary>
    public Vector3[] initialScale = [];

    /// <inheritdoc />
    protected override float ForsageShare => 1.5f;

    /// <inheritdoc />
    protected override float? RemoteStart => 1.25f;

    /// <inheritdoc />
    protected override float Target =>
        ((scaleWithThrottle ? targetThrottle : 0f) + (scaleWithForsage ? forsageThrottle : 0f)) * Effects.Finite(flameSize, 1f);

    /// <summary>Plays (true) or stops (false) the flame's particle systems.</summary>
    public virtual void StateRenders(bool state) => Effects.Play(jetsFlame, state);

    /// <summary>Records each flame's initial scale, then the common start.</summary>
    protected override void Start()
    {
        initialScale = new Vector3[jetsFlame.Count];
        for (int i = 0; i < jetsFlame.Count; i++)
        {
            initialScale[i] = jetsFlame[i] ? jetsFlame[i].transform.localScale : Vector3.One;
        }
        base.Start();
    }

    /// <inheritdoc />
    protected override void Apply(float dt)
    {
        for (int i = 0; i < jetsFlame.Count && i < initialScale.Length; i++)
        {
            if (jetsFlame[i])
            {
                jetsFlame[i].transform.localScale = new Vector3(initialScale[i].X, initialScale[i].Y, throttle);
            }
        }
    }
}
