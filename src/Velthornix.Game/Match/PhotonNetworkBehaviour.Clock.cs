using Velthornix.Engine.Networking;
using Velthornix.Rooms;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Game.Match;

public partial class PhotonNetworkBehaviour
{
    // Points this master has counted and not yet seen stored in "tp", and the write of them under way.
    private readonly Dictionary<byte, int> _pendingPoints = [];
    private Dictionary<byte, object?>? _pointsInFlight;
    private Dictionary<byte, int>? _pointsInFlightAdded;
    private bool _startRequested;
    private bool _badClockLogged;

    /// <summary>
    /// The clock stream: the master client writes the elapsed time as one 64-bit float; the others take it, unless it
    /// is negative or not finite (then their clock stays as it was).
    /// </summary>
    public void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.isWriting)
        {
            stream.SendNext(mBattleTimeElapsed);
            return;
        }

        var elapsed = stream.ReceiveDouble();
        if (!double.IsFinite(elapsed) || elapsed < 0d)
        {
            if (!_badClockLogged)
            {
                _badClockLogged = true;
                s_log.Warning($"Round clock of {elapsed} from actor {info.senderActorNumber} ignored (logged once).");
            }

            return;
        }

        mBattleTimeElapsed = elapsed;
    }

    /// <summary>
    /// Counts <paramref name="points"/> for <paramref name="team"/> (master client): they go into "tp" by a
    /// check-and-set against the stored value; a refused write is retried from the stored value a frame later.
    /// </summary>
    public void AddTeamPoint(Team team, int points)
    {
        if (!Network.isInstalled || !Network.inRoom || !Network.isMasterClient)
        {
            return;
        }

        _pendingPoints[(byte)team] = _pendingPoints.GetValueOrDefault((byte)team) + points;
        FlushTeamPoints();
    }

    // Before the start: the master stamps "time" once (only that key, from -1); every client starts once "time" is set.
    private void UpdateStart()
    {
        var start = StartTime(RoomTable);
        if (Network.isMasterClient && start is null or -1d)
        {
            if (!_startRequested)
            {
                _startRequested = true;
                Network.SetRoomProperties(new Dictionary<string, object?>(1, StringComparer.Ordinal) { [BattleRoomKeys.BattleStartTime] = Network.time });
            }

            start = StartTime(RoomTable);
        }

        if (start is not { } time || time == -1d)
        {
            return;
        }

        mBattleTimeSinceStartup = time;
        mGameIsStarted = true;
        if (PhotonNetworkRoomProperties.GetGameMode(RoomTable) == GameMode.OnlineMatch && Network.isMasterClient && GetCountOfBots() == 0)
        {
            SpawnBots();
        }
    }

    private static double? StartTime(IReadOnlyDictionary<string, object?>? table) =>
        RoomValues.TryRead(table, BattleRoomKeys.BattleStartTime, out double t) ? t : null;

    // One check-and-set of "tp" at a time: the stored map plus everything counted since, expected to be still stored.
    private void FlushTeamPoints()
    {
        if (_pointsInFlight is not null || _pendingPoints.Count == 0 || Network.room is not { } room)
        {
            return;
        }

        room.CustomProperties.TryGetValue(BattleRoomKeys.TeamPoints, out var stored);
        var next = new Dictionary<byte, object?>();
        foreach (var (team, n) in PhotonNetworkRoomProperties.GetTeamPoints(room.CustomProperties))
        {
            next[team] = n;
        }

        var changed = false;
        foreach (var (team, n) in _pendingPoints)
        {
            if (n != 0 && next.TryGetValue(team, out var old))
            {
                next[team] = (int)old! + n;
                changed = true;
            }
        }

        if (!changed)
        {
            // Points for a team "tp" has no entry for: nothing to store.
            _pendingPoints.Clear();
            return;
        }

        _pointsInFlightAdded = new Dictionary<byte, int>(_pendingPoints);
        _pendingPoints.Clear();
        _pointsInFlight = next;
        Network.SetRoomProperties(
            new Dictionary<string, object?>(1, StringComparer.Ordinal) { [BattleRoomKeys.TeamPoints] = next },
            new Dictionary<string, object?>(1, StringComparer.Ordinal) { [BattleRoomKeys.TeamPoints] = stored });
    }

    private void OnRoomPropertiesUpdated(IReadOnlyDictionary<string, object?> changes)
    {
        if (_pointsInFlight is not null && changes.TryGetValue(BattleRoomKeys.TeamPoints, out var tp) && ValueCodec.DeepEquals(tp, _pointsInFlight))
        {
            _pointsInFlight = null;
            _pointsInFlightAdded = null;
        }
    }

    // A refused write: "tp" goes back to the pending points for a retry from the stored value; "time" is asked again.
    private void OnRoomPropertiesRefused(IReadOnlyDictionary<string, object?> current)
    {
        if (current.ContainsKey(BattleRoomKeys.TeamPoints) && _pointsInFlightAdded is { } added)
        {
            foreach (var (team, n) in added)
            {
                _pendingPoints[team] = _pendingPoints.GetValueOrDefault(team) + n;
            }

            _pointsInFlight = null;
            _pointsInFlightAdded = null;
            s_log.Warning("Team points write refused; retried from the stored points.");
        }

        if (current.ContainsKey(BattleRoomKeys.BattleStartTime))
        {
            _startRequested = false;
        }
    }
}
