using Velthornix.Engine.Timing;

namespace Velthornix.Game.Shell;

public sealed partial class Corousync
{
    // Timer name -> real time (seconds since start-up) at which it was started.
    private readonly Dictionary<string, float> m_timers = new(StringComparer.Ordinal);

    /// <summary>Starts the named stopwatch on real time (not slowed by the time scale); a running one restarts from 0.</summary>
    public static void StartTimer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var timers = Instance.m_timers;
        timers.Remove(name);
        timers[name] = Time.realtimeSinceStartup;
    }

    /// <summary>Removes the named stopwatch; nothing happens when there is none.</summary>
    public static void StopTimer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Instance.m_timers.Remove(name);
    }

    /// <summary>Real seconds since the named stopwatch was started; 0 when there is no such stopwatch.</summary>
    public static float GetTimer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Instance.m_timers.TryGetValue(name, out float start) ? Time.realtimeSinceStartup - start : 0f;
    }

    /// <summary>Whether a stopwatch of that name runs.</summary>
    public static bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Instance.m_timers.ContainsKey(name);
    }
}
