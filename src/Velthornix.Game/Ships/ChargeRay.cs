using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Ships;

/// <summary>
/// A ray: a line from the muzzle to the charge's head. A hit on a space object ends the line there and damages it
/// in full; the ray flies on until its life ends and may hit again.
/// </summary>
public class ChargeRay : Charge
{
    /// <summary>The line from the muzzle to the charge.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>The line, then the hit test.</summary>
    protected override void LateUpdate()
    {
        if (!IsFlying)
        {
            return;
        }
        if (m_startPoint && lineRenderer)
        {
            lineRenderer!.positionCount = 2;
            lineRenderer.SetPosition(0, m_startPoint!.position);
            lineRenderer.SetPosition(1, transform.position);
        }
        base.LateUpdate();
    }

    /// <inheritdoc/>
    public override void OnHit(RaycastHit hit)
    {
        var struck = SpaceObjectOf(hit.collider);
        if (!struck)
        {
            return;
        }
        if (lineRenderer)
        {
            lineRenderer!.positionCount = 2;
            lineRenderer.SetPosition(1, hit.point);
        }
        SendDamage(struck!, damage, hit.point, DirectionTo(hit.point));
    }
}
