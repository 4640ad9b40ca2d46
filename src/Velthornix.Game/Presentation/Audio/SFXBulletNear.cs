using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>The whizz of another ship's charge passing the local ship: on one contact in four with a near-pass volume (layer 15).</summary>
/// <remarks>Main thread only. Sits on the charge.</remarks>
public class SFXBulletNear : SFXPlayer
{
    /// <summary>The charge that carries the sound; the one on this object when empty.</summary>
    public Charge? projectile;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => NearPass(other);

    /// <summary>The charge met a collider: a near-pass volume plays the whizz on one contact in four, unless the charge is the local ship's.</summary>
    public void NearPass(Collider other)
    {
        if (other == null || other.gameObject.layer != GameLayers.NearPass)
        {
            return;
        }
        if (projectile == null)
        {
            projectile = GetComponent<Charge>();
        }
        if (SoundDraws.Random.Range(0, 4) != 3)
        {
            return;
        }
        var local = SFXShipGate.LocalShip();
        var owner = projectile != null ? projectile.owner : null;
        if (owner != null && local != null && ReferenceEquals(owner, local))
        {
            return;
        }
        Play();
    }
}
