using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;

namespace Velthornix.Game.Ships;

/// <summary>
/// The bot's targeting sphere: a trigger of radius <see cref="targetingRange"/> on the layer "ai", which meets only
/// ships. An enemy ship that stays inside while the pilot patrols becomes its target.
/// </summary>
/// <remarks>Runs in the physics step's trigger callbacks.</remarks>
public class AIAutoTargetExtension : AIExtension
{
    /// <summary>The sphere's radius.</summary>
    public float targetingRange = 2000f;

    /// <summary>The pilot of the owner ship.</summary>
    public AIShipFighter? _mAiSHipFighter;

    /// <summary>Binds to the ship and its pilot; the sphere becomes a trigger of <see cref="targetingRange"/> on the layer "ai".</summary>
    public override void Init(SpaceShipFighter owner)
    {
        base.Init(owner);
        _mAiSHipFighter = owner.GetComponent<AIShipFighter>();
        var sphere = GetComponent<SphereCollider>() ?? gameObject.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = targetingRange;
        gameObject.layer = GameLayers.Ai;
    }

    /// <summary>An enemy ship inside the sphere is taken as the target of a patrolling, active pilot.</summary>
    protected override void OnTriggerStay(Collider other) => Consider(other);

    /// <summary>The pick-up rule for one collider inside the sphere (see <see cref="OnTriggerStay"/>).</summary>
    public void Consider(Collider other)
    {
        var owner = m_owner;
        var pilot = _mAiSHipFighter;
        // Only a patrolling pilot takes a target: one that attacks or breaks away looks no further (it holds every
        // ship in range in every step).
        if (owner is null || pilot is null || pilot.passive || other is null || pilot.state != AIShipFighter.AIState.patrol)
        {
            return;
        }
        var go = other.gameObject;
        if (go.layer != GameLayers.Ships || go == owner.gameObject)
        {
            return;
        }
        var ship = go.GetComponent<SpaceShip>();
        if (ship is null)
        {
            return;
        }
        var side = ship.networkBehaviour;
        if (side is null || side.GetTeam() == owner.GetShipNetworkBehaviour().GetTeam())
        {
            return;
        }
        pilot.target = ship;
        pilot.State = AIShipFighter.AIState.attack;
    }
}
