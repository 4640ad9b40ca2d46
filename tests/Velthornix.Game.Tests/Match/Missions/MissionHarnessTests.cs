/*
 * Plays missions on a harness client through the backend, the room server and the battle scene,
 * and checks what the backend will then pay out. Each test takes harness and pilot from Hangar,
 * and Start begins the first offered mission and returns once its runner is live. A test then
 * completes the tasks, kills the pilot or ends the mission by hand, and Reward turns the backend's
 * reply into a text to compare. Where a win must be accepted, the ship is protected first and time
 * is let pass before the tasks are completed.
 */
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Web;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Match.Missions;

/// <summary>
/// A mission from the backend's offer to its reward against the local services: the offer, the start, the hidden
/// room on the scenario's map, the warp-in and tasks, and the finish report with its rules.
/// </summary>
public sealed class MissionHarnessTests
{
    /// <summary>A HUD that shows nothing, so the warp-in can run.</summary>
    private sealed class SilentHud : IMissionHud
    {
        public void ShowCombatMessage(string header, string second, string third) { }
        public void HideCombatMessage() { }
        public void SetWarp(bool enable) { }
        public void CreateWarpMessage(bool show) { }
        public void Warpin() { }
        public void Warpout() { }
        public void RecoveryCameras() { }
        public void HideCombatControls() { }
    }

    private sealed record Started(HttpMission Mission, MissionBase Runner, List<string> Notices);

