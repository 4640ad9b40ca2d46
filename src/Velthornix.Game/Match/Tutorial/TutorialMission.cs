using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.Missions.Triggers;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Tutorial;

/// <summary>
/// The first-run tutorial of "training-navigation": after the single-mission arrival it walks the pilot through a
/// fixed row of states, information panels that wait for the action button and practice states that wait for the
/// pilot to do the thing (aim, throttle, afterburner, waypoints, firing range, lock, destroy the training target,
/// reload), reporting each state to the analytics. The finish panel's button sends the pilot to "start-screen", whose
/// chain then goes on to the hangar. The component is also the tutorial's panel: shown while a panel waits for the
/// button, hidden while the pilot practises.
/// </summary>
/// <remarks>Main thread only; every delay is a callback-flow wait or the panel's clips.</remarks>
public class TutorialMission : SingleMissionManager
{
    /// <summary>The states in their order.</summary>
    public enum TutorialState
    {
        /// <summary>The first panel, shown by <see cref="OnMissionStart"/>.</summary>
        welcome = 0,
        /// <summary>Panel: the controls of this device.</summary>
        getDevice = 1,
        /// <summary>Panel: steering.</summary>
        changeDirection = 2,
        /// <summary>Practice: aim at the marked points.</summary>
        changingDirection = 3,
        /// <summary>Panel: throttle.</summary>
        changeThrottle = 4,
        /// <summary>Practice: full throttle.</summary>
        changingThrottle = 5,
        /// <summary>Panel: afterburner.</summary>
        changeForsage = 6,
        /// <summary>Practice: afterburner on.</summary>
        changingForsage = 7,
        /// <summary>Panel: waypoints.</summary>
        navigationStart = 8,
        /// <summary>Practice: fly the waypoints.</summary>
        navigationProcess = 9,
        /// <summary>Panel: the firing range.</summary>
        toFiringRange = 10,
        /// <summary>Practice: reach the firing range.</summary>
        toFiringRangeProcess = 11,
        /// <summary>Panel: locking.</summary>
        targetLocking = 12,
        /// <summary>Panel: aiming.</summary>
        aimming = 13,
        /// <summary>Panel: lock and hold the target.</summary>
        lockAndHoldTrainingTarget = 14,
        /// <summary>Practice: lock the training target.</summary>
        lockAndHoldTrainingTargetProcess = 15,
        /// <summary>Passed over: the lock state moves past it.</summary>
        attackTheTarget = 16,
        /// <summary>Practice: destroy the training target.</summary>
        attackingTheTarget = 17,
        /// <summary>Panel: reloading.</summary>
        weaponsReloading = 18,
        /// <summary>Practice: reload.</summary>
        weaponsReloadingProcess = 19,
        /// <summary>Panel: the end of the training.</summary>
        endTutorial = 20,
        /// <summary>The finish panel with its way to the hangar.</summary>
        finish = 21,
    }

    /// <summary>Analytics event of every advance, pressed or not.</summary>
    public const string NextButtonEvent = "Tutorial Next Button Press";

    /// <summary>Analytics event of the finish panel.</summary>
    public const string FinalStepEvent = "Tutorial Step 21 - final";

    /// <summary>Analytics event of the finish button.</summary>
    public const string CompletedEvent = "Tutorial Step Completed";

    /// <summary>The named timer that runs from the first panel on.</summary>
    public const string FullTimer = "tutorialFull";

    /// <summary>How far ahead of the pilot the training target floats.</summary>
    public const float TrainingTargetDistance = 150f;

    /// <summary>
    /// The training target's hull: about twenty of the pilot's 6 to 8 damage hits. The catalogue's ship, with its
    /// shield refilling faster than those hits take it down, could not be destroyed, and the practice never ended.
    /// </summary>
    public const float TrainingTargetHull = 150f;

    private static readonly WorldEvent<Action<TutorialState>> s_changeEvent = new();

    /// <summary>The tutorial's button; its callback is set only while a panel waits for a press.</summary>
    public UIActionButton? actionButton;

    /// <summary>The state the tutorial is in.</summary>
    public TutorialState currentState = TutorialState.welcome;

