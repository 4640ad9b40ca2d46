namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// An engine's lens flares: their strength follows the throttle plus an idle 0.1, with 0.5 more while the afterburner
/// burns; a remote player's ship starts at 1.
/// </summary>
public class FXEngineJetFlare : EngineJet
{
    /// <summary>The flares driven.</summary>
    public List<FXFlareIntensity> jetsFlare = [];

    /// <inheritdoc />
    protected override float ForsageShare => 0.5f;

    /// <inheritdoc />
    protected override float? RemoteStart => 1f;

    /// <inheritdoc />
    protected override bool ZeroOnRemoval => true;

    /// <inheritdoc />
    protected override float Target => targetThrottle + 0.1f + forsageThrottle;

    /// <summary>Enables or disables every flare's lens flare.</summary>
    public virtual void StateRenders(bool state)
    {
        foreach (var flare in jetsFlare)
        {
            if (flare)
            {
                flare.StateRenrers(state);
            }
        }
    }

    /// <inheritdoc />
    protected override void Apply(float dt)
    {
        foreach (var flare in jetsFlare)
        {
            if (flare)
            {
                flare.targetEngineStrength = throttle;
            }
        }
    }
}
