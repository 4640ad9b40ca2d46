namespace Velthornix.Engine.Animation;

/// <summary>Code attached to an animator state: told when the state is entered, updated and left.</summary>
/// <remarks>
/// One instance serves every animator that uses the controller; keep per-animator data keyed by the animator.
/// Callbacks run in the animation phase (or inside <see cref="Animator.Play(string, int, float)"/>).
/// </remarks>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state played for a frame.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state was left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
