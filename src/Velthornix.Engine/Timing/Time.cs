/*
 * Forwards static reads and writes to the FrameTime of whichever world is current, so callers need
 * no world reference; it stores nothing itself, and a value set here stays with that world.
 */
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Timing;

/// <summary>The current world's time values.</summary>
public static class Time
{
    /// <summary>
    /// Looked up again on every access rather than cached, so two reads can come from different
    /// worlds if the current one changes between them.
    /// </summary>
    private static FrameTime T => EngineWorld.Current.Time;

    /// <inheritdoc cref="FrameTime.time"/>
    public static float time => T.time;

    /// <inheritdoc cref="FrameTime.deltaTime"/>
    public static float deltaTime => T.deltaTime;

    /// <inheritdoc cref="FrameTime.unscaledTime"/>
    public static float unscaledTime => T.unscaledTime;

    /// <inheritdoc cref="FrameTime.unscaledDeltaTime"/>
    public static float unscaledDeltaTime => T.unscaledDeltaTime;

    /// <inheritdoc cref="FrameTime.realtimeSinceStartup"/>
    public static float realtimeSinceStartup => T.realtimeSinceStartup;

    /// <inheritdoc cref="FrameTime.timeScale"/>
    public static float timeScale
    {
        get => T.timeScale;
        // FrameTime raises negative values to 0, so setting -0.5 reads back as 0.
        set => T.timeScale = value;
    }

    /// <inheritdoc cref="FrameTime.fixedDeltaTime"/>
    public static float fixedDeltaTime
    {
        get => T.fixedDeltaTime;
        // While inFixedTimeStep is true, deltaTime returns this value, so a change made there
        // shows in it at once.
        set => T.fixedDeltaTime = value;
    }

    /// <inheritdoc cref="FrameTime.fixedTime"/>
    public static float fixedTime => T.fixedTime;

    /// <inheritdoc cref="FrameTime.maximumDeltaTime"/>
    public static float maximumDeltaTime
    {
        get => T.maximumDeltaTime;
        set => T.maximumDeltaTime = value;
    }

    /// <inheritdoc cref="FrameTime.frameCount"/>
    public static int frameCount => T.frameCount;

    /// <inheritdoc cref="FrameTime.inFixedTimeStep"/>
    public static bool inFixedTimeStep => T.inFixedTimeStep;
}
