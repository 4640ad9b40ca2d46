using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match;

/// <summary>Creates crates as networked objects owned by the room; the master client's privilege.</summary>
public class PhotonCrateManager : Behaviour
{
    /// <summary>The bundle of the crate templates.</summary>
    public const string CratesBundle = "crates";

    // The drop draws; one seeded source per world.
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0xC7A7E));

    /// <summary>The world's source of drop draws; set it to make a test's draws known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    /// <summary>
    /// Spawns the crate <paramref name="crateName"/> at <paramref name="position"/> when a uniform draw in [0, 1] is at
    /// most <paramref name="chance"/>; none otherwise.
    /// </summary>
    public static Crate? SpawnCrate(string crateName, float chance, Vector3 position) =>
        WorldRandom.Value <= chance ? SpawnCrate(crateName, position) : null;

    /// <summary>
    /// Creates "crates/" + <paramref name="crateName"/> owned by the room at <paramref name="position"/>; none (logged
    /// by the network service) outside a room, on another client than the master, or for an unknown template.
    /// </summary>
    public static Crate? SpawnCrate(string crateName, Vector3 position)
    {
        if (!Network.isInstalled)
        {
            return null;
        }
        var created = Network.InstantiateRoomObject(CratesBundle + "/" + crateName, position, Quaternion.Identity, 0, null);
        return created ? created!.GetComponent<Crate>() : null;
    }
}
