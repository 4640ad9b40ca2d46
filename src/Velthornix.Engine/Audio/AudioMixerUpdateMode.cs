namespace Velthornix.Engine.Audio;

/// <summary>Which time a mixer's snapshot transitions follow.</summary>
public enum AudioMixerUpdateMode
{
    /// <summary>Scaled game time: transitions stop while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: transitions go on while the game is paused.</summary>
    UnscaledTime,
}
