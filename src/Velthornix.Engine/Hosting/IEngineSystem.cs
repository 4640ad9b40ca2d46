namespace Velthornix.Engine.Hosting;

/// <summary>A part of the engine that runs at fixed points of the frame (physics, animation, drawing...).</summary>
public interface IEngineSystem
{
    /// <summary>Runs the system's work for <paramref name="phase"/>.</summary>
    /// <remarks>Main thread, inside the frame loop.</remarks>
    void Run(EngineWorld world, FramePhase phase);
}
