namespace Velthornix.Engine.Networking;

/// <summary>How a <see cref="RotationSynchronizer"/> streams and smooths a rotation (template data).</summary>
[Serializable]
public sealed class RotationSyncModel
{
    /// <summary>Whether the rotation is streamed at all.</summary>
    public bool synchronizeEnabled = true;

    /// <summary>Turns the copy smoothly toward the received rotation; off, it jumps there.</summary>
    public bool interpolate = true;

    /// <summary>Share of the gap closed per second before a turn-speed estimate exists.</summary>
    public float fallbackRate = 10f;
}
