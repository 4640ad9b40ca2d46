namespace Velthornix.Engine.Networking;

/// <summary>Whether and how a <see cref="NetworkView"/> streams the state of its observed components.</summary>
public enum ViewSynchronization
{
    /// <summary>No state stream.</summary>
    Off = 0,

    /// <summary>Sent unreliably at the serialization rate, but only when the written values differ from the last sent.</summary>
    UnreliableOnChange = 1,

    /// <summary>Sent unreliably at every serialization tick.</summary>
    Unreliable = 2,
}
