using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// Near passes heard from the local ship: another ship's charge entering the volume (layer 10), or a ship passing at
/// 30 or more, relative to the local ship too (layer 9).
/// </summary>
/// <remarks>Main thread only. Runs in the physics callbacks.</remarks>
public class SFXNear : Behaviour
{
    /// <summary>The least speed, own and relative to the local ship, of a ship that sounds.</summary>
    public const float PassSpeed = 30f;

    /// <summary>Plays for passing ships.</summary>
    public SFXPlayer? nearShipPlayer;

    /// <summary>Plays for passing charges.</summary>
    public SFXPlayer? nearBulletPlayer;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => Near(other);

    /// <summary>A collider entered the volume: a charge of another ship, or a ship passing fast enough, plays its sound.</summary>
    public void Near(Collider other)
    {
        var local = SFXShipGate.LocalShip();
        if (local == null || other == null)
        {
            return;
        }
        switch (other.gameObject.layer)
        {
            case GameLayers.NoRadar:
                var charge = other.gameObject.GetComponent<Charge>();
                var owner = charge != null ? charge.owner : null;
                int? ownerId = owner != null && owner.networkBehaviour is not null ? SFXShipGate.NetworkId(owner) : null;
                if (ownerId is int id && id != SFXShipGate.NetworkId(local))
                {
                    nearBulletPlayer?.Play();
                }
                break;
            case GameLayers.Ships:
                var ship = other.transform.root.GetComponent<SpaceShipFighter>();
                if (ship != null)
                {
                    var v = Finite(ShipVelocity(ship));
                    var relative = v - Finite(ShipVelocity(local));
                    if (v.Length() >= PassSpeed && relative.Length() >= PassSpeed)
                    {
                        nearShipPlayer?.Play();
                    }
                }
                break;
        }
    }

    private static System.Numerics.Vector3 ShipVelocity(SpaceShip ship)
    {
        var body = ship.spaceShipPhysicalBasedModel != null ? ship.spaceShipPhysicalBasedModel.GetRigidbody() : ship.GetRigidbody();
        return body != null ? body.velocity : ship.velocity;
    }

    private static System.Numerics.Vector3 Finite(System.Numerics.Vector3 v) => new(
        float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
}
