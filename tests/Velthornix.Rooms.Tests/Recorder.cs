/*
 * Turns callbacks into lists and counters that tests can assert on or wait for. A Recorder
 * subscribes to its client once, in the constructor, so anything raised before that is missing.
 * PositionStream does the same for state updates: set as a view's StateHandler, it counts its
 * writes and keeps what it reads.
 */
using System.Numerics;
using Velthornix.Rooms.Client;

namespace Velthornix.Rooms.Tests;

/// <summary>Records what one client's callbacks delivered.</summary>
internal sealed class Recorder
{
    public Recorder(RoomClient client)
    {
        Client = client;
        client.RpcReceived += c => Rpcs.Add(c);
        client.EventReceived += e => Events.Add(e);
        client.JoinRandomFailed += (code, _) => JoinRandomFailures.Add(code);
        client.JoinRoomFailed += (code, _) => JoinFailures.Add(code);
        client.MasterClientSwitched += p => MasterSwitches.Add(p.ActorNumber);
        client.RoomPropertiesUpdated += p => PropertyUpdates.Add(p);
        client.RoomPropertiesRefused += p => Refusals.Add(p);
        client.ObjectInstantiated += o => Instantiated.Add(o);
        // Keeps the id rather than the object, so a test can look for a plain number such as 1001
        // after the object is gone.
        client.ObjectDestroyed += o => Destroyed.Add(o.ViewId);
        client.Disconnected += c => Disconnects.Add(c);
        client.LeftRoom += () => LeftRooms++;
        client.PlayerLeftRoom += p => PlayersLeft.Add(p.ActorNumber);
    }

    public RoomClient Client { get; }
    public List<RpcCall> Rpcs { get; } = [];
    public List<RoomEvent> Events { get; } = [];
    public List<short> JoinRandomFailures { get; } = [];
    public List<short> JoinFailures { get; } = [];
    public List<int> MasterSwitches { get; } = [];
    public List<IReadOnlyDictionary<string, object?>> PropertyUpdates { get; } = [];
    public List<IReadOnlyDictionary<string, object?>> Refusals { get; } = [];
    public List<NetworkObject> Instantiated { get; } = [];
    public List<int> Destroyed { get; } = [];
    public List<DisconnectCause> Disconnects { get; } = [];
    public List<int> PlayersLeft { get; } = [];
    public int LeftRooms { get; set; }

    /// <summary>
    /// Returns a snapshot: calls that arrive later are not in it, so a wait condition has to ask
    /// again on each check.
    /// </summary>
    public List<RpcCall> RpcsNamed(string name) => Rpcs.Where(r => r.MethodName == name).ToList();
}

/// <summary>A state handler that streams a position and a counter when it controls the view, and records what it reads.</summary>
internal sealed class PositionStream : IStateStreamHandler
{
    public Vector3 Position { get; set; }
    public int Kills { get; set; }
    public int Written { get; private set; }
    public List<(Vector3 Position, int Kills, StateInfo Info)> Received { get; } = [];

    public void OnWriteState(StateStreamWriter writer)
    {
        // Stays 0 on a client that does not control the view, which the scenario asserts.
        Written++;
        writer.Write(Position);
        writer.Write(Kills);
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so the position is read before the counter,
    /// matching the order in OnWriteState; change both together.
    /// </summary>
    public void OnReadState(StateStreamReader reader, StateInfo info) =>
        Received.Add((reader.ReadVector3(), reader.ReadInt32(), info));
}
