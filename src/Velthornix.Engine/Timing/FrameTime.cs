namespace Velthornix.Engine.Timing;

/// <summary>The time values of one world, advanced by its frame loop.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Game time of this frame, in seconds; slowed or stopped by the time scale.</summary>
    public float time { get; internal set; }

    /// <summary>Seconds of game time since the last frame (the fixed step inside fixed updates).</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDeltaTime;

    internal float frameDeltaTime { get; set; }

    /// <summary>Unscaled time of this frame, in seconds.</summary>
    public float unscaledTime { get; internal set; }

    /// <summary>Unscaled seconds since the last frame, capped by <see cref="maximumDeltaTime"/>.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the world started, read live from the clock.</summary>
    public float realtimeSinceStartup => (float)(Clock.Now - StartClock);

    /// <summary>Factor from real to game time; 0 pauses game time, fixed steps and timed waits.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The fixed step, in seconds of game time.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the current or last fixed step.</summary>
    public float fixedTime { get; internal set; }

    /// <summary>The largest real delta one frame may account for, in seconds.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>True while fixed updates and the physics step run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    internal IClock Clock { get; }

    internal double StartClock { get; }

    internal FrameTime(IClock clock)
    {
        Clock = clock;
        StartClock = clock.Now;
    }
}
