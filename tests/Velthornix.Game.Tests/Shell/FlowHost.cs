using Velthornix.Engine.Hosting;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Tests.Shell;

/// <summary>
/// A headless world stepped in frames of <see cref="Dt"/> seconds (a power of two, so game time adds up exactly)
/// that records the frame phase code runs in.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const float Dt = 0.125f;

    private readonly RenderProbe _render = new();

    public FlowHost()
    {
        Host = new HeadlessHost();
        Host.World.AddSystem(_render);
    }

    public HeadlessHost Host { get; }

    public EngineWorld World => Host.World;

    /// <summary>Runs one frame.</summary>
    public void Step(float seconds = Dt) => Host.Step(seconds);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames, float seconds = Dt) => Host.StepFrames(frames, seconds);

    /// <summary>Runs frames until game time reaches <paramref name="time"/>; bounded.</summary>
    public void RunUntilTime(float time)
    {
        Assert.True(Host.StepUntil(() => Time.time >= time, 10_000, Dt), $"game time never reached {time}");
    }

    /// <summary>Where in the current frame the caller runs.</summary>
    public Phase CurrentPhase => Time.inFixedTimeStep ? Phase.FixedStep
        : _render.LastFrame == Time.frameCount ? Phase.EndOfFrame
        : Phase.Routines;

    public void Dispose() => Host.Dispose();

    private sealed class RenderProbe : IEngineSystem
    {
        public int LastFrame { get; private set; } = -1;

        public void Run(EngineWorld world, FramePhase phase)
        {
            if (phase == FramePhase.Render)
            {
                LastFrame = world.Time.frameCount;
            }
        }
    }
}

internal enum Phase
{
    FixedStep,
    Routines,
    EndOfFrame,
}
