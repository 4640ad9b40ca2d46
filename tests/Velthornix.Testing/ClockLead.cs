namespace Velthornix.Testing;

/// <summary>
/// One wait on real sockets while a test steps a manual clock: it counts the clock time stepped against the real time
/// passed, so that the clock runs at most <see cref="Lead"/> ahead of real time, and while no socket work is waiting at
/// most <see cref="Speed"/> times as fast as real time (the sockets get their turn before the clock runs on); and it
/// bounds the wait in real time.
/// </summary>
/// <remarks>
/// A time-out counted on the manual clock can then only fire once real time has come within <see cref="Lead"/> of
/// it: a slow machine makes the wait longer, never the time-out shorter. Frames that only game time needs (fades,
/// timed waits) still run many times faster than real time.
/// </remarks>
public sealed class ClockLead
{
    private readonly TimeProvider _time;
    private readonly long _start;
    private double _stepped;

    /// <summary>The default of <see cref="Speed"/>.</summary>
    public const double DefaultSpeed = 20;

    /// <summary>Clock time that may be stepped at once when the wait begins, in seconds.</summary>
    public const double Grace = 0.25;

    /// <summary>Starts the wait now.</summary>
    /// <param name="lead">How far the manual clock may run ahead of real time, in seconds.</param>
    /// <param name="within">The real-time bound of the wait.</param>
    /// <param name="speed">How many times as fast as real time the clock may run while no socket work is waiting.</param>
    /// <param name="time">Where real time is read; the system's by default.</param>
    public ClockLead(double lead, TimeSpan within, double speed = DefaultSpeed, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _start = _time.GetTimestamp();
        ArgumentOutOfRangeException.ThrowIfNegative(lead);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        Lead = lead;
        Within = within;
        Speed = speed;
    }

    /// <summary>How many times as fast as real time the clock may run while no socket work is waiting.</summary>
    public double Speed { get; }

    /// <summary>How far the manual clock may run ahead of real time, in seconds.</summary>
    public double Lead { get; }

    /// <summary>The real-time bound of the wait.</summary>
    public TimeSpan Within { get; }

    /// <summary>Real time since the wait began.</summary>
    public TimeSpan Elapsed => _time.GetElapsedTime(_start);

    /// <summary>Manual-clock time stepped since the wait began, in seconds.</summary>
    public double Stepped => _stepped;

    /// <summary>True once the real-time bound has passed.</summary>
    public bool Expired => Elapsed > Within;

    /// <summary>Counts <paramref name="seconds"/> of manual-clock time as stepped.</summary>
    public void Step(double seconds) => _stepped += seconds;

    /// <summary>
    /// True when stepping <paramref name="seconds"/> more keeps the manual clock within the lead and, unless socket work
    /// is waiting (<paramref name="work"/>), within the speed.
    /// </summary>
    public bool MayStep(double seconds, bool work)
    {
        double real = Elapsed.TotalSeconds;
        double after = _stepped + seconds;
        return after - real <= Lead && (work || after <= real * Speed + Grace);
    }

    /// <summary>
    /// Waits until stepping <paramref name="seconds"/> more is allowed (<paramref name="work"/> tells whether socket work
    /// is waiting) or the bound passes; spins and yields, never sleeps a fixed time.
    /// </summary>
    public void WaitToStep(double seconds, Func<bool> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var spinner = new SpinWait();
        while (!MayStep(seconds, work()) && !Expired)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>"N s of clock time, M s of real time", for failure messages.</summary>
    public override string ToString() => $"{_stepped:0.##} s of clock time, {Elapsed.TotalSeconds:0.#} s of real time";
}
