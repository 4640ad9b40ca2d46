namespace Velthornix.Engine.Core;

/// <summary>The stages of a behaviour's life, in order.</summary>
public enum LifecycleState
{
    /// <summary>Attached, but its object has not been active yet: no callback has run.</summary>
    Created,

    /// <summary><c>Awake</c> has run.</summary>
    Awake,

    /// <summary><c>Destroy</c> was called; the destroy takes effect at the end of the frame.</summary>
    DestroyPending,

    /// <summary><c>OnDestroy</c> has run; the behaviour compares equal to null.</summary>
    Destroyed,
}
