/*
 * Flies the tutorial through the same controls a pilot has: the panel button, mouse, steering,
 * throttle, afterburner and guns. The helpers at the end share one pattern: a condition is polled
 * inside the pilot's world on each step, and it may also steer, until it holds or its frame budget
 * runs out. Each stage therefore depends on the one before it having finished. Meanwhile the state
 * changes and analytics events pile up, and both are compared as whole sequences once the hangar
 * is reached.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Tutorial;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using State = Velthornix.Game.Match.Tutorial.TutorialMission.TutorialState;

namespace Velthornix.Game.Tests.Match.Tutorial;

/// <summary>
/// The first-run tutorial flown by a headless first-start client of the local services, through the pilot's controls
/// and the tutorial's button: from the arrival to the finish, back to "start-screen" and on to the hangar.
/// </summary>
public sealed class TutorialFlightTests
{
    /// <summary>
    /// Frames per second of game time. The waits take their budgets in frames, so 25 * Seconds is
    /// 1250 frames.
    /// </summary>
    private const int Seconds = 50;

    /// <summary>
    /// The expected analytics in exact order. Step 11 is reported twice and step 16 not at all, so
    /// the 21 entries don't match the states one to one.
    /// </summary>
    private static readonly string[] s_fullRun =
    [
        "Tutorial Step 2", "Tutorial Step 3", "Tutorial Step 4", "Tutorial Step 5", "Tutorial Step 6", "Tutorial Step 7",
        "Tutorial Step 8", "Tutorial Step 9", "Tutorial Step 10", "Tutorial Step 11", "Tutorial Step 11", "Tutorial Step 12",
        "Tutorial Step 13", "Tutorial Step 14", "Tutorial Step 15", "Tutorial Step 17", "Tutorial Step 18", "Tutorial Step 19",
        "Tutorial Step 20", "Tutorial Step 21 - final", "Tutorial Step Completed",
    ];

    /// <summary>
    /// The same run up to step 10, then straight to the two closing entries.
    /// </summary>
    private static readonly string[] s_cutAtTen =
    [
        "Tutorial Step 2", "Tutorial Step 3", "Tutorial Step 4", "Tutorial Step 5", "Tutorial Step 6", "Tutorial Step 7",
        "Tutorial Step 8", "Tutorial Step 9", "Tutorial Step 10", "Tutorial Step 21 - final", "Tutorial Step Completed",
    ];

    /// <summary>
    /// The number is the remote limit on tutorial states. 23 lies above the last state reached, 21,
    /// so nothing is cut; 10 ends the training at the firing range.
    /// </summary>
    public static TheoryData<int, string[]> Runs => new() { { 23, s_fullRun }, { 10, s_cutAtTen } };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_first_start_flies_the_tutorial_state_by_state_then_goes_on_to_the_hangar(int tutorialStates, string[] steps)
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient(firstStart: true);
        var states = new List<State>();
        // Subscribed before the tutorial scene exists, so that the first state is recorded as
        // well.
        pilot.Run(() => TutorialMission.TutorialChangeEvent += states.Add);
        h.Eventually("the first start loads the tutorial", () => pilot.Read(() => Mission() != null), detail: pilot.Describe);
        // The served settings were applied during the start-up; this one as a remote setting would set it.
        pilot.Run(() => RemoteSettingsVariables.TutorialStates = tutorialStates);
        var frames = h.Steps;
        frames.Until("the arrival hands over to the welcome panel", () => pilot.Read(() => Shows(Mission()!.welcome)), 25 * Seconds, pilot.Describe);
        h.Check("the arrival switched the team panel's points and clock off", () => pilot.Read(() =>
            HUDController.Instance!.hudCombatStatistics is { } panel && !panel.timer!.gameObject.activeSelf && !panel.alliesSidePoint!.gameObject.activeSelf
            && !panel.enemySidePoint!.gameObject.activeSelf && !panel.colon!.gameObject.activeSelf));
        h.Check("the controls stay locked on the welcome panel", () => pilot.Read(() => PlayerInput.Instance is { blockControl: true, blockThrottle: true, blockFire: true }));

        Press(h, pilot, "welcome", m => m.device);
        // The order matters: the button press is reported before the step it leads to.
        h.Check("the first press reports the button and step 2", () => pilot.Analytics.Events.TakeLast(2).SequenceEqual(["Tutorial Next Button Press", "Tutorial Step 2"]),
            pilot.Describe);
        Press(h, pilot, "device", m => m.direction);
        Press(h, pilot, "direction", m => m.directionHelper);

        // The hint overlay makes way while the mouse button is held and comes back once it has been let go a while.
        var hints = pilot.Read(() => Mission()!.helpers!);
        // The hints have to be visible first, or the check that they hide would pass without
        // testing anything.
        frames.Until("the hints show", () => pilot.Read(() => hints.isShow), Seconds);
        pilot.Run(() => InputState.For(pilot.World).SetMouseButton(0, true));
        frames.Until("the hints hide while the mouse is held", () => pilot.Read(() => !hints.isShow), 10);
        // Two more seconds with the button down show that the pause before returning counts from
        // the release, not from the moment of hiding.
        frames.RunFrames(2 * Seconds);
        h.Check("they stay hidden while it is held", () => pilot.Read(() => !hints.isShow));
        pilot.Run(() => InputState.For(pilot.World).SetMouseButton(0, false));
        frames.Until("the hints come back after the pause", () => pilot.Read(() => hints.isShow), 3 * Seconds);

        // Copied into an array, so the loop has its own fixed list while points are switched off
        // during the practice.
        var marked = pilot.Read(() => Mission()!.directionTrigger!.activationTargets.ToArray());
        foreach (var point in marked)
        {
            frames.Until("the ship looks at a marked point", () => pilot.Read(() =>
            {
                // A point switches itself off once it has been aimed at, so inactive means done.
                // Points that went out while the ship turned past them are skipped the same way.
                if (!point!.activeSelf)
                {
                    return true;
                }
                SteerAt(point.transform.position);
                return false;
            }), 20 * Seconds, pilot.Describe);
        }
        Wait(h, pilot, "the aiming practice is done", m => Shows(m.throttle));

        Press(h, pilot, "throttle", m => m.throttleHelper);
        h.Check("the HUD's centre message shows the throttle task", () => pilot.Read(() =>
            CentreMessage() is { } message && message.m_targetAlpha == 1f
            && message.mainMessage!.text == LocalizationManager.GetTermTranslation("set-throttle-to-99").ToUpperInvariant()),
            () => pilot.Read(() => $"'{CentreMessage()?.mainMessage?.text}' at {CentreMessage()?.m_targetAlpha}"));
        pilot.Run(() => PlayerInput.Instance!.SetThrottle(1f));
        Wait(h, pilot, "full throttle leads on", m => Shows(m.forsage));
        Press(h, pilot, "afterburner", m => m.forsageHelper);
        pilot.Run(() => PlayerInput.Instance!.ForsageStart());
        Wait(h, pilot, "the afterburner leads on", m => Shows(m.navigation));
        // This step opens no panel, so the state itself is what shows that the press worked.
        Press(h, pilot, "navigation", m => m.currentState == State.navigationProcess);
        // The target is the first waypoint that is active and has a callback, that is, the one the
        // mission is waiting on. It is looked up again on each step, so the ship turns to the next
        // one as soon as this one is reached.
        FlyTo(h, pilot, "the waypoints", m => m.pathPointController!.pathPoints.FirstOrDefault(p => p != null && p.gameObject.activeSelf && p.m_callback is not null)?.transform.position,
            m => m.currentState != State.navigationProcess);

        // With a limit of 10 the finish panel opens while the state is still toFiringRange, and
        // the rest of the training is skipped.
        if (tutorialStates == 10)
        {
            Wait(h, pilot, "the setting cuts the tutorial short at the firing range", m => Shows(m.finish) && m.currentState == State.toFiringRange);
        }
        else
        {
            Wait(h, pilot, "the firing-range panel", m => Shows(m.firingRange));
            Press(h, pilot, "firing range", m => m.currentState == State.toFiringRangeProcess);
            FlyTo(h, pilot, "the firing range", m => m.fireRangePoint != null ? m.fireRangePoint.transform.position : null, m => Shows(m.targetLocking));
            Press(h, pilot, "target locking", m => m.aimming);
            Press(h, pilot, "aiming", m => m.lockAndHoldTrainingTarget);
            Press(h, pilot, "lock and hold", m => m.trainingTarget != null);
            h.Check("the lock state moves past the attack panel at once", () => pilot.Read(() => Mission()!.currentState == State.attackTheTarget));
            // Fetched once and kept, because the steering loop and the failure text below both use
            // the fighter while the mission moves on.
            var target = pilot.Read(() => Mission()!.trainingTarget!.GetComponent<SpaceShipFighter>()!);
            h.Check("the training target floats passive and idle", () => pilot.Read(() =>
                target.GetComponent<AIShipFighter>() is { passive: true, state: AIShipFighter.AIState.nothing }));
            frames.Until("the training target is destroyed", () => pilot.Read(() =>
            {
                var mission = Mission()!;
                // Checked before any steering, so the target's transform isn't touched after its
                // destruction. The comparison relies on the order of the TutorialState values.
                if (mission.currentState >= State.weaponsReloading)
                {
                    return true;
                }
                SteerAt(target.transform.position);
                // Until this state is reached the ship only turns towards the target, so no shot
                // is fired before the mission asks for it.
                if (mission.currentState == State.attackingTheTarget)
                {
                    // Slow, nose on the target, guns firing.
                    PlayerInput.Instance!.SetThrottle(0.05f);
                    PlayerInput.Instance.Fire();
                }
                return false;
            }), 400 * Seconds, () => pilot.Describe() + pilot.Read(() =>
                $" target shield {target.currentShieldCapacity} hull {target.currentHullArmor} at {Vector3.Distance(target.transform.position, PlayerInput.Instance!.spaceShip!.transform.position)},"
                + $" fire blocked {PlayerInput.Instance!.blockFire}, weapons {string.Join(",", PlayerInput.Instance.spaceShip!.weapons.Select(w => w == null ? "none" : w.currentChargeCount + "/" + w.chargeCount))}"));
            // Together with the state check above, this shows that attackTheTarget is passed
            // through without its panel being opened.
            h.Check("the attack panel never showed", () => pilot.Read(() => !Shows(Mission()!.attackTheTarget)));
            Wait(h, pilot, "the reloading panel", m => Shows(m.weaponsReloading));
            Press(h, pilot, "reloading", m => m.currentState == State.weaponsReloadingProcess);
            // The reload key's work, as the weapon marker does it: the second gun reloads its magazine.
            pilot.Run(() => PlayerInput.Instance!.spaceShip!.weapons[1]!.Recharge());
            // A reload takes longer than a panel change, so this wait gets 60 seconds instead of
            // the usual 10.
            Wait(h, pilot, "a reloaded weapon leads on", m => Shows(m.endTutorial), 60);
            Press(h, pilot, "end of the training", m => m.finish);
        }

        // Both the full and the shortened run arrive here, so the ending is checked the same way
        // for each.
        h.Check("the finish panel's button goes to the hangar", () => pilot.Read(() => Mission()!.actionButton!.buttonText!.text == "TO THE HANGAR"));
        pilot.Run(() => Mission()!.actionButton!.button!.Press());
        h.ReachHangar("the start screen runs again and goes on to the hangar", pilot);

        var events = pilot.Analytics.Events;
        var reported = events.Where(e => e.StartsWith("Tutorial Step", StringComparison.Ordinal)).ToArray();
        Assert.Equal(steps, reported);
        // One press event goes with each step but one: 20 for the full run and 10 for the short
        // one. The test itself presses only 13 and 7 buttons, so steps passed by flying or
        // shooting are counted as well.
        Assert.Equal(steps.Length - 1, events.Count(e => e == TutorialMission.NextButtonEvent));
        // The states are numbered from 1. The short run visits 1 to 10, the full run 1 to 21
        // without 16.
        var expectedStates = tutorialStates == 10
            ? Enumerable.Range(1, 10).Select(i => (State)i)
            : Enumerable.Range(1, 21).Where(i => i != 16).Select(i => (State)i);
        Assert.Equal(expectedStates, states);
        // The chain ran twice: the tutorial on the first pass only, then on to the hangar.
        Assert.Equal(2, events.Count(e => e == "Play Tutorial "));
        Assert.Equal(1, events.Count(e => e == "Loading training-navigation completed"));
        Assert.Equal("true", pilot.Preferences.GetString("tutorial", ""));
        Assert.False(pilot.Read(() => Velthornix.Engine.Networking.Network.offlineMode), "the room service stayed offline");
    }

    /// <summary>
    /// Gives null outside the training scene, which callers use to wait for the tutorial to load.
    /// It looks in the current world, so it has to be called inside the pilot's Run or Read.
    /// </summary>
    private static TutorialMission? Mission() =>
        SceneManager.GetActiveScene().name == Utilities.TRAINING_SCENE ? EngineObject.FindObjectOfType<TutorialMission>() : null;

    private static bool Shows(GameObject? panel) => panel != null && panel.activeSelf;

    // The centre message the tutorial writes its tasks to: the battle HUD's.
    private static HUDCombatMessage? CentreMessage() => HUDController.Instance?.hudCombatStatistics?.combatMessage;

    /// <summary>
    /// Sets the controls only; the ship turns during the following steps, so callers repeat this on
    /// each one. The point must differ from the ship's position, since a zero vector has no
    /// direction.
    /// </summary>
    private static void SteerAt(Vector3 point)
    {
        var input = PlayerInput.Instance!;
        var ship = input.spaceShip!;
        input.SetDirection(Vector3.Normalize(point - ship.transform.position));
    }

    // Waits for the panel's button to be bound, presses it through the toolkit and waits for what follows.
    private static void Press(GameHarness h, HarnessClient pilot, string panel, Func<TutorialMission, GameObject?> next) =>
        Press(h, pilot, panel, m => Shows(next(m)));

    /// <summary>
    /// Waits until the mission shows and the button has its callback, since a press before that
    /// would have nothing to run. It returns only once the following condition holds, so presses
    /// can be written one after another.
    /// </summary>
    private static void Press(GameHarness h, HarnessClient pilot, string panel, Func<TutorialMission, bool> next)
    {
        h.Steps.Until($"the {panel} panel waits for the button", () => pilot.Read(() =>
            Mission() is { } m && m.isShow && m.actionButton!.m_buttonActionCallback is not null), 5 * Seconds, pilot.Describe);
        pilot.Run(() => Mission()!.actionButton!.button!.Press());
        Wait(h, pilot, $"after the {panel} panel", next);
    }

    /// <summary>
    /// While no mission is loaded the condition counts as not met, so a scene change can't cause a
    /// null access. The failure text adds the tutorial state to show where the flight got stuck.
    /// </summary>
    private static void Wait(GameHarness h, HarnessClient pilot, string name, Func<TutorialMission, bool> condition, int seconds = 10) =>
        h.Steps.Until(name, () => pilot.Read(() => Mission() is { } m && condition(m)), seconds * Seconds,
            () => pilot.Describe() + " state " + pilot.Read(() => Mission()?.currentState.ToString() ?? "none"));

    // Steers at the point the mission names, full throttle, until done.
    private static void FlyTo(GameHarness h, HarnessClient pilot, string name, Func<TutorialMission, Vector3?> point, Func<TutorialMission, bool> done) =>
        h.Steps.Until("the ship flies " + name, () => pilot.Read(() =>
        {
            var mission = Mission()!;
            // Tested before steering, so no further control input is given once the goal is
            // reached.
            if (done(mission))
            {
                return true;
            }
            // With no point to aim at, such as between two waypoints, the controls keep their last
            // values for this step.
            if (point(mission) is { } at)
            {
                // Slow while the nose is off the point or the point is close, so the ship doesn't circle it.
                var ship = PlayerInput.Instance!.spaceShip!.transform;
                var to = at - ship.position;
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // 0.9 means the nose is within about 26 degrees of the point.
                float facing = Vector3.Dot(Vector3.Normalize(to), ship.forward);
                SteerAt(at);
                // Off course the throttle is 0.15. On course it grows with distance: 60 units away
                // gives 60 / 300 + 0.2 = 0.4, and from 240 units on it is full.
                PlayerInput.Instance.SetThrottle(facing < 0.9f ? 0.15f : Math.Clamp(to.Length() / 300f + 0.2f, 0.2f, 1f));
            }
            return false;
        }), 180 * Seconds, () => pilot.Describe() + " at " + pilot.Read(() => PlayerInput.Instance?.spaceShip?.transform.position.ToString() ?? "?"));
}
