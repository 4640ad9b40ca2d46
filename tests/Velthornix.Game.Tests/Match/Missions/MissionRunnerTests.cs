/*
 * Runs missions of hand-completed triggers in a small world with a stepped clock and a recording
 * HUD, so timing can be checked to within frames. The constructor replaces the static finish and
 * notice hooks: finish reports are logged with their time and answered from a queue, and notices
 * go to a list. Tests build a mission with the wanted number of tasks, advance the world, activate
 * triggers and compare HUD messages, reports and end state. Answers must be queued before the
 * mission is won.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Web;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Tests.Match.Missions;

public sealed class MissionRunnerTests : IDisposable
{
    private readonly MissionWorld _world = new();
    private readonly List<(float Time, string Id)> _finishes = [];
    private readonly List<string> _notices = [];
    /// <summary>
    /// When the queue runs dry, reports are accepted, so tests that queue nothing see their first
    /// report succeed.
    /// </summary>
    private readonly Queue<string?> _answers = new();

    public MissionRunnerTests()
    {
        // Each finish report takes the next answer: null accepts, a text fails with it.
        MissionBase.FinishReport = (id, error, done) =>
        {
            _finishes.Add((_world.Now, id));
            var answer = _answers.Count > 0 ? _answers.Dequeue() : null;
            if (answer is null)
            {
                done?.Invoke();
            }
            else
            {
                error?.Invoke(new Exception(answer));
            }
        };
        ShellSeams.Notify = (_, content, _, _) => _notices.Add(content);
    }

    /// <summary>
    /// Notify is a static hook; without the reset, later notices could still land in this test's
    /// list.
    /// </summary>
    public void Dispose()
    {
        ShellSeams.Reset();
        _world.Dispose();
    }

    /// <summary>A trigger a test completes by hand.</summary>
    private sealed class HandTrigger : MissionTrigger;

    /// <summary>A mission whose player ship is a plain piloted ship.</summary>
    private sealed class TestMission : MissionBase
    {
        protected override void SpawnPlayer()
        {
            var (ship, _) = MissionWorld.Pilot();
            WatchPlayer(ship);
        }
    }

    /// <summary>
    /// The object stays inactive while the triggers and tasks are added, so the mission becomes
    /// active with a full list. Setup comes last and gives the name, the id m1 that finish reports
    /// carry and the difficulty 50 that triggers receive.
    /// </summary>
    private (TestMission Mission, HandTrigger[] Triggers) Mission(int tasks)
    {
        var go = new GameObject("3_KillPirates");
        go.SetActive(false);
        var mission = go.AddComponent<TestMission>();
        var triggers = new HandTrigger[tasks];
        for (int i = 0; i < tasks; i++)
        {
            triggers[i] = go.AddComponent<HandTrigger>();
            mission.mTaskList.Add(new MissionTask { _triggers = [triggers[i]] });
        }
        go.SetActive(true);
        mission.Setup("3_KillPirates", "m1", 50);
        return (mission, triggers);
    }

    private int Updates() => _world.Hud.Messages.Count(m => m.Header == "mission-list-updated");

    /// <summary>
    /// The number and underscore are cut off: 0_KillBoss and 5_KillBoss both give KillBoss, and an
    /// empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("3_KillPirates", "KillPirates")]
    [InlineData("0_KillBoss", "KillBoss")]
    [InlineData("5_KillBoss", "KillBoss")]
    [InlineData("", "")]
    public void The_scenario_name_is_the_template_name_without_its_map_prefix(string template, string scenario) =>
        Assert.Equal(scenario, MissionBase.ScenarioName(template));

    [Fact]
    public void Two_tasks_run_after_the_warp_in_one_after_the_other_then_the_victory_ends_the_round_once()
    {
        var (mission, triggers) = Mission(2);
        float start = _world.Now;
        // The warp-in lasts about 8 seconds: at 7.5 nothing has started, and at 8.5 the first task
        // has.
        _world.Run(7.5f);
        Assert.False(mission.MissionIsStarted());
        Assert.False(triggers[0].isInit);
        _world.Run(1f);
        Assert.True(mission.MissionIsStarted());
        Assert.True(triggers[0].isInit);
        Assert.Equal(50, triggers[0].complexity);
        Assert.Equal(1, Updates());
        Assert.Contains(_world.Hud.Calls, c => c.Call == "warp True");
        Assert.Contains(_world.Hud.Calls, c => c.Call == "warp False" && c.Time - start >= 8f);

        triggers[0].Activate();
        // Moving on takes two frames: the first raises the task index, the second initializes the
        // new task's trigger, and by then the HUD has its second update.
        _world.Frames(1);
        Assert.Equal(1, mission.CurrentTaskIndex);
        Assert.False(triggers[1].isInit);
        _world.Frames(1);
        Assert.True(triggers[1].isInit);
        Assert.Equal(2, Updates());

        triggers[1].Activate();
        _world.Frames(1);
        float ended = _world.Now;
        Assert.True(mission.IsEnded);
        Assert.Equal(GamePlayState.Victory, mission.EndState);
        Assert.Equal(1, mission.CurrentTaskIndex);
        Assert.Equal([("m1")], _finishes.Select(f => f.Id));
        Assert.True(mission.FinishRecorded);

        // A death after the win must change nothing: one end message, one report and still a
        // victory. The message comes 1 second after the end, with two frames of leeway.
        mission._localPlayer!.ForceDisableSpaceObject();
        _world.Run(2f);
        var end = Assert.Single(_world.Hud.Messages, m => m.Header is "mission-complete" or "mission-failed");
        Assert.Equal("mission-complete", end.Header);
        Assert.InRange(end.Time - ended, 1f, 1f + 2 * MissionWorld.Frame);
        Assert.Equal(GamePlayState.Victory, mission.EndState);
        Assert.Single(_finishes);
    }

    [Fact]
    public void Death_during_the_warp_in_is_a_defeat_without_a_finish_report_while_the_tasks_go_on()
    {
        var (mission, triggers) = Mission(1);
        // Three seconds is inside the warp-in, and eight more bring the clock to 11, past its end.
        _world.Run(3f);
        mission._localPlayer!.ForceDisableSpaceObject();
        _world.Run(8f);
        Assert.Equal(GamePlayState.Defeat, mission.EndState);
        Assert.Contains(_world.Hud.Messages, m => m.Header == "mission-failed");

        // The warp-in over, the task starts all the same; completing it changes nothing of the end.
        Assert.True(triggers[0].isInit);
        triggers[0].Activate();
        _world.Run(1f);
        Assert.Equal(GamePlayState.Defeat, mission.EndState);
        Assert.Empty(_finishes);
    }

    /// <summary>
    /// Columns are the queued answers, the expected number of reports, whether the finish counts as
    /// recorded, and the notice or null. Connection and gateway errors, timeouts and an invalid
    /// answer are retried, up to four reports in total; mission-finished counts as recorded, while
    /// the other refusals stop at once with a notice.
    /// </summary>
    public static TheoryData<string?[], int, bool, string?> FinishAnswers => new()
    {
        { [null], 1, true, null },
        { [HttpRequest.CannotConnect, null], 2, true, null },
        { ["502 Bad Gateway", "503 Service Unavailable", HttpTransport.RequestTimeout, null], 4, true, null },
        { [HttpRequest.CannotConnect, HttpRequest.CannotConnect, HttpRequest.CannotConnect, HttpRequest.CannotConnect], 4, false, HttpRequest.CannotConnect },
        { ["mission-finished"], 1, true, null },
        { ["mission-too-short"], 1, false, "mission-too-short" },
        { [HttpRequest.CannotConnect, "mission-not-started"], 2, false, "mission-not-started" },
        { ["invalid-answer", null], 2, true, null },
    };

    [Theory]
    [MemberData(nameof(FinishAnswers))]
    public void The_finish_report_retries_transient_failures_and_tells_of_a_refusal(string?[] answers, int tries, bool recorded, string? notice)
    {
        foreach (var a in answers)
        {
            _answers.Enqueue(a);
        }
        var (mission, triggers) = Mission(1);
        _world.Run(8.5f);
        triggers[0].Activate();
        // Four reports two seconds apart span about 6 seconds, so 12 leaves room for a fifth to
        // show up if retries did not stop.
        _world.Run(12f);
        Assert.Equal(tries, _finishes.Count);
        for (int i = 1; i < _finishes.Count; i++)
        {
            Assert.InRange(_finishes[i].Time - _finishes[i - 1].Time, 2f, 2f + 2 * MissionWorld.Frame);
        }
        Assert.Equal(recorded, mission.FinishRecorded);
        Assert.Equal(notice is null ? [] : [notice], _notices);
        Assert.Equal(GamePlayState.Victory, mission.EndState);
        if (notice is not null)
        {
            // A finish that failed for good still shows the mission as complete, no later than 1.5
            // seconds after the last report.
            var end = Assert.Single(_world.Hud.Messages, m => m.Header == "mission-complete");
            Assert.True(end.Time <= _finishes[^1].Time + 1.5f);
        }
    }
}
