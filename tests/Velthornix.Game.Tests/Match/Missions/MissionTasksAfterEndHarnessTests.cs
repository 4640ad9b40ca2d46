/*
 * Takes an offered mission into the battle scene, kills the pilot while the first task is open,
 * then completes that task by activating its triggers. The runner is expected to move to the
 * second task although IsEnded is already true, so code that hangs on the end of a round can't
 * assume the tasks have stopped.
 */
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Match.Missions;

/// <summary>
/// A shipped mission against the local services whose pilot dies in the first task: the round's end has begun with
/// the defeat, and the tasks still run on, the next one starting with its line, while the end stays a defeat.
/// </summary>
public sealed class MissionTasksAfterEndHarnessTests
{
    [Fact]
    public async Task After_the_pilots_death_the_tasks_go_on_and_the_mission_stays_lost()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Eventually("the hangar connected the room service", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
        HttpMissions? offered = null;
        pilot.Run(() => BackendManager.FetchMissions(null, m => offered = m));
        h.Eventually("the backend offers missions", () => offered?.missions is { Length: > 0 });

        pilot.Run(() => PhotonNetworkConnector.Instance.StartMission(offered!.missions![0], null));
        h.Eventually("the mission runs in the battle scene", () => pilot.Read(() =>
            SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE && MissionBase.Instance != null), detail: pilot.Describe);
        var runner = pilot.Read(() => MissionBase.Instance!);
        // Without a second task there would be nothing to move on to, and index 1 read below would
        // be out of range.
        h.Check("the mission has a task after the first", () => pilot.Read(() => runner.TaskList.Count) >= 2);
        h.Eventually("the first task has started after the warp-in", () => pilot.Read(() => runner.MissionIsStarted() && runner.TaskList[0].Initialized));

        // Counting begins once the first task is initialized, so earlier updates are left out of
        // the number.
        var updates = 0;
        pilot.Run(() =>
        {
            runner.OnTaskListUpdated += () => updates++;
            runner._localPlayer!.ForceDisableSpaceObject();
        });
        // Checked without a wait: the defeat has to hold right after the ship is disabled.
        h.Check("the pilot's death ends the round as a defeat", () => pilot.Read(() => runner.IsEnded && runner.EndState == GamePlayState.Defeat));

        pilot.Run(() =>
        {
            // Missing or already completed triggers are skipped; activating the rest completes the
            // task after the round has ended.
            foreach (var trigger in runner.TaskList[0]._triggers)
            {
                if (trigger != null && !trigger.Completed)
                {
                    trigger.Activate();
                }
            }
        });
        // The index moves before the new task is initialized, so both are waited for together.
        h.Until("the next task starts with its line", () => pilot.Read(() => runner.CurrentTaskIndex == 1 && runner.TaskList[1].Initialized), 10);
        h.Check("the task line was told again, and the end is still the defeat", () => pilot.Read(() => updates >= 2 && runner.EndState == GamePlayState.Defeat),
            () => $"updates {updates}, end {pilot.Read(() => runner.EndState)}");
    }
}
