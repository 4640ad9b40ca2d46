using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Audio;

/// <summary>The enabled sources and listeners of one world, and the voices that ended since the output last heard.</summary>
internal sealed class AudioRegistry
{
    private static readonly WorldLocal<AudioRegistry> s_registries = new(static () => new AudioRegistry());

    public static AudioRegistry For(EngineWorld world) => s_registries.Get(world);

    public List<AudioSource> Sources { get; } = new();
    public List<AudioListener> Listeners { get; } = new();
    public List<int> EndedVoices { get; } = new();
}
