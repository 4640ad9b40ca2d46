using System.Numerics;

namespace Velthornix.Rooms.Client;

/// <summary>The pluggable source of object templates that networked objects are created from; installed by the game.</summary>
/// <remarks>Called on the thread that runs <see cref="RoomClient.Service"/> (or the instantiating call).</remarks>
public interface IPrefabPool
{
    /// <summary>Creates the object for template <paramref name="prefabId"/>, or returns null when there is no such template.</summary>
    object? Instantiate(string prefabId, Vector3 position, Quaternion rotation);

    /// <summary>Destroys an object this pool created.</summary>
    void Destroy(object instance);
}
