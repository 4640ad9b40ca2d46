namespace Velthornix.Engine.Networking;

/// <summary>A component whose state a <see cref="NetworkView"/> streams (it must be in the view's observed list).</summary>
public interface INetworkObservable
{
    /// <summary>
    /// On the controlling client (<see cref="NetworkStream.isWriting"/>) writes the component's state; on the others
    /// reads it back in the same order and types.
    /// </summary>
    /// <remarks>Main thread, inside the network pump of the input phase, at the serialization rate.</remarks>
    void SerializeState(NetworkStream stream, NetworkMessageInfo info);
}
