using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// Complete when the player's ship looks at an object tagged "info" on the layer "ai": a 50000-unit ray along its
/// nose that skips trigger volumes, so a bot's targeting sphere never hides the point. The point goes 2 s later.
/// </summary>
public class PlayerDirectionTrigger : MissionTrigger
{
    /// <summary>Length of the look ray.</summary>
    public const float RayLength = 50000f;

    /// <summary>The layer mask of the points (layer 11 only).</summary>
    public const int InfoMask = 1 << 11;

    /// <summary>Tag of the points to look at.</summary>
    public const string InfoTag = "info";

    /// <summary>The player's ship's transform, taken at <see cref="Init"/>.</summary>
    public Transform? m_playerShipTransform;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        var ship = PlayerInput.Instance?.spaceShip;
        m_playerShipTransform = ship != null ? ship.transform : null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isInit || isCompleted)
        {
            return;
        }
        if (m_playerShipTransform == null)
        {
            var ship = PlayerInput.Instance?.spaceShip;
            m_playerShipTransform = ship != null ? ship.transform : null;
            if (m_playerShipTransform == null)
            {
                return;
            }
        }
        if (!Physics.Raycast(m_playerShipTransform.position, m_playerShipTransform.forward, out var hit, RayLength, InfoMask, QueryTriggerInteraction.Ignore))
        {
            return;
        }
        var target = hit.collider != null ? hit.collider.gameObject : null;
        if (target == null || !target.CompareTag(InfoTag))
        {
            return;
        }
        target.SetActive(false);
        Destroy(target, 2f);
        Activate();
    }
}