    /// <summary>The hint overlay.</summary>
    public TutorialHelpersContainer? helpers;

    /// <summary>Panel.</summary>
    public GameObject? welcome, device, direction, directionHelper, throttle, throttleHelper, forsage, forsageHelper, stop, stopHelper,
        navigation, firingRange, targetLocking, aimming, lockAndHoldTrainingTarget, attackTheTarget, attackTheTargetHelper,
        weaponsReloading, weaponsReloadingHelper, attackMovingTarget, weaponOverheating, trainingBattle, endTutorial, finish;

    /// <summary>The marked points to aim at.</summary>
    public TutorialPlayerDirection? directionTrigger;

    /// <summary>The full-throttle condition.</summary>
    public ThrottleTrigger? throttleTrigger;

    /// <summary>Not used.</summary>
    public ThrottleTrigger? stopTrigger;

    /// <summary>The afterburner condition.</summary>
    public ForsageTrigger? forsageTrigger;

    /// <summary>The training target's destruction.</summary>
    public ShipDeathTrigger? shipDestroyTrigger;

    /// <summary>A lock on any target.</summary>
    public LockTargetTrigger? lockTrigger;

    /// <summary>A reloaded weapon.</summary>
    public ReloadTrigger? reloadTrigger;

    /// <summary>The waypoints.</summary>
    public PathPointController? pathPointController;

    /// <summary>The firing range's entry point.</summary>
    public PathPointTrigger? fireRangePoint;

    /// <summary>The firing range.</summary>
    public Transform? fireRange;

    /// <summary>The training target, once spawned.</summary>
    public AIShipFighter? trainingTarget;

    /// <summary>Calls of <see cref="OnMovedTargetsDestroy"/>.</summary>
    public int m_movedTargetsCount;

    /// <summary>Calls of <see cref="OnAttackedTargetsDestroy"/>.</summary>
    public int m_attackedTargetsCount;

    /// <summary>Raised with the new state at every advance (the current world's listeners).</summary>
    public static event Action<TutorialState>? TutorialChangeEvent
    {
        add => s_changeEvent.Add(value);
        remove => s_changeEvent.Remove(value);
    }

    /// <summary>Every panel, in the order of the fields.</summary>
    public IEnumerable<GameObject?> Panels =>
    [
        welcome, device, direction, directionHelper, throttle, throttleHelper, forsage, forsageHelper, stop, stopHelper,
        navigation, firingRange, targetLocking, aimming, lockAndHoldTrainingTarget, attackTheTarget, attackTheTargetHelper,
        weaponsReloading, weaponsReloadingHelper, attackMovingTarget, weaponOverheating, trainingBattle, endTutorial, finish,
    ];

