using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

/// <summary>
/// A pooled charge of a weapon: its damage per hit as its template holds it, the ship that fired it, and the
/// hand-back to the resource loader's pool once it is spent. Flight and hits come with the weapons.
/// </summary>
public class Charge : Behaviour, IChargeFigures
{
    /// <summary>Damage per hit.</summary>
    public float damage;

    /// <summary>Flight speed in units per second; the radar leads targets with it.</summary>
    public float chargeSpeed;

    /// <summary>The ship that fired the charge; none while it waits in the pool.</summary>
    public SpaceObject? owner;

    float IChargeFigures.ChargeDamage => damage;

    /// <summary>Puts the charge's object back into the resource loader's pool.</summary>
    public virtual void CompleteUsing()
    {
        owner = null;
        ResourceLoader.Instance.PutReusableInPool(gameObject);
    }
}
