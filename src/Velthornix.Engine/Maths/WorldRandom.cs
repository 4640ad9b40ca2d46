using System.Security.Cryptography;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Maths;

/// <summary>
/// The current engine world's source of unseeded randomness, for presentation choices no test replays (a splash,
/// a tip, a sound's variation, where decorations fall): different in every run, one source per world. Anything a
/// test replays takes a <see cref="SeededRandom"/> or a <see cref="Random"/> with a seed instead.
/// </summary>
/// <remarks>Main thread only, as the world it belongs to.</remarks>
public static class WorldRandom
{
    private static readonly WorldLocal<Random> s_random = new(static () => new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));

    /// <summary>The current world's source.</summary>
    /// <exception cref="InvalidOperationException">No world is running on the calling flow.</exception>
    public static Random Current => s_random.Value;
}
