using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>The seeded draws of the battle sounds (near-pass chance, impact clips), one source per world.</summary>
public static class SoundDraws
{
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0x73667821u));

    /// <summary>The current world's source; set it to make a test's draws known.</summary>
    public static SeededRandom Random
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }
}
