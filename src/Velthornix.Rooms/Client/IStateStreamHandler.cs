namespace Velthornix.Rooms.Client;

/// <summary>Writes and reads a view's state stream (the engine's observed components stand behind it).</summary>
/// <remarks>Called during <see cref="RoomClient.Service"/>: writing at the serialization rate on the controller, reading on the others.</remarks>
public interface IStateStreamHandler
{
    /// <summary>Writes this client's state of the view; writing nothing sends nothing.</summary>
    void OnWriteState(StateStreamWriter writer);

    /// <summary>Reads a received state, in the order it was written.</summary>
    void OnReadState(StateStreamReader reader, StateInfo info);
}

/// <summary>Where a received state came from and when it was relayed.</summary>
/// <param name="SenderActorNumber">The actor the server stamped as sender.</param>
/// <param name="ServerTimeMs">Server time at which the server relayed it.</param>
public readonly record struct StateInfo(int SenderActorNumber, long ServerTimeMs);
