namespace Velthornix.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (for a clip: the same as <see cref="Once"/>).</summary>
    Default,

    /// <summary>Play to the end, apply the last frame and stop.</summary>
    Once,

    /// <summary>Start again from the beginning.</summary>
    Loop,

    /// <summary>Hold the last frame and keep playing.</summary>
    ClampForever,
}
