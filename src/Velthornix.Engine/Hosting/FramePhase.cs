namespace Velthornix.Engine.Hosting;

/// <summary>The points of a frame at which engine systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Phase 1: input is polled (after the main-thread queue has been drained).</summary>
    Input,

    /// <summary>Phase 2, once per fixed step, after fixed updates: the physics step.</summary>
    PhysicsStep,

    /// <summary>Phase 2, once per fixed step, after the physics step: contact and trigger callbacks; fixed-step routines resume after them.</summary>
    PhysicsCallbacks,

    /// <summary>Phase 5: animation, tweens and particles advance.</summary>
    Animation,

    /// <summary>Phase 7: drawing (nothing in a headless host).</summary>
    Render,

    /// <summary>Phase 8, before end-of-frame routines.</summary>
    EndOfFrame,
}
