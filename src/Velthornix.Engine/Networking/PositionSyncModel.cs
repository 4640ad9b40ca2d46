namespace Velthornix.Engine.Networking;

/// <summary>How a <see cref="PositionSynchronizer"/> streams and smooths a position (template data).</summary>
[Serializable]
public sealed class PositionSyncModel
{
    /// <summary>Whether the position is streamed at all.</summary>
    public bool synchronizeEnabled = true;

    /// <summary>Moves the copy smoothly toward the received position; off, it jumps there.</summary>
    public bool interpolate = true;

    /// <summary>Runs the target ahead along the last velocity for the time since the last update.</summary>
    public bool extrapolate;

    /// <summary>Longest extrapolation, in seconds.</summary>
    public float maxExtrapolationSeconds = 0.5f;

    /// <summary>Share of the gap closed per second before a speed estimate exists.</summary>
    public float fallbackRate = 10f;
}
