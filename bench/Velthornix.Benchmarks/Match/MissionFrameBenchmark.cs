using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.Missions.Triggers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Match;

/// <summary>
/// One frame of the mission layer in an offline room, mid-task: the runner's task check over a task of a wave of 6
/// living enemies, a navpoint and crate hunting; the wave's death check, a bot passing through the navpoint and a
/// crate of another kind picked up. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MissionFrameBenchmark
{
    private HeadlessHost _host = null!;
    private NetworkService _service = null!;
    private MissionBase _mission = null!;
    private MissionSpawnAndDestroyTrigger _wave = null!;
    private MissionNavpoint _navpoint = null!;
    private MissionCrateHuntingTrigger _hunt = null!;
    private Collider _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Step(0f);
        _service = NetworkService.Install(_host.World, new InMemoryNetwork().CreateClientTransport());
        _service.offlineMode = true;
        _service.CreateRoom(null, new RoomOptions { MaxPlayers = 1, IsVisible = false });
        if (!_host.StepUntil(() => _service.inRoom, 50))
        {
            throw new InvalidOperationException("The offline room was not joined.");
        }

        var root = new GameObject("3_KillPirates");
        root.SetActive(false);
        _mission = root.AddComponent<BenchMission>();
        _wave = root.AddComponent<MissionSpawnAndDestroyTrigger>();
        var nav = new GameObject("nav");
        nav.transform.SetParent(root.transform, false);
        nav.AddComponent<SphereCollider>().isTrigger = true;
        _navpoint = nav.AddComponent<MissionNavpoint>();
        _hunt = root.AddComponent<MissionCrateHuntingTrigger>();
        _mission.mTaskList.Add(new MissionTask { _triggers = [_wave, _navpoint, _hunt] });
        root.SetActive(true);
        _mission._warpCompleted = true;
        _mission.enabled = false;
        _wave.enabled = false;
        _navpoint.enabled = false;
        _hunt.enabled = false;
        _mission.mTaskList[0].Init(100, null);
        _wave._spawnCompleted = true;
        for (int i = 0; i < 6; i++)
        {
            _wave._aiShips.Add(new GameObject("enemy" + i).AddComponent<SpaceShipFighter>());
        }
        _bot = new GameObject("bot").AddComponent<SphereCollider>();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _host.Dispose();
    }

    /// <summary>The mission layer's work of one frame.</summary>
    [Benchmark]
    public void Frame()
    {
        _mission.Update();
        _wave.Update();
        _navpoint.Reached(_bot);
        _hunt.OnPickedUp("crate-repair");
    }

    private sealed class BenchMission : MissionBase
    {
        protected override void SpawnPlayer()
        {
        }
    }
}