    /// <summary>The analytics event a state reports when its body runs; null for the states that report none.</summary>
    public static string? StepEvent(TutorialState state) => state switch
    {
        TutorialState.welcome or TutorialState.attackTheTarget => null,
        TutorialState.finish => FinalStepEvent,
        // The firing-range panel and its practice share one name.
        <= TutorialState.toFiringRange => "Tutorial Step " + ((int)state + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "Tutorial Step " + ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static PlayerInput? Input => PlayerInput.Instance;

    /// <summary>The arrival is over: the controls stay locked, the welcome panel shows with the button bound.</summary>
    public override void OnMissionStart()
    {
        Lock(steering: true, throttle: true, afterburner: true, fire: true);
        if (Input is { } input)
        {
            input.blockSpecialWeapon = true;
        }
        BindButton(OnButtonPressed);
        SetPanel(welcome, true);
        Show();
        Corousync.StartTimer(FullTimer);
        Corousync.StartTimer(currentState.ToString());
    }

    /// <summary>
    /// The advance: unbinds the button, reports it, moves to the next state (its timer and the change event), hides
    /// the hint overlay and the panel, then runs the new state's body.
    /// </summary>
    public void OnButtonPressed(Dictionary<string, string>? parameters)
    {
        if (!this)
        {
            return;
        }
        BindButton(null);
        Report(NextButtonEvent);
        Corousync.StopTimer(currentState.ToString());
        currentState++;
        Corousync.StartTimer(currentState.ToString());
        s_changeEvent.Handlers?.Invoke(currentState);
        Corousync.WaitForComplete(RunStateBody, next =>
        {
            if (helpers != null)
            {
                helpers.Hide();
            }
            Hide(0.5f, next);
        });
    }

    /// <summary>Hides the combat message and switches every panel off.</summary>
    public void HideAllInfo()
    {
        MissionHud.Current?.HideCombatMessage();
        foreach (var panel in Panels)
        {
            SetPanel(panel, false);
        }
    }

    private void RunStateBody()
    {
        if (!this)
        {
            return;
        }
        if (currentState != TutorialState.finish && (int)currentState >= RemoteSettingsVariables.TutorialStates)
        {
            SetTutorialEndingState();
            return;
        }
        var input = Input;
        switch (currentState)
        {
            case TutorialState.getDevice:
                Panel(device);
                break;
            case TutorialState.changeDirection:
                Panel(direction);
                break;
            case TutorialState.changingDirection:
                HideAllInfo();
                if (directionTrigger != null)
                {
                    directionTrigger.Init(DirectionTriggerCountHandler, DirectionTriggerComplete);
                }
                DirectionTriggerCountHandler(0);
                Helper(directionHelper);
                Lock(steering: false);
                break;
            case TutorialState.changeThrottle:
                ShowHudControls(throttle: true);
                HideAllInfo();
                Steer(Vector3.UnitZ);
                input?.SetThrottleForce(0f);
                Panel(throttle);
                Lock(steering: true);
                break;
            case TutorialState.changingThrottle:
                HideAllInfo();
                Lock(steering: false, throttle: false);
                InitControlCursor();
                ShowMessage(Terms("set-throttle-to-99"), "");
                if (throttleTrigger != null)
                {
                    throttleTrigger.Init(0, OnThrottleComplete);
                }
                Helper(throttleHelper);
                break;
            case TutorialState.changeForsage:
                HideAllInfo();
                Steer(Vector3.UnitZ);
                input?.SetThrottleForce(0f);
                Lock(steering: true, throttle: true);
                Panel(forsage);
                break;
            case TutorialState.changingForsage:
                HideAllInfo();
                ShowMessage(Terms("use-forsage"), "");
                Lock(steering: false, throttle: false, afterburner: false);
                InitControlCursor();
                if (forsageTrigger != null)
                {
                    forsageTrigger.Init(0, OnForsageComplete);
                }
                Helper(forsageHelper);
                break;
            case TutorialState.navigationStart:
                HideAllInfo();
                if (pathPointController != null && pathPointController.pathPoints.Count > 0 && pathPointController.pathPoints[0] is { } first && first != null)
                {
                    TurnToward(first.transform.position);
                }
                input?.SetThrottleForce(0f);
                Lock(steering: true, throttle: true, afterburner: true);
                Panel(navigation);
                break;
            case TutorialState.navigationProcess:
                HideAllInfo();
                if (pathPointController != null)
                {
                    pathPointController.Init(PathPointTriggerCountHandler, PathComplete);
                }
                PathPointTriggerCountHandler(0);
                Lock(steering: false, throttle: false, afterburner: false);
                InitControlCursor();
                break;
            case TutorialState.toFiringRange:
                HideAllInfo();
                Panel(firingRange);
                input?.SetThrottleForce(0f);
                break;
            case TutorialState.toFiringRangeProcess:
                HideAllInfo();
                Lock(steering: false, throttle: false, afterburner: false);
                ShowMessage(Terms("proceed-to-the-shooting-range"), "");
                if (fireRangePoint != null)
                {
                    fireRangePoint.gameObject.SetActive(true);
                    Waypoints.Play(fireRangePoint.PointAnimator, Waypoints.Show);
                    Waypoints.Play(fireRangePoint.PointAnimator, Waypoints.Select);
                    fireRangePoint.Init(OnFireRangePoint);
                }
                break;
            case TutorialState.targetLocking:
                MissionHud.Current?.HideCombatMessage();
                if (fireRange != null)
                {
                    TurnToward(fireRange.position);
                }
                input?.SetThrottleForce(0f);
                Lock(steering: true, throttle: true, afterburner: true);
                Panel(targetLocking);
                break;
            case TutorialState.aimming:
                Panel(aimming);
                break;
            case TutorialState.lockAndHoldTrainingTarget:
                Panel(lockAndHoldTrainingTarget);
                break;
            case TutorialState.lockAndHoldTrainingTargetProcess:
                ShowHudControls(fire: true);
                InitControlCursor();
                HideAllInfo();
                Helper(directionHelper);
                ShowMessage(Terms("lock-and-hold-the-training-target"), "");
                Lock(steering: false);
                SpawnTrainingTarget();
                if (lockTrigger != null)
                {
                    lockTrigger.Init(0, OnTargetLock);
                }
                if (PlayerShip != null)
                {
                    PlayerShip.SetChargeDamage(6f, 8f, 0f);
                }
                // The lock leads straight on to the attack: the attack panel is passed over.
                Corousync.StopTimer(currentState.ToString());
                currentState++;
                Corousync.StartTimer(currentState.ToString());
                break;
            case TutorialState.attackingTheTarget:
                HideAllInfo();
                Helper(attackTheTargetHelper);
                ShowMessage(Terms("attack-the-target"), "");
                if (shipDestroyTrigger != null)
                {
                    shipDestroyTrigger.Init(0, OnTargetDestroy);
                    shipDestroyTrigger.SetTarget(trainingTarget != null ? trainingTarget.spaceShip ?? trainingTarget.GetComponent<SpaceShipFighter>() : null);
                }
                Lock(steering: false, throttle: false, afterburner: false, fire: false);
                break;
            case TutorialState.weaponsReloading:
                Halt(weaponsReloading);
                break;
            case TutorialState.weaponsReloadingProcess:
                HideAllInfo();
                ShowMessage(Terms("reload-your-weapon"), "");
                if (reloadTrigger != null)
                {
                    reloadTrigger.Init(0, OnReload);
                }
                Helper(weaponsReloadingHelper);
                break;
            case TutorialState.endTutorial:
                Halt(endTutorial);
                break;
            case TutorialState.finish:
                SetTutorialEndingState();
                return;
        }
        if (StepEvent(currentState == TutorialState.attackTheTarget ? TutorialState.lockAndHoldTrainingTargetProcess : currentState) is { } step)
        {
            Report(step);
        }
    }

    /// <summary>The finishing steps: the finish panel with its "to-hangar" button, the ship stopped and locked.</summary>
    public void SetTutorialEndingState()
    {
        HideAllInfo();
        SetPanel(finish, true);
        BindButton(OnMissionComplete);
        if (actionButton != null)
        {
            actionButton.SetText(Terms("to-hangar").ToUpperInvariant());
        }
        Show();
        Input?.SetThrottleForce(0f);
        Lock(steering: true, throttle: true, afterburner: true, fire: true);
        Report(FinalStepEvent);
    }

    /// <summary>
    /// The finish button: reports the end, hides the panel, marks the tutorial as seen, fades the screen to black and
    /// loads "start-screen"; once it waits, leaves the offline room and lets it in.
    /// </summary>
    public void OnMissionComplete(Dictionary<string, string>? parameters)
    {
        BindButton(null);
        Report(CompletedEvent);
        Corousync.StopTimer(currentState.ToString());
        Hide();
        Preferences.Current?.SetString(StartingManager.TutorialKey, "true");
        UIGlobalScreenFade.FadeTo(1f, 1f, () =>
        {
            var application = ApplicationManager.Instance;
            if (application == null)
            {
                LeaveRoom();
                SceneManager.LoadScene(Utilities.STARTING_SCENE);
                return;
            }
            application.LoadLevelAsync(Utilities.STARTING_SCENE, load =>
            {
                LeaveRoom();
                load.allowSceneActivation = true;
            });
        });
    }

    // ---- Completion handlers ----

    /// <summary>All marked points aimed at: the message and the trigger go, the advance follows 1 s later.</summary>
    public void DirectionTriggerComplete()
    {
        MissionHud.Current?.HideCombatMessage();
        if (directionTrigger != null)
        {
            directionTrigger.enabled = false;
        }
        AdvanceAfter(1f);
    }

    /// <summary>Full throttle reached: the advance follows 2 s later.</summary>
    public void OnThrottleComplete() => AdvanceAfter(2f);

    /// <summary>Afterburner on: the advance follows 3 s later.</summary>
    public void OnForsageComplete() => AdvanceAfter(3f);

    /// <summary>All waypoints reached: the message and the route go, the advance follows 1 s later.</summary>
    public void PathComplete()
    {
        MissionHud.Current?.HideCombatMessage();
        if (pathPointController != null)
        {
            pathPointController.enabled = false;
        }
        AdvanceAfter(1f);
    }

    /// <summary>The firing range reached: the advance follows 2 s later.</summary>
    public void OnFireRangePoint() => AdvanceAfter(2f);

    /// <summary>A target locked: the advance follows 3 s later, then the lock trigger's object goes.</summary>
    public void OnTargetLock() => AdvanceAfter(3f, () =>
    {
        if (lockTrigger != null)
        {
            Destroy(lockTrigger.gameObject);
        }
    });

    /// <summary>The training target destroyed: the advance follows 1 s later, then the trigger component goes.</summary>
    public void OnTargetDestroy() => AdvanceAfter(1f, () =>
    {
        if (shipDestroyTrigger != null)
        {
            Destroy(shipDestroyTrigger);
        }
    });

    /// <summary>A weapon reloaded: the advance follows 1 s later, then the reload trigger's object goes.</summary>
    public void OnReload() => AdvanceAfter(1f, () =>
    {
        if (reloadTrigger != null)
        {
            Destroy(reloadTrigger.gameObject);
        }
    });

    /// <summary>A moving target destroyed: from the third call on, each call advances 1 s later.</summary>
    public void OnMovedTargetsDestroy()
    {
        if (++m_movedTargetsCount >= 3)
        {
            AdvanceAfter(1f);
        }
    }

    /// <summary>An attacking target destroyed: from the third call on, each call advances 1 s later.</summary>
    public void OnAttackedTargetsDestroy()
    {
        if (++m_attackedTargetsCount >= 3)
        {
            AdvanceAfter(1f);
        }
    }

    /// <summary>Progress over the marked points: <paramref name="count"/> of them done.</summary>
    public void DirectionTriggerCountHandler(int count) =>
        ShowProgress("aim-your-ship-at-the-marked-points", count, directionTrigger != null ? directionTrigger.activationTargets.Count : 0);

    /// <summary>Progress over the waypoints: <paramref name="count"/> of them reached.</summary>
    public void PathPointTriggerCountHandler(int count) =>
        ShowProgress("move-to-the-marked-point", count, pathPointController != null ? pathPointController.pathPoints.Count : 0);

    // ---- Helpers ----

    private void ShowProgress(string header, int count, int total) =>
        MissionHud.Current?.ShowCombatMessage(Terms(header),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2} {3}", Terms("points"), count + 1, Terms("of"), total), "");

    private static void ShowMessage(string header, string second) => MissionHud.Current?.ShowCombatMessage(header, second, "");

    private static string Terms(string term) => LocalizationManager.GetTermTranslation(term);

    private static void Report(string name) => PlatformServices.Analytics.LogEvent(name);

    // Delays run on the shell's persistent routine object, which outlives the scene: a late one finds this gone.
    private void AdvanceAfter(float seconds, Action? then = null) => Corousync.Wait(seconds, () =>
    {
        if (!this)
        {
            return;
        }
        OnButtonPressed(null);
        then?.Invoke();
    });

    // The controls the arrival hid come back one group at a time; without a HUD there is nothing to show.
    private static void ShowHudControls(bool throttle = false, bool fire = false)
    {
        var hud = HUDController.Instance;
        if (hud == null)
        {
            return;
        }
        if (throttle && hud.throttle != null)
        {
            hud.throttle.gameObject.SetActive(true);
        }
        if (!fire)
        {
            return;
        }
        if (hud.fireImage != null)
        {
            hud.fireImage.gameObject.SetActive(true);
        }
        foreach (var marker in hud.weaponMarkers ?? [])
        {
            if (marker != null)
            {
                marker.gameObject.SetActive(true);
            }
        }
    }

    private static void InitControlCursor()
    {
        var hud = HUDController.Instance;
        if (hud != null && hud.controlCursor != null)
        {
            hud.controlCursor.Init();
        }
    }

    private void Panel(GameObject? panel)
    {
        HideAllInfo();
        SetPanel(panel, true);
        BindButton(OnButtonPressed);
        Show();
    }

    // The reloading and closing panels: the ship stopped and every control locked.
    private void Halt(GameObject? panel)
    {
        HideAllInfo();
        Input?.SetThrottleForce(0f);
        Lock(steering: true, throttle: true, afterburner: true, fire: true);
        Panel(panel);
    }

    private void Helper(GameObject? panel)
    {
        SetPanel(panel, true);
        if (helpers != null)
        {
            helpers.ShowContent();
        }
    }

    private static void SetPanel(GameObject? panel, bool on)
    {
        if (panel != null)
        {
            panel.SetActive(on);
        }
    }

    private void BindButton(Action<Dictionary<string, string>>? callback)
    {
        if (actionButton != null)
        {
            actionButton.SetCallback(callback);
        }
    }

    private static void Lock(bool? steering = null, bool? throttle = null, bool? afterburner = null, bool? fire = null)
    {
        if (Input is not { } input)
        {
            return;
        }
        input.blockControl = steering ?? input.blockControl;
        input.blockThrottle = throttle ?? input.blockThrottle;
        input.blockForsage = afterburner ?? input.blockForsage;
        input.blockFire = fire ?? input.blockFire;
    }

    // The tutorial turns the ship itself, whatever the steering lock says.
    private void Steer(Vector3 worldDirection)
    {
        if (PlayerShip != null)
        {
            PlayerShip.SetDirection(worldDirection);
        }
    }

    private void TurnToward(Vector3 point)
    {
        if (PlayerShip == null)
        {
            return;
        }
        var to = point - PlayerShip.transform.position;
        if (to.LengthSquared() > 1e-6f)
        {
            Steer(Vector3.Normalize(to));
        }
    }

    /// <summary>
    /// The passive training target: a bot of team red 150 units ahead of the pilot, turned as the firing range, with
    /// the scene's built-in shipset, no shield and at most <see cref="TrainingTargetHull"/>; it floats with its throttle
    /// at 0 and does nothing.
    /// </summary>
    public AIShipFighter? SpawnTrainingTarget()
    {
        if (PlayerShip == null)
        {
            return null;
        }
        var ship = PlayerShip.transform;
        var rotation = fireRange != null ? fireRange.rotation : ship.rotation;
        trainingTarget = PhotonNetworkBehaviour.SpawnAI(Team.red, ship.position + ship.forward * TrainingTargetDistance, rotation, "", PlayerShipset);
        if (trainingTarget == null)
        {
            return null;
        }
        trainingTarget.passive = true;
        trainingTarget.State = AIShipFighter.AIState.nothing;
        var target = trainingTarget.spaceShip ?? trainingTarget.GetComponent<SpaceShipFighter>();
        if (target != null)
        {
            // No shield and a short hull: the tutorial's weakened guns can finish it.
            target.shieldCapacity = 0f;
            target.shieldRecoveryValue = 0f;
            target.currentShieldCapacity = 0f;
            target.hullArmor = Math.Min(target.hullArmor, TrainingTargetHull);
            target.currentHullArmor = target.hullArmor;
            target.SetThrottleForce(0f);
            var model = target.GetShipPhysicsModel();
            if (model != null)
            {
                model.throttle = 0f;
            }
        }
        return trainingTarget;
    }

    private static void LeaveRoom()
    {
        if (!Network.isInstalled)
        {
            return;
        }
        if (Network.inRoom)
        {
            Network.LeaveRoom(false);
        }
        Network.offlineMode = false;
    }
}
