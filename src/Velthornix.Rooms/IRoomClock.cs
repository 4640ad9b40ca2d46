namespace Velthornix.Rooms;

/// <summary>Monotonic time source of the room service, in milliseconds.</summary>
public interface IRoomClock
{
    /// <summary>Milliseconds since an arbitrary fixed origin; never goes back.</summary>
    long NowMs { get; }
}

/// <summary>The real clock: milliseconds since this instance was created.</summary>
public sealed class StopwatchRoomClock : IRoomClock
{
    private readonly long _start = TimeProvider.System.GetTimestamp();

    /// <inheritdoc/>
    public long NowMs => (long)TimeProvider.System.GetElapsedTime(_start).TotalMilliseconds;
}

/// <summary>
/// The clock of a <see cref="TimeProvider"/>: milliseconds since this instance was created, as the provider counts
/// them. A host that runs its services on one time provider hands the room server this clock, so the server's timers
/// and message windows follow the same time as the other services (the system's, or a test's stepped one).
/// </summary>
public sealed class TimeProviderRoomClock : IRoomClock
{
    private readonly TimeProvider _time;
    private readonly long _start;

    /// <summary>Counts from now on <paramref name="time"/>.</summary>
    public TimeProviderRoomClock(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        _start = time.GetTimestamp();
    }

    /// <inheritdoc/>
    public long NowMs => (long)_time.GetElapsedTime(_start).TotalMilliseconds;
}

/// <summary>A clock that moves only when told; tests and offline hosts step it.</summary>
public sealed class ManualRoomClock : IRoomClock
{
    /// <inheritdoc/>
    public long NowMs { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="ms"/> milliseconds (negative values are ignored).</summary>
    public void Advance(long ms)
    {
        if (ms > 0)
        {
            NowMs += ms;
        }
    }
}
