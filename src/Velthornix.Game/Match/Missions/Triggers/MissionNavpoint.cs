using Velthornix.Engine.Animation;
using Velthornix.Engine.Physics;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>A point to fly to: shown when initialised, complete when the local ship touches its volume.</summary>
public class MissionNavpoint : MissionTrigger
{
    /// <summary>Plays "show" and "hide"; the one on the same object when not set.</summary>
    public Animator? mAnimator;

    /// <summary>The trigger volume; the one on the same object when not set.</summary>
    public Collider? mCollider;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        mAnimator ??= GetComponent<Animator>();
        mCollider ??= GetComponent<Collider>();
        gameObject.SetActive(true);
        if (mCollider != null)
        {
            mCollider.enabled = true;
        }
        Waypoints.Play(mAnimator, Waypoints.Show);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => Reached(other);

    /// <summary>Completes when <paramref name="other"/> belongs to the local ship; other ships and bots pass through.</summary>
    public void Reached(Collider? other) => Reached(other, Waypoints.IsLocalShip(other));

    /// <summary>Completes when <paramref name="isLocalShip"/> says the touching collider is the local ship's.</summary>
    internal void Reached(Collider? other, bool isLocalShip)
    {
        if (!isInit || isCompleted || other == null || !isLocalShip)
        {
            return;
        }
        Waypoints.Play(mAnimator, Waypoints.Hide);
        Activate();
        if (mCollider != null)
        {
            mCollider.enabled = false;
        }
        gameObject.SetActive(false);
    }
}
