using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// Base of the camera followers: a target transform, followed every physics step, late in every frame or on demand;
/// with <see cref="m_AutoTargetPlayer"/> set, the object tagged "Player" is taken whenever the target is missing or
/// inactive.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class AbstractTargetFollower : Behaviour
{
    /// <summary>The tag of the object an auto-targeting follower takes.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The transform followed, or none.</summary>
    public Transform? m_Target;

    /// <summary>Take the object tagged "Player" when the target is missing or inactive.</summary>
    public bool m_AutoTargetPlayer = true;

    /// <summary>When the follower follows.</summary>
    public UpdateType m_UpdateType = UpdateType.FixedUpdate;

    /// <summary>The target's rigid body, noted when the follower starts.</summary>
    public Rigidbody? targetRigidbody;

    /// <summary>The transform followed, or none.</summary>
    public Transform? Target => m_Target != null ? m_Target : null;

    /// <summary>Follows <paramref name="newTransform"/>; none stops following.</summary>
    public virtual void SetTarget(Transform? newTransform) => m_Target = newTransform;

    /// <summary>One follow step for a follower of <see cref="UpdateType.ManualUpdate"/>.</summary>
    public void ManualUpdate() => Step(UpdateType.ManualUpdate, Time.deltaTime);

    /// <summary>Targets the object tagged "Player", when one exists.</summary>
    public void FindAndTargetPlayer()
    {
        var player = GameObject.FindGameObjectWithTag(PlayerTag);
        if (player != null)
        {
            SetTarget(player.transform);
        }
    }

    /// <summary>One follow step over <paramref name="deltaTime"/> seconds.</summary>
    protected abstract void FollowTarget(float deltaTime);

    /// <inheritdoc />
    protected override void Start()
    {
        if (m_AutoTargetPlayer)
        {
            FindAndTargetPlayer();
        }
        if (Target != null)
        {
            targetRigidbody = Target.GetComponent<Rigidbody>();
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate() => Step(UpdateType.FixedUpdate, Time.fixedDeltaTime);

    /// <inheritdoc />
    protected override void LateUpdate() => Step(UpdateType.LateUpdate, Time.deltaTime);

    private void Step(UpdateType when, float deltaTime)
    {
        if (m_AutoTargetPlayer && (Target == null || !Target.gameObject.activeInHierarchy))
        {
            FindAndTargetPlayer();
        }
        if (m_UpdateType == when)
        {
            FollowTarget(deltaTime);
        }
    }
}
