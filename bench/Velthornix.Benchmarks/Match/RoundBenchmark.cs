using BenchmarkDotNet.Attributes;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Match;

/// <summary>
/// A running round of 2 players and 6 bots (the master's) on the in-memory room server, each client a headless world
/// of its own, stepped in lockstep at 50 frames per simulated second: the round clock and its stream, the ships'
/// state streams, the bots' thinking, flight and fire. One operation is one frame of the whole process (server and
/// both worlds); targets: at most 1.4 ms per frame (70 ms per simulated second) and 0 bytes per frame once running
/// (frames with kills apart). The room server's packets per simulated second are printed at the end. A run takes more
/// frames than a round lasts, so the master's round clock is held below 15 minutes (put back to 5 when it gets
/// there): every frame is one of a running round, never of its end (the results, the room closing) or after it.
/// </summary>
[MemoryDiagnoser]
[FrameAllocationWindow]
public class RoundBenchmark
{
    private const int FramesPerSecond = 50;
    private const double HoldFrom = 15 * 60;
    private const double HoldBack = 10 * 60;

    private BattleRoom _room = null!;
    private PhotonNetworkBehaviour _round = null!;
    private long _frames;
    private (long Sent, long Received) _packets;

    [GlobalSetup]
    public void Setup()
    {
        _room = new BattleRoom(2);
        foreach (var c in _room.Clients)
        {
            c.In(() =>
            {
                RemoteSettingsVariables.GameplayBotsCount = 6;
                RemoteSettingsVariables.GameplayRoundTime = 30;
            });
        }

        _room.EnterBattle(_room.Master);
        _room.Worlds.Frames(2);
        _room.EnterBattle(_room.Clients[1]);
        _room.Worlds.Until("eight ships everywhere", () => _room.Clients.All(c => BattleRoom.Ships(c).Count == 8));
        _room.Worlds.Frames(60 * FramesPerSecond);
        _round = BattleRoom.Round(_room.Master);
        _packets = _room.Worlds.ServerPackets;
        _frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var (sent, received) = _room.Worlds.ServerPackets;
        var seconds = _frames / (double)FramesPerSecond;
        if (seconds > 0)
        {
            Console.WriteLine($"// Room server packets per simulated second: {(sent - _packets.Sent) / seconds:F0} sent, {(received - _packets.Received) / seconds:F0} received");
        }

        _room.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _room.Worlds.Frames(1);
        _frames++;
        if (_round.mBattleTimeElapsed >= HoldFrom)
        {
            _round.mBattleTimeElapsed -= HoldBack;
        }
    }
}
