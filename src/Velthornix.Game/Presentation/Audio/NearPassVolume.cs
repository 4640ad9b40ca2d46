using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// Carries the near-pass volume (its object: a trigger on the layer "near-pass" with <see cref="SFXNear"/>) to the
/// local pilot's ship: once that ship exists, the object moves under it, at its pivot, and stays there. Passing
/// charges and ships then meet the volume around the ship they pass, and a ray that hits it counts as a hit on that
/// ship.
/// </summary>
/// <remarks>Main thread only; it waits frame by frame until the local ship exists.</remarks>
public class NearPassVolume : Behaviour
{
    /// <summary>The ship the volume follows, once found.</summary>
    public Transform? carrier;

    /// <inheritdoc />
    protected override void Update()
    {
        if (carrier != null)
        {
            return;
        }
        var local = SFXShipGate.LocalShip();
        if (local == null)
        {
            return;
        }
        carrier = local.transform;
        transform.SetParent(carrier, false);
        transform.localPosition = System.Numerics.Vector3.Zero;
        transform.localRotation = System.Numerics.Quaternion.Identity;
    }
}
