using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sources fall off with their distance from the first
/// enabled listener. With no listener, nothing is heard (play state still advances).
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioRegistry? _registry;

    /// <summary>The overall volume of the current world's audio, from 0 to 1.</summary>
    public static float volume
    {
        get => EngineWorld.Current.GetSystem<AudioSystem>()?.listenerVolume ?? 1f;
        set
        {
            if (EngineWorld.Current.GetSystem<AudioSystem>() is { } system)
            {
                system.listenerVolume = value;
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _registry = AudioRegistry.For(World);
        _registry.Listeners.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _registry?.Listeners.Remove(this);
        _registry = null;
    }
}