    /// <summary>
    /// The harness is handed over running, so the caller owns it and disposes it through its own
    /// await using.
    /// </summary>
    private static async Task<(GameHarness H, HarnessClient Pilot)> Hangar()
    {
        var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Eventually("the hangar connected the room service", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
        return (h, pilot);
    }

    /// <summary>
    /// Offers are fetched first because the start needs an id from them, and the backend must
    /// accept the start before the client enters the battle.
    /// </summary>
    private static Started Start(GameHarness h, HarnessClient pilot, Action<Action<string, Action<Exception>?, Action?>>? wrapFinish = null)
    {
        HttpMissions? offered = null;
        pilot.Run(() => BackendManager.FetchMissions(null, m => offered = m));
        h.Eventually("the backend offers missions", () => offered?.missions is { Length: > 0 });
        var mission = offered!.missions![0];
        // Three states: null while no answer has come, false on an error or a refusal, true when
        // accepted. The wait ends on any answer and the check after it tells them apart.
        bool? started = null;
        pilot.Run(() => BackendManager.MissionStart(mission.id!, _ => started = false, r => started = r.success));
        h.Eventually("the backend starts the mission", () => started is not null);
        h.Check("the start is accepted", () => started == true);

        var notices = new List<string>();
        // The HUD and the notice hook are set before StartMission in the same call, so they are in
        // place when the mission begins and an early notice is not missed.
        pilot.Run(() =>
        {
            MissionHud.Current = new SilentHud();
            ShellSeams.Notify = (_, content, _, _) => notices.Add(content);
            PhotonNetworkConnector.Instance.StartMission(mission, null);
        });
        h.Eventually("the mission runs in the battle scene", () => pilot.Read(() =>
            SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE && MissionBase.Instance != null), detail: pilot.Describe);
        var runner = pilot.Read(() => MissionBase.Instance!);
        var type = ((MissionType)mission.type).ToString();
        // Three sources must agree on the map: the room's property, the runner's scenario and the
        // map manager. The scenario property is text, so it is compared with the enum name of the
        // offered type.
        h.Check("the room is hidden, a mission of the offered type, on the scenario's map", () => pilot.Read(() =>
            Network.room is { IsVisible: false } room && room.CustomProperties["scenario"] as string == type
            && room.CustomProperties["map"] is int map && map == runner.Scenario!.mMap && MapsManager.Instance.Map == map));
        h.Check("the runner has the mission's id and difficulty", () => runner._missionId == mission.id && runner._currentComplexity == mission.complexity);
        return new Started(mission, runner, notices);
    }

    /// <summary>
    /// Keeps the idle pilot alive through a mission that must be won: its enemies may find it in the seconds the test
    /// waits, and a pilot shot down loses the mission, which then reports no finish.
    /// </summary>
    private static void Unharmed(GameHarness h, HarnessClient pilot, MissionBase runner)
    {
        // The factors belong to the ship object, which is null until it has spawned, so they can't
        // be set earlier.
        h.Eventually("the pilot's ship is in", () => pilot.Read(() => runner._localPlayer != null));
        pilot.Run(() =>
        {
            var ship = runner._localPlayer!;
            ship.shieldDamageFactor = 0f;
            ship.hullArmorDamageFactor = 0f;
        });
    }

    /// <summary>
    /// Finishes the mission by polling: each poll activates the open triggers of the current task
    /// and reports whether the mission has ended. With two tasks, one poll completes the first,
    /// further polls do nothing until the runner has moved on and initialized the second, and a
    /// later poll completes that.
    /// </summary>
    private static void CompleteTasks(GameHarness h, HarnessClient pilot, MissionBase runner)
    {
        h.Eventually("the warp-in ends", () => pilot.Read(runner.MissionIsStarted));
        h.Eventually("every task is done", () => pilot.Read(() =>
        {
            if (!runner.IsEnded && runner.TaskList[runner.CurrentTaskIndex].Initialized)
            {
                foreach (var trigger in runner.TaskList[runner.CurrentTaskIndex]._triggers)
                {
                    if (trigger != null && !trigger.Completed)
                    {
                        trigger.Activate();
                    }
                }
            }
            return runner.IsEnded;
        }));
    }

    // Where a finish report stands, for a step that waits for it in vain.
    private static string FinishState(HarnessClient pilot, MissionBase runner) => pilot.Read(() =>
        $"failure '{runner.FinishFailure}', ended {runner.IsEnded} as {runner.EndState}, runner {(runner ? (runner.isActiveAndEnabled ? "active" : "inactive") : "destroyed")}");

    /// <summary>
    /// Both callbacks write the same variable, giving ok for a granted reward or the error's
    /// message otherwise; null means still waiting.
    /// </summary>
    private static string? Reward(GameHarness h, HarnessClient pilot, string missionId)
    {
        string? answer = null;
        pilot.Run(() => BackendManager.MissionReward(missionId, false, e => answer = e.Message, () => answer = "ok"));
        h.Eventually("the reward is answered", () => answer is not null);
        return answer;
    }

    [Fact]
    public async Task A_won_mission_is_finished_on_the_backend_and_rewarded_once()
    {
        var (h, pilot) = await Hangar();
        await using var _ = h;
        var s = Start(h, pilot);
        Unharmed(h, pilot, s.Runner);
        // The backend refuses a finish that comes too soon after the start as mission-too-short,
        // so 21 seconds pass before the tasks are completed. The ship is protected before this
        // wait, not after it.
        h.Steps.Run(21f);
        CompleteTasks(h, pilot, s.Runner);
        h.Check("the mission is won", () => s.Runner.EndState == GamePlayState.Victory);
        h.Eventually("the finish is recorded", () => pilot.Read(() => s.Runner.FinishRecorded), detail: () => FinishState(pilot, s.Runner));
        h.Check("the first reward is granted", () => Reward(h, pilot, s.Mission.id!) == "ok");
        h.Check("a second reward is refused", () => Reward(h, pilot, s.Mission.id!) == "already-claimed");
        h.Check("no notice was shown", () => s.Notices.Count == 0);
    }

    [Fact]
    public async Task A_mission_ended_by_the_pilots_death_is_a_defeat_left_unfinished_and_unrewarded()
    {
        var (h, pilot) = await Hangar();
        await using var _ = h;
        var s = Start(h, pilot);
        h.Eventually("the warp-in ends", () => pilot.Read(s.Runner.MissionIsStarted));
        // Killing the ship ends the mission without a recorded finish, which is why the backend
        // still calls it unfinished when the reward is claimed.
        pilot.Run(() => s.Runner._localPlayer!.ForceDisableSpaceObject());
        h.Steps.Run(1f);
        h.Check("the mission is lost", () => s.Runner.EndState == GamePlayState.Defeat && !s.Runner.FinishRecorded);
        h.Check("its reward is refused", () => Reward(h, pilot, s.Mission.id!) == "mission-not-finished");
    }

    [Fact]
    public async Task A_finish_that_meets_no_backend_once_is_retried_and_recorded()
    {
        var (h, pilot) = await Hangar();
        await using var _ = h;
        int calls = 0;
        // The wrapper goes in before the mission starts. It answers the first report itself with a
        // connection error, without passing it on, and sends later ones to the real reporter, so
        // with two calls the backend sees one finish.
        pilot.Run(() =>
        {
            var real = MissionBase.FinishReport;
            MissionBase.FinishReport = (id, error, done) =>
            {
                if (++calls == 1)
                {
                    error?.Invoke(new Exception(HttpRequest.CannotConnect));
                    return;
                }
                real(id, error, done);
            };
        });
        var s = Start(h, pilot);
        Unharmed(h, pilot, s.Runner);
        h.Steps.Run(21f);
        CompleteTasks(h, pilot, s.Runner);
        h.Eventually("the finish is recorded", () => pilot.Read(() => s.Runner.FinishRecorded), detail: () => FinishState(pilot, s.Runner));
        h.Check("it took a retry", () => calls == 2);
        h.Check("the reward is granted", () => Reward(h, pilot, s.Mission.id!) == "ok");
    }

    [Fact]
    public async Task A_finish_five_seconds_after_the_start_is_refused_as_too_short_and_told()
    {
        var (h, pilot) = await Hangar();
        await using var _ = h;
        var s = Start(h, pilot);
        // Ends the mission directly, with no tasks done and no added wait, so the backend sees too
        // short a run.
        pilot.Run(s.Runner.MissionCompleted);
        h.Eventually("the refusal arrives", () => pilot.Read(() => s.Runner.FinishFailure is not null));
        h.Check("it is too short", () => s.Runner.FinishFailure == "mission-too-short" && !s.Runner.FinishRecorded);
        h.Eventually("a notice tells of it", () => pilot.Read(() => s.Notices.Count == 1));
        h.Check("the reward is refused", () => Reward(h, pilot, s.Mission.id!) == "mission-not-finished");
    }
}
