using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>The hit sound of the local pilot's ship: plays on every hit taken from another ship while no fire burns on board.</summary>
/// <remarks>Main thread only. Subscribes when created, unsubscribes when destroyed.</remarks>
public class SFXBulletHit : SFXPlayer
{
    /// <summary>The ship; the one on this object when empty.</summary>
    public SpaceShipFighter? owner;

    private SpaceShipFighter? _subscribed;

    /// <summary>A hit on the owner: plays when it is the local pilot's ship without fire on board, hit by another ship.</summary>
    public void OnDamageTaken(float shieldDamage, float structureDamage, AttackArgs attackArgs)
    {
        if (owner == null || owner.isFireOnBoard || !SFXShipGate.IsLocalPilot(owner) || attackArgs.receiver == attackArgs.attacker)
        {
            return;
        }
        Play();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        if (owner == null)
        {
            owner = GetComponent<SpaceShipFighter>();
        }
        Subscribe();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        base.Start();
        // A player wired in code gets its owner after it was created.
        Subscribe();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.DamageTakenEvent -= OnDamageTaken;
            _subscribed = null;
        }
    }

    private void Subscribe()
    {
        if (_subscribed is null && owner != null)
        {
            _subscribed = owner;
            owner.DamageTakenEvent += OnDamageTaken;
        }
    }
}
