using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Hosting;

/// <summary>
/// The engine with no window: a world over a manual clock that tests and servers step explicitly, so runs
/// are deterministic.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default frame length, in seconds.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    /// <summary>Creates a host with its world made current for the calling flow.</summary>
    public HeadlessHost()
    {
        Clock = new ManualClock();
        World = new EngineWorld(Clock);
    }

    /// <summary>The stepped clock.</summary>
    public ManualClock Clock { get; }

    /// <summary>The world.</summary>
    public EngineWorld World { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> of real time and runs one frame.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        Clock.Advance(seconds);
        World.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, float seconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float seconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(seconds);
        }
        return condition();
    }

    /// <inheritdoc />
    public void Dispose() => World.Dispose();
}
