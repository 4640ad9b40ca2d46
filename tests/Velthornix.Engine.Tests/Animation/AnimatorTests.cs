/*
 * Drives an Animator through a small three-state controller and checks which state is current,
 * which enter and exit callbacks ran, and how parameters change. Each test passes Rig a callback
 * that adds just the transitions it needs, then sets parameters or calls Play and steps the
 * headless host. Transitions are evaluated during host steps, whereas Play switches state at once.
 * A Tracker attached to the states writes to one shared list, so the order of exits and enters can
 * be asserted.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private sealed class Tracker : StateMachineBehaviour
    {
        public List<string>? Calls;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls?.Add("enter " + stateInfo.name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls?.Add("exit " + stateInfo.name);
    }

    /// <summary>
    /// The state added first, closed, is the one entered on the first step unless Play chose
    /// another. Transitions are configured before the controller is given to the animator. A state
    /// added inside configure would get no tracker, because the loop has already run.
    /// </summary>
    private (Animator Animator, CanvasGroup Group) Rig(Action<AnimatorController, AnimatorState, AnimatorState, AnimatorState> configure)
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("go", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("open", AnimatorControllerParameterType.Bool);
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        // The default of 2 lies just outside the "greater than 2" condition used below, so that
        // condition fails until a test raises the count.
        controller.AddParameter("count", AnimatorControllerParameterType.Int, 2);
        var closed = controller.AddState("closed", Clip("closed", 0f));
        var opening = controller.AddState("open", Clip("open", 1f));
        var idle = controller.AddState("idle");
        // One tracker serves all three states, which puts their callbacks into a single ordered
        // list.
        var tracker = new Tracker { Calls = _calls };
        foreach (var s in controller.states)
        {
            s.AddBehaviour(tracker);
        }
        configure(controller, closed, opening, idle);
        var go = new GameObject("window");
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, group);
    }

    /// <summary>
    /// A constant curve makes alpha show which state's clip was applied: 0 for closed, 1 for open.
    /// Its keys span one second, which sets the pace of normalizedTime.
    /// </summary>
    private static AnimationClip Clip(string name, float alpha)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Constant(0f, 1f, alpha));
        return clip;
    }

    [Fact]
    public void Trigger_takes_a_transition_once_and_is_consumed()
    {
        // Both directions wait for the same trigger, so a trigger that was not consumed would send
        // the animator back to closed in a later frame.
        var (animator, group) = Rig((c, closed, open, _) =>
        {
            closed.AddTransition(open).AddCondition(AnimatorConditionMode.If, 0, "go");
            open.AddTransition(closed).AddCondition(AnimatorConditionMode.If, 0, "go");
        });
        _host.Step();
        Assert.Equal(new[] { "enter closed" }, _calls);
        animator.SetTrigger("go");
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("open"));
        // The new state's clip is already applied in the step that takes the transition.
        Assert.Equal(1f, group.alpha);
        _host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("open"));
        Assert.Equal(new[] { "enter closed", "exit closed", "enter open" }, _calls);

        animator.SetTrigger("go");
        // The reset comes before any step, so the animator never gets to act on the trigger.
        animator.ResetTrigger("go");
        _host.StepFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("open"));
    }

    /// <summary>
    /// The first row meets both conditions. The second fails on the bool, and the third because
    /// Greater is strict: 2 is not greater than 2.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 2, false)]
    public void Bool_and_int_conditions_must_all_hold(bool open, int count, bool expectOpen)
    {
        var (animator, _) = Rig((c, closed, opening, _) =>
            closed.AddTransition(opening)
                .AddCondition(AnimatorConditionMode.If, 0, "open")
                .AddCondition(AnimatorConditionMode.Greater, 2, "count"));
        animator.SetBool("open", open);
        animator.SetInteger("count", count);
        _host.StepFrames(2);
        Assert.Equal(expectOpen, animator.GetCurrentAnimatorStateInfo(0).IsName("open"));
    }

    [Fact]
    public void Exit_time_transition_waits_for_the_state_to_play_through()
    {
        // The transition has no conditions, so the exit time alone decides when it is taken.
        var (animator, _) = Rig((c, closed, opening, idle) =>
        {
            var t = opening.AddTransition(idle);
            t.hasExitTime = true;
            t.exitTime = 1f;
        });
        animator.Play("open");
        // No step has run yet: Play enters the state immediately, and closed is never entered.
        Assert.Equal(new[] { "enter open" }, _calls);
        // Four steps of 0.2 s reach 0.8 of the one-second clip, short of the exit time; the next
        // 0.25 s brings it to 1.05 and lets the transition through.
        _host.StepFrames(4, 0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("open"));
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        _host.Step(0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(new[] { "enter open", "exit open", "enter idle" }, _calls);
    }

    [Fact]
    public void Play_restarts_a_state_from_its_start_with_exit_and_enter()
    {
        var (animator, _) = Rig((_, _, _, _) => { });
        animator.Play("idle");
        _host.Step(0.25f);
        // The idle state has no clip, yet its normalized time still advances by 0.25 in a quarter
        // of a second.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // Playing the current state again is a real restart: the time returns to 0 at once and
        // both callbacks run.
        animator.Play("idle", 0, 0f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(new[] { "enter idle", "exit idle", "enter idle" }, _calls);
        // An unknown state name leaves the current state in place and does not throw.
        animator.Play("no such state");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void Float_damping_approaches_the_target_smoothly()
    {
        var (animator, _) = Rig((_, _, _, _) => { });
        var values = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // The host is never stepped here; damping advances only by the delta time passed in.
            // Sixty calls cover one second, ten times the 0.1 s damping time, so the value ends
            // close to 10.
            animator.SetFloat("speed", 10f, 0.1f, 1f / 60f);
            values.Add(animator.GetFloat("speed"));
        }
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.InRange(values[0], 0.01f, 2f);
        // The upper bound leaves room for float rounding but not for a visible overshoot.
        Assert.InRange(values[^1], 9.9f, 10.0001f);
        animator.SetFloat("speed", 3f);
        Assert.Equal(3f, animator.GetFloat("speed"));
        // A damping time of zero sets the target directly, as the overload without damping does.
        animator.SetFloat("speed", 5f, 0f, 1f / 60f);
        Assert.Equal(5f, animator.GetFloat("speed"));
    }

    [Fact]
    public void Any_state_transition_is_checked_first()
    {
        // One trigger satisfies both transitions out of closed, so ending in idle rather than open
        // proves the any-state one wins, although it was added second.
        var (animator, _) = Rig((c, closed, opening, idle) =>
        {
            closed.AddTransition(opening).AddCondition(AnimatorConditionMode.If, 0, "go");
            var any = c.AddAnyStateTransition(idle);
            any.AddCondition(AnimatorConditionMode.If, 0, "go");
            any.canTransitionToSelf = false;
        });
        _host.Step();
        animator.SetTrigger("go");
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // With canTransitionToSelf off, the second trigger must not make idle exit and enter
        // itself, so the list gains no entries.
        animator.SetTrigger("go");
        _host.StepFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(new[] { "enter closed", "exit closed", "enter idle" }, _calls);
    }
}
